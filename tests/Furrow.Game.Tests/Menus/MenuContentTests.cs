/*
 * Reads the garage and reward files from the content folder through the game's own readers and
 * checks that they parse without problems, keep their price order and match the career tractors'
 * data. The readers report into a list of problems, so a test passes an empty list and inspects it
 * afterwards. For broken input, one piece of the real garage text is swapped in memory and the
 * report must name the file and the field; the file on disk is not touched.
 */
using Furrow.Engine;
using Furrow.Game.Menus;
using Furrow.Game.Prefabs.Env2;

namespace Furrow.Game.Tests.Menus;

/// <summary>The menus' content files: they read cleanly, agree with the game, and a broken one is named by file and field.</summary>
public sealed class MenuContentTests
{
    static string Text(string file) => File.ReadAllText(Path.Combine(Resources.ContentRoot, MenuContent.Folder, file));

    /// <summary>
    /// Fails with all the reported problems joined in one message, so tests that use the result can
    /// rely on a file that read without any.
    /// </summary>
    static GarageContent Garage()
    {
        var problems = new List<string>();
        var g = GarageContent.Read(MenuContent.GarageFile, Text(MenuContent.GarageFile), problems);
        Assert.True(problems.Count == 0, string.Join("\n", problems));
        return g;
    }

    [Fact]
    public void ShippedFiles_ReadWithoutProblems_AndPricesRiseWithEachVehicle()
    {
        var g = Garage();
        // Each price is compared with the one before it in the array, so the order in the file
        // matters and equal prices fail.
        foreach (var kind in new[] { g.tractors, g.drones })
            for (int i = 1; i < kind.Length; i++) Assert.True(kind[i].price > kind[i - 1].price, $"{kind[i].name} should cost more than {kind[i - 1].name}");
        Assert.Equal((GarageContent.TractorCount, GarageContent.DroneCount), (g.tractors.Length, g.drones.Length));

        var problems = new List<string>();
        var r = RewardContent.Read(MenuContent.RewardsFile, Text(MenuContent.RewardsFile), problems);
        Assert.True(problems.Count == 0, string.Join("\n", problems));
        Assert.All(r.days, d => Assert.True(d > 0));
        Assert.True(r.chestCash > 0 && r.chestWaitSeconds >= 60f);
    }

    [Fact]
    public void TractorCards_ShowTheCareerTractorsOwnNamesSpeedsAndWeights()
    {
        var g = Garage();
        // A vehicle's `stats` values stand in the order of `tractorStats`, so the column is found
        // by its label. `FindIndex` gives -1 for a missing label, which the assertion catches
        // before it is used as an index.
        int speed = Array.FindIndex(g.tractorStats, s => s.label == "Top speed");
        int weight = Array.FindIndex(g.tractorStats, s => s.label == "Weight");
        Assert.True(speed >= 0 && weight >= 0);
        for (int i = 0; i < Env2TractorModels.Count; i++)
        {
            var spec = Env2TractorModels.Specs[i];
            Assert.Equal(spec.name, g.tractors[i].name);
            Assert.Equal(spec.topSpeed, g.tractors[i].stats[speed], 3);
            // The card shows mass divided by 1000, so a mass of 1400 must appear as 1.4, compared
            // to three decimals.
            Assert.Equal(spec.mass / 1000f, g.tractors[i].stats[weight], 3);
        }
    }

    [Theory]
    [InlineData("\"price\": 2500", "\"price\": \"lots\"", "'tractors[1].price'")]
    [InlineData("\"stats\": [75, 30, 1.4]", "\"stats\": [75, 30]", "'tractors[0].stats' must have 3 values")]
    [InlineData("\"lowCashMessage\"", "\"lowCashMesage\"", "'lowCashMesage' is not a known field")]
    [InlineData("{", "[", "is not valid JSON (line")]
    public void BrokenGarageFile_NamesTheFileAndTheField(string replace, string with, string named)
    {
        var text = Text(MenuContent.GarageFile);
        // The piece to be broken must occur in the shipped file; if its prices or layout are
        // edited, this fails with a clear reason and the rows above need the new text.
        Assert.Contains(replace, text);
        var problems = new List<string>();
        GarageContent.Read(MenuContent.GarageFile, ReplaceFirst(text, replace, with), problems);
        Assert.Contains(problems, p => p.Contains(MenuContent.GarageFile, StringComparison.Ordinal) && p.Contains(named, StringComparison.Ordinal));
    }

    /// <summary>
    /// Swaps only the first occurrence, so replacing `{` with `[` breaks the outermost brace and
    /// leaves the rest. The text must contain `a`: an index of -1 would make the slice throw.
    /// </summary>
    static string ReplaceFirst(string text, string a, string b)
    {
        int i = text.IndexOf(a, StringComparison.Ordinal);
        return text[..i] + b + text[(i + a.Length)..];
    }
}
