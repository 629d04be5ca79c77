/*
 * Builds career levels at the smallest, a middle and the largest field size and checks that the
 * scene starts without logged errors. Each case rewrites one level file in a private copy of the
 * level folder, starts the career scene on that level and looks at the log and the active level.
 */
using System.Text.RegularExpressions;
using Furrow.Engine;
using Furrow.Game.Career;
using Furrow.Game.Career.Content;
using Furrow.Game.Core;
using Furrow.Game.Scenes;
using Furrow.Testing;

namespace Furrow.Game.Tests.Reliability;

/// <summary>Every field size the level files may ask for builds a level that can be played.</summary>
public sealed class BigFieldTests : IDisposable
{
    readonly LevelFolderCopy folder = new();

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// The patterns replace each match in the file, not only the first. Whole sizes are written
    /// without a decimal separator, so the text stays valid JSON under any culture.
    /// </summary>
    void Resize(int level, float width, float depth, int columns, int rows) => folder.Edit(level, text =>
    {
        text = Regex.Replace(text, "\"width\":\\s*[0-9.]+", $"\"width\": {width}");
        text = Regex.Replace(text, "\"depth\":\\s*[0-9.]+", $"\"depth\": {depth}");
        text = Regex.Replace(text, "\"columns\":\\s*[0-9]+", $"\"columns\": {columns}");
        return Regex.Replace(text, "\"rows\":\\s*[0-9]+", $"\"rows\": {rows}");
    });

    /// <summary>
    /// Three sizes for each level, with chunks of 4 / 1 = 4, 60 / 20 = 3 and 120 / 40 = 3 units a
    /// side.
    /// </summary>
    public static TheoryData<int, float, int> Cases()
    {
        var data = new TheoryData<int, float, int>();
        for (int level = 1; level <= CareerLevelReader.LevelCount; level++)
        {
            data.Add(level, 4f, 1);
            data.Add(level, 60f, 20);
            data.Add(level, 120f, 40);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Scene_FieldAtTheLintersBounds_Builds(int level, float size, int chunks)
    {
        Resize(level, size, size, chunks, chunks);
        using var game = new GameHarness();
        game.Start(SceneNames.TractorCareer, configure: hub => hub.levelNum = level);
        game.Step(2);

        // The texts are collected, not just counted, so that a failure shows what went wrong.
        var errors = game.Log.Where(l => l.Level == Debug.Level.Error).Select(l => l.Text).ToList();
        Assert.True(errors.Count == 0, string.Join("\n", errors));
        Assert.Equal("Level " + level, game.FindComponent<LevelManager>().activeLevel?.name);
    }
}
