namespace Deskrunner.Platform.Ui;

/// <summary>The operation a button calls, by the name the game gives it and with an optional whole-number argument.</summary>
public sealed record ButtonBinding(string Handler, int? Arg, Action Action)
{
    public ButtonBinding(string handler, Action action) : this(handler, null, action) { }

    public bool Matches(string handler, int? arg) => Handler == handler && (arg == null || arg == Arg);

    public override string ToString() => Arg is { } a ? $"{Handler} {a}" : Handler;
}
