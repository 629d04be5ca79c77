using System.Collections;
using Furrow.Engine;
using Furrow.Game.Core;

namespace Furrow.Game.Career;

/// <summary>
/// The career clock in minutes and seconds, plus the tally of time spent that the result screens count up. Both
/// wait for the scene to start them; running out of time here does not end the level.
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

    // Two-digit halves, made once.
    static readonly string[] TwoDigits = BuildTwoDigits();
    // Every "MM:SS" the countdown can show, made when it starts, so a running clock builds no string at all.
    static string[] clockTexts = Array.Empty<string>();

    static string[] BuildTwoDigits()
    {
        var d = new string[100];
        for (int i = 0; i < d.Length; i++) d[i] = i < 10 ? "0" + i : i.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return d;
    }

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
        int seconds = (int)MathF.Min(MathF.Ceiling(MathF.Max(from, 0f)), 100 * 60 - 1);
        if (clockTexts.Length <= seconds)
        {
            var texts = new string[seconds + 1];
            for (int i = 0; i < texts.Length; i++) texts[i] = Digits(i / 60) + ":" + Digits(i % 60);
            clockTexts = texts;
        }
    }

    protected override void Update()
    {
        if (stop) return;
        timeLeft -= Time.deltaTime;
        minutes = MathF.Floor(timeLeft / 60f);
        seconds = MathF.Min(MathF.Floor(timeLeft % 60f), 59f);
        if (minutes < 0f)
        {
            stop = true;
            minutes = 0f;
            seconds = 0f;
            Debug.Log("Game Over");
            StartCoroutine(TimeUp());
        }
        int wholeMinutes = (int)minutes, wholeSeconds = (int)seconds;
        if (minuteText.Length > 0 && wholeMinutes == totalMinutes && wholeSeconds == totalSecond) return;
        minuteText = Digits(wholeMinutes);
        secondsText = Digits(wholeSeconds);
        int shown = wholeMinutes * 60 + wholeSeconds;
        if (timerText != null) timerText.text = (uint)shown < (uint)clockTexts.Length ? clockTexts[shown] : minuteText + ":" + secondsText;
        totalSecond = wholeSeconds;
        totalMinutes = wholeMinutes;
    }

    static string Digits(int value) => (uint)value < (uint)TwoDigits.Length ? TwoDigits[value] : value.ToString(System.Globalization.CultureInfo.InvariantCulture);

    static IEnumerator TimeUp()
    {
        yield return null;
    }

    /// <summary>Plays the count-up of the time used on the win or game over screen.</summary>
    public void CountTime() => StartCoroutine(CountUp());

    IEnumerator CountUp()
    {
        float used = totalTime - (totalMinutes * 60 + totalSecond);
        m = MathF.Floor(used / 60f);
        s = MathF.Floor(used % 60f);
        Counting_Sound();
        for (int j = 0; j <= m; j++)
        {
            yield return new WaitForSeconds(MinuteStep);
            Write(minutes_txt, minutes_txt2, (j < 10 ? "0 " : " ") + j + " :");
        }
        for (int j = 0; j <= s; j++)
        {
            yield return new WaitForSeconds(SecondStep);
            Write(second_txt, second_txt2, (j < 10 ? "0" : " ") + j);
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
