namespace Deskrunner.Platform.Ads;

/// <summary>A full-screen card of the offline advertising provider.</summary>
public sealed class AdCard
{
    internal AdCard(AdCardKind kind, string placement, float seconds)
    {
        Kind = kind;
        Placement = placement;
        SecondsLeft = seconds;
    }

    public AdCardKind Kind { get; }
    public string Placement { get; }

    /// <summary>Real seconds until a rewarded card grants its reward (interstitials wait for the close button).</summary>
    public float SecondsLeft { get; internal set; }
}
