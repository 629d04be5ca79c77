/*
 * Exercises the ad wrapper against a simulated network whose answers wait in a queue until a test
 * releases them. A test normally calls Boot, which opens the scene holding the ads object, then
 * Initialise, which loads the full-screen formats, then shows an ad, closes it with Watch and
 * calls Pump to deliver what the network still has to report. Results are read from the wrapper's
 * state, the overlay on screen and the order of lines in the game log. Real time and the system
 * clock play no part: frames are stepped by hand and GameClock is set and advanced by the tests.
 */
using Furrow.Engine;
using Furrow.Game.Ads;
using Furrow.Game.Core;
using Furrow.Packages.Ads;
using Furrow.Packages.Platform;
using Furrow.Testing;

namespace Furrow.Game.Tests.Ads;

/// <summary>
/// The constructor and Dispose bracket each test, since xUnit makes a new instance for every one.
/// The scheduler and the clock are static, so they are set here before any scene starts.
/// </summary>
public sealed class AdsManagerWrapperTests : IDisposable
{
    /// <summary>
    /// A fixed UTC moment, so that the waiting time between app-open ads depends only on what a
    /// test adds with GameClock.Advance.
    /// </summary>
    static readonly DateTime Start = new(2025, 6, 1, 12, 0, 0, DateTimeKind.Utc);
    const string OverlayClose = AdOverlay.ObjectName + "/Card/" + AdOverlay.CloseButtonName;
    const string DeclineButton = AdsPrefab.ObjectName + "/AdsCanvas/" + AdsPrefab.PanelName + "/Card/" + AdsPrefab.DeclineButtonName;

    readonly GameHarness game = new(registerGameScenes: false);
    /// <summary>
    /// Holds network answers until RunPending, which lets a test look at the state between a
    /// request and its reply.
    /// </summary>
    readonly ManualAdScheduler network = new();
    AdsManagerWrapper ads = null!;

    public AdsManagerWrapperTests()
    {
        AdNetwork.Scheduler = network;
        GameClock.Set(Start);
        game.AddScene("Gate", static () => AdsPrefab.Create());
        game.AddScene("Menu", static () => new GameObject("Menu"));
    }

    public void Dispose()
    {
        // The game is torn down while the fixed clock is still in force; only then does the clock
        // return to system time.
        game.Dispose();
        GameClock.UseSystemClock();
    }

    /// <summary>
    /// Runs configure after the scene has created the wrapper and its format objects but before the
    /// first frame. SetUnits relies on this, as it reaches into those objects, and the units are
    /// changed before anything is requested.
    /// </summary>
    void Boot(IReadOnlyDictionary<string, object>? stored = null, Action<AdsManagerWrapper>? configure = null)
    {
        game.Start("Gate", stored);
        ads = AdsManagerWrapper.Instance!;
        configure?.Invoke(ads);
        game.Step();
    }

    /// <summary>Answers everything the network has pending, a frame after each round, until it is quiet.</summary>
    void Pump()
    {
        // Stepping after each round matters because the game can queue new requests in that frame,
        // such as the next unit after a failure. Quiet therefore means a round that ran nothing
        // and left nothing pending. The limit of 50 turns an endless retry into an exception
        // instead of a hung test run.
        for (int round = 0; round < 50; round++)
        {
            int ran = network.RunPending();
            game.Step();
            if (ran == 0 && network.Pending == 0) return;
        }
        throw new InvalidOperationException("the ad network never went quiet");
    }

    /// <summary>Initialises and lets every full-screen format load.</summary>
    void Initialise()
    {
        // The first RunPending answers the initialisation itself. The 0.7 seconds then let the
        // formats send their first requests and InitSucceded become true, and Pump answers those
        // requests.
        ads.initialize(true);
        network.RunPending();
        game.StepSeconds(0.7f);
        Pump();
        Assert.True(ads.InitSucceded);
    }

    /// <summary>
    /// Keeps log order, so the last entry is the newest. The match is ordinal and from the start of
    /// the text, which is why callers pass a format name with a trailing space to catch that
    /// format's lines alone.
    /// </summary>
    List<string> Lines(string prefix)
    {
        var lines = new List<string>();
        foreach (var e in game.Log)
            if (e.Text.StartsWith(prefix, StringComparison.Ordinal)) lines.Add(e.Text);
        return lines;
    }

    /// <summary>Lets the shown ad run <paramref name="seconds"/> and closes it with its button.</summary>
    void Watch(float seconds)
    {
        // Closing removes the overlay at once, but the reports that follow from it, the reward
        // included, stay queued until the scheduler runs; hence the Pump after most calls.
        Assert.NotNull(AdOverlay.Current);
        game.StepSeconds(seconds);
        game.Click(OverlayClose);
        Assert.Null(AdOverlay.Current);
    }

    /// <summary>
    /// Replaces the list of unit ids that a format tries in turn. The names match the prefixes in
    /// the log, so one string picks both the format and its lines. An unknown name changes nothing.
    /// </summary>
    static void SetUnits(AdsManagerWrapper w, string format, List<string> units)
    {
        switch (format)
        {
            case "Inter": w._inter!.AdUnitID = units; break;
            case "Rewarded": w._rewarded!.AdUnitID = units; break;
            case "Banner": w._banner!.AdUnitID = units; break;
            case "RewardInterStitial": w._rewardInter!.AdUnitID = units; break;
            case "Open Ad": w._appOpen!.AdUnitID = units; break;
        }
    }

    // ---- initialisation and guards ----

    [Fact]
    public void GuardedOperations_BeforeInitialisation_DoNothing()
    {
        Boot();
        int rewards = 0;

        ads.ShowInterstitial();
        ads.ShowRewardedVideo(() => rewards++);
        ads.ShowRewardedInterStitial(() => rewards++);
        ads.ShowBanner(AdPosition.Top, AdSize.IabBanner);
        ads.ShowRectBanner(AdPosition.BottomRight, AdSize.MediumRectangle);
        ads.ShowAppOpen();
        Assert.False(ads.IsInterstitialAvailable());
        Assert.False(ads.IsRewardedVideoAvailable());
        Pump();

        // No line from the network at all means that the calls were stopped before a request went
        // out, not merely that no ad appeared.
        Assert.Empty(Lines("[ads]"));
        Assert.Null(AdOverlay.Current);
        Assert.False(ads.AdShown);
        Assert.Equal(0, rewards);
        game.AssertNoErrors();
    }

    [Fact]
    public void RewardedInterstitialHandler_WithNoAdReady_ShowsNoPanelAndStartsALoad()
    {
        Boot();

        // Called without Initialise on purpose: unlike the operations in the test above, this one
        // still starts a load when no ad is ready.
        ads.ShowRewardedInterStitialHandler(() => { });

        Assert.False(ads.RewardPanel!.gameObject.activeSelf);
        Assert.Equal(new[] { RewardedInterstitial.LoadingLine + "0" }, Lines("RewardInterStitial"));
        Assert.True(ads._rewardInter!.AdLoading);
    }

    [Fact]
    public void Initialize_LogsAndLoadsTheFullScreenFormatsInTurn_ThenOpensTheGuards()
    {
        Boot();
        ads.initialize(true);
        Assert.Equal(new[] { AdsManagerWrapper.InitCalledLine }, Lines("Init"));
        network.RunPending();
        // The network has confirmed and the success line is logged, yet the flag is still false.
        // It turns true only during the wait that follows.
        game.Step();
        Assert.Equal(AdsManagerWrapper.InitSuccessLine, Lines("Init")[^1]);
        Assert.False(ads.InitSucceded);

        game.StepSeconds(0.7f);
        Assert.True(ads.InitSucceded);
        var loading = new List<string>();
        // Lines that begin with a bracket are the network's own, so leaving them out keeps just
        // the wrapper's. The comparison is ordered: interstitial, rewarded, rewarded interstitial,
        // app-open, each starting with unit 0.
        foreach (var e in game.Log)
            if (e.Text.Contains("Loading", StringComparison.Ordinal) && !e.Text.StartsWith("[", StringComparison.Ordinal)) loading.Add(e.Text);
        Assert.Equal(new[]
        {
            Interstitial.LoadingLine + "0", Rewarded.LoadingLine + "0", RewardedInterstitial.LoadingLine + "0", AppOpen.LoadingLine + "0",
        }, loading);

        Pump();
        Assert.Equal(new[] { Interstitial.LoadedLine + "0" }, Lines("Inter Loaded"));
        Assert.Equal(new[] { AppOpen.LoadedLine + "0" }, Lines("Open Ad Loaded"));
        Assert.True(ads.IsInterstitialAvailable());
        Assert.True(ads.IsRewardedVideoAvailable());
        Assert.True(ads._rewardInter!.IsAdAvailable());
        Assert.True(ads._appOpen!.IsAdAvailable());
    }

    // ---- waterfall ----

    [Theory]
    [InlineData("Inter")]
    [InlineData("Rewarded")]
    [InlineData("Banner")]
    [InlineData("RewardInterStitial")]
    [InlineData("Open Ad")]
    public void Waterfall_FirstTwoUnitsFail_TriesAllThreeInOrderWithinOneRequest(string format)
    {
        // The ids containing "fail" are refused by the simulated network, so the third unit is the
        // first that can load.
        Boot(configure: w => SetUnits(w, format, new List<string> { "unit-fail-0", "unit-fail-1", "unit-2" }));
        Initialise();
        // Initialise loads only the full-screen formats; a banner is requested when it is shown.
        if (format == "Banner")
        {
            ads.ShowBanner(AdPosition.Top, AdSize.IabBanner);
            Pump();
        }

        var lines = Lines(format + " ");
        var loading = lines.FindAll(l => l.Contains("Loading", StringComparison.Ordinal));
        // Cuts the index digit off the first loading line, so one check fits the wording of every
        // format. For a line ending in 0, the expected three are the same text with 0, 1 and 2.
        string loadingLine = loading.Count > 0 ? loading[0][..^1] : "";
        Assert.Equal(new[] { loadingLine + "0", loadingLine + "1", loadingLine + "2" }, loading);
        Assert.DoesNotContain(lines, l => l.Contains("Failed", StringComparison.Ordinal));
        // The wording differs by format: "Open Ad" logs "Loaded ID Number2", the others "Loaded
        // with ID Number2". The rewarded interstitial is left out of this check.
        if (format != "RewardInterStitial") Assert.EndsWith("Loaded" + (format.EndsWith("Ad", StringComparison.Ordinal) ? " ID Number2" : " with ID Number2"), lines[^1]);
        Assert.DoesNotContain(Lines("[ads]"), l => l.Contains("'unit-fail", StringComparison.Ordinal) && l.Contains("loaded", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("Inter", Interstitial.FailedLine)]
    [InlineData("Rewarded", Rewarded.FailedLine)]
    [InlineData("RewardInterStitial", RewardedInterstitial.FailedLine)]
    [InlineData("Open Ad", AppOpen.FailedLine)]
    public void Waterfall_AllUnitsFail_LogsTheFailureOnceAndWaitsForTheNextRequest(string format, string failedLine)
    {
        Boot(configure: w => SetUnits(w, format, new List<string> { "a-fail", "b-fail" }));
        Initialise();
        // Five more seconds and another Pump give an unwanted automatic retry the chance to show
        // up. The counts below would then exceed one failure line and two loading lines, one for
        // each unit.
        game.StepSeconds(5f);
        Pump();

        Assert.Equal(new[] { failedLine }, Lines(failedLine));
        Assert.Equal(2, Lines(format + " ").FindAll(l => l.Contains("Loading", StringComparison.Ordinal)).Count);
        var (count, loading) = format switch
        {
            "Inter" => (ads._inter!.AdCount, ads._inter.AdLoading),
            "Rewarded" => (ads._rewarded!.AdCount, ads._rewarded.AdLoading),
            "RewardInterStitial" => (ads._rewardInter!.AdCount, ads._rewardInter.AdLoading),
            _ => (ads._appOpen!.AdCount, ads._appOpen.AdLoading),
        };
        // The unit index is back at 0 and the loading flag is clear, so a later request starts
        // from the first unit and is not taken for one already running.
        Assert.Equal((0, false), (count, loading));
    }

    /// <summary>
    /// Only a stored 1 gives npa=0. A stored 0 and no stored value at all both give npa=1, so
    /// missing consent counts as refused.
    /// </summary>
    [Theory]
    [InlineData(1, "0")]
    [InlineData(0, "1")]
    [InlineData(null, "1")]
    public void Requests_CarryNpaFromTheStoredConsent(int? consent, string npa)
    {
        var stored = consent is { } c ? new Dictionary<string, object> { [StoredKeys.userConsent] = c } : null;
        Boot(stored);
        Initialise();
        ads.ShowBanner(AdPosition.Top, AdSize.IabBanner);
        Pump();

        // Keeps the request lines, which end in a bracketed note of their extras, and drops the
        // loaded and shown lines.
        var requests = Lines("[ads]").FindAll(l => l.EndsWith(")", StringComparison.Ordinal) && l.Contains("requested", StringComparison.Ordinal));
        Assert.Contains(requests, l => l.StartsWith("[ads] interstitial", StringComparison.Ordinal) && l.EndsWith("(npa=" + npa + ")", StringComparison.Ordinal));
        Assert.Contains(requests, l => l.StartsWith("[ads] rewarded ad", StringComparison.Ordinal) && l.EndsWith("(npa=" + npa + ")", StringComparison.Ordinal));
        Assert.Contains(requests, l => l.StartsWith("[ads] banner", StringComparison.Ordinal) && l.EndsWith("(npa=" + npa + ")", StringComparison.Ordinal));
        // These two formats send no extras whatever the consent, so their expected ending is the
        // same in all three cases.
        Assert.Contains(requests, l => l.StartsWith("[ads] rewarded interstitial", StringComparison.Ordinal) && l.EndsWith("(no extras)", StringComparison.Ordinal));
        Assert.Contains(requests, l => l.StartsWith("[ads] app-open", StringComparison.Ordinal) && l.EndsWith("(no extras)", StringComparison.Ordinal));
        Assert.Equal(consent == 1, ads._inter!.Consent);
    }

    // ---- banners ----

    [Fact]
    public void ShowBanner_WhileOneIsOnScreen_KeepsTheCurrentBanner()
    {
        Boot();
        Initialise();
        ads.ShowBanner(AdPosition.Top, AdSize.IabBanner);
        Pump();
        var shown = ads._banner!.AdView!;
        Assert.True(shown.isOnScreen);

        // Asks for another place and size, so a replaced or moved banner would be noticed. The
        // single loading line shows that the second call did not even send a request.
        ads.ShowBanner(AdPosition.BottomRight, AdSize.MediumRectangle);
        Pump();

        Assert.Same(shown, ads._banner.AdView);
        Assert.True(shown.isOnScreen);
        Assert.Equal((AdSize.IabBanner, AdPosition.Top), (shown.size, shown.position));
        Assert.Single(Lines(BannerAd.LoadingLine));
    }

    [Fact]
    public void HideBanner_BeforeTheBannerLoaded_ItIsNeverSeen()
    {
        Boot();
        Initialise();
        ads.ShowBanner(AdPosition.Top, AdSize.IabBanner);
        // The view exists as soon as ShowBanner returns, before the network has answered, so the
        // test can keep hold of it across the hide.
        var view = ads._banner!.AdView!;
        ads.HideBanner();

        // Checks after every round and not only at the end, as a late answer might flash the
        // banner for one frame. Clearing AdLoading matters too: the show further down needs a free
        // slot.
        for (int i = 0; i < 5; i++)
        {
            network.RunPending();
            game.Step();
            Assert.False(view.isOnScreen);
        }
        Assert.Equal(AdState.Destroyed, view.state);
        Assert.False(ads._banner.AdLoading);

        ads.ShowBanner(AdPosition.Top, AdSize.IabBanner); // a later show works again
        Pump();
        Assert.True(ads._banner.AdView!.isOnScreen);
    }

    [Fact]
    public void HideRectBanner_TakesTheRectangleOff_AndAnotherShowBringsItBack()
    {
        Boot();
        Initialise();
        ads.ShowRectBanner(AdPosition.BottomRight, AdSize.MediumRectangle);
        Pump();
        // Keeps the first view, because the second show is checked through the wrapper's current
        // AdView, which may be a different object.
        var first = ads._rectBanner!.AdView!;
        Assert.True(first.isOnScreen);

        ads.HideRectBanner();
        game.Step();
        Assert.False(first.isOnScreen);
        ads.ShowRectBanner(AdPosition.BottomRight, AdSize.MediumRectangle);
        Pump();
        Assert.True(ads._rectBanner.AdView!.isOnScreen);
        Assert.False(ads._banner!.AdLoading); // the main banner slot is separate
    }

    // ---- rewards ----

    [Fact]
    public void RewardedVideo_WatchedToTheEnd_PaysOnceOnTheMainThreadOnTheNextFrameStep()
    {
        Boot();
        Initialise();
        // The callback records its thread and frame, so one comparison at the end covers where,
        // when and how often the reward was paid.
        int main = Environment.CurrentManagedThreadId;
        var calls = new List<(int thread, int frame)>();

        ads.ShowRewardedVideo(() => calls.Add((Environment.CurrentManagedThreadId, Time.frameCount)));
        Assert.True(ads.AdShown);
        // Going 0.1 seconds past the set duration makes the ad count as watched to the end. The
        // list is still empty after closing because the report sits in the scheduler.
        Watch((float)AdNetwork.Settings.rewardedDurationSeconds + 0.1f);
        Assert.Empty(calls);

        // The network reports on a thread of its own, between frames.
        var reporter = new Thread(() => network.RunPending());
        // Join makes the outcome certain: the report has been handled in full on the other thread,
        // and still only isRewarded is set. The callback itself waits for the game's next frame.
        reporter.Start();
        reporter.Join();
        Assert.True(ads._rewarded!.isRewarded);
        Assert.Empty(calls);

        // The first step must pay; the ten after it and the Pump would expose a second payment.
        // The frame number is read straight after that step, so it equals the one the callback
        // saw.
        game.Step();
        int frame = Time.frameCount;
        game.Step(10);
        Pump();

        Assert.Equal(new[] { (main, frame) }, calls);
        Assert.False(ads._rewarded.isRewarded);
        Assert.True(ads.IsRewardedVideoAvailable()); // the next video loaded after the close
    }

    [Fact]
    public void RewardedVideo_ClosedEarly_PaysNothing()
    {
        Boot();
        Initialise();
        int rewards = 0;

        ads.ShowRewardedVideo(() => rewards++);
        // One second is short of the reward duration, so closing here counts as giving up. A new
        // video must load all the same.
        Watch(1f);
        Pump();
        game.Step(10);

        Assert.Equal(0, rewards);
        Assert.True(ads.IsRewardedVideoAvailable());
    }

    [Fact]
    public void RewardedVideo_NoAdReady_ShowsNothingAndLoads()
    {
        Boot(configure: w => SetUnits(w, "Rewarded", new List<string> { "only-fail" }));
        Initialise();
        int rewards = 0;
        // Counted after Initialise, whose own failed attempt has already logged loading lines;
        // only the increase of one belongs to the show call.
        int loadsBefore = Lines(Rewarded.LoadingLine).Count;

        ads.ShowRewardedVideo(() => rewards++);

        Assert.Null(AdOverlay.Current);
        // The show line is second to last because the new load, started in the same call, logs
        // after it.
        Assert.Equal(Rewarded.ShowLine, Lines("Rewarded ")[^2]);
        Assert.Equal(loadsBefore + 1, Lines(Rewarded.LoadingLine).Count);
        Assert.False(ads.AdShown);
        Pump();
        Assert.Equal(0, rewards);
    }

    [Fact]
    public void Interstitial_Closed_LoadsTheNext()
    {
        Boot();
        Initialise();

        ads.ShowInterstitial();
        Assert.Equal(AdFormat.Interstitial, AdNetwork.ShownAd?.format);
        // Showing the ad freezes game time, and closing it restores the scale of 1 before any
        // further frame or network answer.
        Assert.Equal(0f, Time.timeScale);
        Watch(0.5f);
        Assert.Equal(1f, Time.timeScale);
        Pump();

        // The same line twice: once for the load at initialisation and once for the one that the
        // close started.
        Assert.Equal(new[] { Interstitial.LoadedLine + "0", Interstitial.LoadedLine + "0" }, Lines("Inter Loaded"));
        Assert.True(ads.IsInterstitialAvailable());
    }

    // ---- app-open ----

    void ReturnToForeground()
    {
        Runtime.SendApplicationPause(true);
        game.Step();
        Runtime.SendApplicationPause(false);
    }

    [Fact]
    public void AppOpen_RightAfterARewardedVideo_IsSuppressedOnce_ThenShownAtMostEvery30Seconds()
    {
        Boot();
        Initialise();
        // A null callback is accepted. The video is closed early, which shows that the mere
        // display of a full-screen ad is enough to suppress the next app-open ad.
        ads.ShowRewardedVideo(null);
        Watch(1f);
        Pump();

        // This return uses up the suppression and clears AdShown, so the next one is free to show
        // an ad.
        ReturnToForeground();
        Assert.Null(AdOverlay.Current);
        Assert.False(ads.AdShown);

        Runtime.SendApplicationPause(true); // going to the background alone does nothing
        Assert.Null(AdOverlay.Current);
        Runtime.SendApplicationPause(false);
        Assert.Equal(AdFormat.AppOpen, AdNetwork.ShownAd?.format);
        // The moment of showing is stored, and the waiting time is measured from it.
        Assert.Equal(GameClock.UtcNow, AppOpen.Time1ForAds);
        Watch(0.5f);
        Pump();

        // 20 seconds is too soon. The further 10.5 make 30.5 since the last ad, just past the
        // limit. The refused return must not restart the wait, or the second one would be refused
        // as well.
        GameClock.Advance(TimeSpan.FromSeconds(20));
        ReturnToForeground();
        Assert.Null(AdOverlay.Current);

        GameClock.Advance(TimeSpan.FromSeconds(10.5));
        ReturnToForeground();
        Assert.Equal(AdFormat.AppOpen, AdNetwork.ShownAd?.format);
        // Two show lines for four returns: the suppressed and the early one did not get as far as
        // logging a show.
        Assert.Equal(2, Lines(AppOpen.ShowLine).Count);
    }

    [Fact]
    public void ShowAppOpen_CountsAsAFullScreenAd_EvenWithNoAdReady()
    {
        Boot(configure: w => SetUnits(w, "Open Ad", new List<string> { "x-fail" }));
        Initialise();

        // AdShown is set although nothing appeared, and so the return to the foreground below is
        // the one that gets suppressed.
        ads.ShowAppOpen();

        Assert.Null(AdOverlay.Current);
        Assert.True(ads.AdShown);
        ReturnToForeground();
        Assert.Null(AdOverlay.Current);
    }

    [Fact]
    public void RemoveAppOpen_ClickedButton_SuppressesTheNextAppOpenAd()
    {
        Boot();
        Initialise();
        var canvas = UiFactory.CreateCanvas("Hud");
        var button = UiFactory.CreateButton(canvas.transform, "Rate", "Rate");
        button.gameObject.AddComponent<RemoveAppOpen>();
        // Gives the new component a frame before the click, which then sets AdShown just as a
        // full-screen ad would.
        game.Step();

        game.Click("Hud/Rate");
        Assert.True(ads.AdShown);
        ReturnToForeground();
        Assert.Null(AdOverlay.Current);
    }

    // ---- countdown panel ----

    [Fact]
    public void Countdown_CountsThreeRealSeconds_ThenShowsTheRewardedInterstitial()
    {
        Boot();
        Initialise();
        int rewards = 0;
        // Frozen game time would stall a countdown that ran on scaled time, so reaching the end
        // proves that it does not.
        Time.timeScale = 0f; // the countdown runs on real time

        ads.ShowRewardedInterStitialHandler(() => rewards++);
        var panel = ads.RewardPanel!;
        Assert.True(panel.gameObject.activeInHierarchy);
        var texts = new List<string>();
        // Notes each new text once and stops at 2.9 seconds, just before the end, when the ad must
        // not have appeared. The 0.2 seconds further on carry it past the third second.
        for (int f = 0; f < GameHarness.FramesFor(2.9f); f++)
        {
            if (texts.Count == 0 || texts[^1] != panel.msg!.text) texts.Add(panel.msg!.text);
            game.Step();
        }
        Assert.Equal(new[] { "Ads Starting in 3 sec", "Ads Starting in 2 sec", "Ads Starting in 1 sec" }, texts);
        Assert.Null(AdOverlay.Current);

        game.StepSeconds(0.2f);
        Assert.False(panel.gameObject.activeSelf);
        // The counter is back at 3, ready for the panel's next opening.
        Assert.Equal(3, panel.i);
        Assert.Equal(AdFormat.RewardedInterstitial, AdNetwork.ShownAd?.format);
        Assert.Single(Lines(RewardedInterstitial.ShowLine));

        Watch((float)AdNetwork.Settings.rewardedDurationSeconds + 0.1f);
        Pump();
        Assert.Equal(1, rewards);
        // The ad puts back the scale it found, here 0, and not a fixed 1.
        Assert.Equal(0f, Time.timeScale); // what the game had before the ad
    }

    [Fact]
    public void Countdown_Declined_ShowsAnInterstitialAndPaysNothing()
    {
        Boot();
        Initialise();
        int rewards = 0;

        ads.ShowRewardedInterStitialHandler(() => rewards++);
        game.Step(30);
        // Declines partway through the count. The panel closes, its counter returns to 3 and an
        // interstitial takes the place of the rewarded ad.
        game.Click(DeclineButton);

        var panel = ads.RewardPanel!;
        Assert.False(panel.gameObject.activeSelf);
        Assert.Equal(3, panel.i);
        Assert.Equal(AdFormat.Interstitial, AdNetwork.ShownAd?.format);
        Watch(5f);
        Pump();
        // Four seconds is longer than the whole countdown, so a count that had kept running behind
        // the closed panel would have shown its ad by now.
        game.StepSeconds(4f);
        Assert.Equal(0, rewards);
        Assert.Empty(Lines(RewardedInterstitial.ShowLine));
    }

    [Fact]
    public void AdsHandler_RectBannerWhileVisible_AndRewardedOfferPaying100Cash()
    {
        Boot(new Dictionary<string, object> { [StoredKeys.Cash] = 50 });
        Initialise();
        var bannerPanel = new GameObject("Pause");
        // Both panels are made inactive so that adType is set before the handler is first enabled;
        // activating the panel is what triggers its ad.
        bannerPanel.SetActive(false);
        bannerPanel.AddComponent<Ads_Handler>().adType = AdType.Banner;
        var offerPanel = new GameObject("Offer");
        offerPanel.SetActive(false);
        offerPanel.AddComponent<Ads_Handler>().adType = AdType.Interstitial;

        bannerPanel.SetActive(true);
        Pump();
        var rect = ads._rectBanner!.AdView!;
        Assert.True(rect.isOnScreen);
        Assert.Equal((AdSize.MediumRectangle, AdPosition.BottomRight), (rect.size, rect.position));
        // Hiding the panel is enough to take the rectangle off; the test makes no direct call to
        // the wrapper.
        bannerPanel.SetActive(false);
        game.Step();
        Assert.False(rect.isOnScreen);

        offerPanel.SetActive(true);
        // The offer passes through the three-second countdown first, so 3.1 seconds brings the ad
        // up. Watching it to the end adds 100 to the stored 50.
        game.StepSeconds(3.1f);
        Watch((float)AdNetwork.Settings.rewardedDurationSeconds + 0.1f);
        Pump();
        Assert.Equal(150, StoredKeys.Cash.Get());
    }

    // ---- lifetime ----

    [Fact]
    public void Wrapper_IsSingleAndSurvivesSceneLoads()
    {
        Boot();
        // Two ways to get a second wrapper: the prefab's Create hands back the existing one, while
        // a component added by hand has its object removed within a frame.
        var again = AdsPrefab.Create();
        var copy = new GameObject("Copy");
        copy.AddComponent<AdsManagerWrapper>();
        game.Step();

        Assert.Same(ads, again);
        Assert.Same(ads, AdsManagerWrapper.Instance);
        Assert.False(copy.IsAlive());

        game.Start("Menu");
        game.Step();
        Assert.True(ads.IsAlive());
        Assert.Same(ads, AdsManagerWrapper.Instance);
    }

    [Fact]
    public void BlackBars_SurviveSceneLoads_AndAReopenedScenesCopyRemovesItself()
    {
        game.AddScene("Bars", static () =>
        {
            var bar = new GameObject("BlackBar");
            // The keeper sits on a child but has to preserve its parent bar, whereas the other
            // component sits on the very object it preserves.
            new GameObject("Keeper", bar.transform).AddComponent<BannerBlackBar>();
            new GameObject("OtherBar").AddComponent<DontDestroyBlackBar>();
        });
        game.Start("Bars");
        var bar = game.Find("BlackBar");
        var other = game.Find("OtherBar");

        game.Start("Menu");
        game.Step();
        Assert.True(bar.IsAlive() && other.IsAlive());

        // Opening the scene again builds a second pair beside the survivors. After one step a
        // single bar of each name must be left, and the references taken at the start show that
        // the older ones stayed.
        game.Start("Bars");
        game.Step();
        int bars = 0, others = 0;
        // Inactive objects are counted too, so a copy that was only hidden would still fail the
        // check.
        Runtime.Walk(go => { if (go.name == "BlackBar") bars++; if (go.name == "OtherBar") others++; return true; }, includeInactive: true);
        Assert.Equal((1, 1), (bars, others));
        Assert.True(bar.IsAlive() && other.IsAlive());
    }
}
