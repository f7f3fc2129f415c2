namespace Deskrunner.Game.State;

/// <summary>The interstitial placements the game asks the advertising service for.</summary>
public static class AdPlacements
{
    public const string Gameplay = "gameplayInterstitial";
    public const string Menu = "menuInterstitial";
}
