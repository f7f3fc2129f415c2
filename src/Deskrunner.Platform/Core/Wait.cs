namespace Deskrunner.Platform.Core;

/// <summary>What a delayed routine yields to wait in scaled game time.</summary>
public sealed class Wait
{
    // Routines wait the same few lengths over and over; sharing those instances keeps a running game from
    // allocating a new one for every step.
    private const int MaxShared = 1024;
    private static readonly Dictionary<float, Wait> Shared = new();

    private Wait(float seconds) => SecondsToWait = seconds;

    /// <summary>Seconds of scaled game time to wait; 0 means "the next frame".</summary>
    public float SecondsToWait { get; }

    /// <summary>Waits that many seconds of scaled game time (0 or less: the next frame).</summary>
    public static Wait Seconds(float seconds)
    {
        if (Shared.TryGetValue(seconds, out var wait)) return wait;
        wait = new Wait(seconds);
        if (Shared.Count < MaxShared) Shared[seconds] = wait;
        return wait;
    }
}
