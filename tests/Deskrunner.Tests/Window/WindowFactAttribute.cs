using Xunit;

namespace Deskrunner.Tests.Window;

/// <summary>
/// A test that opens the game's window on a virtual X screen. Where the machine has no virtual screen to offer
/// (no Xvfb and xvfb-run), it is reported as skipped with that reason, so a newcomer's first test run passes; where
/// <see cref="GameLaunch.RequireVariable"/> is "1" (CI), it runs whatever the machine has and fails there instead.
/// DESKRUNNER_SKIP_WINDOW_TESTS=1 skips it on purpose.
/// </summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (GameLaunch.RequireWindowTests) return;
        if (GameLaunch.SkipWindowTests) Skip = GameLaunch.SkipVariable + "=1: window checks are skipped";
        else if (GameLaunch.MissingVirtualScreen() is { } missing)
            Skip = $"window checks need {missing} (Debian: apt-get install xvfb xauth); CI installs it";
    }
}
