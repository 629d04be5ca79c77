/*
 * Opens the result scene with chosen stored values and checks what it shows and what it writes
 * back. Every test goes through Show, which sets the outcome, level, unlocked level and earning
 * anew; other keys, such as the earnings total and the rating state, carry over between calls on
 * the same harness, and the tests of repeated results rely on that.
 */
using Furrow.Engine;
using Furrow.Game.Classic;
using Furrow.Game.Core;
using Furrow.Testing;

namespace Furrow.Game.Tests.Classic;

public sealed class GameOverScriptTests : IDisposable
{
    readonly GameHarness game = new();

    public void Dispose() => game.Dispose();

    GameOverScript Show(string result, int level, int unlocked, int earning = 0)
    {
        game.Start(SceneNames.GameOver, new Dictionary<string, object>
        {
            ["GameOver"] = result, ["level"] = level, ["UnlockedLevel"] = unlocked, ["Earning"] = earning,
        });
        game.Step();
        return game.FindComponent<GameOverScript>();
    }

    /// <summary>
    /// The unlocked level moves only when the finished level equals it: 3 of 3 gives 4, while
    /// replaying 2 with 5 open leaves 5. Level 10 still stores 11, but has no Next button.
    /// </summary>
    [Theory]
    [InlineData(3, 3, 4)]
    [InlineData(2, 5, 5)]
    [InlineData(10, 10, 11)]
    public void LevelComplete_OpensTheNextLevel_OnlyWhenTheFurthestWasFinished(int level, int unlocked, int after)
    {
        var result = Show(ClassicResult.LevelComplete, level, unlocked);
        Assert.Equal(after, StoredKeys.UnlockedLevel.Get());
        Assert.True(result.LevelCompleteObject!.activeSelf);
        Assert.Equal(level < 10, result.nextButton!.activeSelf);
        Assert.Equal(level < 10, result.levelComplete!.activeSelf);
    }

    [Fact]
    public void TimeUp_HidesNext_PutsRestartInItsPlace_AndOpensNothing()
    {
        var result = Show(ClassicResult.TimeUp, 4, 4);
        Assert.True(result.timeUp!.activeSelf);
        Assert.True(result.crash!.activeSelf);
        Assert.False(result.nextButton!.activeSelf);
        Assert.False(result.LevelCompleteObject!.activeSelf);
        // The hidden Next button keeps its position, so it can serve as the reference for where
        // Restart has moved.
        Assert.Equal(((RectTransform)result.nextButton.transform).anchoredPosition, ((RectTransform)result.restartButton!.transform).anchoredPosition);
        Assert.Equal(4, StoredKeys.UnlockedLevel.Get());
    }

    [Fact]
    public void RatePrompt_ShowsAtTheThirdResult_ThenEverySecond_UntilRated()
    {
        var shown = new List<bool>();
        for (int i = 0; i < 7; i++) shown.Add(Show(ClassicResult.TimeUp, 2, 2).dialog!.activeSelf);
        Assert.Equal(new[] { false, false, true, false, true, false, true }, shown);

        game.Click("Canvas/Rate Dialog/Card/Rate");
        Assert.Equal(1, StoredKeys.RateUs.Get());
        Assert.Single(game.OpenedUrls);
        // These are results eight to eleven. The ninth and eleventh would have shown the prompt by
        // the pattern above, so four rounds are enough to prove that rating stops it.
        for (int i = 0; i < 4; i++) Assert.False(Show(ClassicResult.TimeUp, 2, 2).dialog!.activeSelf);
    }

    [Fact]
    public void Earnings_AddUpAcrossResults()
    {
        var first = Show(ClassicResult.LevelComplete, 1, 1, earning: 300);
        Assert.Equal("300", first.earningTxt!.text);
        var second = Show(ClassicResult.LevelComplete, 2, 2, earning: 400);
        // The 700 is 300 from the first result plus 400 from this one, since the second Show
        // leaves the stored total alone.
        Assert.Equal("700", second.totalEarningTxt!.text);
        Assert.Equal(700, StoredKeys.TotalEarning.Get());
        Assert.Equal(" 0 Sec", second.timeTxt!.text);
    }

    [Fact]
    public void Next_GoesOnToTheFollowingLevel_AndRestartReplaysIt()
    {
        Show(ClassicResult.LevelComplete, 3, 3);
        game.Click("Canvas/Result Card/Next");
        game.Step();
        Assert.Equal((4, SceneNames.ClassicLevel), (StoredKeys.level.Get(), game.ActiveScene));

        // Next has already stored level 4, and Restart must leave that number as it is.
        Show(ClassicResult.TimeUp, 4, 4);
        game.Click("Canvas/Result Card/Restart");
        game.Step();
        Assert.Equal((4, SceneNames.ClassicLevel), (StoredKeys.level.Get(), game.ActiveScene));
    }
}
