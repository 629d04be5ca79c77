using System.Collections;
using Furrow.Engine;
using Furrow.Game.Core;
using Furrow.Game.Util;

namespace Furrow.Game.Classic;

/// <summary>
/// The clock of an older level: each level number has its own allowance, shown as it runs down. It keeps running
/// past zero; the time-up offer on screen decides what happens then (more time for a video, or the result).
/// </summary>
public sealed class LevelTime : Behaviour
{
    /// <summary>Game seconds between the revive button and the fresh clock.</summary>
    public const float ReviveDelay = 0.5f;

    /// <summary>Seconds left; the configured value stands for levels without an allowance of their own.</summary>
    public float levelTime;
    public float elapsedTime;
    public float minutes, seconds, hours;
    public Text? textMesh;
    public GameObject? revivePanel;
    public bool IsvideoDone;

    // The text is rebuilt only when what it shows changes, not every frame.
    (int h, int m, int s) shown = (-1, -1, -1);

    // What the clock shows inside each whole second of the allowance, made when the clock is set, so a running
    // clock builds no strings; past zero only the seconds of the minute show, so sixty texts cover all of it.
    static string[] ahead = Array.Empty<string>();
    static readonly string[] past = BuildPast();
    /// <summary>Longest allowance whose texts are made ahead; a longer one formats its first hours as it goes.</summary>
    const int AheadLimit = 4 * 3600;

    // Allowances of levels 0 and 2 to 15; level 1 and the rest keep the configured time.
    static readonly float[] Allowance = { 2000, -1, 550, 450, 500, 450, 500, 450, 500, 550, 600, 700, 750, 800, 900, 950 };

    /// <summary>The allowance of a level number, or <paramref name="configured"/> where the table has none.</summary>
    public static float AllowanceFor(int level, float configured)
        => (uint)level < (uint)Allowance.Length && Allowance[level] >= 0 ? Allowance[level] : configured;

    /// <summary>The clock's text for <paramref name="secondsLeft"/>: hours and minutes only while there are more than one of each.</summary>
    public static string Format(float secondsLeft)
    {
        float m = secondsLeft / 60f, h = m / 60f, s = secondsLeft % 60f;
        var text = "";
        if (h > 1f) text += ClockDigits.Plain((int)h) + ":";
        if (m > 1f) text += ClockDigits.Plain((int)m) + ":";
        return text + ClockDigits.Plain((int)s);
    }

    /// <summary>The same text as <see cref="Format"/>, taken from the texts made ahead where there is one.</summary>
    static string TextFor(float secondsLeft)
    {
        if (secondsLeft < 0f) return past[-(int)(secondsLeft % 60f)];
        int whole = (int)secondsLeft;
        // Inside a second the text does not change; on the whole second itself the thresholds are crossed.
        return whole != secondsLeft && whole < ahead.Length ? ahead[whole] : Format(secondsLeft);
    }

    static void MakeTextsAhead(float upTo)
    {
        int n = (int)MathF.Min(AheadLimit, MathF.Ceiling(upTo)) + 1;
        if (ahead.Length >= n) return;
        var texts = new string[n];
        for (int i = 0; i < n; i++) texts[i] = Format(i + 0.5f);
        ahead = texts;
    }

    static string[] BuildPast()
    {
        var texts = new string[60];
        for (int i = 0; i < texts.Length; i++) texts[i] = Format(-i);
        return texts;
    }

    protected override void Start()
    {
        textMesh ??= GetComponent<Text>();
        setLevelTime();
    }

    protected override void Update()
    {
        float dt = Time.deltaTime;
        levelTime -= dt;
        elapsedTime += dt;
        calculateTimeValeus();
        var now = ((int)hours, (int)minutes, (int)seconds);
        if (textMesh == null || now == shown) return;
        shown = now;
        textMesh.text = TextFor(levelTime);
    }

    public void setLevelTime()
    {
        levelTime = AllowanceFor(StoredKeys.level.Get(), levelTime);
        MakeTextsAhead(levelTime);
        StoredKeys.TimeLimit.Set((int)levelTime);
        StoredKeys.Flush();
    }

    public void calculateTimeValeus()
    {
        minutes = levelTime / 60f;
        hours = minutes / 60f;
        seconds = levelTime % 60f;
    }

    /// <summary>The revive: a fresh clock shortly after the video.</summary>
    public void Yes() => StartCoroutine(Revive());

    IEnumerator Revive()
    {
        yield return new WaitForSeconds(ReviveDelay);
        setLevelTime();
        IsvideoDone = false;
    }

    /// <summary>The player gives up on the level: it is recorded as out of time and the result shows.</summary>
    public void No()
    {
        StoredKeys.GameOver.Set(ClassicResult.TimeUp);
        StoredKeys.Flush();
        SceneManager.LoadScene(SceneNames.GameOver);
    }
}
