using Deskrunner.Platform.Core;

namespace Deskrunner.Platform.Ads;

/// <summary>The advertising, as a property of the engine.</summary>
public static class AdsEngineExtensions
{
    extension(Engine engine)
    {
        /// <summary>The advertising: interstitials, rewarded videos and the banner.</summary>
        public IAdvertising Ads => engine.Services.Get<IAdvertising>();
    }
}
