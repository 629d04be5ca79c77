using System.Collections;
using Furrow.Engine;

namespace Furrow.Game.Util;

/// <summary>A step that waits until its condition holds, then calls its action.</summary>
public class RoutineCondition : RoutineSequence
{
    public Func<bool> condition;

    public RoutineCondition(Action? action, Func<bool> condition) : base(action)
    {
        this.condition = condition ?? throw new ArgumentNullException(nameof(condition));
    }

    public override IEnumerator Behaviour()
    {
        yield return new WaitUntil(condition);
        action?.Invoke();
    }
}
