using System.Numerics;

namespace Deskrunner.Platform;

/// <summary>
/// Moves objects of a scene to a local position over scaled game time along an easing curve, then calls back. An
/// interface object moves by its anchored position, a world object by its local position. A move whose object is
/// hidden before it ends snaps to its end and calls back at once, so that whatever waits for the call (a page turn
/// that refuses the next one until then) is never left waiting for a move that no longer runs.
/// </summary>
public sealed class Tweens
{
    private readonly Scene _scene;
    private readonly List<Tween> _running = new();

    internal Tweens(Scene scene) => _scene = scene;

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

    internal void Update(float deltaTime)
    {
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

    private void Complete(Tween tween)
    {
        if (tween.OnComplete is not { } call) return;
        var engine = _scene.Engine;
        if (engine.ThrowOnComponentError)
        {
            call();
            return;
        }
        try
        {
            call();
        }
        catch (Exception e)
        {
            engine.ReportError($"Tween of '{tween.Target.Name}' failed on completion: {e}");
        }
    }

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
