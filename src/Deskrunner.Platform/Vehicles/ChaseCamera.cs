using System.Numerics;
using Deskrunner.Platform.Core;
using Deskrunner.Platform.Physics;

namespace Deskrunner.Platform.Vehicles;

/// <summary>
/// Follows <see cref="Target"/> from behind and above, smoothly, after everything else has moved (LateUpdate), as
/// the target is drawn (<see cref="Transform.DrawnPosition"/>), so a body drawn between physics steps is followed
/// without judder. <see cref="ChangeView"/> cycles the views: near behind, far behind, high above. A solid between
/// the target and the camera (a building, a wreck, a car) pulls the camera in in front of it at once; it eases back
/// out once the way is clear. The target's own colliders are never in the way. Frozen while game time stands still.
/// </summary>
public sealed class ChaseCamera : Component
{
    /// <summary>One way of following: how far behind, how high, and how far above the target it looks.</summary>
    public readonly record struct View(float Distance, float Height, float LookHeight);

    /// <summary>The views a car is followed with.</summary>
    public static readonly IReadOnlyList<View> Views =
    [
        new(6.5f, 2.4f, 1.1f),
        new(11f, 3.8f, 1.2f),
        new(13f, 11f, 0f),
    ];

    private const float ObstacleRadius = 0.35f;

    // A solid that moves back by less than this share of the reach still holds the camera in.
    private const float HeldShare = 0.02f;

    // How much further clear of solids the way out must be before the camera backs out along it.
    private const float ReleaseMargin = 0.5f;

    private bool _placed;
    private Vector3 _heading = Transform.WorldForward;

    // Where the camera would be with nothing in the way, the share of that reach it may use, and how long the way
    // out has been clear.
    private Vector3 _follow;
    private float _reachShare = 1f;
    private float _clearFor;

    public Transform? Target { get; set; }

    /// <summary>The views this camera cycles through (a tall target wants them further back and higher).</summary>
    public IReadOnlyList<View> ViewList { get; set; } = Views;

    /// <summary>Index into <see cref="ViewList"/>.</summary>
    public int ViewIndex { get; private set; }

    /// <summary>
    /// The least distance from the target's look point a solid in the way may pull the camera in to (beyond it the
    /// camera would be inside the target); a nearer solid lifts the camera over it instead.
    /// </summary>
    public float MinDistance { get; set; } = 0.5f;

    /// <summary>How quickly the camera catches up with where it should be (per second).</summary>
    public float FollowRate { get; set; } = 6f;

    /// <summary>How quickly it swings round behind a turning target (per second).</summary>
    public float TurnRate { get; set; } = 3.5f;

    /// <summary>How quickly it backs out again once a solid that pulled it in is out of the way (per second).</summary>
    public float ReleaseRate { get; set; } = 2.5f;

    /// <summary>How long the way must stay clear before it backs out (seconds).</summary>
    public float ReleaseDelay { get; set; } = 0.6f;

    public View Current => ViewList[Math.Min(ViewIndex, ViewList.Count - 1)];

    public void ChangeView() => ViewIndex = (ViewIndex + 1) % ViewList.Count;

    /// <summary>Puts the camera where it belongs at once, without easing in (a new target, a restart).</summary>
    public void Snap() => _placed = false;

    protected internal override void LateUpdate()
    {
        var target = Target;
        if (target == null) return;
        var dt = Time.DeltaTime;
        if (_placed && dt <= 0) return;

        var at = target.DrawnPosition;
        var flat = target.DrawnForward;
        flat.Y = 0;
        if (flat.LengthSquared() > 1e-4f)
        {
            flat = Vector3.Normalize(flat);
            _heading = _placed ? Vector3.Normalize(Vector3.Lerp(_heading, flat, Ease(TurnRate, dt))) : flat;
            if (!float.IsFinite(_heading.X)) _heading = flat;
        }

        var view = Current;
        var look = at + Vector3.UnitY * view.LookHeight;
        var pivot = at + Vector3.UnitY * MathF.Max(view.LookHeight, 1.2f);
        var wanted = at - _heading * view.Distance + Vector3.UnitY * view.Height;
        _follow = _placed ? Vector3.Lerp(_follow, wanted, Ease(FollowRate, dt)) : wanted;

        var place = _follow;
        var offset = _follow - pivot;
        var reach = offset.Length();
        if (reach > 0.01f)
        {
            var physics = GameObject.Scene.Physics;
            var clear = Clear(physics, pivot, ObstacleRadius, offset, reach, target.GameObject);
            // Pulled in at once; let out only once a fatter sweep has found the way clear a while, and then gently,
            // so a wreck rocking in and out of the way, or grazing it, does not shake the camera in and out.
            if (!_placed) _reachShare = clear;
            if (clear > _reachShare + HeldShare && _reachShare < 1f)
                clear = MathF.Min(clear, Clear(physics, pivot, ObstacleRadius + ReleaseMargin, offset, reach, target.GameObject));
            if (clear < 1f && clear < _reachShare + HeldShare)
            {
                // Still in the way, or nearly where it was.
                _reachShare = MathF.Min(_reachShare, clear);
                _clearFor = 0;
            }
            else if ((_clearFor += dt) >= ReleaseDelay)
            {
                _reachShare = MathF.Min(clear, _reachShare + (1f - _reachShare) * Ease(ReleaseRate, dt) + 1e-3f);
            }
            if (_reachShare < 1f)
            {
                var room = _reachShare * reach;
                place = pivot + offset * (room / reach);
                if (room < MinDistance)
                {
                    // Nearer than that it would be inside the target: it rises over what is in the way, unless
                    // that is taller still.
                    var keep = MathF.Min(MinDistance, reach);
                    var risen = pivot + offset * (keep / reach) + Vector3.UnitY * (keep - room);
                    var rise = risen - pivot;
                    var riseLength = rise.Length();
                    place = physics.SphereCast(pivot, ObstacleRadius, rise, out var above, riseLength, target.GameObject)
                        ? pivot + rise * (MathF.Max(above.Distance, 0f) / riseLength)
                        : risen;
                }
            }
        }
        var t = Transform;
        t.Position = place;
        var toLook = look - t.Position;
        if (toLook.LengthSquared() > 1e-4f) t.LookAt(look);
        _placed = true;
    }

    // The share of the reach a sweep from the pivot gets before it meets a solid other than the target's.
    private static float Clear(PhysicsWorld physics, Vector3 pivot, float radius, Vector3 offset, float reach,
        GameObject target) =>
        physics.SphereCast(pivot, radius, offset, out var hit, reach, target) ? MathF.Max(hit.Distance, 0f) / reach : 1f;

    private static float Ease(float rate, float dt) => 1f - MathF.Exp(-rate * dt);
}
