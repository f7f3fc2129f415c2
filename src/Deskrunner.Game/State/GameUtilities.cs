using Deskrunner.Platform.Core;
using Deskrunner.Platform.Services;

namespace Deskrunner.Game.State;

/// <summary>The game's identity settings and the links that send the player out to a web page.</summary>
public sealed class GameUtilities : Component
{
    public static string GAME_NAME = "Deskrunner";
    public static string PACKAGE_NAME = "com.velbrook.deskrunner";

    /// <summary>Scheme and host of the app store's web pages.</summary>
    public static string StoreAddress = "https://apps.velbrook.example";

    public static string MORE_APPS_URL = StoreAddress + "/store/apps/developer?id=Velbrook";
    public static string PRIVACY_URL = "https://velbrook.example/privacy";

    /// <summary>Where links are opened; the host sets the engine's opener.</summary>
    public static IWebOpener? Opener;

    /// <summary>The game's store details page, where players rate it.</summary>
    public static string RateUsAddress => StoreAddress + "/store/apps/details?id=" + PACKAGE_NAME + "&hl=en";

    public static void rateUsLink() => Opener?.Open(RateUsAddress);

    public static void moreAppsLink() => Opener?.Open(MORE_APPS_URL);

    public static void PrivacyPolicyLink() => Opener?.Open(PRIVACY_URL);
}
