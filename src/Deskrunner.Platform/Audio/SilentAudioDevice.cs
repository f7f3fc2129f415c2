namespace Deskrunner.Platform.Audio;

/// <summary>The device used when there is no sound card: every call is accepted and nothing sounds.</summary>
public sealed class SilentAudioDevice : IAudioDevice
{
    public void Play(AudioSource source, AudioClip clip) { }
    public void PlayOneShot(AudioSource source, AudioClip clip) { }
    public void Stop(AudioSource source) { }
    public void SetPitch(AudioSource source, float pitch) { }
    public void SetMix(AudioMix mix) { }
    public int SourcesHeld => 0;
}
