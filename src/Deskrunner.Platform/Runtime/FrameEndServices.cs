using Deskrunner.Platform.Ads;
using Deskrunner.Platform.Core;
using Deskrunner.Platform.Input;

namespace Deskrunner.Platform.Runtime;

/// <summary>
/// Ends each frame for the services that keep time with frames: the ad cards' clock runs on real time, and the keys
/// that went down this frame are forgotten.
/// </summary>
internal sealed class FrameEndServices(IAdvertising ads, InputState input) : EngineSystem
{
    protected internal override void EndFrame(GameTime time)
    {
        ads.Update(time.UnscaledDeltaTime);
        input.EndFrame();
    }
}
