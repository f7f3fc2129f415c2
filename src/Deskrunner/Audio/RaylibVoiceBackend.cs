using Raylib_cs;

namespace Deskrunner.Audio;

/// <summary>
/// Voices on Raylib's audio. One-shots are aliases of one loaded sound per clip, so copies share the samples.
/// A channel's voice is a music stream over the clip's WAV bytes in memory: streams loop without a gap, where a
/// sound restarted at its end would leave one. Owns the audio device it was created on and closes it.
/// </summary>
internal sealed class RaylibVoiceBackend : IVoiceBackend
{
    private const string WaveType = ".wav";

    private readonly List<Sound> _sounds = new();
    // Streams read the WAV bytes in place for as long as they live, so these arrays are pinned and kept.
    private readonly List<byte[]> _waves = new();
    private readonly List<RaylibVoice> _voices = new();
    private readonly List<RaylibVoice> _streams = new();
    private bool _disposed;

    public int LoadClip(short[] samples)
    {
        var wave = GC.AllocateUninitializedArray<byte>(WaveFile.ByteCount(samples.Length), pinned: true);
        WaveFile.Write(samples, SoundSynth.SampleRate, wave);
        var decoded = Raylib.LoadWaveFromMemory(WaveType, wave);
        var sound = Raylib.LoadSoundFromWave(decoded);
        Raylib.UnloadWave(decoded);
        _sounds.Add(sound);
        _waves.Add(wave);
        return _sounds.Count - 1;
    }

    public int CreateChannelVoice(int clip)
    {
        var voice = new RaylibVoice(Raylib.LoadMusicStreamFromMemory(WaveType, _waves[clip]));
        _voices.Add(voice);
        _streams.Add(voice);
        return _voices.Count - 1;
    }

    public int CreateOneShotVoice(int clip)
    {
        _voices.Add(new RaylibVoice(Raylib.LoadSoundAlias(_sounds[clip])));
        return _voices.Count - 1;
    }

    public void Play(int voice, bool loop)
    {
        var v = _voices[voice];
        if (!v.IsStream)
        {
            Raylib.PlaySound(v.Alias);
            return;
        }
        // Stopping rewinds the stream; filling it at once saves a frame of silence before it starts.
        Raylib.StopMusicStream(v.Stream);
        v.Stream.Looping = loop;
        Raylib.PlayMusicStream(v.Stream);
        Raylib.UpdateMusicStream(v.Stream);
    }

    public void Stop(int voice)
    {
        var v = _voices[voice];
        if (v.IsStream) Raylib.StopMusicStream(v.Stream);
        else Raylib.StopSound(v.Alias);
    }

    public bool IsPlaying(int voice)
    {
        var v = _voices[voice];
        return v.IsStream ? Raylib.IsMusicStreamPlaying(v.Stream) : Raylib.IsSoundPlaying(v.Alias);
    }

    public void SetPitch(int voice, float pitch)
    {
        var v = _voices[voice];
        if (v.IsStream) Raylib.SetMusicPitch(v.Stream, pitch);
        else Raylib.SetSoundPitch(v.Alias, pitch);
    }

    public void SetVolume(int voice, float volume)
    {
        var v = _voices[voice];
        if (v.IsStream) Raylib.SetMusicVolume(v.Stream, volume);
        else Raylib.SetSoundVolume(v.Alias, volume);
    }

    public void SetLooping(int voice, bool loop)
    {
        var v = _voices[voice];
        if (v.IsStream) v.Stream.Looping = loop;
    }

    public void Update()
    {
        for (var i = 0; i < _streams.Count; i++)
        {
            var stream = _streams[i].Stream;
            if (Raylib.IsMusicStreamPlaying(stream)) Raylib.UpdateMusicStream(stream);
        }
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        // Voices before the sounds they alias, then the device itself.
        foreach (var voice in _voices)
        {
            if (voice.IsStream)
            {
                Raylib.StopMusicStream(voice.Stream);
                Raylib.UnloadMusicStream(voice.Stream);
            }
            else
            {
                Raylib.StopSound(voice.Alias);
                Raylib.UnloadSoundAlias(voice.Alias);
            }
        }
        foreach (var sound in _sounds) Raylib.UnloadSound(sound);
        _voices.Clear();
        _streams.Clear();
        _sounds.Clear();
        _waves.Clear();
        Raylib.CloseAudioDevice();
    }
}
