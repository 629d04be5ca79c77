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

    public static IFrameBackend Backend { get; set; } = new HeadlessBackend();

    /// <summary>Scaled game time in double precision, for waits.</summary>
    internal static double GameTime => gameTime;

    /// <summary>Registers an engine service once; later calls with the same instance do nothing.</summary>
    public static void AddSystem(IEngineSystem system)
    {
        if (!Systems.Contains(system)) Systems.Add(system);
    }

    public static T? GetSystem<T>() where T : class, IEngineSystem
    {
        foreach (var s in Systems) if (s is T t) return t;
        return null;
    }

    /// <summary>Queues work from another thread to run at the start of the next frame on the main thread.</summary>
    public static void RunOnMainThread(Action action)
    {
        lock (MainThreadGate) MainThreadQueue.Enqueue(action);
    }

    /// <summary>One frame of <paramref name="unscaledDelta"/> real seconds, in the engine's fixed order.</summary>
    public static void Frame(float unscaledDelta)
    {
        if (unscaledDelta < 0 || float.IsNaN(unscaledDelta)) unscaledDelta = 0;
        Time.frameCount++;
        Time.unscaledDeltaTime = unscaledDelta;
        Time.realtime += unscaledDelta;
        Time.unscaledTime += unscaledDelta;
        float delta = MathF.Min(unscaledDelta, Time.maximumDeltaTime) * Time.timeScale;

        Backend.PollInput();
        DrainMainThreadQueue();
        SceneManager.ProcessPending();
        Lifecycle.RunPendingStarts();

        double frameStart = gameTime;
        double target = gameTime + delta;
        float fixedDt = Time.fixedDeltaTime;
        Time.inFixedTimeStep = true;
        Time.deltaTime = fixedDt;
        while (fixedTime + fixedDt <= target + 1e-9)
        {
            fixedTime += fixedDt;
            gameTime = fixedTime;
            Time.time = (float)fixedTime;
            Time.fixedTime = (float)fixedTime;
            UpdateLists.Fixed.ForEachStarted(static b => b.FixedUpdate(), "FixedUpdate");
            for (int i = 0; i < Systems.Count; i++) Systems[i].FixedStep(fixedDt);
            Routines.RunAfterFixedStep();
            Lifecycle.RunPendingStarts();
        }
        Time.inFixedTimeStep = false;
        gameTime = target;
        Time.time = (float)target;
        Time.deltaTime = (float)(target - frameStart);

        UpdateLists.Update.ForEachStarted(static b => b.Update(), "Update");
        Invoker.Run();
        Routines.RunFrame();
        UpdateLists.Late.ForEachStarted(static b => b.LateUpdate(), "LateUpdate");
        Backend.Render();
        Routines.RunEndOfFrame();
        FlushDestroys();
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
        var list = go.persistent ? PersistentRoots : Roots;
        if (!list.Contains(go)) list.Add(go);
    }

    internal static void UnregisterRoot(GameObject go)
    {
        if (!Roots.Remove(go)) PersistentRoots.Remove(go);
    }

    internal static int RootIndex(GameObject go) => go.persistent ? PersistentRoots.IndexOf(go) : Roots.IndexOf(go);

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

    internal static GameObject? FindByPath(string path)
    {
        if (string.IsNullOrEmpty(path)) return null;
        int slash = path.IndexOf('/', path.StartsWith('/') ? 1 : 0);
        string trimmed = path.TrimStart('/');
        for (int l = 0; l < 2; l++)
        {
            var list = l == 0 ? Roots : PersistentRoots;
            for (int i = 0; i < list.Count; i++)
            {
                var root = list[i];
                if (!root.activeInHierarchy) continue;
                if (slash < 0)
                {
                    if (FindByName(root, path) is { } named) return named;
                    continue;
                }
                int cut = trimmed.IndexOf('/');
                if (root.name.Length != cut || string.CompareOrdinal(root.name, 0, trimmed, 0, cut) != 0) continue;
                var t = root.transformField.Find(trimmed[(cut + 1)..]);
                if (t != null && t.gameObject.activeInHierarchy) return t.gameObject;
            }
        }
        return null;
    }

    static GameObject? FindByName(GameObject go, string name)
    {
        if (go.IsDestroyed || !go.activeInHierarchy) return null;
        if (go.name == name) return go;
        var children = go.transformField.children;
        for (int i = 0; i < children.Count; i++)
            if (FindByName(children[i].gameObject, name) is { } hit) return hit;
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
        else if (!DestroyQueue.Contains(target)) DestroyQueue.Add(target);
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
                if (c.IsAttached) c.gameObject.components.Remove(c);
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
            if (!DestroyQueue.Contains(target)) DestroyQueue.Add(target);
        }
        // Destroying may queue more (OnDestroy destroying others): loop until quiet.
        for (int i = 0; i < DestroyQueue.Count; i++) DestroyImmediate(DestroyQueue[i]);
        DestroyQueue.Clear();
    }

    internal static void DontDestroyOnLoad(EngineObject target)
    {
        var go = target switch { GameObject g => g, Component c => c.gameObject, _ => null };
        if (go == null) return;
        var root = go.transformField.root.gameObject;
        if (root.persistent) return;
        Roots.Remove(root);
        MarkPersistent(root);
        PersistentRoots.Add(root);
    }

    static void MarkPersistent(GameObject go)
    {
        go.persistent = true;
        foreach (var c in go.transformField.children) MarkPersistent(c.gameObject);
    }

    /// <summary>Destroys every object that is not kept alive, with their OnDisable and OnDestroy.</summary>
    internal static void UnloadSceneObjects()
    {
        while (Roots.Count > 0) Lifecycle.DestroyObject(Roots[^1]);
        DestroyQueue.RemoveAll(static o => o.IsDestroyed);
        DelayedDestroys.RemoveAll(static d => d.target.IsDestroyed);
        foreach (var s in Systems) s.SceneUnloaded();
    }

    /// <summary>Destroys everything, persistent objects included, and zeroes time: a fresh process for tests and hosts.</summary>
    public static void Reset()
    {
        while (Roots.Count > 0) Lifecycle.DestroyObject(Roots[^1]);
        while (PersistentRoots.Count > 0) Lifecycle.DestroyObject(PersistentRoots[^1]);
        DestroyQueue.Clear();
        DelayedDestroys.Clear();
        foreach (var s in Systems) s.Reset();
        Lifecycle.Reset();
        UpdateLists.Reset();
        Routines.Reset();
        Invoker.Reset();
        SceneManager.Reset();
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
        Broadcast(b => b.OnApplicationPause(paused), "OnApplicationPause");
    }

    public static void SendApplicationFocus(bool focused)
    {
        Application.isFocused = focused;
        Broadcast(b => b.OnApplicationFocus(focused), "OnApplicationFocus");
    }

    public static void SendApplicationQuit() => Broadcast(static b => b.OnApplicationQuit(), "OnApplicationQuit");

    static void Broadcast(Action<Behaviour> call, string what)
    {
        var all = new List<Behaviour>();
        Walk(go => { go.GetComponents(all); return true; }, false);
        foreach (var b in all)
            if (b.isActiveAndEnabled) Guard.Call(b, call, what);
    }
}
