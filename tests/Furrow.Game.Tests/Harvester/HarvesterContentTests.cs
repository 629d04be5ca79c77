/*
 * Checks the harvester levels as content: that the shipped files read and can be won, that bad
 * files are refused with a useful message, and that a long wagon chain holds together. The first
 * two work on HarvesterLevelReader alone, without a running game. The others open a harness of
 * their own, and the last lets the autopilot play each level through to its reward.
 */
using Furrow.Engine;
using Furrow.Game.Core;
using Furrow.Game.Harvester;
using Furrow.Testing;
using Furrow.Testing.Autopilot;

namespace Furrow.Game.Tests.Harvester;

/// <summary>The level files, the chain at its longest, and the autopilot winning every level.</summary>
public sealed class HarvesterContentTests
{
    [Fact]
    public void EveryLevelFile_Reads_AndCanBeWonWithARivalTakingItsWholePatch()
    {
        var (levels, errors) = HarvesterLevelReader.ReadAll(HarvesterLevelReader.DefaultFolder);
        Assert.Empty(errors);
        for (int n = 1; n <= HarvesterLevelReader.FileCount; n++)
        {
            // Levels are numbered from 1 but stored from index 0. An entry can be used without a
            // null check because the reader's errors were asserted empty first.
            var d = levels[n - 1]!;
            int total = d.CountingBlocks, rival = 0;
            foreach (var p in d.plots) if (p.rival) rival += p.Blocks;
            // The worst case, with the rival taking its whole patch. With 100 counting blocks and
            // a threshold of 90, the rival's plots may hold 10 at most.
            Assert.True((total - rival) * 100f / total >= d.taskCompleteValue, $"level {n}: the player's own blocks fall short of the threshold");
            // An opponent and rival plots must come together: either one without the other fails.
            Assert.Equal(d.opponent != null, rival > 0);
            // A won level pulls ten to a dozen wagons: the crop cut to win over its blocks per wagon, plus the snow's.
            int snow = 0, perWagon = 0;
            // Takes the largest wagon size among the player's crops, which gives the lowest
            // estimate. A level needs at least one crop plot that is not the rival's, or the
            // division below is by zero.
            foreach (var p in d.plots)
                if (p.IsSnowBlocks) snow += p.Blocks;
                else if (!p.rival) perWagon = Math.Max(perWagon, CropDetector.BlocksPerWagon(p.crop));
            // The blocks needed are cut to a whole number before dividing, and part-filled wagons
            // are dropped. With 750 blocks, a threshold of 90, 75 per wagon and 20 snow blocks at
            // 10 each, this is 675 / 75 + 2 = 11.
            int wagons = (int)(total * d.taskCompleteValue / 100f) / perWagon + snow / SnowDetector.BlocksPerWagon;
            Assert.True(wagons is >= 10 and <= 12, $"level {n}: about {wagons} wagons at the win");
        }
    }

    /// <summary>
    /// Apart from the first and last rows, each text is complete except for one fault, so the
    /// message can only be about that fault. The misspelt "colums" row shows that unknown fields
    /// are refused, not ignored.
    /// </summary>
    [Theory]
    [InlineData("{ \"level\": 1 }", "'title' is missing")]
    [InlineData("{ \"level\": 1, \"title\": \"A\", \"reward\": 1, \"message\": \"m\", \"icon\": \"Corn\", \"start\": { \"x\": 0, \"z\": 0 }, \"plots\": [] }", "'plots' must hold at least one plot")]
    [InlineData("{ \"level\": 1, \"title\": \"A\", \"reward\": 1, \"message\": \"m\", \"icon\": \"Rice\", \"start\": { \"x\": 0, \"z\": 0 }, \"plots\": [ { \"crop\": \"Corn\", \"x\": 0, \"z\": 0, \"columns\": 2, \"rows\": 2 } ] }", "'icon' must be one of")]
    [InlineData("{ \"level\": 1, \"title\": \"A\", \"reward\": 1, \"message\": \"m\", \"icon\": \"Corn\", \"start\": { \"x\": 0, \"z\": 0 }, \"plots\": [ { \"crop\": \"SnowCube\", \"x\": 0, \"z\": 0, \"columns\": 2, \"rows\": 2 } ] }", "blocks that count")]
    [InlineData("{ \"level\": 1, \"title\": \"A\", \"reward\": 1, \"message\": \"m\", \"icon\": \"Corn\", \"start\": { \"x\": 0, \"z\": 0 }, \"plots\": [ { \"crop\": \"Corn\", \"x\": 0, \"z\": 0, \"columns\": 2, \"rows\": 2, \"colums\": 3 } ] }", "'plots[0].colums' is not a known field")]
    [InlineData("{ \"level\": ", "is not valid JSON")]
    public void AMalformedFile_IsRefused_NamingTheFieldAtFault(string json, string expected)
    {
        var e = Assert.Throws<HarvesterLevelFormatException>(() => HarvesterLevelReader.Parse("Level_1.json", json));
        Assert.Contains(expected, e.Message, StringComparison.Ordinal);
        Assert.Contains("Level_1.json", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void ABrokenFile_ServesNoLevel_AndTheSceneStillOpens()
    {
        using var game = new GameHarness();
        var folder = Path.Combine(game.DataFolder, "levels");
        Directory.CreateDirectory(folder);
        // The good files are copied first and only then is one overwritten, so level 3 can show
        // that a broken neighbour does not spoil it.
        foreach (var f in Directory.GetFiles(HarvesterLevelReader.DefaultFolder)) File.Copy(f, Path.Combine(folder, Path.GetFileName(f)));
        File.WriteAllText(Path.Combine(folder, "Level_2.json"), "{ \"level\": 2, ");
        // Must be set before the scene starts, since the scene reads its level while opening.
        HarvesterLevels.Folder = folder;
        game.Start(SceneNames.HarvesterMode, configure: hub => hub.levelNum = 2);
        game.Step();
        Assert.Null(game.FindComponent<IOModeManager>().activeLevel);
        Assert.Contains(game.Errors, e => e.Contains("Level_2.json", StringComparison.Ordinal));
        Assert.NotNull(HarvesterLevels.Get(3));
    }

    [Fact]
    public void AThirtyWagonChain_StaysHitchedAndOnTheGround_ThroughAMinuteOfDriving()
    {
        using var game = new GameHarness();
        var rig = HarvesterChainRig.Load();
        game.Step(5);
        rig.Hitch(30);
        Assert.Equal(30, rig.manager.hitchedTrollies.Count);
        // The rig's field has no level on purpose; that is not an error.
        Assert.Empty(game.Errors);
        // The extremes start at the far ends of the range so that the first reading replaces them.
        float worstGap = 0f, low = float.MaxValue, high = float.MinValue, fastest = 0f;
        // The steering repeats every 30 seconds: 0 to 9 straight, 10 to 19 at 0.15, 20 to 29 at
        // -0.15. Hitch gaps count from the first second, heights and speeds only from the next.
        for (int second = 0; second < 60; second++)
        {
            // Straight, then long gentle bends either way: a chain this long would ride over itself in tight circles.
            float steer = (second / 10) % 3 == 1 ? 0.15f : (second / 10) % 3 == 2 ? -0.15f : 0f;
            HarvesterChainRig.Drive(steer, 0.8f);
            game.StepSeconds(1f);
            worstGap = MathF.Max(worstGap, rig.WorstHitchGap());
            // The first second lets the wagons just hitched settle on their wheels.
            if (second == 0) continue;
            var (l, h) = rig.RideHeights();
            low = MathF.Min(low, l);
            high = MathF.Max(high, h);
            foreach (var w in rig.manager.hitchedTrollies) fastest = MathF.Max(fastest, w.GetComponent<Rigidbody>()!.velocity.Length());
        }
        HarvesterChainRig.Drive(0f, 0f);
        Assert.True(worstGap < 0.25f, $"a hitch opened by {worstGap:F2} m");
        // Both extremes are held to the same band, so a wagon that sinks and one that is lifted
        // off the ground both fail.
        Assert.InRange(low, 0.6f, 1.4f);
        Assert.InRange(high, 0.6f, 1.4f);
        Assert.True(fastest < 12f, $"a wagon reached {fastest:F1} m/s");
        // No step has run since the controls were released, so this is still the speed under
        // drive.
        Assert.True(rig.Controller.currentSpeed > 3f, "the combine stalled under its chain");
    }

    public static TheoryData<int> Levels()
    {
        var data = new TheoryData<int>();
        for (int n = 1; n <= GameWinIOMode.LevelsInMode; n++) data.Add(n);
        return data;
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void TheAutopilot_WinsEveryLevel_AndIsPaidOnce(int level)
    {
        using var game = new GameHarness();
        var result = HarvesterAutopilotRunner.Play(level, 240f);
        Assert.True(result.won, result.Line);
        Assert.StartsWith($"level {level}: won in", result.Line, StringComparison.Ordinal);
        // Equality with a single reward also catches a second payment.
        Assert.Equal(HarvesterLevels.Get(level)!.reward, StoredKeys.Cash.Get());
        // Winning level 4 stores 5, but winning the last level stores that level's own number, as
        // there is none after it.
        Assert.Equal(Math.Min(level + 1, GameWinIOMode.LevelsInMode), StoredKeys.HarvesterLevelSelection.Get());
        // A won level pulls ten to twelve wagons.
        Assert.InRange(game.FindComponent<IOModeManager>(includeInactive: true).hitchedTrollies.Count, 10, 12);
    }
}
