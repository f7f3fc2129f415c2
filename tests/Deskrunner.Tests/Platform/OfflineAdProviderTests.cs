/*
 * Exercises an offline ad provider through its public calls, driving its clock by hand with Update
 * instead of waiting in real time. Make builds a provider and writes its three events into one
 * list, so a test can compare the order of loaded, reward and failed. Interstitials must be loaded
 * per placement and are used up by a show, while a rewarded video first needs a load request and
 * then enough updates. Headless providers finish a shown ad at once; windowed ones hold a card
 * that has to be closed or count down. The last test goes through FrameStepper to show that the
 * engine itself makes the Update calls.
 */
using Deskrunner.Platform.Ads;
using Deskrunner.Tests.Support;
using Xunit;

namespace Deskrunner.Tests.Platform;

/// <summary>The offline stand-in for an ad network.</summary>
public class OfflineAdProviderTests
{
    /// <summary>
    /// The handlers are attached before the provider is returned, so no event can slip past the
    /// list. Each of the three events gets exactly one handler, and the listener count test relies
    /// on that three.
    /// </summary>
    private static (OfflineAdProvider Ads, List<string> Events) Make(bool headless, bool enabled = true)
    {
        var ads = new OfflineAdProvider(headless, enabled);
        var events = new List<string>();
        ads.RewardedVideoLoaded += () => events.Add("loaded");
        ads.RewardGranted += () => events.Add("reward");
        ads.RewardedVideoFailed += () => events.Add("failed");
        return (ads, events);
    }

    /// <summary>
    /// Both modes must obey the same load and use-up rules; they differ only in whether a card
    /// stays up after a successful show.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AnInterstitialShowsOnlyAfterItWasLoadedAndShowingUsesItUp(bool headless)
    {
        var (ads, _) = Make(headless);
        ads.ShowInterstitial("menuInterstitial");
        Assert.Null(ads.Card);
        Assert.DoesNotContain(ads.History, h => h == "card"); // nothing shown

        // Loading is tracked per placement, so a loaded gameplay ad must not satisfy a request for
        // the menu one.
        ads.LoadInterstitial("gameplayInterstitial");
        ads.ShowInterstitial("menuInterstitial"); // another placement was loaded
        Assert.Null(ads.Card);

        ads.LoadInterstitial("menuInterstitial");
        ads.ShowInterstitial("menuInterstitial");
        if (headless)
        {
            Assert.Null(ads.Card); // closed at once
        }
        else
        {
            Assert.Equal(AdCardKind.Interstitial, ads.Card!.Kind);
            Assert.Equal("menuInterstitial", ads.Card.Placement);
            Assert.True(ads.IsShowingCard);
            ads.Update(60); // an interstitial waits for the player to close it
            Assert.True(ads.IsShowingCard);
            ads.CloseCard();
            Assert.False(ads.IsShowingCard);
        }

        ads.ShowInterstitial("menuInterstitial"); // used up
        Assert.Null(ads.Card);
        // Two loads followed by one show and a close must leave nothing for the next show. If
        // loads were counted instead of remembered as a yes or no, the last show would still put
        // up a card.
        ads.LoadInterstitial("menuInterstitial");
        ads.LoadInterstitial("menuInterstitial"); // loading twice still gives one show
        ads.ShowInterstitial("menuInterstitial");
        // Headless, no card is up at this point, so this also requires that CloseCard without a
        // card does no harm.
        ads.CloseCard();
        ads.ShowInterstitial("menuInterstitial");
        Assert.Null(ads.Card);
    }

    /// <summary>
    /// A show that arrives while a card is up is refused and must not consume the loaded placement,
    /// or the second ad would be lost without having been seen.
    /// </summary>
    [Fact]
    public void AShownCardIsNotReplacedByAnotherShow()
    {
        var (ads, _) = Make(headless: false);
        ads.LoadInterstitial("a");
        ads.LoadInterstitial("b");
        ads.ShowInterstitial("a");
        ads.ShowInterstitial("b");
        Assert.Equal("a", ads.Card!.Placement);
        ads.CloseCard();
        ads.ShowInterstitial("b"); // b was not used up by the refused show
        Assert.Equal("b", ads.Card!.Placement);
    }

    /// <summary>
    /// Turning ads off suppresses what the player sees but not the record: all three calls still
    /// land in History, with the placement appended where there is one.
    /// </summary>
    [Fact]
    public void ADisabledProviderShowsNoInterstitialAndNoBanner()
    {
        var (ads, _) = Make(headless: false, enabled: false);
        ads.LoadInterstitial("menuInterstitial");
        ads.ShowInterstitial("menuInterstitial");
        Assert.Null(ads.Card);
        ads.ShowBanner();
        Assert.False(ads.BannerVisible);
        Assert.Equal(new[] { "LoadInterstitial menuInterstitial", "ShowInterstitial menuInterstitial", "ShowBanner" },
            ads.History);
    }

    [Fact]
    public void TurningTheProviderOffTakesTheBannerDown()
    {
        var (ads, _) = Make(headless: false);
        ads.ShowBanner();
        Assert.True(ads.BannerVisible);
        // The banner goes down in the setter itself; no HideBanner and no Update comes between the
        // assignment and the check.
        ads.Enabled = false;
        Assert.False(ads.BannerVisible);
    }

    [Fact]
    public void TheBannerShowsAndHides()
    {
        var (ads, _) = Make(headless: true);
        ads.ShowBanner();
        Assert.True(ads.BannerVisible);
        ads.HideBanner();
        Assert.False(ads.BannerVisible);
    }

    [Fact]
    public void ARewardedVideoReportsLoadedAfterItsLoadTimeOfUpdates()
    {
        var (ads, events) = Make(headless: true);
        // Time that passes before a request must not count towards the load, otherwise the video
        // would be ready too early after an idle spell.
        ads.Update(5);
        Assert.Empty(events); // nothing was asked for
        ads.LoadRewardedVideo();
        Assert.False(ads.IsRewardedVideoLoaded);
        // The load time is split into all but a hundredth of a second and then that hundredth,
        // which pins the moment of loading to the point where the sum reaches RewardedLoadSeconds.
        ads.Update(OfflineAdProvider.RewardedLoadSeconds - 0.01f);
        Assert.False(ads.IsRewardedVideoLoaded);
        Assert.Empty(events);
        ads.Update(0.01f);
        Assert.True(ads.IsRewardedVideoLoaded);
        Assert.Equal(new[] { "loaded" }, events);
        ads.Update(10);
        Assert.Equal(new[] { "loaded" }, events); // reported once
    }

    [Fact]
    public void AskingAgainForALoadedRewardedVideoReportsItLoadedAgain()
    {
        // A scene that starts later (the main menu on a second visit) asks again and must hear back.
        var (ads, events) = Make(headless: true);
        ads.LoadRewardedVideo();
        // One second is longer than the load time, so the first request is finished here.
        ads.Update(1);
        ads.LoadRewardedVideo();
        // A single frame of a sixtieth of a second is enough for the second report, because the
        // video is already there and no new load time has to pass.
        ads.Update(1f / 60);
        Assert.Equal(new[] { "loaded", "loaded" }, events);
        Assert.True(ads.IsRewardedVideoLoaded);
    }

    /// <summary>
    /// Without a window there is no countdown to sit through, so the reward comes inside
    /// ShowRewardedVideo with no Update in between. A show with nothing loaded raises failed, both
    /// before the first load and after the video was used up.
    /// </summary>
    [Fact]
    public void HeadlessARewardedVideoGrantsItsRewardAtOnceOnShow()
    {
        var (ads, events) = Make(headless: true);
        ads.ShowRewardedVideo(); // not loaded: no card, no reward
        Assert.Equal(new[] { "failed" }, events);
        ads.LoadRewardedVideo();
        ads.Update(1);
        ads.ShowRewardedVideo();
        Assert.Equal(new[] { "failed", "loaded", "reward" }, events);
        Assert.Null(ads.Card);
        Assert.False(ads.IsRewardedVideoLoaded); // used up
        ads.ShowRewardedVideo();
        Assert.Equal(new[] { "failed", "loaded", "reward", "failed" }, events);
    }

    [Fact]
    public void WindowedARewardedVideoIsACountdownCardThatGrantsTheRewardWhenItEnds()
    {
        var (ads, events) = Make(headless: false, enabled: false); // rewarded videos stay when ads are off
        ads.LoadRewardedVideo();
        ads.Update(1);
        ads.ShowRewardedVideo();
        Assert.Equal(AdCardKind.RewardedVideo, ads.Card!.Kind);
        Assert.Equal(OfflineAdProvider.RewardedVideoSeconds, ads.Card.SecondsLeft);
        // Stopping a tenth of a second short proves that the reward is tied to the end of the
        // countdown and not to the show; the next tenth closes the card and grants it.
        ads.Update(OfflineAdProvider.RewardedVideoSeconds - 0.1f);
        Assert.True(ads.IsShowingCard);
        Assert.Equal(new[] { "loaded" }, events);
        ads.Update(0.1f);
        Assert.False(ads.IsShowingCard);
        Assert.Equal(new[] { "loaded", "reward" }, events);
    }

    [Fact]
    public void ARewardedVideoClosedEarlyOrNotThereToShowGrantsNothingAndSaysSo()
    {
        var (ads, events) = Make(headless: false);
        ads.ShowRewardedVideo();
        Assert.Equal(new[] { "failed" }, events);

        ads.LoadRewardedVideo();
        ads.Update(1);
        ads.ShowRewardedVideo();
        // One second is only part of the video, so the close that follows comes before the reward
        // is due.
        ads.Update(1);
        ads.CloseCard();
        // Ten more seconds would bring out a reward from a countdown that kept running after the
        // close.
        ads.Update(10);
        Assert.Equal(new[] { "failed", "loaded", "failed" }, events);
    }

    [Fact]
    public void HistoryRecordsEveryCallInOrder()
    {
        var (ads, _) = Make(headless: true);
        ads.HideBanner();
        ads.LoadInterstitial("gameplayInterstitial");
        ads.ShowInterstitial("gameplayInterstitial");
        ads.ShowBanner();
        ads.LoadRewardedVideo();
        // No Update ran since the load request, so this show has no video to play, and it is
        // recorded all the same.
        ads.ShowRewardedVideo();
        Assert.Equal(new[]
        {
            "HideBanner", "LoadInterstitial gameplayInterstitial", "ShowInterstitial gameplayInterstitial",
            "ShowBanner", "LoadRewardedVideo", "ShowRewardedVideo",
        }, ads.History);
    }

    [Fact]
    public void HistoryKeepsOnlyTheLatestCallsSoThatALongSessionDoesNotGrowIt()
    {
        var (ads, _) = Make(headless: true);
        // The names run from p0 to p(limit + 49). With 50 calls too many, p0 to p49 are dropped
        // from the front, which leaves p50 first and the newest call last.
        for (var i = 0; i < OfflineAdProvider.HistoryLimit + 50; i++) ads.LoadInterstitial("p" + i);
        Assert.Equal(OfflineAdProvider.HistoryLimit, ads.History.Count);
        Assert.Equal("LoadInterstitial p50", ads.History[0]);
        Assert.Equal($"LoadInterstitial p{OfflineAdProvider.HistoryLimit + 49}", ads.History[^1]);
    }

    [Fact]
    public void ListenersCountsTheHandlersOfEveryEvent()
    {
        // Three comes from the handlers Make attached; adding and removing a fourth shows that the
        // count follows both directions.
        var (ads, _) = Make(headless: true);
        Assert.Equal(3, ads.Listeners);
        Action handler = () => { };
        ads.RewardGranted += handler;
        Assert.Equal(4, ads.Listeners);
        ads.RewardGranted -= handler;
        Assert.Equal(3, ads.Listeners);
    }

    [Fact]
    public void TheEngineAdvancesTheProviderInRealTimeEvenWhileTheGameIsFrozen()
    {
        var stepper = new FrameStepper().WithScene("S", _ => { }).Load("S");
        var loaded = 0;
        stepper.Ads.RewardedVideoLoaded += () => loaded++;
        // A zero time scale stops scaled time, so a provider driven by it would never finish
        // loading.
        stepper.Engine.Time.TimeScale = 0;
        stepper.Ads.LoadRewardedVideo();
        // Sixty steps make one second, so 29 steps are about 0.483 s and 31 are about 0.517 s. The
        // load has to finish between them.
        stepper.Step(29);
        Assert.Equal(0, loaded);
        stepper.Step(2);
        Assert.Equal(1, loaded);
    }
}
