/*
 * Lets an autopilot play the tractor levels from start to win, then checks the pay, the unlocked
 * level, the win screen and the checkpoint. Each run has its own harness, and AutopilotRunner.Play
 * returns once the level is won or its time is up, leaving the game open for inspection.
 * RunAndHash reduces a finished run to a short text, so two runs can be compared for identical
 * results.
 */
using System.Numerics;
using Furrow.Engine;
using Furrow.Game.Career;
using Furrow.Game.Career.Content;
using Furrow.Game.Core;
using Furrow.Game.Scenes;
using Furrow.Testing;
using Furrow.Testing.Autopilot;

namespace Furrow.Game.Tests.Env2;

/// <summary>Every tractor level can be won by playing it, with the inputs a player has, and a run is the same every time.</summary>
public sealed class Env2AutopilotTests
{
    /// <summary>Game seconds a level may take; the longest takes about three and a half minutes.</summary>
    const float LevelBound = 300f;

    public static TheoryData<int, int> Levels()
    {
        var data = new TheoryData<int, int>();
        // Each level with one of the three tractors, so every tractor plays several levels.
        for (int level = 1; level <= CareerLevelReader.LevelCount; level++) data.Add(level, (level - 1) % 3);
        return data;
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Autopilot_WinsLevel_WithinBoundAndPaysOnce(int level, int vehicle)
    {
        using var game = new GameHarness();
        var result = AutopilotRunner.Play(level, vehicle, LevelBound);

        Assert.True(result.won, result.Line);
        // Only the start of the line is compared, since the time that follows differs from level
        // to level.
        Assert.Equal($"level {level}: won in", result.Line[..$"level {level}: won in".Length]);
        var data = Env2Scene.Levels[level - 1]!;
        // The cash equals exactly one reward, so paying twice would fail here.
        Assert.Equal(data.reward, StoredKeys.Cash.Get());
        Assert.Equal(1, StoredKeys.TractorUsed[vehicle].Get());
        // The command-line start stands in for level selection, so winning unlocks the next level.
        Assert.Equal(Math.Min(level + 1, CareerLevelReader.LevelCount), StoredKeys.TruckLevelSelection.Get());
        var meta = game.Hub.ref_LevelMeta!;
        // The checkpoint number is an index into the markers, so it must stay below their count
        // even after the last one is reached.
        Assert.True(meta.checkPointnum < meta.positionParticle.Length, "the checkpoint ran past the last marker");
    }

    [Fact]
    public void WinScreen_Next_LoadsTheNextLevel()
    {
        using var game = new GameHarness();
        Assert.True(AutopilotRunner.Play(1, 0, LevelBound).won);
        // The autopilot stops at the win screen; the player presses Next.
        foreach (var pilot in Runtime.FindObjectsOfType<TractorAutopilot>(includeInactive: true)) EngineObject.Destroy(pilot.gameObject);
        game.StepSeconds(1f);
        game.Click("Game Win Screen/Card/Next Button");
        game.StepSeconds(1.5f);

        var manager = game.FindComponent<LevelManager>();
        Assert.Equal(2, manager.level_No);
        Assert.Equal("Level 2", manager.activeLevel?.name);
    }

    [Fact]
    public void Autopilot_WinsTheLastLevel_AndTheCareerIsComplete()
    {
        using var game = new GameHarness();
        // Progress is stored before the level starts and must still be 11 after the win, because
        // the last level has no next one to unlock.
        GameHarness.SetStoredKeys(new Dictionary<string, object> { ["TruckLevelSelection"] = 11 });
        var result = AutopilotRunner.Play(CareerLevelReader.LevelCount, 1, LevelBound);

        Assert.True(result.won, result.Line);
        var win = game.FindComponent<GamewinScreen>();
        Assert.True(win.ModeCompleteText!.activeSelf);
        Assert.False(win.nextBtn!.activeSelf);
        Assert.Equal(11, StoredKeys.TruckLevelSelection.Get());
    }

    [Fact]
    public void Autopilot_SameFramesOnLevelOne_GiveTheSameWorldAndStore()
    {
        // HashCode uses a random seed for each process, so these texts can be compared within one
        // test run but never stored as an expected value.
        Assert.Equal(RunAndHash(), RunAndHash());
    }

    static string RunAndHash()
    {
        using var game = new GameHarness();
        const int Frames = 40 * 60;
        // The limit is 2400 frames turned into seconds. Whether the level was won is not looked
        // at; only the state it leaves matters.
        AutopilotRunner.Play(1, 0, Frames * HeadlessRunner.FrameTime);
        var h = new HashCode();
        var roots = new List<GameObject>();
        Runtime.Walk(go =>
        {
            if (go.GetComponent<Rigidbody>() != null) roots.Add(go);
            return true;
        }, includeInactive: false);
        // Sorting by name makes the hash independent of the walk's order between different names.
        // Bodies that share a name keep their walk order, as OrderBy is stable.
        foreach (var go in roots.OrderBy(g => g.name, StringComparer.Ordinal))
        {
            var p = go.transform.position;
            h.Add(go.name);
            // Positions are rounded to a thousandth, so smaller differences normally don't show.
            h.Add(MathF.Round(p.X, 3));
            h.Add(MathF.Round(p.Y, 3));
            h.Add(MathF.Round(p.Z, 3));
        }
        foreach (var key in StoredKeys.All)
            h.Add(key.Name + "=" + (key.Kind == StoredKind.Int ? PlayerPrefs.GetInt(key.Name).ToString(System.Globalization.CultureInfo.InvariantCulture) : PlayerPrefs.GetString(key.Name)));
        // The body count and checkpoint are added in plain text, so a mismatch gives a hint that
        // the hash alone can't.
        return $"{h.ToHashCode():X8} ({roots.Count} bodies, {game.Hub.ref_LevelMeta?.checkPointnum} checkpoint)";
    }
}
