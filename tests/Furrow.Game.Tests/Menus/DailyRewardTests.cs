/*
 * Checks when the main menu grants a daily reward and what claiming it pays. Each test stores a
 * last date and a welcome counter, starts the menu on a fixed clock, and reads back the panel, the
 * keys and the pending reminders. Starting the menu does the bookkeeping: it compares dates,
 * raises the counter and writes the new stamp. The cash is paid only by the buttons on the panel.
 */
using Furrow.Engine;
using Furrow.Game.Core;
using Furrow.Game.Menus;
using Furrow.Game.Scenes;
using Furrow.Packages.Notifications;
using Furrow.Packages.Platform;
using static Furrow.Game.Tests.Menus.MenuGame;

namespace Furrow.Game.Tests.Menus;

/// <summary>The daily reward of the main menu on the settable clock: calendar days, the welcome counter and the reminder.</summary>
public sealed class DailyRewardTests : IDisposable
{
    /// <summary>
    /// Half past midnight on the first of a month, so a stamp from 23:59 the evening before is only
    /// 31 minutes old yet differs in both day and month.
    /// </summary>
    static readonly DateTime Now = new(2025, 2, 1, 0, 30, 0, DateTimeKind.Local);
    readonly MenuGame menu = new(Now);

    public void Dispose() => menu.Dispose();

    const string Panel = Root + MainMenuScene.DailyReward;

    static string Stamp(DateTime t) => GameClock.FormatGeneral(t);

    void Start(params (string key, object value)[] stored)
    {
        menu.StartMenu(Keys(stored));
        menu.game.Step();
    }

    [Fact]
    public void FirstStart_ShowsNoPanel_SchedulesAReminderADayAhead_AndStoresToday()
    {
        Start();
        Assert.False(menu.Shown(Panel));
        var reminder = Assert.Single(Notifications.Pending);
        Assert.Equal(DailyRewardNew.ReminderTitle, reminder.title);
        Assert.Equal(DailyRewardNew.ReminderText, reminder.text);
        // The reminder's time is in UTC, whereas the stored stamp is compared with the local time
        // of the test clock.
        Assert.Equal(GameClock.UtcNow.AddDays(1), reminder.fireTimeUtc);
        Assert.Equal(Stamp(Now), StoredKeys.LastDateTime.Get());
        Assert.False(StoredKeys.UnlockedLevel.Exists);
    }

    [Theory]
    [InlineData(2025, 2, 1, 0, 0, false)]   // earlier the same day
    [InlineData(2025, 1, 31, 23, 59, true)] // a minute, but a calendar day, ago
    [InlineData(2025, 1, 31, 1, 0, true)]
    [InlineData(2025, 2, 2, 9, 0, false)]   // clock set back before the last reward
    public void Reward_IsDueOnALaterCalendarDate_NotAfterTwentyFourHours(int y, int mo, int d, int h, int mi, bool due)
    {
        var last = new DateTime(y, mo, d, h, mi, 0, DateTimeKind.Local);
        Start(("LastDateTime", Stamp(last)), ("UnlockedLevel", 3));

        Assert.Equal(due, menu.Shown(Panel));
        // A due reward moves the counter, the reminder and the stamp together; otherwise all three
        // stay as they were. With the clock set back, the later stamp of 2 February is therefore
        // kept, and no reward falls due until the calendar has passed it.
        Assert.Equal(due ? 4 : 3, StoredKeys.UnlockedLevel.Get());
        Assert.Equal(due ? 1 : 0, Notifications.Pending.Count);
        Assert.Equal(Stamp(due ? Now : last), StoredKeys.LastDateTime.Get());
        Assert.Equal(due, menu.game.LogContains(DailyRewardNew.GiveRewardLine));
    }

    /// <summary>
    /// The stored count is tested before it is raised: 8 still gives the ninth reward, 9 gives none
    /// and stays 9. The stamp moves to today in either case.
    /// </summary>
    [Theory]
    [InlineData(8, true, 9)]
    [InlineData(9, false, 9)]
    [InlineData(0, true, 1)]
    public void WelcomeCounter_RisesOnlyWhileAtMostEight(int before, bool panel, int after)
    {
        Start(("LastDateTime", Stamp(Now.AddDays(-1))), ("UnlockedLevel", before));
        Assert.Equal(panel, menu.Shown(Panel));
        Assert.Equal(after, StoredKeys.UnlockedLevel.Get());
        // The reminder is kept up even once the calendar is used up.
        Assert.Single(Notifications.Pending);
        Assert.Equal(Stamp(Now), StoredKeys.LastDateTime.Get());
    }

    [Fact]
    public void Claim_PaysTheDaysCashFromTheRewardsFile_AndClosesThePanel()
    {
        // Starting the menu raises the stored 2 to 3, so the panel is already on day 3 when it
        // opens: day 2 carries the tick and day 4 still shows its amount.
        Start(("LastDateTime", Stamp(Now.AddDays(-1))), ("UnlockedLevel", 2), ("Cash", 5));
        int cash = MenuContent.Rewards.CashOfDay(3);
        Assert.Equal("Day 3 of 9", menu.TextOf(Panel + "/Card/Day"));
        Assert.Equal("+" + cash, menu.TextOf(Panel + "/Card/Today/Amount"));
        Assert.Equal("✓", menu.TextOf(Panel + "/Card/Day2/Cash"));
        Assert.Equal(MenuContent.Rewards.CashOfDay(4).ToString(), menu.TextOf(Panel + "/Card/Day4/Cash"));

        menu.game.Click(Panel + "/Card/Claim");
        Assert.Equal(5 + cash, StoredKeys.Cash.Get());
        Assert.False(menu.Shown(Panel));
    }

    [Fact]
    public void ClaimDouble_WithAWatchedVideo_PaysTwice()
    {
        menu.StartMenu(Keys(("LastDateTime", Stamp(Now.AddDays(-1))), ("UnlockedLevel", 0)));
        // Advertising has to be running before the doubled claim is checked and clicked, since its
        // payment depends on a watched video. No cash is stored, so the final balance is exactly
        // twice day 1.
        menu.StartAds();
        Assert.True(menu.Shown(Panel + "/Card/ClaimDouble"));
        menu.game.Click(Panel + "/Card/ClaimDouble");
        menu.WatchAd();
        Assert.Equal(2 * MenuContent.Rewards.CashOfDay(1), StoredKeys.Cash.Get());
        Assert.False(menu.Shown(Panel));
    }

    [Theory]
    [InlineData("yesterday-ish")]
    [InlineData("")]
    public void UnreadableLastDate_StartsOverAsAFirstVisit_SoRewardsResumeTomorrow(string stored)
    {
        Start(("LastDateTime", stored));
        Assert.False(menu.Shown(Panel));
        Assert.Equal(Stamp(Now), StoredKeys.LastDateTime.Get());
        Assert.Single(Notifications.Pending);
        Assert.Contains(menu.game.Warnings, w => w.Contains("not a date", StringComparison.Ordinal));

        // The second start passes no keys and relies on the stamp the first one wrote. A day later
        // that stamp is yesterday's, so the first reward arrives and the counter becomes 1.
        GameClock.Advance(TimeSpan.FromDays(1));
        Start();
        Assert.True(menu.Shown(Panel));
        Assert.Equal(1, StoredKeys.UnlockedLevel.Get());
    }
}
