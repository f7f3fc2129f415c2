namespace Deskrunner.Platform.Audio;

/// <summary>Where audio sources send their sound. Without a sound device the game runs silent.</summary>
public interface IAudioDevice
{
    void Play(AudioSource source, AudioClip clip);
    void PlayOneShot(AudioSource source, AudioClip clip);
    void Stop(AudioSource source);

    /// <summary>The source's <see cref="AudioSource.Pitch"/> changed: its assigned clip plays at that rate from now.</summary>
    void SetPitch(AudioSource source, float pitch);

    /// <summary>Sets the player's volumes and mute; they apply to what sounds already as well as to what comes.</summary>
    void SetMix(AudioMix mix);

    /// <summary>
    /// How many sources the device keeps a channel for. It holds each one until the source falls silent, so a
    /// number that climbs from scene to scene means sources of discarded scenes are kept alive.
    /// </summary>
    int SourcesHeld { get; }
}
