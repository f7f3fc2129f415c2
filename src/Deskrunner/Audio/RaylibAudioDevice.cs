using Deskrunner.Platform.Audio;
using Deskrunner.Platform.Services;
using Raylib_cs;

namespace Deskrunner.Audio;

/// <summary>
/// The window's sound device. Each audio source gets one assigned voice (Play restarts it, Stop silences it and
/// the source's one-shots) and overlapping one-shot voices drawn from a small pool per clip. Clips are synthesised
/// the first time they are played. The player's mix scales the music and every other sound apart. Without a sound
/// device every call does nothing.
/// </summary>
internal sealed class RaylibAudioDevice : IAudioDevice, IDisposable
{
    public const string NoDeviceMessage = "No sound device found: the game runs silent.";

    /// <summary>How many copies of one clip can be heard at once when played over channels.</summary>
    public const int OneShotVoicesPerClip = 4;

    private readonly Dictionary<AudioClip, ClipVoices> _voicesByClip = new();
    private readonly Dictionary<(SoundKind, float), int> _loadedClips = new();
    private readonly List<ClipVoices> _allVoices = new();
    private readonly Dictionary<AudioSource, AudioChannel> _channels = new();
    private readonly List<AudioChannel> _sounding = new();
    private readonly Stack<AudioChannel> _spareChannels = new();
    private IVoiceBackend? _backend;
    private long _plays;
    private float _soundGain = 1f;
    private float _musicGain = 1f;

    internal RaylibAudioDevice(IVoiceBackend? backend, DebugLog log)
    {
        _backend = backend;
        if (backend == null) log.Write(NoDeviceMessage);
    }

    /// <summary>Opens the machine's sound device, or a silent stand-in (logged once) when there is none.</summary>
    public static RaylibAudioDevice Open(DebugLog log)
    {
        try
        {
            AlsaMessages.Silence();
            // Without a sound card the library warns on standard error; the game says it once in its own log.
            Raylib.SetTraceLogLevel(TraceLogLevel.Error);
            Raylib.InitAudioDevice();
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            if (Raylib.IsAudioDeviceReady()) return new RaylibAudioDevice(new RaylibVoiceBackend(), log);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            // No usable native library: the same as no sound card for the player.
        }
        return new RaylibAudioDevice(null, log);
    }

    /// <summary>False when there is no sound device and every call does nothing.</summary>
    public bool HasDevice => _backend != null;

    public void Play(AudioSource source, AudioClip clip)
    {
        if (_backend == null) return;
        var channel = ChannelOf(source);
        var voices = VoicesOf(clip);
        if (channel.AssignedClip != voices)
        {
            ReleaseAssigned(channel);
            channel.AssignedClip = voices;
            channel.AssignedVoice = voices.SpareChannelVoices.Count > 0
                ? voices.SpareChannelVoices.Pop()
                : _backend.CreateChannelVoice(voices.Clip);
        }
        channel.AppliedVolume = VolumeOf(source, voices.IsMusic);
        channel.AppliedLoop = source.Loop;
        _backend.SetVolume(channel.AssignedVoice, channel.AppliedVolume);
        _backend.SetPitch(channel.AssignedVoice, source.Pitch);
        _backend.Play(channel.AssignedVoice, channel.AppliedLoop);
    }

    public void PlayOneShot(AudioSource source, AudioClip clip)
    {
        if (_backend == null) return;
        var channel = ChannelOf(source);
        var voices = VoicesOf(clip);
        var slot = FreeOrOldestSlot(voices);
        var owner = voices.OneShotOwner[slot];
        if (owner != null)
        {
            _backend.Stop(voices.OneShotVoice[slot]);
            owner.OneShots--;
        }
        if (voices.OneShotVoice[slot] < 0) voices.OneShotVoice[slot] = _backend.CreateOneShotVoice(voices.Clip);

        var voice = voices.OneShotVoice[slot];
        voices.OneShotOwner[slot] = channel;
        voices.OneShotStarted[slot] = ++_plays;
        voices.OneShotVolume[slot] = VolumeOf(source, voices.IsMusic);
        channel.OneShots++;
        _backend.SetVolume(voice, voices.OneShotVolume[slot]);
        _backend.Play(voice, loop: false);
    }

    public void Stop(AudioSource source)
    {
        if (_backend == null || !_channels.TryGetValue(source, out var channel)) return;
        ReleaseAssigned(channel);
        for (var c = 0; c < _allVoices.Count && channel.OneShots > 0; c++)
        {
            var voices = _allVoices[c];
            for (var s = 0; s < voices.OneShotOwner.Length; s++)
            {
                if (voices.OneShotOwner[s] != channel) continue;
                _backend.Stop(voices.OneShotVoice[s]);
                voices.OneShotOwner[s] = null;
                channel.OneShots--;
            }
        }
        Forget(channel);
    }

    public void SetPitch(AudioSource source, float pitch)
    {
        if (_backend == null || !_channels.TryGetValue(source, out var channel) || channel.AssignedVoice < 0) return;
        _backend.SetPitch(channel.AssignedVoice, pitch);
    }

    /// <summary>Takes the player's volumes and mute; what sounds already follows on the next <see cref="Update"/>.</summary>
    public void SetMix(AudioMix mix)
    {
        _soundGain = mix.Muted ? 0f : Gain(mix.Sound);
        _musicGain = mix.Muted ? 0f : Gain(mix.Music);
    }

    /// <summary>
    /// Once per frame: applies mute and volume changes, repeats looping clips that ended, and lets go of voices
    /// and channels that fell silent.
    /// </summary>
    public void Update()
    {
        if (_backend == null) return;
        _backend.Update();

        for (var c = 0; c < _allVoices.Count; c++)
        {
            var voices = _allVoices[c];
            for (var s = 0; s < voices.OneShotOwner.Length; s++)
            {
                var owner = voices.OneShotOwner[s];
                if (owner == null) continue;
                var voice = voices.OneShotVoice[s];
                if (!_backend.IsPlaying(voice))
                {
                    voices.OneShotOwner[s] = null;
                    owner.OneShots--;
                    continue;
                }
                var volume = VolumeOf(owner.Source!, voices.IsMusic);
                if (volume != voices.OneShotVolume[s])
                {
                    voices.OneShotVolume[s] = volume;
                    _backend.SetVolume(voice, volume);
                }
            }
        }

        for (var i = _sounding.Count - 1; i >= 0; i--)
        {
            var channel = _sounding[i];
            var source = channel.Source!;
            if (channel.AssignedVoice >= 0)
            {
                var voice = channel.AssignedVoice;
                var volume = VolumeOf(source, channel.AssignedClip!.IsMusic);
                if (volume != channel.AppliedVolume)
                {
                    channel.AppliedVolume = volume;
                    _backend.SetVolume(voice, volume);
                }
                if (source.Loop != channel.AppliedLoop)
                {
                    channel.AppliedLoop = source.Loop;
                    _backend.SetLooping(voice, source.Loop);
                }
                // A backend that cannot loop seamlessly (or lost its stream) still repeats the clip.
                if (!_backend.IsPlaying(voice))
                {
                    if (channel.AppliedLoop) _backend.Play(voice, loop: true);
                    else ReleaseAssigned(channel);
                }
            }
            if (channel.AssignedVoice < 0 && channel.OneShots == 0) Forget(channel);
        }
    }

    /// <summary>Unloads every clip and voice and closes the sound device; later calls do nothing.</summary>
    public void Dispose()
    {
        var backend = _backend;
        _backend = null;
        backend?.Dispose();
        _channels.Clear();
        _sounding.Clear();
        _voicesByClip.Clear();
        _allVoices.Clear();
    }

    /// <summary>How many sources currently hold voices; for tests.</summary>
    internal int SoundingChannels => _sounding.Count;

    public int SourcesHeld => _channels.Count;

    private float VolumeOf(AudioSource source, bool music) =>
        source.Mute ? 0f : Math.Clamp(source.Volume, 0f, 1f) * (music ? _musicGain : _soundGain);

    // Loudness is heard on a roughly logarithmic scale: squaring the setting makes each step sound about as big
    // as the last, where a straight line would leave the top half of the scale sounding alike.
    internal static float Gain(float level)
    {
        var clamped = Math.Clamp(level, 0f, 1f);
        return clamped * clamped;
    }

    private AudioChannel ChannelOf(AudioSource source)
    {
        if (_channels.TryGetValue(source, out var channel)) return channel;
        channel = _spareChannels.Count > 0 ? _spareChannels.Pop() : new AudioChannel();
        channel.Source = source;
        channel.Index = _sounding.Count;
        _sounding.Add(channel);
        _channels.Add(source, channel);
        return channel;
    }

    private ClipVoices VoicesOf(AudioClip clip)
    {
        if (_voicesByClip.TryGetValue(clip, out var voices)) return voices;
        // Clips of the same recipe and length share their samples.
        var key = (clip.Kind, clip.LengthSeconds);
        if (!_loadedClips.TryGetValue(key, out var loaded))
        {
            loaded = _backend!.LoadClip(SoundSynth.Render(clip.Kind, clip.LengthSeconds));
            _loadedClips.Add(key, loaded);
        }
        voices = new ClipVoices(loaded, OneShotVoicesPerClip, clip.IsMusic);
        _voicesByClip.Add(clip, voices);
        _allVoices.Add(voices);
        return voices;
    }

    private int FreeOrOldestSlot(ClipVoices voices)
    {
        var oldest = 0;
        for (var s = 0; s < voices.OneShotOwner.Length; s++)
        {
            var owner = voices.OneShotOwner[s];
            if (owner == null) return s;
            if (!_backend!.IsPlaying(voices.OneShotVoice[s]))
            {
                // Finished since the last update: free it now.
                voices.OneShotOwner[s] = null;
                owner.OneShots--;
                return s;
            }
            if (voices.OneShotStarted[s] < voices.OneShotStarted[oldest]) oldest = s;
        }
        return oldest;
    }

    private void ReleaseAssigned(AudioChannel channel)
    {
        if (channel.AssignedVoice < 0) return;
        _backend!.Stop(channel.AssignedVoice);
        channel.AssignedClip!.SpareChannelVoices.Push(channel.AssignedVoice);
        channel.AssignedVoice = -1;
        channel.AssignedClip = null;
    }

    private void Forget(AudioChannel channel)
    {
        // Swap-remove keeps the list dense without shifting it.
        var last = _sounding[^1];
        _sounding[channel.Index] = last;
        last.Index = channel.Index;
        _sounding.RemoveAt(_sounding.Count - 1);
        _channels.Remove(channel.Source!);
        channel.Source = null;
        channel.Index = -1;
        channel.OneShots = 0;
        _spareChannels.Push(channel);
    }
}
