/*
 * Holds the state of one pretend voice, which FakeVoiceBackend changes on the device's calls and
 * the tests read back.
 */
namespace Deskrunner.Tests.Audio;

/// <summary>One voice of <see cref="FakeVoiceBackend"/>.</summary>
internal sealed class FakeVoice
{
    public FakeVoice(int id, int clip, bool forChannel)
    {
        Id = id;
        Clip = clip;
        ForChannel = forChannel;
    }

    public int Id { get; }
    public int Clip { get; }
    public bool ForChannel { get; }
    public bool Playing { get; set; }
    public bool Loop { get; set; }
    public float Volume { get; set; } = 1f;
    public float Pitch { get; set; } = 1f;
    /// <summary>
    /// Counts starts and survives a stop, so a voice started twice shows 2.
    /// </summary>
    public int Plays { get; set; }

    public override string ToString() => $"voice {Id} of clip {Clip}{(ForChannel ? " (channel)" : "")}";
}
