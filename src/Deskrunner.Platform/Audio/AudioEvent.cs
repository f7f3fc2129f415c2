namespace Deskrunner.Platform.Audio;

/// <summary>One call a source made on the audio device: "play", "once" or "stop".</summary>
public readonly record struct AudioEvent(string Source, string Action, string? Clip)
{
    public override string ToString() => Clip == null ? $"{Source}: {Action}" : $"{Source}: {Action} {Clip}";
}
