/*
 * Tests the simulated ad network: initialisation, loading, full-screen ads, banners, settings and
 * the threaded scheduler. Two clocks drive the tests. Network work such as load answers and ad
 * events waits in a manual scheduler until a test advances or drains it, while overlays and
 * countdowns move with the frames stepped on the runtime. The network, overlay, time and audio
 * state is static, so the runtime is reset before and after each test. Debug output is captured in
 * a list so that warnings can be counted.
 */
using System.Numerics;
using Furrow.Engine;
using Furrow.Packages.Ads;

namespace Furrow.Packages.Tests.Ads;

public sealed class AdNetworkTests : IDisposable
{
    const float Frame = 1f / 60f;
    readonly ManualAdScheduler scheduler = new();
    readonly List<string> log = new();
    /// <summary>
    /// Kept in a field so that Dispose can unsubscribe the very delegate that the constructor
    /// subscribed.
    /// </summary>
    readonly Action<Debug.Level, string> capture;

    public AdNetworkTests()
    {
        Runtime.Reset();
        // The lock keeps the list whole if messages are logged from more than one thread.
        capture = (level, text) => { lock (log) log.Add(level + ": " + text); };
        Debug.Logged += capture;
        // Set after the reset and before any network call, so that a test's work is queued on the
        // scheduler it controls.
        AdNetwork.Scheduler = scheduler;
    }

    public void Dispose()
    {
        Runtime.Reset();
        Debug.Logged -= capture;
    }

    /// <summary>
    /// Settings go in before initialisation, which completes as scheduled work; without RunPending
    /// the network would not yet count as initialised.
    /// </summary>
    void Initialise(double fillRate = 1.0)
    {
        AdNetwork.Configure(new AdNetworkSettings { fillRate = fillRate });
        AdNetwork.Initialize(null);
        scheduler.RunPending();
        Assert.True(AdNetwork.IsInitialized);
    }

    /// <summary>
    /// Rounds up to whole frames. The small slack absorbs float error: 5.1 s is 306 frames, and a
    /// quotient a hair above 306 would otherwise become 307.
    /// </summary>
    static void StepSeconds(float seconds) => Runtime.Step((int)MathF.Ceiling(seconds / Frame - 1e-4f), Frame);

    /// <summary>
    /// The cases are a normal fill, a fill rate of 0, a unit with FAIL in its name that is refused
    /// even at rate 1, and an empty unit. The empty one is answered with InvalidRequest, the other
    /// two refusals with NoFill.
    /// </summary>
    [Theory]
    [InlineData("furrow-inter", 1.0, true)]
    [InlineData("furrow-inter", 0.0, false)]
    [InlineData("Furrow-FAIL-inter", 1.0, false)]
    [InlineData("", 1.0, false)]
    public void Load_IsAnsweredAfterTheLatency_ByUnitAndFillRate(string unit, double fillRate, bool fills)
    {
        Initialise(fillRate);
        var ad = new InterstitialAd(unit);
        string? answer = null;
        ad.Loaded += () => answer = "loaded";
        ad.FailedToLoad += e => answer = "failed " + e.code;

        ad.LoadAd(new AdRequest().AddExtra("npa", "1"));
        // The clock stops 0.01 s before the latency ends, where the ad must still be loading, and
        // then goes 0.01 s past it.
        scheduler.Advance(AdNetwork.Settings.latencySeconds - 0.01);
        Assert.Null(answer);
        Assert.Equal(AdState.Loading, ad.state);

        scheduler.Advance(0.02);
        Assert.Equal(fills ? "loaded" : "failed " + (unit.Length == 0 ? AdError.InvalidRequest : AdError.NoFill), answer);
        Assert.Equal(fills, ad.IsLoaded());
    }

    [Fact]
    public void Load_BeforeInitialisation_FailsAsNotInitialised()
    {
        AdError? error = null;
        RewardedInterstitialAd? got = null;
        // Initialise is left out on purpose. The failure still arrives through the callback, with
        // no ad and an error code, once the scheduler has run.
        RewardedInterstitialAd.Load("furrow-ri", new AdRequest(), (ad, e) => { got = ad; error = e; });
        scheduler.RunUntilIdle();

        Assert.Null(got);
        Assert.Equal(AdError.NotInitialized, error?.code);
    }

    [Fact]
    public void FillDecisions_WithTheSameSeed_Repeat()
    {
        bool[] Run()
        {
            // Configuring again has to restart the seeded decisions; if the second run continued
            // the first one's sequence, the two arrays could differ.
            AdNetwork.Configure(new AdNetworkSettings { fillRate = 0.5, seed = 7 });
            var results = new bool[12];
            for (int i = 0; i < results.Length; i++)
            {
                var ad = new InterstitialAd("u" + i);
                // The handlers run after the loop, when i is already 12, so each needs its own
                // copy of the index to write to its own slot.
                int k = i;
                ad.Loaded += () => results[k] = true;
                ad.LoadAd(new AdRequest());
            }
            scheduler.RunUntilIdle();
            return results;
        }
        Initialise();
        var first = Run();
        Assert.Equal(first, Run());
        // Both outcomes must occur among the 12, or equal runs could come from a network that
        // answers the same way each time.
        Assert.Contains(true, first);
        Assert.Contains(false, first);
    }

    [Fact]
    public void Interstitial_Shown_PausesAndMutesTheGameUntilClosed()
    {
        Initialise();
        var ad = new InterstitialAd("furrow-inter");
        int closed = 0;
        ad.Closed += () => closed++;
        ad.LoadAd(new AdRequest());
        scheduler.RunPending();
        // Values other than 1 are used so that closing is seen to restore what was there before,
        // not merely to reset to full speed and volume.
        Time.timeScale = 0.5f;
        AudioListener.volume = 0.8f;

        ad.Show();
        var overlay = AdOverlay.Current;
        Assert.NotNull(overlay);
        Assert.Same(ad, AdNetwork.ShownAd);
        Assert.Equal(0f, Time.timeScale);
        Assert.Equal(0f, AudioListener.volume);
        Assert.True(overlay!.GetComponent<Canvas>()!.sortingOrder >= AdOverlay.SortingOrder);
        Assert.True(overlay.gameObject.scene.name == Scene.Persistent.name);

        // One of the interstitial's three seconds passes, leaving about 2.
        StepSeconds(1f); // the countdown runs on real time while the game is paused
        Assert.InRange(overlay.secondsLeft, 1.9f, 2.1f);

        Assert.True(AdNetwork.CloseShownAd());
        Assert.Equal(0.5f, Time.timeScale);
        Assert.Equal(0.8f, AudioListener.volume);
        Assert.Null(AdOverlay.Current);
        // Closing restores time and sound at once, but the Closed event is queued and is raised
        // when the scheduler runs.
        Assert.Equal(0, closed); // events come from the network's thread, not from inside the frame
        scheduler.RunPending();
        Assert.Equal(1, closed);
        Assert.Equal(AdState.Shown, ad.state);
    }

    [Theory]
    [InlineData(2f, false)]
    [InlineData(5.1f, true)]
    public void Rewarded_EarnsTheRewardOnlyWhenClosedAfterTheCountdown(float watchSeconds, bool earns)
    {
        Initialise();
        var ad = new RewardedAd("furrow-rewarded");
        var events = new List<string>();
        ad.UserEarnedReward += _ => events.Add("reward");
        ad.Closed += () => events.Add("closed");
        ad.LoadAd(new AdRequest());
        scheduler.RunPending();

        ad.Show();
        // The rewarded countdown is 5 s: after 2 s there are 3 left and closing forfeits the
        // reward, while 5.1 s completes it.
        StepSeconds(watchSeconds);
        var overlay = AdOverlay.Current!;
        Assert.Equal(earns, overlay.completed);
        string countdown = overlay.transform.Find("Card/Countdown")!.gameObject.GetComponent<Text>()!.text;
        Assert.Equal(earns ? "Reward earned! Close to collect it." : "Reward in 3 s", countdown);
        AdNetwork.CloseShownAd();
        scheduler.RunPending();

        // The reward comes before the close, so a game that resumes on Closed already knows
        // whether it was earned.
        Assert.Equal(earns ? new[] { "reward", "closed" } : new[] { "closed" }, events);
    }

    [Fact]
    public void Interstitial_DueDuringAPress_OpensOnlyAfterTheClickActed()
    {
        Initialise();
        Screen.SetSize(1280, 720);
        var ad = new InterstitialAd("furrow-inter");
        ad.LoadAd(new AdRequest());
        scheduler.RunPending();
        var canvas = UiFactory.CreateCanvas("Menu", 0);
        var clicks = new List<bool>();
        // The button's own click asks for the ad, as a menu choice that comes with an interstitial does.
        var button = UiFactory.CreateButton(canvas.transform, "Mode", "Mode", () => { clicks.Add(AdOverlay.Current == null); ad.Show(); });
        // A frame is stepped so that the button is laid out before its centre is read as the place
        // to press.
        Runtime.Step(1, Frame);
        var at = ((RectTransform)button.transform).worldRect.center;

        // A click takes a press and a release, each followed by a frame so that the input is
        // processed.
        Input.SimulatePointer(at, true);
        Runtime.Step(1, Frame);
        Input.SimulatePointer(at, false);
        Runtime.Step(1, Frame);
        Assert.Equal(new[] { true }, clicks);   // the click acted on its own screen, then the ad came
        Assert.NotNull(AdOverlay.Current);
        AdNetwork.CloseShownAd();

        // An ad that becomes due while a press is held waits for the release, so the press still clicks.
        var second = new InterstitialAd("furrow-inter");
        second.LoadAd(new AdRequest());
        scheduler.RunPending();
        Input.SimulatePointer(at, true);
        Runtime.Step(1, Frame);
        second.Show();
        // Three frames pass with the pointer still down, and the ad that is due must not open in
        // any of them.
        Runtime.Step(3, Frame);
        Assert.Null(AdOverlay.Current);
        Input.SimulatePointer(at, false);
        Runtime.Step(1, Frame);
        // The release clicks the button, whose handler calls Show on the first ad again. That ad
        // has been used up, so the overlay belongs to the second one.
        Assert.Equal(2, clicks.Count);
        Assert.Same(second, AdOverlay.Current?.ad);
    }

    [Fact]
    public void Show_NotLoadedOrWhileAnotherShows_IsIgnoredWithAWarning()
    {
        Initialise();
        var first = new InterstitialAd("a");
        var second = new InterstitialAd("b");
        var never = new InterstitialAd("c");
        first.LoadAd(new AdRequest());
        second.LoadAd(new AdRequest());
        scheduler.RunPending();

        // The first warning comes from an ad that was not loaded, the second from one shown while
        // another is open. The latter stays loaded, so it can still be shown later.
        never.Show();
        Assert.Null(AdOverlay.Current);
        first.Show();
        second.Show();

        Assert.Same(first, AdNetwork.ShownAd);
        Assert.True(second.IsLoaded());
        Assert.Equal(2, log.Count(l => l.StartsWith("Warning: [ads]", StringComparison.Ordinal)));
    }

    [Fact]
    public void AdDestroyed_BeforeItsAnswer_NeverRaisesIt()
    {
        Initialise();
        var ad = new InterstitialAd("furrow-inter");
        bool raised = false;
        ad.Loaded += () => raised = true;
        ad.LoadAd(new AdRequest());
        ad.Destroy();
        // The answer was already queued when the ad was destroyed, so running the scheduler to the
        // end gives it every chance to arrive; it must be dropped.
        scheduler.RunUntilIdle();

        Assert.False(raised);
        Assert.Equal(AdState.Destroyed, ad.state);
    }

    [Theory]
    [InlineData(AdPosition.Top, 468, 60)]
    [InlineData(AdPosition.BottomRight, 300, 250)]
    public void Banner_ShowsAtItsPositionWhenLoaded_UntilDestroyed(AdPosition position, int width, int height)
    {
        Initialise();
        var banner = new BannerView("furrow-banner", new AdSize(width, height), position);
        banner.LoadAd(new AdRequest());
        Assert.False(banner.isOnScreen);

        scheduler.RunPending();
        // No frame is stepped here, so the layout is brought up to date by hand before the strip
        // is measured.
        Canvas.ForceUpdateCanvases();
        Assert.True(banner.isOnScreen);
        var rect = ((RectTransform)banner.stripObject!.transform).worldRect;
        Assert.Equal(width, rect.width, 1f);
        Assert.Equal(height, rect.height, 1f);
        // Top means centred against the upper edge. BottomRight touches the right edge and y = 0,
        // since screen y grows upwards.
        if (position == AdPosition.Top)
        {
            Assert.Equal(Screen.height, rect.yMax, 1f);
            Assert.Equal(Screen.width / 2f, rect.center.X, 1f);
        }
        else
        {
            Assert.Equal(Screen.width, rect.xMax, 1f);
            Assert.Equal(0f, rect.yMin, 1f);
        }

        banner.Destroy();
        Assert.False(banner.isOnScreen);
    }

    [Fact]
    public void SmartBanner_SpansTheScreenWidth()
    {
        Initialise();
        var banner = new BannerView("furrow-banner", AdSize.SmartBanner, AdPosition.Top);
        banner.LoadAd(new AdRequest());
        scheduler.RunPending();
        Canvas.ForceUpdateCanvases();

        var rect = ((RectTransform)banner.stripObject!.transform).worldRect;
        // The width follows the screen instead of a fixed size, and the height is what
        // AdSize.SmartHeight gives for 720.
        Assert.Equal(Screen.width, rect.width, 1f);
        Assert.Equal(AdSize.SmartHeight(720), rect.height, 1f);
    }

    [Fact]
    public void Configure_OutOfRangeValues_FallBackToDefaultsWithAWarningEach()
    {
        // Three values are out of range and one, the 2 s interstitial, is valid and must be kept,
        // so three warnings are due. NaN deserves its place because ordered comparisons with it
        // are false, and a plain "too low or too high" test would let it through.
        AdNetwork.Configure(new AdNetworkSettings { fillRate = double.NaN, latencySeconds = -1, rewardedDurationSeconds = 1e9, interstitialDurationSeconds = 2 });

        var s = AdNetwork.Settings;
        // Fresh settings supply the expected defaults, so the test does not repeat their numbers.
        var d = new AdNetworkSettings();
        Assert.Equal((d.fillRate, d.latencySeconds, d.rewardedDurationSeconds, 2.0), (s.fillRate, s.latencySeconds, s.rewardedDurationSeconds, s.interstitialDurationSeconds));
        Assert.Equal(3, log.Count(l => l.StartsWith("Warning: Ad network settings", StringComparison.Ordinal)));
    }

    [Fact]
    public void ThreadedScheduler_RunsWorkOnItsOwnThreadInScheduledOrder()
    {
        using var threaded = new ThreadedAdScheduler();
        var order = new List<int>();
        var threads = new List<int>();
        using var done = new ManualResetEventSlim();
        for (int i = 0; i < 3; i++)
        {
            // The work may run while the loop is still going, so each item takes its own copy of
            // the index.
            int k = i;
            threaded.Schedule(0, () =>
            {
                lock (order) { order.Add(k); threads.Add(Environment.CurrentManagedThreadId); }
                // The last item signals after adding its entry, so when work runs in order the
                // lists are complete before the test reads them.
                if (k == 2) done.Set();
            });
        }

        // The time limit turns a scheduler that never runs its work into a failed test instead of
        // a hang.
        Assert.True(done.Wait(TimeSpan.FromSeconds(30)), "the scheduler thread never ran the work");
        Assert.Equal(new[] { 0, 1, 2 }, order);
        Assert.DoesNotContain(Environment.CurrentManagedThreadId, threads);
    }
}
