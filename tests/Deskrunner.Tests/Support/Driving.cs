using Deskrunner.Platform.Core;
using Xunit;

namespace Deskrunner.Tests.Support;

/// <summary>What the car fixtures measure of a car driven frame by frame.</summary>
internal static class Driving
{
    /// <summary>
    /// Seconds of frames until <paramref name="done"/> holds; fails after <paramref name="seconds"/>, saying what
    /// <paramref name="state"/> tells of the car then.
    /// </summary>
    public static float SecondsUntil(FrameStepper game, Func<bool> done, float seconds, Func<string> state)
    {
        var frames = 0;
        var max = (int)(seconds * GameTime.FramesPerSecond);
        while (!done() && frames < max)
        {
            game.Step();
            frames++;
        }
        Assert.True(done(), $"not within {seconds} s: {state()}");
        return frames / (float)GameTime.FramesPerSecond;
    }

    /// <summary>Heading in degrees from north (-Z), clockwise seen from above (east, to the right, is +90).</summary>
    public static float HeadingDegrees(Transform transform)
    {
        var f = transform.Forward;
        return MathF.Atan2(f.X, -f.Z) * MathUtil.Rad2Deg;
    }
}
