using System.Collections;
using Furrow.Engine;
using Furrow.Game.Core;
using Furrow.Game.Util;

namespace Furrow.Game.Career;

/// <summary>
/// The career clock in minutes and seconds, plus the tally of time spent that the result screens count up. Both
/// wait for the scene to start them. Running out of time does not end the level: the clock turns red and counts
/// the extra time up ("+00:12"), and the tally includes it, so the win screen agrees with what the clock showed.
/// </summary>
public sealed class Timer : Behaviour
{
    /// <summary>Game seconds per step of the count-up's minutes and seconds.</summary>
    public const float MinuteStep = 0.05f, SecondStep = 0.1f;

    public Text? minutes_txt, second_txt;
    public Text? minutes_txt2, second_txt2;
    /// <summary>Seconds left in the countdown.</summary>
    public float timeLeft = 300f;
    public Text? timerText;
    public float minutes, seconds;
    /// <summary>The countdown is not running.</summary>
    public bool stop = true;
    /// <summary>The two halves of the last display, two characters each.</summary>
    public string minuteText = "", secondsText = "";
    /// <summary>The value the countdown started from.</summary>
    public float totalTime;
    /// <summary>The last displayed seconds and minutes.</summary>
    public int totalSecond, totalMinutes;
    /// <summary>Time spent, split for the count-up display.</summary>
    public float s, m;
    public AudioSource? ac;
    public AudioClip? countingSound;
    /// <summary>The countdown has passed zero and the clock now shows the time over.</summary>
    public bool overTime;
    /// <summary>The clock's colour once over time.</summary>
    public static readonly Color OverTimeColor = new(1f, 0.36f, 0.3f, 1f);
    /// <summary>The time used on a result card (dark type on cream) once the level ran over.</summary>
    public static Color OverTimeInk => UI.UiTheme.BarnRed;

    Color normalColour = Color.white;
    bool normalColourKept;

    // Every "MM:SS" the countdown can show, made when it starts, so a running clock builds no string at all; the
    // "+MM:SS" of over time grow in blocks as the extra time gets longer.
    static string[] clockTexts = Array.Empty<string>();
    static string[] overTexts = Array.Empty<string>();
    const int OverTextBlock = 600;

    protected override void Awake() => Game_Controller.Instance.ref_Timer = this;

    protected override void Start()
    {
        Game_Controller.Instance.ref_Timer = this;
        ac = GetComponent<AudioSource>();
    }

    /// <summary>Starts the countdown from <paramref name="from"/> seconds.</summary>
    public void StartTimer(float from)
    {
        timeLeft = from;
        totalTime = from;
        stop = false;
        overTime = false;
        minuteText = secondsText = "";
        InkClock(pastZero: false);
        int seconds = (int)MathF.Min(MathF.Ceiling(MathF.Max(from, 0f)), 100 * 60 - 1);
        if (clockTexts.Length <= seconds)
        {
            var texts = new string[seconds + 1];
            for (int i = 0; i < texts.Length; i++) texts[i] = ClockText(i);
            clockTexts = texts;
        }
    }

    protected override void Update()
    {
        if (stop) return;
        timeLeft -= Time.deltaTime;
        int wholeMinutes, wholeSeconds;
        if (timeLeft >= 0f)
        {
            minutes = MathF.Floor(timeLeft / 60f);
            seconds = MathF.Min(MathF.Floor(timeLeft % 60f), 59f);
            wholeMinutes = (int)minutes;
            wholeSeconds = (int)seconds;
        }
        else
        {
            if (!overTime) EnterOverTime();
            // The halves now hold the time over, counting up.
            float over = -timeLeft;
            wholeMinutes = (int)MathF.Floor(over / 60f);
            wholeSeconds = (int)MathF.Min(MathF.Floor(over % 60f), 59f);
            minutes = seconds = 0f;
        }
        if (minuteText.Length > 0 && wholeMinutes == totalMinutes && wholeSeconds == totalSecond) return;
        minuteText = ClockDigits.TwoDigits(wholeMinutes);
        secondsText = ClockDigits.TwoDigits(wholeSeconds);
        int shown = wholeMinutes * 60 + wholeSeconds;
        if (timerText != null) timerText.text = overTime ? OverText(shown) : (uint)shown < (uint)clockTexts.Length ? clockTexts[shown] : ClockText(shown);
        totalSecond = wholeSeconds;
        totalMinutes = wholeMinutes;
    }

    void EnterOverTime()
    {
        overTime = true;
        minuteText = "";
        InkClock(pastZero: true);
    }

    // The clock's own colour is noted the first time it is changed, so a restarted countdown gets it back.
    void InkClock(bool pastZero)
    {
        if (timerText == null) return;
        if (!normalColourKept) normalColour = timerText.color;
        normalColourKept = true;
        timerText.color = pastZero ? OverTimeColor : normalColour;
    }

    /// <summary>Whole seconds from the start of the countdown to what the clock shows now, over time included.</summary>
    public float TimeUsed
    {
        get
        {
            int shown = totalMinutes * 60 + totalSecond;
            return overTime ? totalTime + shown : totalTime - shown;
        }
    }

    static string OverText(int shown)
    {
        if (shown >= 100 * 60) return "+" + ClockText(shown);
        if (shown >= overTexts.Length)
        {
            var texts = new string[Math.Min((shown / OverTextBlock + 1) * OverTextBlock, 100 * 60)];
            for (int i = 0; i < texts.Length; i++) texts[i] = i < overTexts.Length ? overTexts[i] : "+" + ClockText(i);
            overTexts = texts;
        }
        return overTexts[shown];
    }

    /// <summary>How the level clock writes <paramref name="seconds"/>: two-digit minutes and seconds ("02:05").</summary>
    public static string ClockText(int seconds) => ClockDigits.TwoDigits(seconds / 60) + ":" + ClockDigits.TwoDigits(seconds % 60);

    /// <summary>Plays the count-up of the time used on the win or game over screen.</summary>
    public void CountTime() => StartCoroutine(CountUp());

    IEnumerator CountUp()
    {
        float used = TimeUsed;
        m = MathF.Floor(used / 60f);
        s = MathF.Floor(used % 60f);
        // A level finished over time says so on its result too.
        if (overTime)
            foreach (var text in new[] { minutes_txt, second_txt, minutes_txt2, second_txt2 })
                if (text != null) text.color = OverTimeInk;
        Counting_Sound();
        for (int j = 0; j <= m; j++)
        {
            yield return new WaitForSeconds(MinuteStep);
            Write(minutes_txt, minutes_txt2, (j < 10 ? "0 " : " ") + ClockDigits.Plain(j) + " :");
        }
        for (int j = 0; j <= s; j++)
        {
            yield return new WaitForSeconds(SecondStep);
            Write(second_txt, second_txt2, (j < 10 ? "0" : " ") + ClockDigits.Plain(j));
        }
        Stop_Sound();
    }

    static void Write(Text? onWin, Text? onLoss, string value)
    {
        var manager = Game_Controller.Instance.ref_LevelManager;
        if (manager == null) return;
        var target = manager.gameWin ? onWin : manager.gameOver ? onLoss : null;
        if (target != null) target.text = value;
    }

    /// <summary>Plays the counting sound, looped.</summary>
    public void Counting_Sound()
    {
        if (ac == null) return;
        ac.clip = countingSound;
        ac.loop = true;
        ac.Play();
    }

    /// <summary>Ends the counting loop.</summary>
    public void Stop_Sound()
    {
        if (ac == null) return;
        ac.loop = false;
        ac.Stop();
    }
}
