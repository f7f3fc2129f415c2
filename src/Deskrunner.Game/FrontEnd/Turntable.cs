using System.Numerics;
using Deskrunner.Platform.Core;

namespace Deskrunner.Game.FrontEnd;

/// <summary>Turns its object slowly about the vertical axis, as a showroom stand does.</summary>
public sealed class Turntable : Component
{
    public float degreesPerSecond = 20;

    // Frame time, not the physics step: the stand should turn smoothly at any frame rate.
    protected override void Update()
    {
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, degreesPerSecond * MathF.PI / 180 * Time.DeltaTime);
        Transform.LocalRotation = Quaternion.Normalize(turn * Transform.LocalRotation);
    }
}
