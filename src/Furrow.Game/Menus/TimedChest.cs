using Furrow.Engine;
using Furrow.Game.Core;
using Furrow.Game.Util;
using Furrow.Packages.Platform;

namespace Furrow.Game.Menus;

/// <summary>
/// A chest button that opens once, then counts down until it can open again. The moment of the last opening is
/// kept in "LastChestOpen" as a tick count; the elapsed time is the unsigned difference to the clock in whole
/// seconds, so a clock set back before the last opening makes the chest ready at once.
/// </summary>
public abstract class TimedChest : Behaviour
{
    public const long TicksPerSecond = 10_000_000;

    public Text? chestTimer;
    public Button? chestBtn;
    /// <summary>Tick count of the last opening; 0 for never.</summary>
    public ulong lastChestOpen;

    int shownCountdown = -1;

    /// <summary>The wait between two openings in seconds.</summary>
    protected abstract float WaitSeconds { get; }
    protected abstract string ReadyText { get; }
    protected virtual bool LogsReadinessAtStart => false;

    protected override void Start()
    {
        chestBtn = GetComponent<Button>();
        lastChestOpen = GameClock.TryParseTicks(StoredKeys.LastChestOpen.Get(), out ulong ticks) ? ticks : 0;
        chestTimer = GetComponentInChildren<Text>();
        bool ready = IsChestReady();
        if (LogsReadinessAtStart) Debug.Log(ready ? "True" : "False");
        if (!ready && chestBtn != null) chestBtn.interactable = false;
    }

    /// <summary>Whole seconds since the last opening, as an unsigned difference.</summary>
    ulong ElapsedSeconds => unchecked((ulong)GameClock.Ticks - lastChestOpen) / TicksPerSecond;

    /// <summary>True once more than the wait has passed since the last opening; then the text reads ready.</summary>
    public bool IsChestReady()
    {
        if (WaitSeconds - (float)ElapsedSeconds >= 0f) return false;
        if (chestTimer != null) chestTimer.text = ReadyText;
        shownCountdown = -1;
        return true;
    }

    protected override void Update()
    {
        if (chestBtn == null || chestBtn.interactable) return;
        if (IsChestReady())
        {
            chestBtn.interactable = true;
            return;
        }
        float r = WaitSeconds - (float)ElapsedSeconds;
        int hours = (int)r / 3600;
        r -= hours * 3600;
        int minutes = (int)r / 60;
        float seconds = r % 60f;
        // Written only when a shown figure changes: once a second, not every frame.
        int shown = (hours * 60 + minutes) * 60 + (int)seconds;
        if (shown == shownCountdown || chestTimer == null) return;
        shownCountdown = shown;
        chestTimer.text = Countdown(hours, minutes, seconds);
    }

    /// <summary>The countdown text: hours, then minutes and seconds with at least two digits ("1h 05m 09s").</summary>
    /// <remarks>Part of a second is cut off like the clocks do, so a fractional wait never shows "60s".</remarks>
    public static string Countdown(int hours, int minutes, float seconds) =>
        ClockDigits.Plain(hours) + "h " + ClockDigits.TwoDigits(minutes) + "m " + ClockDigits.TwoDigits((int)seconds) + "s";

    /// <summary>The chest button: notes when it was opened and stays locked until the wait is over.</summary>
    public void ChestClick()
    {
        lastChestOpen = (ulong)GameClock.Ticks;
        StoredKeys.LastChestOpen.Set(GameClock.FormatTicks((long)lastChestOpen));
        if (chestBtn != null) chestBtn.interactable = false;
    }
}
