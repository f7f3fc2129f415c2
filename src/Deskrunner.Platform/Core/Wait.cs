namespace Deskrunner.Platform;

/// <summary>What a delayed routine yields to wait in scaled game time.</summary>
public sealed class Wait
{
    private Wait(float seconds) => SecondsToWait = seconds;

    /// <summary>Seconds of scaled game time to wait; 0 means "the next frame".</summary>
    public float SecondsToWait { get; }

    /// <summary>Waits that many seconds of scaled game time (0 or less: the next frame).</summary>
    public static Wait Seconds(float seconds) => new(seconds);
}
