using System.Numerics;

namespace Deskrunner.Platform;

/// <summary>A line through world-space points (a laser beam, a ray).</summary>
public sealed class LineRenderer : Component
{
    private Vector3[] _positions = new Vector3[2];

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
