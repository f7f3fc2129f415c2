using System.Numerics;
using Raylib_cs;

namespace Deskrunner.Rendering;

/// <summary>
/// One see-through or glowing mesh instance, held back until the frame's see-through pass sorts them. The pieces
/// of one thing (a beam's glow and core, an effect's sparks) share its <see cref="Depth"/> and keep their
/// <see cref="Order"/>, so they stay together and layered as drawn.
/// </summary>
internal struct SeeThroughPiece
{
    public float Depth;
    public int Order;
    public MeshKind Kind;
    public Texture2D Texture;
    public float Tile;
    public Matrix4x4 Packed;
}
