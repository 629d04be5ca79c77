/*
 * Checks the tractor career's JSON level files and the code that reads them. The shipped files go
 * through the reader, the linter and a route check on a navigation mesh baked for each level. The
 * small Valid level is then broken by one text replacement per case, to see that the reader or the
 * linter names the right field. The last test starts the game on a temporary copy of the levels
 * with one broken file. The route test and that last one change static state, and both put it
 * back.
 */
using Furrow.Engine;
using Furrow.Game.Career;
using Furrow.Game.Career.Content;
using Furrow.Game.Core;
using Furrow.Game.Scenes;
using Furrow.Testing;

namespace Furrow.Game.Tests.Env2;

/// <summary>The tractor levels' content files: they read, pass the linter and can be driven on the farm's navigation mesh; broken ones are named and skipped.</summary>
public sealed class CareerContentTests
{
    static string Folder => Path.Combine(Resources.ContentRoot, CareerLevelReader.Folder);

    static CareerLevelData[] ReadAllLevels()
    {
        // A file that can't be read leaves an error in the list, so with no errors every level is
        // expected to be present. The messages are joined to show all the bad files in one run.
        var (levels, errors) = CareerLevelReader.ReadAll(Folder);
        Assert.True(errors.Count == 0, string.Join("\n", errors.Select(e => e.Message)));
        return levels.Select(l => l!).ToArray();
    }

    [Fact]
    public void LevelFiles_PassTheLinter_EveryOne()
    {
        var levels = ReadAllLevels();
        Assert.Equal(CareerLevelReader.LevelCount, levels.Length);
        // Check looks at one level by itself and CheckSet at the levels together; both lists are
        // gathered before the assert, so one run reports every problem.
        var problems = levels.SelectMany(CareerLevelLinter.Check).Concat(CareerLevelLinter.CheckSet(levels)).ToList();
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Fact]
    public void LevelFiles_ReachEveryMarkerOnTheNavMesh_EveryOne()
    {
        Runtime.Reset();
        var levels = ReadAllLevels();
        // The farm is arranged once from all the levels, while the mesh is baked again for each.
        var layout = Env2Farm.Arrange(levels);
        var problems = new List<string>();
        foreach (var level in levels)
        {
            // The mesh data is global. Without removing the previous level's mesh, a route could
            // pass over ground that is blocked in this level.
            NavMesh.RemoveAllNavMeshData();
            Env2Farm.SetNavAreas();
            NavMesh.AddNavMeshData(Env2Farm.BakeNavMesh(layout, level));
            problems.AddRange(CareerLevelLinter.CheckRoutes(level));
        }
        Runtime.Reset();
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Fact]
    public void LevelSet_CoversWhatTheCareerTeaches()
    {
        var levels = ReadAllLevels();
        // Every tool, both crops and none, both chunk kinds, both starts, a waiting tractor, obstacles and hints.
        Assert.Equal(Enum.GetValues<ToolKind>().OrderBy(t => t), levels.Select(l => l.tool).Distinct().OrderBy(t => t));
        // Both sides are sorted and stripped of repeats, so the order of levels doesn't matter,
        // but a new enum value that no level uses fails here.
        Assert.Equal(Enum.GetValues<LevelMeta.CropType>().OrderBy(c => c), levels.Select(l => l.crop).Distinct().OrderBy(c => c));
        Assert.Equal(new[] { ChunkKind.Simple, ChunkKind.Complex }, levels.Select(l => l.field.chunks).Distinct().OrderBy(c => c));
        Assert.Contains(levels, l => l.StartsOnFoot);
        Assert.Contains(levels, l => l.start == LevelMeta.ControlType.Tractor_Control && l.waitForFirstMessage);
        Assert.Contains(levels, l => l.obstacles.Length > 0);
        Assert.Contains(levels, l => l.hints.Length > 0);
        // Fields grow: the last level's field is the largest.
        Assert.Equal(levels.Max(l => l.field.ChunkCount), levels[^1].field.ChunkCount);
    }

    /// <summary>A small valid level that each case below breaks in one way.</summary>
    const string Valid = """
        {
          "level": 4, "title": "Test", "start": "TP_Control", "crop": "None", "reward": 100, "levelTime": 60, "tool": "Planer",
          "dialogues": ["Go.", "Done."],
          "player": { "x": 0, "z": 0 }, "tractor": { "x": 10, "z": 0 }, "tractorAfterReturn": { "x": 30, "z": 30 },
          "stand": { "x": 30, "z": 0, "yaw": 90 },
          "field": { "x": 0, "z": 60, "width": 20, "depth": 16, "columns": 5, "rows": 4, "chunks": "Simple", "entrance": { "x": 0, "z": 49 } },
          "endSpot": { "x": -30, "z": 0 },
          "markers": ["tractor", "stand", "field", "stand", "end"]
        }
        """;

    [Theory]
    [InlineData("\"rows\": 4", "\"rows\": 0", "field.rows", "from 1 to 40")]
    [InlineData("\"tool\": \"Planer\"", "\"tool\": \"Plough\"", "tool", "\"SprayMachine\"")]
    [InlineData("\"tool\": \"Planer\"", "\"tool\": 2", "tool", "not 2")]
    [InlineData("\"reward\": 100,", "", "reward", "is missing")]
    [InlineData("\"start\": \"TP_Control\"", "\"start\": \"Drone_Control\"", "start", "tractor levels")]
    [InlineData("\"dialogues\": [\"Go.\", \"Done.\"]", "\"dialogues\": [\"Go.\"]", "dialogues", "must have 2 entries")]
    [InlineData("\"markers\": [\"tractor\", \"stand\", \"field\", \"stand\", \"end\"]", "\"markers\": [\"tractor\", \"barn\"]", "markers[1]", "\"tractor\"")]
    [InlineData("\"endSpot\": { \"x\": -30, \"z\": 0 }", "\"endSpot\": { \"x\": \"far\", \"z\": 0 }", "endSpot.x", "a number")]
    [InlineData("\"title\": \"Test\"", "\"title\": \"Test\", \"tittle\": \"x\"", "tittle", "not a known field")]
    public void Parse_BrokenField_NamesFileAndField(string find, string replace, string field, string says)
    {
        // Replace does nothing when the text isn't found, which would leave a valid level and a
        // misleading failure; this catches a case that no longer matches Valid.
        Assert.Contains(find, Valid);
        var e = Assert.Throws<CareerLevelFormatException>(() => CareerLevelReader.Parse("level04.json", Valid.Replace(find, replace)));
        Assert.Equal("level04.json", e.FileName);
        Assert.Equal(field, e.Field);
        Assert.Contains(says, e.Message);
        Assert.StartsWith("level04.json: field '" + field + "'", e.Message);
    }

    [Fact]
    public void Parse_NotJson_NamesFileAndLine()
    {
        var e = Assert.Throws<CareerLevelFormatException>(() => CareerLevelReader.Parse("level07.json", "{ \"level\": 7,\n  \"title\": }"));
        Assert.Equal("level07.json", e.FileName);
        Assert.Contains("not valid JSON (line 2", e.Message);
    }

    /// <summary>
    /// Each case still parses, so the fault is left for the linter to find. With 2 columns instead
    /// of 5, for example, the chunks of the 20 by 16 field become 10 by 4 instead of 4 by 4.
    /// </summary>
    [Theory]
    [InlineData("\"markers\": [\"tractor\", \"stand\", \"field\", \"stand\", \"end\"]", "\"markers\": [\"tractor\", \"stand\", \"field\", \"end\"]", "markers")]
    [InlineData("\"markers\": [\"tractor\", \"stand\", \"field\", \"stand\", \"end\"]", "\"markers\": [\"tractor\", \"field\", \"stand\", \"stand\", \"end\"]", "markers[1]")]
    [InlineData("\"level\": 4", "\"level\": 2", "tool")]
    [InlineData("\"chunks\": \"Simple\"", "\"chunks\": \"Complex\"", "field.chunks")]
    [InlineData("\"columns\": 5", "\"columns\": 2", "field.columns")]
    [InlineData("\"start\": \"TP_Control\"", "\"start\": \"TP_Control\", \"waitForFirstMessage\": true", "waitForFirstMessage")]
    [InlineData("\"stand\": { \"x\": 30, \"z\": 0, \"yaw\": 90 }", "\"stand\": { \"x\": 0, \"z\": 62, \"yaw\": 90 }", "stand")]
    [InlineData("\"markers\"", "\"obstacles\": [{ \"kind\": \"rock\", \"x\": 14, \"z\": 60 }], \"markers\"", "obstacles[0]")]
    public void Linter_FaultyLevel_NamesTheField(string find, string replace, string field)
    {
        // The unbroken level must give no problems, so whatever is found below comes from the
        // replacement.
        Assert.Empty(CareerLevelLinter.Check(CareerLevelReader.Parse("level04.json", Valid)));
        var level = CareerLevelReader.Parse("level04.json", Valid.Replace(find, replace));
        var problems = CareerLevelLinter.Check(level);
        // One change can break several rules, so other problems may be listed too. The closing
        // quote in the prefix keeps 'stand' from matching a longer field name.
        Assert.Contains(problems, p => p.StartsWith("level04.json: field '" + field + "'", StringComparison.Ordinal));
    }

    [Fact]
    public void Env2_BrokenLevelFile_IsSkippedWithItsErrorAndTheOthersPlay()
    {
        // The levels are copied to a folder with a unique name, so the shipped files stay
        // untouched and two runs at once don't collide.
        string folder = Path.Combine(Path.GetTempPath(), "furrow-levels-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            foreach (var file in Directory.GetFiles(Folder, "level*.json")) File.Copy(file, Path.Combine(folder, Path.GetFileName(file)));
            string broken = Path.Combine(folder, CareerLevelReader.FileNameOf(3));
            // This relies on the third level having 7 columns written exactly this way. If that
            // file changes, nothing is replaced, no error is logged and the Assert.Single below
            // fails.
            File.WriteAllText(broken, File.ReadAllText(broken).Replace("\"columns\": 7", "\"columns\": \"seven\""));
            // The folder must be set before the game starts, because the levels are read from it
            // when the scene is built.
            Env2Scene.LevelFolder = folder;

            using var game = new GameHarness();
            game.Start(SceneNames.TractorCareer, configure: hub => hub.levelNum = 4);
            game.Step(2);

            // Single also fails if the same broken file is reported twice.
            var error = Assert.Single(game.Errors, e => e.Contains("level03.json", StringComparison.Ordinal));
            Assert.Contains("field 'field.columns'", error);
            var manager = game.FindComponent<LevelManager>();
            // The broken level leaves an empty slot instead of moving the later ones down, so
            // index and level number stay in step.
            Assert.Null(manager.ref_Level[2]);
            // Every other file's level.
            Assert.Equal(CareerLevelReader.LevelCount - 1, manager.ref_Level.Count(l => l != null));
            Assert.Equal("Level 4", manager.activeLevel?.name);
        }
        finally
        {
            // The folder is static, so it is reset even when an assert fails; otherwise later
            // tests would look in a deleted folder. The harness has already been disposed on
            // leaving the try block.
            Env2Scene.LevelFolder = "";
            Directory.Delete(folder, recursive: true);
        }
    }
}
