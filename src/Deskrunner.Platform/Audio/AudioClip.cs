namespace Deskrunner.Platform.Audio;

/// <summary>A sound: a name for logs and tests, the recipe it is synthesised from, and its length.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, SoundKind kind, float lengthSeconds)
    {
        Name = name;
        Kind = kind;
        LengthSeconds = lengthSeconds;
    }

    public string Name { get; }
    public SoundKind Kind { get; }
    public float LengthSeconds { get; }

    /// <summary>Background music, which the player's music volume governs; every other clip is a sound.</summary>
    public bool IsMusic => Kind is SoundKind.PlayMusic or SoundKind.MenuMusic;

    public override string ToString() => Name;
}
