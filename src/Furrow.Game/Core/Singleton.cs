using System.Collections;
using Furrow.Engine;

namespace Furrow.Game.Core;

/// <summary>
/// Base of the self-creating singletons (the game hub, the log settings): the first access creates the
/// component on the carrier object, which survives scene loads.
/// </summary>
public abstract class Singleton<T> : Behaviour where T : Singleton<T>, new()
{
    protected static T? _instance;

    /// <summary>Every constructed component claims the record, so the newest one is the instance.</summary>
    protected Singleton() => _instance = (T)this;

    /// <summary>The instance; created on the carrier when none is recorded or the recorded one was destroyed.</summary>
    public static T Instance
    {
        get
        {
            // A destroyed component (a runtime reset in tests) counts as none, so callers never get a dead hub.
            if (!_instance.IsAlive()) _instance = SingletonManager.carrierObject.AddComponent<T>();
            return _instance!;
        }
    }

    /// <summary>True when an instance exists and is alive, without creating one.</summary>
    public static bool HasInstance => _instance.IsAlive();

    /// <summary>Creates the instance now if it does not exist yet.</summary>
    public static T Instantiate()
    {
        _instance = Instance;
        return _instance;
    }

    /// <summary>Runs <paramref name="routine"/> to its end on this component, then calls <paramref name="action"/> once.</summary>
    public Coroutine? ExecuteAfterRoutine(IEnumerator routine, Action action)
    {
        ArgumentNullException.ThrowIfNull(routine);
        ArgumentNullException.ThrowIfNull(action);
        return StartCoroutine(RunThen(routine, action));
    }

    static IEnumerator RunThen(IEnumerator routine, Action action)
    {
        yield return routine;
        action();
    }
}
