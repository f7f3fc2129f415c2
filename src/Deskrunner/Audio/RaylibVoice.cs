using Raylib_cs;

namespace Deskrunner.Audio;

/// <summary>One voice of the Raylib backend: a sound alias for one-shots, or a music stream for a channel.</summary>
internal sealed class RaylibVoice
{
    public RaylibVoice(Sound alias)
    {
        Alias = alias;
    }

    public RaylibVoice(Music stream)
    {
        Stream = stream;
        IsStream = true;
    }

    public bool IsStream { get; }

    public Sound Alias;

    // A field, not a property: the loop flag is set on this copy and read by every stream update.
    public Music Stream;
}
