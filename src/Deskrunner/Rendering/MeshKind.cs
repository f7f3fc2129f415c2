namespace Deskrunner.Rendering;

/// <summary>The unit meshes of <see cref="MeshLibrary"/>, as a small key for batches.</summary>
internal enum MeshKind
{
    Box,
    Sphere,
    SmallSphere,
    Cylinder,
    Plane,
    Torus,
}
