/*
 * Checks that losing one level file changes the farm's scenery only on that level's ground and
 * leaves another level's play unchanged. The first test compares two arrangements, made with and
 * without the level; the second compares the result lines of two autopilot runs, before and after
 * the file is damaged.
 */
using System.Numerics;
using Furrow.Game.Career.Content;
using Furrow.Game.Scenes;
using Furrow.Testing;
using Furrow.Testing.Autopilot;

namespace Furrow.Game.Tests.Reliability;

/// <summary>A broken level file frees that level's own ground of the farm and nothing else: every other level plays as before.</summary>
public sealed class BrokenLevelSceneryTests
{
    /// <summary>
    /// Level numbers count from 1 and the arrays from 0, hence the "- 1" at each lookup.
    /// </summary>
    const int Broken = 3, Played = 5;

    static (CareerLevelData?[] all, CareerLevelData?[] without) Levels()
    {
        var (all, errors) = CareerLevelReader.ReadAll(Path.Combine(Furrow.Engine.Resources.ContentRoot, CareerLevelReader.Folder));
        Assert.Empty(errors);
        // The array is cloned so that clearing one entry leaves the full set intact for
        // comparison.
        var without = (CareerLevelData?[])all.Clone();
        without[Broken - 1] = null;
        return (all, without);
    }

    [Fact]
    public void Arrange_WithoutALevel_KeepsEverySpotAndAddsOnlyOnThatLevelsGround()
    {
        var (all, without) = Levels();
        var full = Env2Farm.Arrange(all);
        var freed = Env2Farm.Arrange(without);
        var zones = Env2Farm.KeepOut(all[Broken - 1]!).ToList();
        // A zone is a segment with a radius, and an item is a circle. They overlap when the
        // distance is below the sum of both radii: with radii 3 and 2, an item 4.9 away counts and
        // one 5 away does not.
        bool OnBrokenGround(Vector2 p, float r) => zones.Any(z => Env2Farm.DistanceToSegment(p, z.a, z.b) < z.r + r);

        Assert.All(full.trees, t => Assert.Contains(t, freed.trees));
        Assert.All(full.rocks, t => Assert.Contains(t, freed.rocks));
        Assert.All(full.bales, t => Assert.Contains(t, freed.bales));
        Assert.All(freed.trees.Except(full.trees), t => Assert.True(OnBrokenGround(t.at, 2f), $"a tree at {t.at} is off level {Broken}'s ground"));
        Assert.All(freed.rocks.Except(full.rocks), t => Assert.True(OnBrokenGround(t.at, t.size + 0.5f), $"a rock at {t.at} is off level {Broken}'s ground"));
        Assert.All(freed.bales.Except(full.bales), t => Assert.True(OnBrokenGround(t.at, 1.5f), $"a bale at {t.at} is off level {Broken}'s ground"));
        // None of what the gap lets in stands where the played level works.
        var played = Env2Farm.KeepOut(all[Played - 1]!).ToList();
        Assert.DoesNotContain(freed.trees.Except(full.trees), t => played.Any(z => Env2Farm.DistanceToSegment(t.at, z.a, z.b) < z.r + 2f));
    }

    [Fact]
    public void Autopilot_WithAnotherLevelsFileBroken_PlaysTheLevelTheSame()
    {
        string Play()
        {
            using var game = new GameHarness();
            return AutopilotRunner.Play(Played, 1, 300f).Line;
        }
        // This run has to finish before the folder is copied and edited, as it is the baseline
        // with whole files.
        string before = Play();
        using var folder = new LevelFolderCopy();
        // The trailing white space goes first; otherwise a final newline would shield the closing
        // brace and the file would stay valid.
        folder.Edit(Broken, text => text.TrimEnd().TrimEnd('}'));
        string after = Play();

        Assert.StartsWith($"level {Played}: won in", before, StringComparison.Ordinal);
        Assert.Equal(before, after);
    }
}
