using System.Numerics;
using Deskrunner.Platform.Core;
using Deskrunner.Platform.Pooling;

namespace Deskrunner.Game.Town;

/// <summary>
/// Spins a wheel about its axle with the ground it covers, forwards or backwards, while enabled: a wheel of radius
/// r turns d / r radians over a distance d. The axle is the wheel's local X before its model's own turn.
/// </summary>
public sealed class WheelSpinner : Component, IPooled
{
    /// <summary>The wheel's radius in world units.</summary>
    public float Radius = 0.35f;

    /// <summary>The object whose forward (-Z) direction the wheel rolls along: the car.</summary>
    public Transform? Car;

    private Vector3 _lastPosition;
    private long _lastFrame = -2;
    private float _angle;
    private Quaternion _rest;
    private bool _hasRest;

    /// <summary>How far the wheel has turned, in radians; grows while it rolls forwards.</summary>
    public float Angle => _angle;

    protected override void Start()
    {
        _rest = Transform.LocalRotation;
        _hasRest = true;
    }

    protected override void LateUpdate()
    {
        var position = Transform.Position;
        var frame = Time.FrameCount;
        // After a frame without a call (disabled, hidden, just made) the wheel picks up from where it stands now.
        var continues = frame == _lastFrame + 1;
        _lastFrame = frame;
        if (!continues)
        {
            _lastPosition = position;
            return;
        }
        var forward = (Car ?? Transform.Parent ?? Transform).Forward;
        var rolled = Vector3.Dot(position - _lastPosition, forward);
        _lastPosition = position;
        if (rolled == 0 || Radius <= 0) return;
        _angle = (_angle + rolled / Radius) % (2 * MathF.PI);
        // Rolling forwards (-Z) carries the top of the wheel forwards: a negative turn about +X.
        Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -_angle) * _rest;
    }

    // A car used again starts with its wheels as they were made.
    void IPooled.OnTakenFromPool()
    {
        if (!_hasRest) return;
        _angle = 0;
        Transform.LocalRotation = _rest;
    }

    void IPooled.OnReturnedToPool()
    {
    }
}
