using Deskrunner.Platform.Core;
using Deskrunner.Platform.Pooling;

namespace Deskrunner.Platform.Audio;

/// <summary>
/// One audio channel: an assigned clip that plays, restarts and stops, and further clips played once on top of
/// it. Stop silences the channel, the clips played once included. A hidden object's source is silent; one taken
/// from a pool starts again as a new one would.
/// </summary>
public sealed class AudioSource : Component, IPooled
{
    private bool _playing;
    private double _playStartedAt;
    private float _pitch = 1f;

    /// <summary>The assigned clip; <see cref="Play"/> starts it.</summary>
    public AudioClip? Clip { get; set; }

    /// <summary>Whether the assigned clip repeats; a setting of the scene data.</summary>
    public bool Loop { get; set; }

    public bool Mute { get; set; }
    public float Volume { get; set; } = 1f;

    /// <summary>
    /// How fast the assigned clip plays, 1 as synthesised: 2 is an octave up and twice as fast. It changes what
    /// sounds at once; clips played once on top keep their own.
    /// </summary>
    public float Pitch
    {
        get => _pitch;
        set
        {
            var pitch = Math.Clamp(value, MinPitch, MaxPitch);
            if (pitch == _pitch) return;
            _pitch = pitch;
            Engine.Audio.SetPitch(this, pitch);
        }
    }

    /// <summary>The lowest <see cref="Pitch"/>; lower settings are raised to it.</summary>
    public const float MinPitch = 0.25f;

    /// <summary>The highest <see cref="Pitch"/>; higher settings are lowered to it.</summary>
    public const float MaxPitch = 4f;

    /// <summary>Start the assigned clip when the object is created.</summary>
    public bool PlayOnAwake { get; set; }

    /// <summary>True while the assigned clip is sounding.</summary>
    public bool IsPlaying =>
        _playing && Clip != null && (Loop || Engine.Time.RealTime - _playStartedAt < Clip.LengthSeconds);

    protected internal override void Awake()
    {
        if (PlayOnAwake) Play();
    }

    /// <summary>Starts the assigned clip from its beginning, restarting it if it already plays; nothing while hidden.</summary>
    public void Play()
    {
        // A hidden object's source is silent (and a destroyed one's).
        if (Clip == null || !GameObject.ActiveInHierarchy)
        {
            _playing = false;
            return;
        }
        _playing = true;
        _playStartedAt = Engine.Time.RealTime;
        Engine.Audio.Play(this, Clip);
    }

    /// <summary>Silences the channel, including clips played once on top.</summary>
    public void Stop()
    {
        _playing = false;
        Engine.Audio.Stop(this);
    }

    /// <summary>Plays <paramref name="clip"/> a single time over whatever the channel plays; the assigned clip stays.</summary>
    public void PlayOneShot(AudioClip? clip)
    {
        if (clip == null || !GameObject.ActiveInHierarchy) return;
        Engine.Audio.PlayOneShot(this, clip);
    }

    internal void OnHidden()
    {
        if (_playing) Stop();
    }

    // A new object's source played on its creation hook already; one shown again was silenced when it was hidden.
    void IPooled.OnTakenFromPool()
    {
        if (PlayOnAwake && !_playing) Play();
    }

    void IPooled.OnReturnedToPool()
    {
    }
}
