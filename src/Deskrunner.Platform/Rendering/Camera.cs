namespace Deskrunner.Platform;

/// <summary>A view into the 3D world from the object's transform, looking along its forward axis.</summary>
public sealed class Camera : Component
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;

    public float Near { get; set; } = 0.1f;
    public float Far { get; set; } = 500f;
}
