using System.Numerics;
using Deskrunner.Platform.Core;
using Deskrunner.Platform.Rendering;
using Deskrunner.Platform.Ui;

namespace Deskrunner.Platform.Animation;

/// <summary>
/// Moves objects of a scene to a local position over scaled game time along an easing curve, then calls back. An
/// interface object moves by its anchored position, a world object by its local position. A move whose object is
/// hidden before it ends snaps to its end and calls back at once, so that whatever waits for the call (a page turn
/// that refuses the next one until then) is never left waiting for a move that no longer runs.
/// The scene's camera fade lives here too: a black overlay over everything, faded in and out over scaled time.
/// </summary>
public sealed class Tweens : SceneSystem
{
    /// <summary>The fade's canvas draws above every other (one of equal order made later would still go over it).</summary>
    public const int CameraFadeSortOrder = int.MaxValue;

    private readonly List<Tween> _running = new();

    private Image? _fade;
    private float _fadeFrom;
    private float _fadeTo;
    private float _fadeSeconds;
    private float _fadeElapsed;
    private bool _fading;
    private Action? _fadeDone;

    internal Tweens(Scene scene) : base(scene)
    {
    }

    /// <summary>Moves still running.</summary>
    public int Count => _running.Count;

    /// <summary>Moves <paramref name="target"/> to the local position <paramref name="to"/> in <paramref name="seconds"/>.</summary>
    public Tween MoveLocal(GameObject target, Vector3 to, float seconds, Ease ease = Ease.Linear, Action? onComplete = null)
    {
        var tween = new Tween(target, LocalPosition(target), to, seconds, ease, onComplete);
        _running.Add(tween);
        return tween;
    }

    /// <summary>Moves <paramref name="target"/> along its local x only.</summary>
    public Tween MoveLocalX(GameObject target, float x, float seconds, Ease ease = Ease.Linear, Action? onComplete = null)
    {
        var to = LocalPosition(target);
        to.X = x;
        return MoveLocal(target, to, seconds, ease, onComplete);
    }

    /// <summary>The local position a move starts from: an interface object's anchored position, else the transform's.</summary>
    public static Vector3 LocalPosition(GameObject target) =>
        target.GetComponent<RectTransform>() is { } rect
            ? new Vector3(rect.AnchoredPosition, 0)
            : target.Transform.LocalPosition;

    /// <summary>
    /// Adds the camera fade to the scene, fully transparent, unless it has one; returns its overlay. The overlay
    /// covers the screen above every camera and every interface element, and takes the pointer (and so the keys of
    /// the buttons it covers) while it is at all opaque. Given <paramref name="layer"/>, an interface object, the
    /// overlay is made in it instead, so that what is drawn after that layer (a pause dialog, a result) stays above
    /// the fade and can be pressed while the screen is dark.
    /// </summary>
    public Image AddCameraFade(GameObject? layer = null)
    {
        if (_fade is { Destroyed: false } existing) return existing;
        var go = Scene.CreateObject("CameraFade", layer);
        if (layer == null) go.AddComponent<Canvas>().SortOrder = CameraFadeSortOrder;
        go.AddComponent<RectTransform>().Fill();
        _fade = go.AddComponent<Image>();
        _fading = false;
        _fadeDone = null;
        ShowFade(0);
        return _fade;
    }

    /// <summary>Opacity of the camera fade now: 0 transparent (or no fade), 1 black.</summary>
    public float CameraFadeAmount => _fade is { Destroyed: false } fade ? fade.Color.A : 0;

    /// <summary>True while a camera fade is on its way.</summary>
    public bool IsCameraFading => _fading;

    /// <summary>
    /// Fades the camera to <paramref name="amount"/> (1 black, 0 clear) in <paramref name="seconds"/> of scaled game
    /// time, from the opacity it has now; adds the fade first when the scene has none. A fade begun while another runs
    /// replaces it, and the replaced one never calls back.
    /// </summary>
    public void FadeCamera(float amount, float seconds, Action? onComplete = null)
    {
        var fade = AddCameraFade();
        _fadeFrom = fade.Color.A;
        _fadeTo = float.IsNaN(amount) ? 0 : Math.Clamp(amount, 0f, 1f);
        _fadeSeconds = MathF.Max(0, seconds);
        _fadeElapsed = 0;
        _fading = true;
        _fadeDone = onComplete;
        // An instant fade shows at once, not a frame late; it still calls back with the next tweens.
        if (_fadeSeconds == 0) ShowFade(_fadeTo);
    }

    /// <summary>Moves the running tweens and the fade on by the frame's scaled time, after the frame updates.</summary>
    protected internal override void AfterUpdates(float deltaTime)
    {
        UpdateCameraFade(deltaTime);
        // Completion calls may start new moves; those begin on the next frame.
        var count = _running.Count;
        for (var i = 0; i < count; i++)
        {
            var tween = _running[i];
            if (!tween.IsRunning || tween.Target.IsDestroyed)
            {
                tween.IsRunning = false;
                continue;
            }
            tween.Elapsed += deltaTime;
            var done = !tween.Target.ActiveInHierarchy || tween.Elapsed >= tween.Seconds;
            var t = done ? 1f : Eased(tween.Ease, tween.Elapsed / tween.Seconds);
            Place(tween.Target, Vector3.Lerp(tween.From, tween.To, t));
            if (!done) continue;
            tween.IsRunning = false;
            Complete(tween);
        }
        _running.RemoveAll(static t => !t.IsRunning);
    }

    private void UpdateCameraFade(float deltaTime)
    {
        if (!_fading) return;
        if (_fade is not { Destroyed: false })
        {
            _fading = false;
            _fadeDone = null;
            return;
        }
        _fadeElapsed += deltaTime;
        // Frame times summed in floats fall a hair short of a whole second: a fade of one ends on its last frame.
        var done = _fadeElapsed + 1e-4f >= _fadeSeconds;
        ShowFade(done ? _fadeTo : _fadeFrom + (_fadeTo - _fadeFrom) * (_fadeElapsed / _fadeSeconds));
        if (!done) return;
        _fading = false;
        var call = _fadeDone;
        _fadeDone = null;
        if (call != null) Call(call, null);
    }

    // A clear overlay is switched off: it then costs the renderer nothing and cannot stop a press.
    private void ShowFade(float alpha)
    {
        var fade = _fade!;
        fade.Color = Color.Black.WithAlpha(alpha);
        fade.Enabled = alpha > 0;
    }

    private void Complete(Tween tween)
    {
        if (tween.OnComplete is not { } call) return;
        Call(call, tween);
    }

    // The tween is null for the camera fade.
    private void Call(Action call, Tween? tween) =>
        Scene.Engine.Invoke((Call: call, Tween: tween), static s => s.Call(), static s => s.Tween == null
            ? "The camera fade failed on completion"
            : $"Tween of '{s.Tween.Target.Name}' failed on completion");

    private static void Place(GameObject target, Vector3 position)
    {
        if (target.GetComponent<RectTransform>() is { } rect) rect.AnchoredPosition = new Vector2(position.X, position.Y);
        else target.Transform.LocalPosition = position;
    }

    private static float Eased(Ease ease, float t) => ease switch
    {
        Ease.InOutSine => (1 - MathF.Cos(MathF.PI * t)) / 2,
        Ease.OutQuad => 1 - (1 - t) * (1 - t),
        _ => t,
    };
}
