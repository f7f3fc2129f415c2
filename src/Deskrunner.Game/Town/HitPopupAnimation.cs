using Deskrunner.Game.Level;
using Deskrunner.Platform.Animation;
using Deskrunner.Platform.Core;
using Deskrunner.Platform.Rendering;
using Deskrunner.Platform.Ui;

namespace Deskrunner.Game.Town;

/// <summary>
/// The hit pop-up's clip: each time the animator plays it, the text shows at once and fades out a little over a
/// second later, so that the pop-up says "a hit" and then clears the screen. It keeps its size: every size a text
/// is drawn at is laid out and rasterised anew.
/// </summary>
public sealed class HitPopupAnimation : Component
{
    public const float Seconds = 1.2f;
    public const float FadeSeconds = 0.4f;

    private Animator? _animator;
    private Label? _label;
    private Color _color;

    protected override void Start()
    {
        _animator = GetComponent<Animator>();
        _label = GameObject.GetComponentInChildren<Label>();
        if (_label == null) return;
        _color = _label.Color;
    }

    protected override void Update()
    {
        if (_animator == null || _label == null) return;
        var elapsed = _animator.PlayingClip == GamePlayScript.HitPopupClip
            ? (float)(Time.GameTimeExact - _animator.ClipStartTime)
            : Seconds;
        var alpha = elapsed >= Seconds ? 0f : Math.Clamp((Seconds - elapsed) / FadeSeconds, 0f, 1f);
        _label.Color = _color.WithAlpha(_color.A * alpha);
    }
}
