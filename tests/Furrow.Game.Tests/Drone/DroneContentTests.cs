/*
 * Reads the drone levels' JSON files from the content folder and checks them without starting a
 * scene. One test runs the linters over each level and over the set, then measures distances to
 * the farm's buildings; another checks which tools, water and chunk kind the set uses. The
 * remaining tests damage a valid file in memory and expect the reader to reject it with the name
 * of the offending field.
 */
using System.Numerics;
using Furrow.Engine;
using Furrow.Game.Career.Content;
using Furrow.Game.Drone;
using Furrow.Game.Scenes;

namespace Furrow.Game.Tests.Drone;

/// <summary>The drone levels' content files: they read as drone levels, pass the linter, and keep clear of the farm's buildings.</summary>
public sealed class DroneContentTests
{
    /// <summary>
    /// Read errors fail the calling test here with their messages joined, so the levels can be
    /// treated as non-null afterwards.
    /// </summary>
    static CareerLevelData[] ReadAllLevels()
    {
        var (levels, errors) = CareerLevelReader.ReadAll(Path.Combine(Resources.ContentRoot, DroneEnv3Scene.Folder), drone: true);
        Assert.True(errors.Count == 0, string.Join("\n", errors.Select(e => e.Message)));
        return levels.Select(l => l!).ToArray();
    }

    [Fact]
    public void LevelFiles_PassTheLinter_EveryOne()
    {
        var levels = ReadAllLevels();
        Assert.Equal(CareerLevelReader.LevelCount, levels.Length);
        // Problems are collected across all levels before anything is asserted, so one run lists
        // them all.
        var problems = levels.SelectMany(DroneLevelLinter.Check).Concat(CareerLevelLinter.CheckSet(levels)).ToList();
        foreach (var d in levels)
            foreach (var b in Env2Farm.Buildings)
            {
                // Each point must stay at least the building's longer side plus 6 units from its
                // centre, measured on the ground plane. A building of 10 by 6 therefore needs 16
                // units.
                var near = new[] { d.stand, d.endSpot, d.tractor, d.tractorAfterReturn }.Any(p => Vector2.Distance(p.Flat, b.at) < MathF.Max(b.size.X, b.size.Y) + 6f);
                var f = d.field;
                if (near || f.Contains(b.at, MathF.Max(b.size.X, b.size.Y))) problems.Add($"{d.file}: a pad, start, finish or the field stands on the {b.kind} at {b.at}");
            }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Fact]
    public void LevelSet_UsesEveryDroneToolAndWater()
    {
        var levels = ReadAllLevels();
        // OrderBy sorts by enum value, so the expected tools have to be listed in ToolKind's
        // declared order.
        Assert.Equal(new[] { ToolKind.Hull, ToolKind.Seeder, ToolKind.Watering, ToolKind.SprayMachine }, levels.Select(l => l.tool).Distinct().OrderBy(t => t));
        Assert.Contains(levels, l => l.water.Length > 0);
        Assert.All(levels, l => Assert.Equal(ChunkKind.Drone, l.field.chunks));
    }

    [Theory]
    [InlineData("\"start\": \"Tractor_Control\"", "start")]
    [InlineData("\"chunks\": \"Simple\"", "field.chunks")]
    public void DroneLevel_RefusesTractorSettings_NamingTheField(string replacement, string field)
    {
        string text = File.ReadAllText(Path.Combine(Resources.ContentRoot, DroneEnv3Scene.Folder, "level03.json"));
        // The key is the quoted name before the colon, for example "start" with its quotes.
        string key = replacement[..replacement.IndexOf(':')];
        int at = text.IndexOf(key, StringComparison.Ordinal);
        int end = text.IndexOf('\n', at);
        // Replaces everything from the key's first occurrence to the end of its line and puts back
        // a trailing comma, so the JSON stays well formed and only the setting is wrong. This
        // relies on the property having a line to itself.
        string broken = text[..at] + replacement + (text[end - 1] == ',' ? "," : "") + text[end..];
        var e = Assert.Throws<CareerLevelFormatException>(() => CareerLevelReader.Parse("level03.json", broken, drone: true));
        Assert.Equal(field, e.Field);
    }

    [Fact]
    public void TractorLevel_RefusesWater()
    {
        string text = File.ReadAllText(Path.Combine(Resources.ContentRoot, CareerLevelReader.Folder, "level01.json"));
        // The water entry is inserted after the level number. The search text must match the file
        // exactly, otherwise nothing is inserted, the file parses and the test fails.
        string broken = text.Replace("\"level\": 1,", "\"level\": 1, \"water\": [{ \"x\": 0, \"z\": 0, \"width\": 4, \"depth\": 4 }],");
        var e = Assert.Throws<CareerLevelFormatException>(() => CareerLevelReader.Parse("level01.json", broken));
        Assert.Equal("water", e.Field);
    }
}
