/*
 * Lists the shapes a MeshRenderer can take, Box by default.
 */
namespace Deskrunner.Platform;

public enum MeshShape
{
    Box,
    Cylinder,
    Sphere,
    Capsule,
    Plane,
}
