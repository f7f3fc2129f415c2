/*
 * Separates cards that simply close from those whose finished countdown grants a reward.
 */
namespace Deskrunner.Platform;

public enum AdCardKind
{
    Interstitial,
    RewardedVideo,
}
