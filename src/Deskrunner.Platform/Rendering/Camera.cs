using System.Numerics;
using Deskrunner.Platform.Core;

namespace Deskrunner.Platform.Rendering;

/// <summary>A view into the 3D world from the object's transform, looking along its forward axis.</summary>
public sealed class Camera : Component
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;

    public float Near { get; set; } = 0.1f;
    public float Far { get; set; } = 500f;

    /// <summary>What the camera sees on a screen <paramref name="aspect"/> times as wide as it is tall.</summary>
    public ViewFrustum Frustum(float aspect)
    {
        var view = Transform;
        return ViewFrustum.Perspective(view.Position, view.Forward, view.Up, view.Right, FieldOfView, aspect, Near, Far);
    }

    /// <summary>
    /// Screen units per world unit for something <paramref name="depth"/> in front of the camera, on a screen
    /// <paramref name="screenHeight"/> units tall.
    /// </summary>
    public float UnitsPerWorldUnit(float depth, float screenHeight) =>
        screenHeight / 2 / MathF.Tan(FieldOfView * MathUtil.Deg2Rad / 2) / depth;

    /// <summary>
    /// Where <paramref name="world"/> appears on a screen of <paramref name="screenSize"/> (x to the right and y
    /// down from the top-left corner, in the screen's own units: pixels, or canvas units), with its depth in front
    /// of the camera as z. A point at or behind the camera's plane has a depth of 0 or less and no place on the
    /// screen. The vertical field of view fixes the scale, so the offset from the centre does not depend on the
    /// screen's width.
    /// </summary>
    public Vector3 WorldToScreen(Vector3 world, Vector2 screenSize)
    {
        var view = Transform;
        var offset = world - view.Position;
        var depth = Vector3.Dot(offset, view.Forward);
        if (depth <= 0) return new Vector3(float.NaN, float.NaN, depth);
        var k = UnitsPerWorldUnit(depth, screenSize.Y);
        return new Vector3(screenSize.X / 2 + Vector3.Dot(offset, view.Right) * k,
            screenSize.Y / 2 - Vector3.Dot(offset, view.Up) * k, depth);
    }
}
