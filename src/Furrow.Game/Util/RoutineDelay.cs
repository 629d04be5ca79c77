using System.Collections;

namespace Furrow.Game.Util;

/// <summary>A step that waits a number of seconds (game or real time), then calls its action.</summary>
public class RoutineDelay : RoutineSequence
{
    public float seconds;
    public bool realTime;

    public RoutineDelay(Action? action, float seconds, bool realTime = false) : base(action)
    {
        this.seconds = seconds;
        this.realTime = realTime;
    }

    public override IEnumerator Behaviour()
    {
        yield return Waits.For(seconds, realTime);
        action?.Invoke();
    }
}
