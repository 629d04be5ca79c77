using System.Collections;
using Furrow.Engine;

namespace Furrow.Game.Util;

/// <summary>Repeating calls grouped by interval; each group is one routine on the runner behaviour.</summary>
public sealed class UMUpdate
{
    sealed class Group
    {
        public Action? action;
        public Coroutine? routine;
    }

    readonly Behaviour runner;
    readonly Dictionary<float, Group> groups = new();

    public UMUpdate(Behaviour runner) => this.runner = runner ?? throw new ArgumentNullException(nameof(runner));

    /// <summary>The behaviour the groups run on.</summary>
    public Behaviour Runner => runner;

    /// <summary>Calls <paramref name="action"/> about every <paramref name="delay"/> seconds of game time (every frame at 0).</summary>
    public void DoUpdate(Action action, float delay)
    {
        ArgumentNullException.ThrowIfNull(action);
        if (groups.TryGetValue(delay, out var group) && group.routine is { isDone: false })
        {
            group.action += action;
            return;
        }
        group = new Group { action = action };
        groups[delay] = group;
        group.routine = runner.StartCoroutine(Repeat(group, delay));
    }

    /// <summary>Takes <paramref name="action"/> out of its group; an emptied group stops.</summary>
    public void RemoveUpdate(Action action, float delay)
    {
        if (!groups.TryGetValue(delay, out var group)) return;
        group.action -= action;
        if (group.action == null) StopUpdate(delay);
    }

    /// <summary>Stops every call of the <paramref name="delay"/> group.</summary>
    public void StopUpdate(float delay)
    {
        if (!groups.Remove(delay, out var group)) return;
        if (group.routine != null) runner.StopCoroutine(group.routine);
    }

    /// <summary>True while a group of that interval runs.</summary>
    public bool IsRunning(float delay) => groups.TryGetValue(delay, out var g) && g.routine is { isDone: false };

    /// <summary>Forgets every group (their routines were stopped with the runner's).</summary>
    internal void Clear()
    {
        foreach (var g in groups.Values)
            if (g.routine != null) runner.StopCoroutine(g.routine);
        groups.Clear();
    }

    static IEnumerator Repeat(Group group, float delay)
    {
        // One wait object per group: the pass allocates nothing.
        object? wait = delay > 0 ? new WaitForSeconds(delay) : null;
        while (true)
        {
            yield return wait;
            try { group.action?.Invoke(); }
            catch (Exception e) { Debug.LogException(e, $"Repeating call every {delay} s"); }
        }
    }
}
