using System.Numerics;
using Deskrunner.Platform.Core;

namespace Deskrunner.Platform.Rendering;

/// <summary>
/// A line through points (a laser beam, a ray). The points are in the local coordinates of <see cref="Space"/>,
/// or in world coordinates when it is null.
/// </summary>
public sealed class LineRenderer : Component
{
    private Vector3[] _positions = new Vector3[2];

    /// <summary>The transform whose local coordinates the points are given in; null for world space.</summary>
    public Transform? Space { get; set; }

    /// <summary>A point in world space, where it is drawn (see <see cref="Transform.DrawnLocalToWorld"/>).</summary>
    public Vector3 WorldPosition(int index) =>
        Space == null ? _positions[index] : Vector3.Transform(_positions[index], Space.DrawnLocalToWorld);

    public Color Color { get; set; } = Color.Red;
    public float Width { get; set; } = 0.05f;

    public int PositionCount
    {
        get => _positions.Length;
        set
        {
            if (value != _positions.Length) Array.Resize(ref _positions, Math.Max(0, value));
        }
    }

    public void SetPosition(int index, Vector3 position) => _positions[index] = position;
    public Vector3 GetPosition(int index) => _positions[index];
}
