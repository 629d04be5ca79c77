using Furrow.Game.Ads;
using Furrow.Packages.Ads;
using Furrow.Testing;

namespace Furrow.Game.Tests.Career;

/// <summary>The simulated ad network under the test's control: a wrapper with a rewarded video ready, and watching it.</summary>
public static class RewardedVideos
{
    public const string OverlayClose = AdOverlay.ObjectName + "/Card/" + AdOverlay.CloseButtonName;

    /// <summary>Creates the wrapper and, when asked, initialises it and lets its videos load.</summary>
    public static AdsManagerWrapper Prepare(GameHarness game, ManualAdScheduler network, bool videoReady)
    {
        var ads = AdsPrefab.Create();
        if (!videoReady) return ads;
        ads.initialize(true);
        network.RunPending();
        game.StepSeconds(0.7f);
        for (int round = 0; round < 20 && (network.Pending > 0 || round < 2); round++)
        {
            network.RunPending();
            game.Step();
        }
        Assert.True(ads.IsRewardedVideoAvailable());
        return ads;
    }

    /// <summary>Watches the video on screen to its end and closes it; the reward is paid on the frame after.</summary>
    public static void WatchToTheEnd(GameHarness game, ManualAdScheduler network)
    {
        Assert.NotNull(AdOverlay.Current);
        game.StepSeconds((float)AdNetwork.Settings.rewardedDurationSeconds + 0.1f);
        game.Click(OverlayClose);
        // The network reports the reward from its own thread; the wrapper pays it on the next frame.
        network.RunPending();
        game.Step(2);
    }
}
