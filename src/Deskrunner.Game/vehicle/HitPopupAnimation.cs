using Deskrunner.Platform;

namespace Deskrunner.Game;

/// <summary>
/// The hit pop-up's clip: each time the animator plays it, the text jumps up large, settles, and fades out a little
/// over a second later, so that the pop-up says "a hit" and then clears the screen.
/// </summary>
public sealed class HitPopupAnimation : Component
{
    public const float Seconds = 1.2f;
    public const float FadeSeconds = 0.4f;

    private Animator? _animator;
    private Label? _label;
    private float _size;
    private Color _color;

    protected override void Start()
    {
        _animator = GetComponent<Animator>();
        _label = GameObject.GetComponentInChildren<Label>();
        if (_label == null) return;
        _size = _label.FontSize;
        _color = _label.Color;
    }

    protected override void Update()
    {
        if (_animator == null || _label == null) return;
        var elapsed = _animator.PlayingClip == GamePlayScript.HitPopupClip
            ? (float)(Time.GameTimeExact - _animator.ClipStartTime)
            : Seconds;
        var pop = elapsed < 0.15f ? 1.35f - elapsed / 0.15f * 0.35f : 1f;
        var alpha = elapsed >= Seconds ? 0f : Math.Clamp((Seconds - elapsed) / FadeSeconds, 0f, 1f);
        _label.FontSize = _size * pop;
        _label.Color = _color.WithAlpha(_color.A * alpha);
    }
}
