using System.Numerics;
using Deskrunner.Platform.Core;
using Deskrunner.Platform.Ui;

namespace Deskrunner.Platform.Minimaps;

/// <summary>
/// The projection of the ground (world X and Z) onto a minimap's panel. The panel's centre shows
/// <see cref="Centre"/>; <see cref="Ahead"/> (a world direction on the ground) points to the panel's top, and the
/// world's right-handed, +Y-up convention puts what lies to the right of it on the panel's right. The world radius
/// reaches from the centre to the nearest edge of the panel; a rounded-square panel shows a little more in its
/// corners. Canvas units: y grows downwards.
/// </summary>
public readonly struct MinimapView
{
    /// <param name="centre">World place shown in the panel's centre; its height does not matter.</param>
    /// <param name="ahead">World direction shown pointing up; a vertical or zero one means the world's forward.</param>
    /// <param name="worldRadius">World distance from the centre to the panel's nearest edge.</param>
    /// <param name="panel">The panel's rectangle on the canvas.</param>
    /// <param name="cornerRadius">Its corners' radius in canvas units; half the smaller side makes a round panel.</param>
    public MinimapView(Vector3 centre, Vector3 ahead, float worldRadius, UiRect panel, float cornerRadius)
    {
        Centre = new Vector2(centre.X, centre.Z);
        var flat = new Vector2(ahead.X, ahead.Z);
        Ahead = flat.LengthSquared() > 1e-12f
            ? Vector2.Normalize(flat)
            : new Vector2(Transform.WorldForward.X, Transform.WorldForward.Z);
        WorldRadius = MathF.Max(worldRadius, 1e-3f);
        PanelCentre = panel.Center;
        HalfExtent = Vector2.Max(Vector2.Zero, panel.Size / 2);
        CornerRadius = Math.Clamp(cornerRadius, 0, MathF.Min(HalfExtent.X, HalfExtent.Y));
    }

    /// <summary>The world place in the panel's centre, as (X, Z).</summary>
    public Vector2 Centre { get; }

    /// <summary>The ground direction pointing up on the panel, as a unit (X, Z).</summary>
    public Vector2 Ahead { get; }

    public float WorldRadius { get; }
    public Vector2 PanelCentre { get; }
    public Vector2 HalfExtent { get; }
    public float CornerRadius { get; }

    /// <summary>Canvas units per world unit.</summary>
    public float Scale => MathF.Min(HalfExtent.X, HalfExtent.Y) / WorldRadius;

    // Right of ahead on the ground: forward -Z has right +X, and a turn about +Y keeps the two a quarter turn apart.
    private Vector2 Right => new(-Ahead.Y, Ahead.X);

    /// <summary>Where a world place falls on the canvas, inside the panel or not.</summary>
    public Vector2 ToCanvas(Vector3 world) => PanelCentre + ToPanel(world);

    /// <summary>
    /// Where a marker reaching <paramref name="inset"/> canvas units from its centre is drawn so that it lies wholly
    /// inside the panel: at its place when it fits there, on the rim in its direction when
    /// <paramref name="pinAtRim"/>, and nowhere (false) otherwise.
    /// </summary>
    public bool TryPlace(Vector3 world, float inset, bool pinAtRim, out Vector2 point, out bool pinned)
    {
        var local = ToPanel(world);
        pinned = false;
        var half = Vector2.Max(Vector2.Zero, HalfExtent - new Vector2(inset));
        var corner = Math.Clamp(CornerRadius - inset, 0, MathF.Min(half.X, half.Y));
        if (Outside(local, half, corner) <= 1e-4f)
        {
            point = PanelCentre + local;
            return true;
        }
        if (!pinAtRim)
        {
            point = default;
            return false;
        }
        // The rim crosses the ray from the centre once, as the panel is convex: halve the way to it.
        float inner = 0, outer = 1;
        for (var i = 0; i < 24; i++)
        {
            var mid = (inner + outer) / 2;
            if (Outside(local * mid, half, corner) <= 0) inner = mid;
            else outer = mid;
        }
        point = PanelCentre + local * inner;
        pinned = true;
        return true;
    }

    /// <summary>A world direction on the panel as a canvas unit vector (zero for a vertical one).</summary>
    public Vector2 Direction(Vector3 worldDirection)
    {
        var flat = new Vector2(worldDirection.X, worldDirection.Z);
        if (flat.LengthSquared() < 1e-12f) return Vector2.Zero;
        var onPanel = new Vector2(Vector2.Dot(flat, Right), -Vector2.Dot(flat, Ahead));
        return Vector2.Normalize(onPanel);
    }

    private Vector2 ToPanel(Vector3 world)
    {
        var offset = new Vector2(world.X, world.Z) - Centre;
        return new Vector2(Vector2.Dot(offset, Right), -Vector2.Dot(offset, Ahead)) * Scale;
    }

    // Signed distance of a point (from the panel's centre) to a rounded rectangle: at most 0 inside.
    private static float Outside(Vector2 p, Vector2 half, float corner)
    {
        var q = Vector2.Abs(p) - (half - new Vector2(corner));
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0) - corner;
    }
}
