using System.Numerics;
using Deskrunner.Platform.Core;

namespace Deskrunner.Platform.Rendering;

/// <summary>Draws one simple mesh, built in code, at the object's transform.</summary>
public sealed class MeshRenderer : Component
{
    public MeshShape Shape { get; set; } = MeshShape.Box;

    /// <summary>Size of the mesh in local units before the transform's scale (box extents, or diameter and height).</summary>
    public Vector3 Size { get; set; } = Vector3.One;

    /// <summary>Offset of the mesh from the object's origin, in local units.</summary>
    public Vector3 Offset { get; set; }

    public Material? Material { get; set; }
}
