namespace Furrow.Engine;

/// <summary>Drives Awake, OnEnable, Start, OnDisable and OnDestroy as objects and behaviours change state.</summary>
internal static class Lifecycle
{
    internal static readonly List<Behaviour> StartQueue = new();
    static readonly List<Behaviour> StartBatch = new();

    public static void OnComponentAdded(Component c)
    {
        if (!c.gameObject.activeInHierarchy) return;
        if (c is Behaviour b) Activate(b);
        else TellActive(c, true);
    }

    /// <summary>Re-evaluates activity of an object and its subtree after SetActive or re-parenting.</summary>
    public static void RefreshActivation(GameObject go)
    {
        var parent = go.transformField.parent;
        bool parentActive = parent != null ? parent.gameObject.activeInHierarchyField : !go.template;
        bool now = go.activeSelfField && parentActive && !go.IsDestroyed;
        if (now == go.activeInHierarchyField) return;
        go.activeInHierarchyField = now;

        // Index loops: callbacks may add components or children while we walk. A callback that flips
        // this object's activity again has already brought the whole subtree up to date, so stop there.
        var comps = go.components;
        go.walking++;
        try
        {
            for (int i = 0; i < comps.Count; i++)
            {
                if (go.activeInHierarchyField != now) return;
                var c = comps[i];
                if (c.IsDestroyed) continue;
                if (c is not Behaviour b) TellActive(c, now);
                else if (now) Activate(b);
                else Deactivate(b);
            }
        }
        finally
        {
            if (--go.walking == 0 && go.hasDeadComponents) go.PurgeDeadComponents();
        }
        var children = go.transformField.children;
        for (int i = 0; i < children.Count; i++)
        {
            if (go.activeInHierarchyField != now) return;
            RefreshActivation(children[i].gameObject);
        }
    }

    public static void RefreshEnabled(Behaviour b)
    {
        if (!b.gameObject.activeInHierarchy) return;
        // Enabled from a sibling's Awake before its own Awake ran: wake it first, as activation would.
        if (b.stage == LifecycleStage.Created) { Activate(b); return; }
        if (b.enabled && !b.enabledCalled) Enable(b);
        else if (!b.enabled && b.enabledCalled) Disable(b);
    }

    static void TellActive(Component c, bool active)
    {
        try { c.OnActiveChanged(active); }
        catch (Exception e) { Debug.LogException(e, $"{c} {(active ? "activation" : "deactivation")}"); }
    }

    static void Activate(Behaviour b)
    {
        if (b.stage == LifecycleStage.Created)
        {
            b.stage = LifecycleStage.Awoken;
            Guard.Call(b, static x => x.CallAwake(), "Awake");
            if (b.IsDestroyed || !b.gameObject.activeInHierarchy) return;
        }
        if (b.enabled && !b.enabledCalled) Enable(b);
    }

    static void Deactivate(Behaviour b)
    {
        if (b.enabledCalled) Disable(b);
        Routines.StopAll(b);
    }

    static void Enable(Behaviour b)
    {
        b.enabledCalled = true;
        UpdateLists.Add(b);
        Guard.Call(b, static x => x.CallOnEnable(), "OnEnable");
        if (b.stage == LifecycleStage.Awoken && !b.startQueued)
        {
            b.startQueued = true;
            StartQueue.Add(b);
        }
    }

    static void Disable(Behaviour b)
    {
        b.enabledCalled = false;
        UpdateLists.Remove(b);
        Guard.Call(b, static x => x.CallOnDisable(), "OnDisable");
    }

    /// <summary>Calls Start for behaviours that were enabled since the last call, in the order they were enabled.</summary>
    public static void RunPendingStarts()
    {
        while (StartQueue.Count > 0)
        {
            StartBatch.AddRange(StartQueue);
            StartQueue.Clear();
            foreach (var b in StartBatch)
            {
                b.startQueued = false;
                if (b.stage != LifecycleStage.Awoken || !b.isActiveAndEnabled) continue;
                b.stage = LifecycleStage.Started;
                Guard.Call(b, static x => x.CallStart(), "Start");
            }
            StartBatch.Clear();
        }
    }

    /// <summary>Tears one component down: OnDisable, OnDestroy, routines, delayed calls and engine resources.</summary>
    public static void DestroyComponent(Component c)
    {
        if (c.IsDestroyed) return;
        if (c is Behaviour b)
        {
            // OnDisable or OnDestroy may destroy this object again; the stage answers that call.
            if (b.stage == LifecycleStage.Destroyed) return;
            bool wasAwake = b.stage != LifecycleStage.Created;
            if (b.enabledCalled) Disable(b);
            if (b.stage == LifecycleStage.Destroyed) return; // OnDisable destroyed it already
            b.stage = LifecycleStage.Destroyed;
            Routines.StopAll(b);
            Invoker.Cancel(b, null);
            if (wasAwake) Guard.Call(b, static x => x.CallOnDestroy(), "OnDestroy");
        }
        try { c.OnComponentDestroyed(); }
        catch (Exception e) { Debug.LogException(e, $"{c} cleanup"); }
        c.IsDestroyed = true;
    }

    /// <summary>Destroys an object, its children first, and detaches it from the scene.</summary>
    public static void DestroyObject(GameObject go)
    {
        if (go.IsDestroyed || go.destroying) return;
        go.destroying = true;
        var children = go.transformField.children;
        for (int i = children.Count - 1; i >= 0; i--)
        {
            if (i >= children.Count) continue; // a callback re-parented or destroyed several children
            DestroyObject(children[i].gameObject);
        }
        var comps = go.components;
        for (int i = comps.Count - 1; i >= 0; i--)
        {
            if (i >= comps.Count) continue;
            if (comps[i] is not Transform) DestroyComponent(comps[i]);
        }
        go.IsDestroyed = true;
        go.activeInHierarchyField = false;
        var t = go.transformField;
        if (t.parent != null) t.parent.children.Remove(t);
        else Runtime.UnregisterRoot(go);
        t.IsDestroyed = true;
    }

    public static void Reset()
    {
        StartQueue.Clear();
        StartBatch.Clear();
    }
}

/// <summary>Runs a callback and keeps its exception from reaching the frame.</summary>
internal static class Guard
{
    public static void Call(Behaviour b, Action<Behaviour> callback, string what)
    {
        try { callback(b); }
        catch (Exception e) { Report(b, what, e); }
    }

    /// <summary>Logs an exception as "Exception in Object/Component.Callback: ..." so the culprit is plain to see.</summary>
    public static void Report(Behaviour b, string what, Exception e)
    {
        string obj = b.IsAttached ? b.gameObject.name : "(detached)";
        Debug.LogError($"Exception in {obj}/{b.GetType().Name}.{what}: {e}");
    }
}

/// <summary>The ordered lists of behaviours that get FixedUpdate, Update and LateUpdate.</summary>
internal static class UpdateLists
{
    public static readonly BehaviourList Update = new(0), Fixed = new(1), Late = new(2);

    public static void Add(Behaviour b)
    {
        if (b.hooks.Update) Update.Add(b);
        if (b.hooks.FixedUpdate) Fixed.Add(b);
        if (b.hooks.LateUpdate) Late.Add(b);
    }

    public static void Remove(Behaviour b)
    {
        Update.Remove(b);
        Fixed.Remove(b);
        Late.Remove(b);
    }

    public static void Reset()
    {
        Update.Clear(); Fixed.Clear(); Late.Clear();
    }
}

/// <summary>A list that tolerates adds and removes while it is being walked; removed slots are compacted afterwards.</summary>
internal sealed class BehaviourList
{
    readonly int slot;
    Behaviour?[] items = new Behaviour?[64];
    int count;
    bool holes;

    public BehaviourList(int slot) => this.slot = slot;

    public int Count => count;

    public void Add(Behaviour b)
    {
        if (b.listIndex[slot] >= 0) return;
        if (count == items.Length) Array.Resize(ref items, count * 2);
        b.listIndex[slot] = count;
        items[count++] = b;
    }

    public void Remove(Behaviour b)
    {
        int i = b.listIndex[slot];
        if (i < 0) return;
        items[i] = null;
        b.listIndex[slot] = -1;
        holes = true;
    }

    public void Clear()
    {
        for (int i = 0; i < count; i++) if (items[i] is { } b) b.listIndex[slot] = -1;
        Array.Clear(items, 0, count);
        count = 0;
        holes = false;
    }

    /// <summary>Calls <paramref name="call"/> for each started behaviour present when the walk began.</summary>
    public void ForEachStarted(Action<Behaviour> call, string what)
    {
        int n = count;
        for (int i = 0; i < n; i++)
        {
            var b = items[i];
            if (b == null || b.stage != LifecycleStage.Started) continue;
            try { call(b); }
            catch (Exception e) { Guard.Report(b, what, e); }
        }
        if (holes) Compact();
    }

    void Compact()
    {
        int w = 0;
        for (int r = 0; r < count; r++)
        {
            var b = items[r];
            if (b == null) continue;
            b.listIndex[slot] = w;
            items[w++] = b;
        }
        Array.Clear(items, w, count - w);
        count = w;
        holes = false;
    }
}
