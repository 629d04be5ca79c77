using System.Collections;
using System.Globalization;
using Furrow.Engine;

namespace Furrow.Game.Util;

/// <summary>
/// Counts ticks from <see cref="startFrom"/> up to <see cref="RoutineDelay.seconds"/> on the shared runner and calls
/// its action at the end; one tick per second at speed 1, one per frame at any other speed.
/// </summary>
public class TimeCounter : RoutineDelay
{
    public enum Format { minsecs = 0, milisces = 1, milesecesInverse = 2, secs = 3 }

    /// <summary>The text last produced by <see cref="Output"/>.</summary>
    public string resultString = "";
    /// <summary>The running tick routine.</summary>
    public Coroutine? routine;
    public bool isPlaying = true;
    /// <summary>The current tick.</summary>
    public int incr;
    public int speed = 1;
    public int startFrom;

    readonly WaitUntil whilePaused;
    // The tick's wait, kept while its length and kind stay the same so a running count allocates nothing.
    object? tickWait;
    float tickWaitSeconds = float.NaN;
    bool tickWaitRealTime;

    public TimeCounter(Action? OnComplete, float m_seconds, int m_startFrom, bool m_realTime) : base(OnComplete, m_startFrom + m_seconds, m_realTime)
    {
        startFrom = m_startFrom;
        whilePaused = new WaitUntil(() => isPlaying);
    }

    /// <summary>Starts counting on the shared runner, playing or paused.</summary>
    public void Start(bool isPlay)
    {
        // Set before the routine's first step, so a counter started paused does not run its first tick;
        // a restart replaces the running count instead of doubling it.
        isPlaying = isPlay;
        Stop();
        routine = RoutineHandler.StartStaticRoutine(Behaviour());
    }

    /// <summary>Stops after the tick in progress until <see cref="Play"/>.</summary>
    public void Pause() => isPlaying = false;
    public void Play() => isPlaying = true;
    /// <summary>Moves the end later by <paramref name="plusSeconds"/> ticks.</summary>
    public void Plus(float plusSeconds) => seconds += plusSeconds;
    public void Speed(int m_speed) => speed = m_speed;

    public void Stop()
    {
        if (routine != null) RoutineHandler.StopStaticRoutine(routine);
        routine = null;
    }

    public override IEnumerator Behaviour()
    {
        incr = startFrom;
        while (incr < seconds)
        {
            yield return whilePaused;
            float wait = speed is -1 or 0 or 1 ? speed : 0;
            if (tickWait == null || wait != tickWaitSeconds || realTime != tickWaitRealTime)
            {
                tickWait = Waits.For(wait, realTime);
                tickWaitSeconds = wait;
                tickWaitRealTime = realTime;
            }
            yield return tickWait;
            incr += 1;
        }
        action?.Invoke();
    }

    /// <summary>The count as text in the given format; also kept in <see cref="resultString"/>.</summary>
    public string Output(Format format)
    {
        switch (format)
        {
            case Format.minsecs:
            {
                int t = incr + 1;
                resultString = ClockDigits.TwoDigits(t / 60) + " : " + ClockDigits.TwoDigits(t % 60);
                break;
            }
            case Format.milisces:
                resultString = (incr / 1000).ToString("000", CultureInfo.InvariantCulture);
                break;
            case Format.milesecesInverse:
            {
                float remaining = seconds - (incr + 1);
                int minutes = (int)(remaining / 60f);
                int secs = (int)(remaining % 60f);
                resultString = ClockDigits.TwoDigits(minutes) + " : " + ClockDigits.TwoDigits(secs);
                break;
            }
            case Format.secs:
                resultString = ClockDigits.TwoDigits(incr);
                break;
        }
        return resultString;
    }
}
