namespace Deskrunner.Platform.Physics;

/// <summary>
/// A component that hears of a trigger overlap ending, on the first step it no longer holds: the sides parted, or
/// one of them was hidden, disabled or destroyed.
/// </summary>
public interface ITriggerExitHandler
{
    /// <summary>The overlap with <paramref name="other"/> ended.</summary>
    void OnTriggerExit(Collider other);
}
