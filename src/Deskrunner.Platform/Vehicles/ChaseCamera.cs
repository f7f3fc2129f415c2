using System.Numerics;
using Deskrunner.Platform.Core;
using Deskrunner.Platform.Physics;

namespace Deskrunner.Platform.Vehicles;

/// <summary>
/// Follows <see cref="Target"/> from behind and above, smoothly, after everything else has moved (LateUpdate).
/// <see cref="ChangeView"/> cycles the views: near behind, far behind, high above. A solid between the target and
/// the camera (a building) pulls the camera in in front of it. Frozen while game time stands still.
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

    private bool _placed;
    private Vector3 _heading = Transform.WorldForward;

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

        var flat = target.Forward;
        flat.Y = 0;
        if (flat.LengthSquared() > 1e-4f)
        {
            flat = Vector3.Normalize(flat);
            _heading = _placed ? Vector3.Normalize(Vector3.Lerp(_heading, flat, Ease(TurnRate, dt))) : flat;
            if (!float.IsFinite(_heading.X)) _heading = flat;
        }

        var view = Current;
        var look = target.Position + Vector3.UnitY * view.LookHeight;
        var pivot = target.Position + Vector3.UnitY * MathF.Max(view.LookHeight, 1.2f);
        var wanted = target.Position - _heading * view.Distance + Vector3.UnitY * view.Height;
        var t = Transform;
        var place = _placed ? Vector3.Lerp(t.Position, wanted, Ease(FollowRate, dt)) : wanted;

        // Keep a building from coming between the car and the camera: pulled in at once, eased back out.
        var offset = place - pivot;
        var reach = offset.Length();
        if (reach > 0.01f && GameObject.Scene.Physics.SphereCast(pivot, ObstacleRadius, offset, out var hit, reach))
        {
            // Never into the target itself: kept out at its least distance, the camera rises over what is in the way.
            var room = hit.Distance - ObstacleRadius;
            var keep = MathF.Min(MathF.Max(room, MinDistance), reach);
            place = pivot + offset * (keep / reach) + Vector3.UnitY * MathF.Max(0f, keep - MathF.Max(room, 0f));
        }
        t.Position = place;
        var toLook = look - t.Position;
        if (toLook.LengthSquared() > 1e-4f) t.LookAt(look);
        _placed = true;
    }

    private static float Ease(float rate, float dt) => 1f - MathF.Exp(-rate * dt);
}
