namespace Deskrunner.Platform.Ui;

/// <summary>The operation a held button tells how far it is pressed (see <see cref="Button.OnAmount"/>), by the name the game gives it.</summary>
public sealed record ButtonAmountBinding(string Handler, Action<float> Action)
{
    public override string ToString() => Handler;
}
