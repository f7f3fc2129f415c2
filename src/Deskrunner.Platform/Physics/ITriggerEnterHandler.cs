namespace Deskrunner.Platform.Physics;

/// <summary>A component that hears of a trigger overlap beginning, on the step it begins (see <see cref="PhysicsWorld"/>).</summary>
public interface ITriggerEnterHandler
{
    /// <summary>The overlap with <paramref name="other"/> began: the trigger hears of the other collider and the other side of the trigger.</summary>
    void OnTriggerEnter(Collider other);
}
