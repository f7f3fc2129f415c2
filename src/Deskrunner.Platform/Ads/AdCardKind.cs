/*
 * Decides how a full-screen ad card ends.
 */
namespace Deskrunner.Platform.Ads;

public enum AdCardKind
{
    Interstitial,
    /// <summary>
    /// Counts down in Update; closing it early raises RewardedVideoFailed.
    /// </summary>
    RewardedVideo,
}
