namespace Furrow.Engine;

/// <summary>What the host supplies around the simulation: input before the frame, drawing after it.</summary>
public interface IFrameBackend
{
    /// <summary>Reads the devices into <see cref="Input"/>; called first in every frame.</summary>
    void PollInput();
    /// <summary>Draws the current state; called after LateUpdate.</summary>
    void Render();
}

/// <summary>An engine service stepped with the fixed step (physics) or told of scene changes.</summary>
public interface IEngineSystem
{
    /// <summary>After every FixedUpdate of one fixed step.</summary>
    void FixedStep(float dt);
    /// <summary>After the old scene's objects were destroyed, before the new one is built.</summary>
    void SceneUnloaded();
    /// <summary>When the whole runtime is reset (tests, shutdown).</summary>
    void Reset();
}

/// <summary>
/// An engine service that also hears where a frame's fixed steps begin and end, so it can show state between
/// two steps (physics interpolation) and take it back before game code simulates again.
/// </summary>
public interface IFrameSystem : IEngineSystem
{
    /// <summary>Before the first FixedUpdate of a frame, only in frames that run fixed steps.</summary>
    void BeforeFixedSteps();
    /// <summary>After the fixed steps of every frame, before Update; <paramref name="alpha"/> is the part of a fixed step
    /// the clock has run past the last one, from 0 (just stepped) towards 1.</summary>
    void AfterFixedSteps(float alpha);
}

/// <summary>The frame loop and the registry of objects in the loaded scenes.</summary>
public static class Runtime
{
    sealed class HeadlessBackend : IFrameBackend
    {
        public void PollInput() { }
        public void Render() { }
    }

    static readonly List<GameObject> Roots = new();
    static readonly List<GameObject> PersistentRoots = new();
    static readonly List<EngineObject> DestroyQueue = new();
    static readonly List<(EngineObject target, double at)> DelayedDestroys = new();
    static readonly List<IEngineSystem> Systems = new();
    static readonly Queue<Action> MainThreadQueue = new();
    static readonly object MainThreadGate = new();

    static double gameTime, fixedTime;
    static bool inFrame;

    public static IFrameBackend Backend { get; set; } = new HeadlessBackend();

    /// <summary>Scaled game time in double precision, for waits.</summary>
    internal static double GameTime => gameTime;

    /// <summary>
    /// Empties the fixed-step accumulator, so the fixed steps of a scene just loaded fall on its frames as they do
    /// in a fresh process; a leftover fraction from the previous scene would shift them and change how it plays.
    /// </summary>
    internal static void AlignFixedSteps() => fixedTime = gameTime;

    /// <summary>Registers an engine service once; later calls with the same instance do nothing.</summary>
    public static void AddSystem(IEngineSystem system)
    {
        if (!Systems.Contains(system)) Systems.Add(system);
    }

    /// <summary>Takes a service out of the frame (tests that add stand-ins).</summary>
    public static bool RemoveSystem(IEngineSystem system) => Systems.Remove(system);

    public static T? GetSystem<T>() where T : class, IEngineSystem
    {
        foreach (var s in Systems) if (s is T t) return t;
        return null;
    }

    /// <summary>Queues work from another thread to run at the start of the next frame on the main thread.</summary>
    public static void RunOnMainThread(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        lock (MainThreadGate) MainThreadQueue.Enqueue(action);
    }

    /// <summary>True while a frame runs; hosts and tests step frames only from outside.</summary>
    public static bool InFrame => inFrame;

    /// <summary>One frame of <paramref name="unscaledDelta"/> real seconds, in the engine's fixed order.</summary>
    /// <exception cref="InvalidOperationException">Called from inside a frame (a callback stepping the loop).</exception>
    public static void Frame(float unscaledDelta)
    {
        if (inFrame) throw new InvalidOperationException("Runtime.Frame was called from inside a frame; only the host loop or a test steps frames");
        inFrame = true;
        try { RunFrame(unscaledDelta); }
        finally { inFrame = false; }
    }

    static void RunFrame(float unscaledDelta)
    {
        if (!float.IsFinite(unscaledDelta) || unscaledDelta < 0) unscaledDelta = 0;
        Time.frameCount++;
        Time.unscaledDeltaTime = unscaledDelta;
        Time.realtime += unscaledDelta;
        Time.unscaledTime += unscaledDelta;
        float delta = MathF.Min(unscaledDelta, Time.maximumDeltaTime) * Time.timeScale;

        try { Backend.PollInput(); }
        catch (Exception e) { Debug.LogException(e, "Reading input"); }
        DrainMainThreadQueue();
        SceneManager.ProcessPending();
        Lifecycle.RunPendingStarts();

        double frameStart = gameTime;
        double target = gameTime + delta;
        float fixedDt = Time.fixedDeltaTime;
        Time.inFixedTimeStep = true;
        Time.deltaTime = fixedDt;
        bool stepped = false;
        while (fixedTime + fixedDt <= target + 1e-9)
        {
            if (!stepped)
            {
                stepped = true;
                TellFrameSystems(beforeSteps: true, 0f);
            }
            fixedTime += fixedDt;
            gameTime = fixedTime;
            Time.time = (float)fixedTime;
            Time.fixedTime = (float)fixedTime;
            UpdateLists.Fixed.ForEachStarted(static b => b.CallFixedUpdate(), "FixedUpdate");
            for (int i = 0; i < Systems.Count; i++)
            {
                try { Systems[i].FixedStep(fixedDt); }
                catch (Exception e) { Debug.LogException(e, Systems[i].GetType().Name + ".FixedStep"); }
            }
            Routines.RunAfterFixedStep();
            Lifecycle.RunPendingStarts();
        }
        Time.inFixedTimeStep = false;
        gameTime = target;
        Time.time = (float)target;
        Time.deltaTime = (float)(target - frameStart);
        TellFrameSystems(beforeSteps: false, (float)Math.Clamp((target - fixedTime) / fixedDt, 0.0, 1.0));

        UpdateLists.Update.ForEachStarted(static b => b.CallUpdate(), "Update");
        Invoker.Run();
        Routines.RunFrame();
        UpdateLists.Late.ForEachStarted(static b => b.CallLateUpdate(), "LateUpdate");
        try { Backend.Render(); }
        catch (Exception e) { Debug.LogException(e, "Rendering"); }
        Routines.RunEndOfFrame();
        FlushDestroys();
    }

    static void TellFrameSystems(bool beforeSteps, float alpha)
    {
        for (int i = 0; i < Systems.Count; i++)
        {
            if (Systems[i] is not IFrameSystem f) continue;
            try
            {
                if (beforeSteps) f.BeforeFixedSteps();
                else f.AfterFixedSteps(alpha);
            }
            catch (Exception e) { Debug.LogException(e, f.GetType().Name + (beforeSteps ? ".BeforeFixedSteps" : ".AfterFixedSteps")); }
        }
    }

    /// <summary>Runs <paramref name="frames"/> frames of a fixed length (tests, headless runs).</summary>
    public static void Step(int frames, float frameTime = 1f / 60f)
    {
        for (int i = 0; i < frames; i++) Frame(frameTime);
    }

    static void DrainMainThreadQueue()
    {
        while (true)
        {
            Action? next;
            lock (MainThreadGate) { if (!MainThreadQueue.TryDequeue(out next)) return; }
            try { next(); }
            catch (Exception e) { Debug.LogException(e, "Main-thread callback"); }
        }
    }

    // ---- object registry ----

    internal static void RegisterRoot(GameObject go)
    {
        if (go.IsDestroyed || go.template) return;
        var list = go.persistent ? PersistentRoots : Roots;
        if (!list.Contains(go)) list.Add(go);
    }

    internal static void UnregisterRoot(GameObject go)
    {
        if (!Roots.Remove(go)) PersistentRoots.Remove(go);
    }

    internal static int RootIndex(GameObject go) => go.template ? 0 : go.persistent ? PersistentRoots.IndexOf(go) : Roots.IndexOf(go);

    internal static void SetRootIndex(GameObject go, int index)
    {
        var list = go.persistent ? PersistentRoots : Roots;
        if (go.template || !list.Remove(go)) return;
        list.Insert(Math.Clamp(index, 0, list.Count), go);
    }

    /// <summary>Every root object of the loaded scenes, the kept-alive ones last.</summary>
    public static IEnumerable<GameObject> AllRoots()
    {
        for (int i = 0; i < Roots.Count; i++) yield return Roots[i];
        for (int i = 0; i < PersistentRoots.Count; i++) yield return PersistentRoots[i];
    }

    /// <summary>Visits every object depth first, roots in order; the visitor returns false to stop.</summary>
    public static void Walk(Func<GameObject, bool> visit, bool includeInactive)
    {
        for (int i = 0; i < Roots.Count; i++)
            if (!WalkTree(Roots[i], visit, includeInactive)) return;
        for (int i = 0; i < PersistentRoots.Count; i++)
            if (!WalkTree(PersistentRoots[i], visit, includeInactive)) return;
    }

    static bool WalkTree(GameObject go, Func<GameObject, bool> visit, bool includeInactive)
    {
        if (go.IsDestroyed || (!includeInactive && !go.activeInHierarchy)) return true;
        if (!visit(go)) return false;
        var children = go.transformField.children;
        for (int i = 0; i < children.Count; i++)
            if (!WalkTree(children[i].gameObject, visit, includeInactive)) return false;
        return true;
    }

    internal static T? FindObjectOfType<T>(bool includeInactive) where T : Component
    {
        for (int l = 0; l < 2; l++)
        {
            var list = l == 0 ? Roots : PersistentRoots;
            for (int i = 0; i < list.Count; i++)
                if (FindComponent<T>(list[i], includeInactive) is { } hit) return hit;
        }
        return null;
    }

    static T? FindComponent<T>(GameObject go, bool includeInactive) where T : Component
    {
        if (go.IsDestroyed || (!includeInactive && !go.activeInHierarchy)) return null;
        foreach (var c in go.components)
            if (c is T t && !c.IsDestroyed && (includeInactive || c is not Behaviour { enabled: false })) return t;
        var children = go.transformField.children;
        for (int i = 0; i < children.Count; i++)
            if (FindComponent<T>(children[i].gameObject, includeInactive) is { } hit) return hit;
        return null;
    }

    internal static T[] FindObjectsOfType<T>(bool includeInactive) where T : Component
    {
        var result = new List<T>();
        Walk(go => { go.GetComponents(result); return true; }, includeInactive);
        return result.ToArray();
    }

    /// <summary>
    /// "Name" finds the first active object of that name; "A/B/C" follows names down from an object named A,
    /// preferring roots; "/A/B" starts only at the roots.
    /// </summary>
    internal static GameObject? FindByPath(string path)
    {
        if (string.IsNullOrEmpty(path)) return null;
        bool rooted = path[0] == '/';
        string relative = rooted ? path[1..] : path;
        if (relative.Length == 0) return null;
        int cut = relative.IndexOf('/');
        string first = cut < 0 ? relative : relative[..cut];
        string? rest = cut < 0 ? null : relative[(cut + 1)..];

        for (int l = 0; l < 2; l++)
        {
            var list = l == 0 ? Roots : PersistentRoots;
            for (int i = 0; i < list.Count; i++)
                if (list[i].name == first && FollowPath(list[i], rest) is { } hit) return hit;
        }
        if (rooted) return null;
        for (int l = 0; l < 2; l++)
        {
            var list = l == 0 ? Roots : PersistentRoots;
            for (int i = 0; i < list.Count; i++)
                if (FindBelow(list[i], first, rest) is { } hit) return hit;
        }
        return null;
    }

    static GameObject? FollowPath(GameObject start, string? rest)
    {
        if (start.IsDestroyed || !start.activeInHierarchy) return null;
        if (rest == null) return start;
        var t = start.transformField.Find(rest);
        return t != null && t.gameObject.activeInHierarchy ? t.gameObject : null;
    }

    static GameObject? FindBelow(GameObject go, string first, string? rest)
    {
        if (go.IsDestroyed || !go.activeInHierarchy) return null;
        if (go.name == first && FollowPath(go, rest) is { } hit) return hit;
        var children = go.transformField.children;
        for (int i = 0; i < children.Count; i++)
            if (FindBelow(children[i].gameObject, first, rest) is { } below) return below;
        return null;
    }

    internal static GameObject? FindWithTag(string tag)
    {
        for (int l = 0; l < 2; l++)
        {
            var list = l == 0 ? Roots : PersistentRoots;
            for (int i = 0; i < list.Count; i++)
                if (FindTagged(list[i], tag) is { } hit) return hit;
        }
        return null;
    }

    static GameObject? FindTagged(GameObject go, string tag)
    {
        if (go.IsDestroyed || !go.activeInHierarchy) return null;
        if (go.tag == tag) return go;
        var children = go.transformField.children;
        for (int i = 0; i < children.Count; i++)
            if (FindTagged(children[i].gameObject, tag) is { } hit) return hit;
        return null;
    }

    internal static GameObject[] FindAllWithTag(string tag)
    {
        var hits = new List<GameObject>();
        Walk(go => { if (go.tag == tag) hits.Add(go); return true; }, false);
        return hits.ToArray();
    }

    // ---- destruction ----

    internal static void Destroy(EngineObject? target, float delay)
    {
        if (target == null || target.IsDestroyed) return;
        if (target is Transform) throw new InvalidOperationException($"Destroying the transform of '{target.name}' is not allowed; destroy its object");
        if (delay > 0) DelayedDestroys.Add((target, gameTime + delay));
        else QueueDestroy(target);
    }

    internal static void DestroyImmediate(EngineObject? target)
    {
        switch (target)
        {
            case null: return;
            case GameObject go: Lifecycle.DestroyObject(go); break;
            case Transform t: Lifecycle.DestroyObject(t.gameObject); break;
            case Component c:
                Lifecycle.DestroyComponent(c);
                if (c.IsAttached) c.gameObject.DetachComponent(c);
                break;
            default: target.IsDestroyed = true; break;
        }
    }

    static void FlushDestroys()
    {
        for (int i = DelayedDestroys.Count - 1; i >= 0; i--)
        {
            if (DelayedDestroys[i].at > gameTime) continue;
            var target = DelayedDestroys[i].target;
            DelayedDestroys.RemoveAt(i);
            QueueDestroy(target);
        }
        // Destroying may queue more (OnDestroy destroying others): the loop takes those too.
        for (int i = 0; i < DestroyQueue.Count; i++)
        {
            var target = DestroyQueue[i];
            target.destroyQueued = false;
            DestroyImmediate(target);
        }
        DestroyQueue.Clear();
    }

    static void QueueDestroy(EngineObject target)
    {
        if (target.destroyQueued) return;
        target.destroyQueued = true;
        DestroyQueue.Add(target);
    }

    internal static void DontDestroyOnLoad(EngineObject target)
    {
        ArgumentNullException.ThrowIfNull(target);
        var go = target switch { GameObject g => g, Component c when c.IsAttached => c.gameObject, _ => null };
        if (go == null) return;
        if (go.IsDestroyed)
        {
            Debug.LogWarning($"DontDestroyOnLoad: '{go.name}' is already destroyed");
            return;
        }
        // The whole tree is kept: keeping a child alone would leave it without its parent.
        var root = go.transformField.root.gameObject;
        if (root.persistent || root.template) return;
        Roots.Remove(root);
        SetPersistent(root, true);
        PersistentRoots.Add(root);
    }

    internal static void SetPersistent(GameObject go, bool value)
    {
        if (go.persistent == value) return;
        go.persistent = value;
        var children = go.transformField.children;
        for (int i = 0; i < children.Count; i++) SetPersistent(children[i].gameObject, value);
    }

    static void DestroyAll(List<GameObject> roots)
    {
        // Last first; a root that somehow stays listed is dropped so the loop always ends.
        while (roots.Count > 0)
        {
            var root = roots[^1];
            Lifecycle.DestroyObject(root);
            if (roots.Count > 0 && roots[^1] == root) roots.RemoveAt(roots.Count - 1);
        }
    }

    /// <summary>Destroys every object that is not kept alive, with their OnDisable and OnDestroy.</summary>
    internal static void UnloadSceneObjects()
    {
        DestroyAll(Roots);
        DestroyQueue.RemoveAll(static o => o.IsDestroyed);
        DelayedDestroys.RemoveAll(static d => d.target.IsDestroyed);
        foreach (var s in Systems)
        {
            try { s.SceneUnloaded(); }
            catch (Exception e) { Debug.LogException(e, s.GetType().Name + ".SceneUnloaded"); }
        }
    }

    /// <summary>Destroys everything, persistent objects included, and zeroes time: a fresh process for tests and hosts.</summary>
    public static void Reset()
    {
        if (inFrame) throw new InvalidOperationException("Runtime.Reset was called from inside a frame");
        DestroyAll(Roots);
        DestroyAll(PersistentRoots);
        foreach (var o in DestroyQueue) o.destroyQueued = false;
        DestroyQueue.Clear();
        DelayedDestroys.Clear();
        foreach (var s in Systems)
        {
            try { s.Reset(); }
            catch (Exception e) { Debug.LogException(e, s.GetType().Name + ".Reset"); }
        }
        Lifecycle.Reset();
        UpdateLists.Reset();
        Routines.Reset();
        Invoker.Reset();
        SceneManager.Reset();
        Resources.UnloadUnusedAssets();
        Time.Reset();
        gameTime = fixedTime = 0;
        lock (MainThreadGate) MainThreadQueue.Clear();
        Application.ResetQuit();
        Application.isFocused = true;
        Application.isPaused = false;
    }

    /// <summary>Tells every behaviour that the application was minimised or restored.</summary>
    public static void SendApplicationPause(bool paused)
    {
        Application.isPaused = paused;
        Broadcast(b => b.CallOnApplicationPause(paused), "OnApplicationPause");
    }

    public static void SendApplicationFocus(bool focused)
    {
        Application.isFocused = focused;
        Broadcast(b => b.CallOnApplicationFocus(focused), "OnApplicationFocus");
    }

    public static void SendApplicationQuit() => Broadcast(static b => b.CallOnApplicationQuit(), "OnApplicationQuit");

    static void Broadcast(Action<Behaviour> call, string what)
    {
        var all = new List<Behaviour>();
        Walk(go => { go.GetComponents(all); return true; }, false);
        foreach (var b in all)
            if (b.isActiveAndEnabled) Guard.Call(b, call, what);
    }
}
