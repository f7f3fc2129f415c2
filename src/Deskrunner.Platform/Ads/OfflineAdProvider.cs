namespace Deskrunner.Platform.Ads;

/// <summary>
/// Stands in for an ad network on the desktop while keeping its contracts: a shown interstitial is a card the
/// player closes, a rewarded video is a countdown card that grants the reward when it ends, the banner is a
/// strip at the bottom. Headless runs close every card at once. <see cref="Enabled"/> false turns interstitials
/// and the banner off (rewarded videos stay, since the player asks for them).
/// </summary>
public sealed class OfflineAdProvider : IAdvertising
{
    /// <summary>Real seconds a rewarded video takes to "load".</summary>
    public const float RewardedLoadSeconds = 0.5f;

    /// <summary>Real seconds a rewarded video card counts down.</summary>
    public const float RewardedVideoSeconds = 5f;

    private readonly bool _headless;
    private readonly HashSet<string> _loadedInterstitials = new(StringComparer.Ordinal);
    private float _rewardedLoadLeft = -1;
    private bool _reportLoadedAgain;
    private bool _enabled;

    public OfflineAdProvider(bool headless, bool enabled = true)
    {
        _headless = headless;
        Enabled = enabled;
    }

    /// <summary>Interstitials and the banner are shown only while this is set; clearing it takes the banner down.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            _enabled = value;
            if (!value) BannerVisible = false;
        }
    }
    public bool BannerVisible { get; private set; }

    /// <summary>
    /// The banner's height in canvas units (of 1080): a strip across the bottom edge, over whatever the screen put
    /// there, so screens keep their buttons above it.
    /// </summary>
    public const float BannerHeight = 90;

    public AdCard? Card { get; private set; }
    public bool IsShowingCard => Card != null;
    public bool IsRewardedVideoLoaded { get; private set; }

    /// <summary>How many of the latest calls <see cref="History"/> keeps.</summary>
    public const int HistoryLimit = 100;

    /// <summary>
    /// The latest calls the game made, oldest first, as "Call placement" lines, for tests and the debug view. Only
    /// the last <see cref="HistoryLimit"/> are kept: every menu and level asks for ads, and a whole record would
    /// grow for as long as the game is played.
    /// </summary>
    public List<string> History { get; } = new(HistoryLimit);

    public event Action? RewardedVideoLoaded;
    public event Action? RewardGranted;
    public event Action? RewardedVideoFailed;

    public int Listeners => Handlers(RewardedVideoLoaded) + Handlers(RewardGranted) + Handlers(RewardedVideoFailed);

    public void LoadInterstitial(string placement)
    {
        Record("LoadInterstitial " + placement);
        _loadedInterstitials.Add(placement);
    }

    public void ShowInterstitial(string placement)
    {
        Record("ShowInterstitial " + placement);
        // Like a network, only a loaded interstitial can be shown, and showing uses it up.
        if (!Enabled || Card != null || !_loadedInterstitials.Remove(placement)) return;
        Card = new AdCard(AdCardKind.Interstitial, placement, 0);
        if (_headless) CloseCard();
    }

    public void ShowBanner()
    {
        Record("ShowBanner");
        BannerVisible = Enabled;
    }

    public void HideBanner()
    {
        Record("HideBanner");
        BannerVisible = false;
    }

    public void LoadRewardedVideo()
    {
        Record("LoadRewardedVideo");
        // A video that is already loaded is reported again on the next update, as a network does, so that a
        // scene that starts later and asks again hears back.
        if (IsRewardedVideoLoaded) _reportLoadedAgain = true;
        if (IsRewardedVideoLoaded || _rewardedLoadLeft >= 0) return;
        _rewardedLoadLeft = RewardedLoadSeconds;
    }

    public void ShowRewardedVideo()
    {
        Record("ShowRewardedVideo");
        if (!IsRewardedVideoLoaded || Card != null)
        {
            RewardedVideoFailed?.Invoke();
            return;
        }
        IsRewardedVideoLoaded = false;
        Card = new AdCard(AdCardKind.RewardedVideo, "rewarded", RewardedVideoSeconds);
        if (_headless) FinishRewarded();
    }

    /// <summary>The player closed the card. A rewarded card closed before its end grants nothing.</summary>
    public void CloseCard()
    {
        var closed = Card;
        Card = null;
        if (closed is { Kind: AdCardKind.RewardedVideo }) RewardedVideoFailed?.Invoke();
    }

    public void Update(float realDeltaSeconds)
    {
        if (_reportLoadedAgain)
        {
            _reportLoadedAgain = false;
            if (IsRewardedVideoLoaded) RewardedVideoLoaded?.Invoke();
        }
        if (_rewardedLoadLeft >= 0)
        {
            _rewardedLoadLeft -= realDeltaSeconds;
            if (_rewardedLoadLeft <= 0)
            {
                _rewardedLoadLeft = -1;
                IsRewardedVideoLoaded = true;
                RewardedVideoLoaded?.Invoke();
            }
        }
        if (Card is { Kind: AdCardKind.RewardedVideo } card)
        {
            card.SecondsLeft -= realDeltaSeconds;
            if (card.SecondsLeft <= 0) FinishRewarded();
        }
    }

    private static int Handlers(Action? handlers) => handlers?.GetInvocationList().Length ?? 0;

    private void Record(string call)
    {
        if (History.Count >= HistoryLimit) History.RemoveRange(0, History.Count - HistoryLimit + 1);
        History.Add(call);
    }

    private void FinishRewarded()
    {
        Card = null;
        RewardGranted?.Invoke();
    }
}
