using Furrow.Engine;
using Furrow.Game.Core;
using Furrow.Packages.Notifications;
using Furrow.Packages.Platform;

namespace Furrow.Game.Menus;

/// <summary>
/// The daily reward: the first menu start of each calendar day opens the panel and counts another day of the
/// welcome calendar, paid out by the claim button. A returning player gets a reminder set a day ahead; after the
/// ninth day the panel stays shut.
/// </summary>
public sealed class DailyRewardNew : Behaviour
{
    public const string LastDateTimeStr = "LastDateTime";
    /// <summary>Kept for other screens; the daily reward neither reads nor writes it.</summary>
    public const string RewardedCarIndex = "RewardedCarIndex";
    public const string ReminderTitle = "YOUR DAILY REWARD IS READY!", ReminderText = "Click here to claim";
    public const string GiveRewardLine = "<color=green>GiveReward</color>";
    /// <summary>The counter is raised only while it is at most this.</summary>
    public const int LastCountedDay = 8;

    public GameObject? dailyRewardPanel;
    public AudioSource? audioSource;
    public DateTime DateTimeLast, DateTimeNow;

    protected override void Start()
    {
        DateTimeNow = GameClock.Now;
        var last = StoredKeys.LastDateTime;
        if (!last.Exists)
        {
            Remember();
            return;
        }
        if (!GameClock.TryParseGeneral(last.Get(), out DateTimeLast))
        {
            // A date the clock cannot read (an older format, a hand edit) would stop daily rewards for good;
            // it starts over as a first visit instead, so the reward comes back tomorrow.
            Debug.LogWarning($"Daily reward: the stored {LastDateTimeStr} \"{last.Get()}\" is not a date; counting today as the first visit");
            Remember();
            return;
        }
        if (DateTimeNow.Date <= DateTimeLast.Date) return;
        dailyRewardPanel?.SetActive(true);
        var counter = StoredKeys.UnlockedLevel;
        using (PlayerPrefs.Batch())
        {
            if (counter.Get() > LastCountedDay) dailyRewardPanel?.SetActive(false);
            else counter.Add(1);
            Remember();
        }
        Debug.Log(GiveRewardLine);
    }

    /// <summary>Schedules the reminder a day ahead and stores today as the last visit.</summary>
    void Remember()
    {
        Notifications.Schedule(ReminderTitle, ReminderText, TimeSpan.FromDays(1), new NotificationOptions
        {
            largeIcon = "app_icon",
            smallIconColor = UiTheme.LeafGreen,
            sound = true,
        });
        StoredKeys.LastDateTime.Set(GameClock.FormatGeneral(GameClock.Now));
    }

    /// <summary>Plays <paramref name="clip"/> once; bound to the panel's buttons.</summary>
    public void PlayButtonSound(AudioClip clip) => audioSource?.PlayOneShot(clip);
}
