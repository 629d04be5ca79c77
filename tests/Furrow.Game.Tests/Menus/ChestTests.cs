/*
 * Checks the main menu's chest, and a separate millisecond variant, on a clock that the tests move
 * by hand. Each test starts a scene from stored keys and runs one frame before it looks at the
 * chest. To let time pass it changes the clock and steps again, because the countdown and the
 * button are read after a frame has run. The menu starts at ten o'clock, so stored openings and
 * waits are written relative to that moment.
 */
using Furrow.Engine;
using Furrow.Game.Core;
using Furrow.Game.Menus;
using Furrow.Game.Scenes;
using Furrow.Packages.Platform;
using static Furrow.Game.Tests.Menus.MenuGame;

namespace Furrow.Game.Tests.Menus;

/// <summary>The timed chest on the settable clock: readiness, the countdown text and what an opening pays.</summary>
public sealed class ChestTests : IDisposable
{
    static readonly DateTime Ten = new(2025, 6, 14, 10, 0, 0, DateTimeKind.Local);
    readonly MenuGame menu = new(Ten);

    public void Dispose() => menu.Dispose();

    const string Chest = Root + MainMenuScene.MainPanel + "/Chest";

    ChestTimer StartMenu(params (string key, object value)[] stored)
    {
        menu.StartMenu(Keys(stored));
        menu.game.Step();
        return menu.game.FindComponent<ChestTimer>();
    }

    string Countdown => menu.TextOf(Chest + "/Countdown");
    bool Interactable => menu.game.Find(Chest).GetComponent<Button>()!.interactable;

    void At(TimeSpan sinceTen)
    {
        GameClock.Set(Ten + sinceTen);
        menu.game.Step();
    }

    [Fact]
    public void Chest_CountsDownItsWait_ThenReadsReady()
    {
        var chest = StartMenu(("Cash", 0));
        // ChestTimer takes this value as seconds, whatever the name says: 3600 gives one hour,
        // while ChestObj below reads 5000 as five seconds.
        chest.msWait = 3600;
        Assert.True(Interactable);
        Assert.Equal(ChestTimer.Ready, Countdown);

        menu.game.Click(Chest);
        Assert.Equal(MenuContent.Rewards.chestCash, StoredKeys.Cash.Get());
        Assert.Equal(GameClock.FormatTicks(GameClock.Ticks), StoredKeys.LastChestOpen.Get());
        Assert.False(Interactable);

        // 1200 of 3600 seconds have passed, leaving 40 minutes. At 54:51 it is 3291 seconds,
        // leaving 309, which shows that minutes and seconds are padded to two digits and hours are
        // not.
        At(TimeSpan.FromMinutes(20));
        Assert.Equal("0h 40m 00s", Countdown);
        At(TimeSpan.FromMinutes(54) + TimeSpan.FromSeconds(51));
        Assert.Equal("0h 05m 09s", Countdown);
        // Exactly the wait is not yet more than the wait.
        At(TimeSpan.FromHours(1));
        Assert.False(Interactable);
        Assert.Equal("0h 00m 00s", Countdown);
        At(TimeSpan.FromHours(1) + TimeSpan.FromSeconds(1));
        Assert.True(Interactable);
        Assert.Equal(ChestTimer.Ready, Countdown);
    }

    [Fact]
    public void LockedChest_TakesNoClick_AndPaysNothing()
    {
        var chest = StartMenu(("LastChestOpen", GameClock.FormatTicks(Ten.AddMinutes(-1).Ticks)));
        chest.msWait = 7200;
        Assert.False(Interactable);
        Assert.False(menu.game.Click(Chest));
        Assert.Equal(0, StoredKeys.Cash.Get());
        // The wait was changed after the last frame, so another frame must run before the text is
        // read: 7200 seconds less the minute already gone.
        menu.game.Step();
        Assert.Equal("1h 59m 00s", Countdown);
    }

    [Theory]
    [InlineData("")]
    [InlineData("not a number")]
    [InlineData("-5")]
    public void UnreadableOpening_CountsAsNeverOpened(string stored)
    {
        StartMenu(("LastChestOpen", stored));
        Assert.True(Interactable);
        Assert.Equal(ChestTimer.Ready, Countdown);
    }

    [Fact]
    public void ClockSetBackBeforeTheLastOpening_MakesTheChestReadyAtOnce()
    {
        // The stored opening lies five hours ahead, so the elapsed time is negative. Counting from
        // it would lock the chest for those hours plus the wait.
        StartMenu(("LastChestOpen", GameClock.FormatTicks(Ten.AddHours(5).Ticks)));
        Assert.True(Interactable);
    }

    /// <summary>A chest button of its own for the millisecond variant.</summary>
    static void BuildChestObj()
    {
        var canvas = UiFactory.CreateCanvas("Canvas");
        var button = UiFactory.CreateButton(canvas.transform, "Chest", "");
        // Kept inactive until the component and its click listener are in place, so that the chest
        // comes to life on a finished button.
        button.gameObject.SetActive(false);
        button.gameObject.AddComponent<ChestObj>();
        button.onClick.AddListener(button.GetComponent<ChestObj>()!.ChestClick);
        button.gameObject.SetActive(true);
    }

    /// <summary>
    /// The click starts a wait of 5000 ms. After 2 seconds 3 remain, after exactly 5 the text is at
    /// zero but the button stays locked, and only 6 is past the wait.
    /// </summary>
    [Theory]
    [InlineData(2, "0h 00m 03s", false)]
    [InlineData(5, "0h 00m 00s", false)]
    [InlineData(6, ChestObj.Ready, true)]
    public void ChestObj_WaitsItsMillisecondsAsSeconds_AndCountsDownTheTimeLeft(int seconds, string text, bool ready)
    {
        menu.game.AddScene("ChestObj", BuildChestObj);
        menu.game.Start("ChestObj");
        menu.game.Step();
        menu.game.Click("Canvas/Chest");
        var chest = menu.game.FindComponent<ChestObj>();
        Assert.Equal(5000f, chest.msWait);

        GameClock.Advance(TimeSpan.FromSeconds(seconds));
        menu.game.Step();
        Assert.Equal(text, menu.TextOf("Canvas/Chest/Text"));
        Assert.Equal(ready, chest.chestBtn!.interactable);
    }
}
