using Deskrunner.Audio;

namespace Deskrunner.Tests.Audio;

/// <summary>
/// A voice backend that only keeps books: which voices exist, which sound, at what volume. Voices never end by
/// themselves; <see cref="Finish"/> ends one as if its clip had run out.
/// </summary>
internal sealed class FakeVoiceBackend : IVoiceBackend
{
    public List<short[]> Clips { get; } = new();
    public List<FakeVoice> Voices { get; } = new();
    public int Updates { get; private set; }
    public bool Disposed { get; private set; }

    public int LoadClip(short[] samples)
    {
        Clips.Add(samples);
        return Clips.Count - 1;
    }

    public int CreateChannelVoice(int clip) => Add(clip, forChannel: true);

    public int CreateOneShotVoice(int clip) => Add(clip, forChannel: false);

    public void Play(int voice, bool loop)
    {
        var v = Voices[voice];
        v.Playing = true;
        v.Loop = loop;
        v.Plays++;
    }

    public void Stop(int voice) => Voices[voice].Playing = false;

    public bool IsPlaying(int voice) => Voices[voice].Playing;

    public void SetVolume(int voice, float volume) => Voices[voice].Volume = volume;

    public void SetLooping(int voice, bool loop) => Voices[voice].Loop = loop;

    public void SetPitch(int voice, float pitch) => Voices[voice].Pitch = pitch;

    public void Update() => Updates++;

    public void Dispose() => Disposed = true;

    /// <summary>Ends a voice as if it had played to its end.</summary>
    public void Finish(FakeVoice voice) => voice.Playing = false;

    public List<FakeVoice> Playing() => Voices.Where(v => v.Playing).ToList();

    private int Add(int clip, bool forChannel)
    {
        Voices.Add(new FakeVoice(Voices.Count, clip, forChannel));
        return Voices.Count - 1;
    }
}
