/*
 * Selects the mesh a MeshRenderer draws; Box, being zero, is the enum's default.
 */
namespace Deskrunner.Platform.Rendering;

public enum MeshShape
{
    Box,
    Cylinder,
    Sphere,
    Capsule,
    Plane,
}
