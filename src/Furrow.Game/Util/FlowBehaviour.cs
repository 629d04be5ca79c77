using Furrow.Engine;

namespace Furrow.Game.Util;

/// <summary>Builds a sequence of delayed steps and runs it in order on one behaviour.</summary>
public sealed class FlowBehaviour
{
    /// <summary>The builder made last.</summary>
    public static FlowBehaviour? instance;

    /// <summary>The behaviour the flow runs on.</summary>
    public readonly Behaviour behaviour;
    public readonly List<RoutineSequence> sequences = new();

    FlowBehaviour(Behaviour behaviour) => this.behaviour = behaviour;

    /// <summary>A new, empty flow that will run on <paramref name="behaviour"/>.</summary>
    public static FlowBehaviour Builder(Behaviour behaviour)
    {
        ArgumentNullException.ThrowIfNull(behaviour);
        instance = new FlowBehaviour(behaviour);
        return instance;
    }

    // Steps go to this builder (not whichever was made last), so two flows built side by side stay apart.
    /// <summary>Appends a step that waits <paramref name="seconds"/> and calls <paramref name="action"/>.</summary>
    public FlowBehaviour AfterWait(Action action, float seconds, bool realTime = false)
    {
        sequences.Add(new RoutineDelay(action, seconds, realTime));
        return this;
    }

    /// <summary>Appends a step that waits until <paramref name="condition"/> holds and calls <paramref name="action"/>.</summary>
    public FlowBehaviour AfterWait(Action action, Func<bool> condition)
    {
        sequences.Add(new RoutineCondition(action, condition));
        return this;
    }

    /// <summary>Runs the collected steps one after another on the flow's behaviour.</summary>
    public Coroutine? Start() => RoutineHandler.AfterWait(behaviour, sequences.ToArray());

    internal static void ResetStatics() => instance = null;
}
