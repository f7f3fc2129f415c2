using Deskrunner.Platform.Audio;

namespace Deskrunner.Audio;

/// <summary>
/// The device's view of one audio source while it sounds: its assigned voice and how many one-shots it has
/// running. It is let go as soon as the source falls silent, so discarded scenes leave nothing behind.
/// </summary>
internal sealed class AudioChannel
{
    public AudioSource? Source { get; set; }

    /// <summary>The voices of the assigned clip; null when nothing is assigned.</summary>
    public ClipVoices? AssignedClip { get; set; }

    public int AssignedVoice { get; set; } = -1;

    /// <summary>The loop setting and volume last given to the assigned voice.</summary>
    public bool AppliedLoop { get; set; }

    public float AppliedVolume { get; set; }

    /// <summary>How many one-shot slots this channel holds.</summary>
    public int OneShots { get; set; }

    /// <summary>Where the channel sits in the device's list of sounding channels.</summary>
    public int Index { get; set; } = -1;
}
