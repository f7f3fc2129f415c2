namespace Deskrunner.Platform.Physics;

/// <summary>A component that hears of a trigger overlap lasting, on every step after the one it began.</summary>
public interface ITriggerStayHandler
{
    /// <summary>The overlap with <paramref name="other"/> still holds.</summary>
    void OnTriggerStay(Collider other);
}
