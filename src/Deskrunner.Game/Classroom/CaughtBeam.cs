using System.Numerics;
using Deskrunner.Game.State;
using Deskrunner.Platform.Core;
using Deskrunner.Platform.Physics;
using Deskrunner.Platform.Rendering;

namespace Deskrunner.Game.Classroom;

/// <summary>
/// Draws the beam onto the student from the moment she is caught until the result: the catch is the laser's volume,
/// while the drawn beam follows the sweeping ray, which may be pointing anywhere at that moment.
/// </summary>
public sealed class CaughtBeam : Component
{
    public LineRenderer? beam;
    public LaserDetection? laserDetection;

    private static readonly Quaternion PointsAlongPlusZ = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);

    private Quaternion _sweepRotation;
    private bool _aimed;

    // After the ray's frame update has set the beam, and before it is drawn.
    protected override void LateUpdate()
    {
        var space = beam?.Space;
        if (space == null) return;
        if (!GameConstants.caught)
        {
            if (_aimed) space.LocalRotation = _sweepRotation;
            _aimed = false;
            return;
        }
        if (laserDetection?.playerScript?.GetComponent<CapsuleCollider>() is not { } body) return;
        if (!_aimed) _sweepRotation = space.LocalRotation;
        _aimed = true;
        // On her near side, where the beam meets her: at her centre the spot would be buried in her body.
        var centre = body.Transform.TransformPoint(body.Center);
        var from = space.Position;
        var reach = Vector3.Distance(from, centre);
        var radius = Vector3.Distance(centre, body.Transform.TransformPoint(body.Center + new Vector3(body.Radius, 0, 0)));
        if (reach <= radius) return;
        space.LookAt(centre);
        var distance = reach - radius;
        space.Rotation *= PointsAlongPlusZ;
        beam!.SetPosition(1, new Vector3(0, 0, distance));
    }
}
