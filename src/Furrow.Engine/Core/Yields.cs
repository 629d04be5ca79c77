namespace Furrow.Engine;

/// <summary>Base of yields that decide each frame whether their routine keeps waiting.</summary>
public abstract class CustomYieldInstruction
{
    public abstract bool keepWaiting { get; }
}

/// <summary>Waits a number of seconds of scaled game time (frozen at time scale 0).</summary>
public sealed class WaitForSeconds
{
    public readonly float seconds;
    public WaitForSeconds(float seconds) => this.seconds = seconds;
}

/// <summary>Waits a number of real seconds, whatever the time scale.</summary>
public sealed class WaitForSecondsRealtime
{
    public readonly float seconds;
    public WaitForSecondsRealtime(float seconds) => this.seconds = seconds;
}

/// <summary>Resumes after the frame has been drawn.</summary>
public sealed class WaitForEndOfFrame
{
    public static readonly WaitForEndOfFrame Instance = new();
}

/// <summary>Resumes after the next fixed step's physics.</summary>
public sealed class WaitForFixedUpdate
{
    public static readonly WaitForFixedUpdate Instance = new();
}

/// <summary>Waits until the predicate is true, checked once a frame.</summary>
public sealed class WaitUntil : CustomYieldInstruction
{
    readonly Func<bool> predicate;
    public WaitUntil(Func<bool> predicate) => this.predicate = predicate;
    public override bool keepWaiting => !predicate();
}

/// <summary>Waits while the predicate is true, checked once a frame.</summary>
public sealed class WaitWhile : CustomYieldInstruction
{
    readonly Func<bool> predicate;
    public WaitWhile(Func<bool> predicate) => this.predicate = predicate;
    public override bool keepWaiting => predicate();
}

/// <summary>A handle on a running routine; yielding it waits until it ends.</summary>
public sealed class Coroutine
{
    internal readonly Behaviour owner;
    internal readonly List<System.Collections.IEnumerator> stack = new(2);
    internal readonly System.Collections.IEnumerator root;
    internal WaitKind wait;
    internal double resumeAt;
    internal object? waitingOn;
    internal int lastStepFrame = -1;
    internal List<Coroutine>? waiters;  // routines that yielded this one

    internal Coroutine(Behaviour owner, System.Collections.IEnumerator root)
    {
        this.owner = owner;
        this.root = root;
        stack.Add(root);
    }

    /// <summary>True once the routine has run to its end or was stopped.</summary>
    public bool isDone { get; internal set; }
}

internal enum WaitKind { NextFrame, GameTime, RealTime, EndOfFrame, FixedUpdate, Custom, Routine, Async }
