using System.Numerics;
using Deskrunner.Platform;

namespace Deskrunner.Game;

/// <summary>
/// Where a world point appears on the canvas for a fixed camera, as an offset from the canvas centre. The canvas
/// is always 1080 units tall, so the offset holds for any window width.
/// </summary>
public static class ScreenProjection
{
    public static Vector2 CanvasOffset(Vector3 cameraPosition, Vector3 cameraTarget, float fieldOfViewDegrees, Vector3 point)
    {
        var forward = Vector3.Normalize(cameraTarget - cameraPosition);
        var right = Vector3.Normalize(Vector3.Cross(forward, Vector3.UnitY));
        var up = Vector3.Cross(right, forward);
        var v = point - cameraPosition;
        var depth = Vector3.Dot(v, forward);
        var halfHeight = Canvas.ReferenceResolution.Y / 2;
        var k = halfHeight / (depth * MathF.Tan(fieldOfViewDegrees * MathUtil.Deg2Rad / 2));
        return new Vector2(Vector3.Dot(v, right) * k, -Vector3.Dot(v, up) * k);
    }
}
