namespace Deskrunner.Platform.Audio;

/// <summary>A silent audio device that records every call, so tests can read what would have sounded.</summary>
public sealed class RecordingAudioDevice : IAudioDevice
{
    public List<AudioEvent> Events { get; } = new();

    public void Play(AudioSource source, AudioClip clip) => Events.Add(new(source.GameObject.Name, "play", clip.Name));
    public void PlayOneShot(AudioSource source, AudioClip clip) => Events.Add(new(source.GameObject.Name, "once", clip.Name));
    public void Stop(AudioSource source) => Events.Add(new(source.GameObject.Name, "stop", null));

    // Pitch moves every frame on a running engine: kept as the last value per source, not as a growing list.
    private readonly Dictionary<string, float> _pitches = new();

    public void SetPitch(AudioSource source, float pitch) => _pitches[source.GameObject.Name] = pitch;

    /// <summary>The pitch last set on the source of the object named <paramref name="source"/>; 1 if never set.</summary>
    public float PitchOf(string source) => _pitches.GetValueOrDefault(source, 1f);

    /// <summary>The mix last set; kept apart from <see cref="Events"/>, which are what the sources did.</summary>
    public AudioMix Mix { get; private set; } = AudioMix.Full;

    public void SetMix(AudioMix mix) => Mix = mix;

    public int SourcesHeld => 0;

    /// <summary>The recorded calls as text lines, e.g. "Main: once buttonClick".</summary>
    public List<string> Lines() => Events.Select(e => e.ToString()).ToList();

    public void Clear() => Events.Clear();
}
