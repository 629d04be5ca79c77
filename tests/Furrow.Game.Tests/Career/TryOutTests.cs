/*
 * Checks the offer to drive a vehicle the player does not own for one level in return for a
 * rewarded video. Open carries the setup: it registers a fixture, prepares the video in a small
 * first scene, seeds the random draw, starts the level and steps until the opening panel shows.
 * The tests then read the three buttons, or click the video button, play the video through the
 * hand-driven ad scheduler and wait for the reward delay. Results are read from the stored keys,
 * the current vehicle and the tools shown.
 */
using Furrow.Engine;
using Furrow.Game.Career;
using Furrow.Game.Core;
using Furrow.Game.Garage;
using Furrow.Packages.Ads;
using Furrow.Testing;
using static Furrow.Game.Tests.Career.CareerFixture;

namespace Furrow.Game.Tests.Career;

/// <summary>The try-out offer on the opening panel: a vehicle not owned drives one level for a rewarded video.</summary>
public sealed class TryOutTests : IDisposable
{
    readonly GameHarness game = new(registerGameScenes: false);
    readonly ManualAdScheduler network = new();

    /// <summary>
    /// The scheduler is a static, so it has to be replaced before Open prepares a video.
    /// </summary>
    public TryOutTests() => AdNetwork.Scheduler = network;

    public void Dispose() => game.Dispose();

    CareerFixture Open(int level, bool videoReady, params (string, object)[] keys) => Open(new CareerFixture(), level, videoReady, keys);

    CareerFixture Open(CareerFixture f, int level, bool videoReady, params (string, object)[] keys)
    {
        // The flags are set before Register and StartLevel, so the level is built with the try-out
        // panel and with the vehicle still waiting.
        f.WaitForFirstMessage = true;
        f.TryOutPanel = true;
        f.Register(game);
        // The video is ready (or known to be missing) before the level opens, as after the menus.
        game.AddScene("Gate", static () => { });
        game.Start("Gate");
        RewardedVideos.Prepare(game, network, videoReady);
        // The draw uses a static random source; a fixed seed makes each run repeat the same picks.
        VideoForTrialReward.random = new Random(7);
        f.StartLevel(game, level, Keys(keys));
        game.StepUntil(() => f.Messages.panelImg[0]!.activeSelf, 2f);
        game.Step();
        return f;
    }

    static (bool offer, bool noOffer, bool play) Buttons(VideoForTrialReward t) =>
        (t.showVideoBtn!.activeSelf, t.notShowVideoBtn!.activeSelf, t.playBtn!.activeSelf);

    [Theory]
    [InlineData(true, 1, 1)]
    [InlineData(false, 0, 0)]
    public void TryOut_NothingToOffer_ShowsPlayAtOnce(bool videoReady, int secondOwned, int thirdOwned)
    {
        // Either reason alone removes the offer: every other tractor is owned although a video is
        // ready, or tractors are free to offer but no video is. Both cases show the play button
        // without the two-second wait.
        var f = Open(4, videoReady, ("Tractor2", secondOwned), ("Tractor3", thirdOwned));
        Assert.Equal((false, true, true), Buttons(f.TryOut!));
    }

    [Fact]
    public void TryOut_VideoReady_OffersTheTractorNotOwned_AndPlayWaitsTwoSeconds()
    {
        // Stored keys count from 1 and index counts from 0. Owning Tractor2 takes index 1 out, and
        // index 0 is the player's own, so index 2 is the only possible draw.
        var f = Open(4, videoReady: true, ("Tractor2", 1));
        var t = f.TryOut!;
        Assert.Equal(2, t.index);
        Assert.Equal("tractor2", t.randomTractorImg!.sprite!.name);
        Assert.Equal((true, false, false), Buttons(t));
        game.StepSeconds(VideoForTrialReward.PlayButtonDelay);
        Assert.True(t.playBtn!.activeSelf);
    }

    [Fact]
    public void TryOut_Watched_DrivesTheOfferedTractorForThisLevelOnly()
    {
        var f = Open(4, videoReady: true, ("Tractor3", 1), ("TruckLevelSelection", 4));
        Assert.Equal(1, f.TryOut!.index);

        game.Click("Canvas/Messages/tutorialPanel (0)/TryOut/Video");
        RewardedVideos.WatchToTheEnd(game, network);
        game.StepSeconds(VideoForTrialReward.RewardDelaySeconds);

        // The selection moves to the offered tractor, while the last selection keeps index 0 for
        // the return to the player's own.
        Assert.Equal((1, 0), (StoredKeys.TruckSelected.Get(), StoredKeys.LastTruckSelected.Get()));
        Assert.Equal(f.Tractor(1), f.Manager.CurrentVehicle);
        Assert.Equal(TruckStart, f.Tractor(1).transform.position);
        Assert.False(f.Messages.panelImg[0]!.activeSelf);
        Assert.False(f.Meta.showTrialReward);

        // The level's wear goes on the try-out tractor; the next level brings back the player's own.
        f.Manager.gameWinScreen!.SetActive(true);
        game.Step();
        Assert.Equal((0, 1), (StoredKeys.TractorUsed[0].Get(), StoredKeys.TractorUsed[1].Get()));
        game.Click("Canvas/WinScreen/Next");
        game.StepSeconds(GamewinScreen.ButtonDelay);
        game.Step(2);
        // One load for the start and one for Next.
        Assert.Equal(2, f.Loads);
        Assert.Equal(0, StoredKeys.TruckSelected.Get());
    }

    [Fact]
    public void TryOut_InLevel2_ShowsTheFirstToolOfTheTryOutTractor()
    {
        var f = Open(2, videoReady: true, ("Tractor3", 1));
        Assert.True(f.MountedTool(0, 0).activeSelf);
        game.Click("Canvas/Messages/tutorialPanel (0)/TryOut/Video");
        RewardedVideos.WatchToTheEnd(game, network);
        game.StepSeconds(VideoForTrialReward.RewardDelaySeconds);
        Assert.True(f.MountedTool(1, 0).activeSelf);
    }

    [Fact]
    public void TryOut_RewardAfterTheTractorWasBought_ChangesNothing()
    {
        // With Tractor3 owned the offer is index 1. That tractor is then marked as owned and the
        // reward is called directly, so it arrives for a vehicle that no longer needs a try-out.
        var f = Open(4, videoReady: true, ("Tractor3", 1));
        StoredKeys.TractorOwned[1].Set(1);
        f.TryOut!.RewardDelay();
        Assert.Equal(0, StoredKeys.TruckSelected.Get());
        Assert.Null(f.Manager.CurrentVehicle);
    }

    [Fact]
    public void TryOut_DrawsEveryTractorNotOwnedEquallyOften_AndNeverTheFirst()
    {
        // With nothing else owned, 600 draws between two tractors should give about 300 each; the
        // band allows 50 either way.
        var f = Open(4, videoReady: true);
        var counts = new int[3];
        for (int i = 0; i < 600; i++)
        {
            f.TryOut!.GetRandomTractor();
            counts[f.TryOut.index]++;
        }
        Assert.Equal(0, counts[0]);
        Assert.InRange(counts[1], 250, 350);
        Assert.InRange(counts[2], 250, 350);
    }

    [Fact]
    public void TryOut_DroneLevelWithDrones2And4Owned_OffersDrone3()
    {
        // Owning drones 2 and 4 rules out indexes 1 and 3, and the first is not offered, which
        // leaves index 2, the third drone.
        var drones = new CareerFixture { PlayerType = LevelManager.PlayerType.Drone, Start = LevelMeta.ControlType.Drone_Control, VehicleCount = 4 };
        var f = Open(drones, 4, videoReady: true, ("Drone2", 1), ("Drone4", 1));
        Assert.Equal(2, f.TryOut!.index);
        Assert.True(f.TryOut.showVideoBtn!.activeSelf);
    }
}
