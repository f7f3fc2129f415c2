namespace Deskrunner.Platform.Ads;

/// <summary>
/// The advertising service: interstitials by placement, rewarded videos and a banner. The game never waits for a
/// call or checks its outcome; a rewarded video reports back through <see cref="RewardedVideoLoaded"/> and
/// <see cref="RewardGranted"/>.
/// </summary>
public interface IAdvertising
{
    /// <summary>Interstitials and the banner are shown only while this is set (the player's setting).</summary>
    bool Enabled { get; set; }

    void LoadInterstitial(string placement);
    void ShowInterstitial(string placement);
    void ShowBanner();
    void HideBanner();
    void LoadRewardedVideo();
    void ShowRewardedVideo();
    bool IsRewardedVideoLoaded { get; }

    /// <summary>Raised when a requested rewarded video has loaded.</summary>
    event Action? RewardedVideoLoaded;

    /// <summary>Raised when a rewarded video was watched to its end.</summary>
    event Action? RewardGranted;

    /// <summary>Raised when a rewarded video asked for could not be shown, or was closed before its end: no reward.</summary>
    event Action? RewardedVideoFailed;

    /// <summary>
    /// How many handlers the events above have. The service outlives every scene, so a scene that does not let go
    /// of its handlers when it ends stays alive with them.
    /// </summary>
    int Listeners { get; }

    /// <summary>True while a full-screen card covers the game and takes the pointer.</summary>
    bool IsShowingCard { get; }

    /// <summary>Advances the service by one frame of real time.</summary>
    void Update(float realDeltaSeconds);
}
