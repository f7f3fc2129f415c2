/*
 * Derives far corner, centre and hit test from a stored corner and size.
 */
using System.Numerics;

namespace Deskrunner.Platform.Ui;

/// <summary>An axis-aligned rectangle in canvas units.</summary>
public readonly record struct UiRect(Vector2 Min, Vector2 Size)
{
    public Vector2 Max => Min + Size;
    public Vector2 Center => Min + Size / 2;

    /// <summary>
    /// Edges count as inside, so a zero-size rectangle still contains Min.
    /// </summary>
    public bool Contains(Vector2 p) => p.X >= Min.X && p.Y >= Min.Y && p.X <= Max.X && p.Y <= Max.Y;
}
