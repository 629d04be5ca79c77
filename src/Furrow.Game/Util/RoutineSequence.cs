using System.Collections;

namespace Furrow.Game.Util;

/// <summary>One step of a delayed-action sequence; <see cref="Behaviour"/> produces the step's routine.</summary>
public class RoutineSequence
{
    /// <summary>What the step calls when it is due.</summary>
    public Action? action;

    public RoutineSequence(Action? action = null) => this.action = action;

    /// <summary>The step's routine; the plain step calls its action at once.</summary>
    public virtual IEnumerator Behaviour()
    {
        action?.Invoke();
        yield break;
    }
}
