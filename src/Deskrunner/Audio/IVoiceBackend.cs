namespace Deskrunner.Audio;

/// <summary>
/// What the audio device needs from a sound library: loaded clips and voices that play them. A voice is one
/// playing copy of a clip; the device decides which voice belongs to which channel. Ids are small integers
/// handed out by the backend.
/// </summary>
internal interface IVoiceBackend : IDisposable
{
    /// <summary>Takes a clip's samples (16-bit mono at <see cref="SoundSynth.SampleRate"/>) and returns its id.</summary>
    int LoadClip(short[] samples);

    /// <summary>A voice for a channel's assigned clip: restartable, and seamless when it loops.</summary>
    int CreateChannelVoice(int clip);

    /// <summary>A voice for a clip played once over a channel; several voices of one clip sound side by side.</summary>
    int CreateOneShotVoice(int clip);

    /// <summary>Starts the voice from the beginning, restarting it if it sounds.</summary>
    void Play(int voice, bool loop);

    void Stop(int voice);

    bool IsPlaying(int voice);

    /// <summary>0 (silent) to 1 (as synthesised).</summary>
    void SetVolume(int voice, float volume);

    void SetLooping(int voice, bool loop);

    /// <summary>Playback rate, 1 as synthesised.</summary>
    void SetPitch(int voice, float pitch);

    /// <summary>Once a frame, before the device looks at its voices: keeps streamed voices fed.</summary>
    void Update();
}
