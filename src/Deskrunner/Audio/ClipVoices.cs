namespace Deskrunner.Audio;

/// <summary>
/// The voices of one clip: a small pool for clips played once (the oldest is taken when all sound) and spare
/// channel voices handed back by channels that moved on to another clip.
/// </summary>
internal sealed class ClipVoices
{
    public ClipVoices(int clip, int oneShotVoices, bool isMusic)
    {
        Clip = clip;
        IsMusic = isMusic;
        OneShotVoice = new int[oneShotVoices];
        Array.Fill(OneShotVoice, -1);
        OneShotOwner = new AudioChannel?[oneShotVoices];
        OneShotStarted = new long[oneShotVoices];
        OneShotVolume = new float[oneShotVoices];
    }

    /// <summary>The backend's id of the clip.</summary>
    public int Clip { get; }

    /// <summary>Whether the music volume governs the clip rather than the sound volume.</summary>
    public bool IsMusic { get; }

    /// <summary>Backend voice per slot; -1 until the slot is first needed.</summary>
    public int[] OneShotVoice { get; }

    /// <summary>The channel whose one-shot the slot plays; null when the slot is free.</summary>
    public AudioChannel?[] OneShotOwner { get; }

    /// <summary>When each slot was last started, in the device's play order.</summary>
    public long[] OneShotStarted { get; }

    /// <summary>The volume last given to each slot's voice.</summary>
    public float[] OneShotVolume { get; }

    public Stack<int> SpareChannelVoices { get; } = new();
}
