using Xunit;

namespace Deskrunner.Tests.Window;

/// <summary>
/// A test that opens the game's window. It is reported as skipped only when DESKRUNNER_SKIP_WINDOW_TESTS=1 asks
/// for it; a machine that simply cannot open a window makes it fail, saying so.
/// </summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (GameLaunch.SkipWindowTests) Skip = GameLaunch.SkipVariable + "=1: window checks are skipped";
    }
}
