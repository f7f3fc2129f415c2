namespace Deskrunner.Platform.Physics;

/// <summary>A component that hears of a contact between solid colliders beginning, on the step it begins.</summary>
public interface ICollisionEnterHandler
{
    /// <summary>The contact began; <paramref name="collision"/> is as this side sees it.</summary>
    void OnCollisionEnter(Collision collision);
}
