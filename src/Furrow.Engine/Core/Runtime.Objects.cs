/*
 * Keeps object trees in two root lists, Roots for what a scene unload destroys and PersistentRoots
 * for what survives it, and searches them depth first in that order. Destroy queues its target or
 * parks it with a due time; FlushDestroys moves due targets to the queue and empties it through
 * DestroyImmediate, which leaves the teardown of objects and components to Lifecycle. The
 * persistent flag on an object decides which list its root belongs to, so flag and list have to
 * change together. Roots and children are walked by index, because visitors and callbacks may
 * change those lists.
 */
namespace Furrow.Engine;

// The objects of the loaded scenes: the roots in order (kept-alive ones apart), the searches over them, and
// destruction, which waits for the end of the frame unless asked to be immediate.
public static partial class Runtime
{
    static readonly List<GameObject> Roots = new();
    static readonly List<GameObject> PersistentRoots = new();
    // Room for a busy frame's destructions from the start, so the first chunk a tool removes mid-level does not
    // grow the queue then.
    static readonly List<EngineObject> DestroyQueue = new(64);
    /// <summary>
    /// The time is game time. Parked targets do not carry destroyQueued, so one object may be
    /// parked more than once.
    /// </summary>
    static readonly List<(EngineObject target, double at)> DelayedDestroys = new(64);

    internal static void RegisterRoot(GameObject go)
    {
        // Templates are kept out of both lists, so searches and scene unloads do not reach them.
        // Registering a listed root again leaves it in its place.
        if (go.IsDestroyed || go.template) return;
        var list = go.persistent ? PersistentRoots : Roots;
        if (!list.Contains(go)) list.Add(go);
    }

    internal static void UnregisterRoot(GameObject go)
    {
        // Tries both lists instead of going by the persistent flag, so the root is dropped
        // wherever it is listed.
        if (!Roots.Remove(go)) PersistentRoots.Remove(go);
    }

    /// <summary>
    /// Gives -1 for an object that is not a listed root.
    /// </summary>
    internal static int RootIndex(GameObject go) => go.template ? 0 : go.persistent ? PersistentRoots.IndexOf(go) : Roots.IndexOf(go);

    internal static void SetRootIndex(GameObject go, int index)
    {
        var list = go.persistent ? PersistentRoots : Roots;
        // Removal comes before the clamp, so the index counts in the shortened list: with roots A,
        // B, C, moving A to 5 clamps to 2 and gives B, C, A. An object that is not a listed root
        // is left alone.
        if (go.template || !list.Remove(go)) return;
        list.Insert(Math.Clamp(index, 0, list.Count), go);
    }

    /// <summary>Every root object of the loaded scenes, the kept-alive ones last.</summary>
    public static IEnumerable<GameObject> AllRoots()
    {
        // Reads the live lists while the caller iterates. If the caller destroys A out of A, B, C
        // on receiving it, B slides to index 0 and C comes next, so a loop that destroys roots
        // needs its own copy.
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
        // True means carry on with the next tree; false comes only from the visitor and unwinds
        // the whole walk. Skipping an inactive object skips its subtree, which is inactive with
        // it.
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
        // The enabled test concerns behaviours alone; other components pass it. An object's own
        // components are tried before its children, so the hit nearest the top of a branch wins.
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
        // "/A/B/C" becomes rooted with first "A" and rest "B/C"; "A" alone leaves rest null, and a
        // lone "/" finds nothing.
        bool rooted = path[0] == '/';
        string relative = rooted ? path[1..] : path;
        if (relative.Length == 0) return null;
        int cut = relative.IndexOf('/');
        string first = cut < 0 ? relative : relative[..cut];
        string? rest = cut < 0 ? null : relative[(cut + 1)..];

        for (int l = 0; l < 2; l++)
        {
            var list = l == 0 ? Roots : PersistentRoots;
            // A root with the right name but no match for the rest does not end the search; a
            // later root of the same name still gets its turn.
            for (int i = 0; i < list.Count; i++)
                if (list[i].name == first && FollowPath(list[i], rest) is { } hit) return hit;
        }
        if (rooted) return null;
        // Whole trees now, depth first: a deep match under an earlier root wins over a shallow one
        // under a later root. The roots are tested again, but the first pass has already ruled
        // them out.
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
        // Checking the final object covers those between, as it can only be active in the
        // hierarchy if they are. If Find returns an inactive object, no other candidate below this
        // start is tried.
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
        // Passing false leaves out inactive objects and what is below them.
        Walk(go => { if (go.tag == tag) hits.Add(go); return true; }, false);
        return hits.ToArray();
    }

    // ---- destruction ----

    internal static void Destroy(EngineObject? target, float delay)
    {
        if (target == null || target.IsDestroyed) return;
        if (target is Transform) throw new InvalidOperationException($"Destroying the transform of '{target.name}' is not allowed; destroy its object");
        // Zero, negative and NaN delays go straight to the queue.
        if (delay > 0) DelayedDestroys.Add((target, gameTime + delay));
        else QueueDestroy(target);
    }

    internal static void DestroyImmediate(EngineObject? target)
    {
        switch (target)
        {
            case null: return;
            case GameObject go: Lifecycle.DestroyObject(go); break;
            // Unlike Destroy, which throws for a transform, this takes it to mean the whole
            // object.
            case Transform t: Lifecycle.DestroyObject(t.gameObject); break;
            case Component c:
                Lifecycle.DestroyComponent(c);
                // Detached only after the teardown, so OnDisable and OnDestroy run while the
                // component is still on its object.
                if (c.IsAttached) c.gameObject.DetachComponent(c);
                break;
            // Other engine objects have no callbacks to run; the flag is enough, and
            // Resources.Load rebuilds a cached object that carries it.
            default: target.IsDestroyed = true; break;
        }
    }

    static void FlushDestroys()
    {
        // Backwards, so RemoveAt does not shift entries still to be checked. Targets due in the
        // same flush are therefore queued last parked first.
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
            // Cleared before the teardown, so a Destroy call from the target's own callback queues
            // it once more; on that later turn Lifecycle finds it destroyed and returns.
            target.destroyQueued = false;
            DestroyImmediate(target);
        }
        DestroyQueue.Clear();
    }

    static void QueueDestroy(EngineObject target)
    {
        // The flag keeps a target to one queue entry without searching the list.
        if (target.destroyQueued) return;
        target.destroyQueued = true;
        DestroyQueue.Add(target);
    }

    internal static void DontDestroyOnLoad(EngineObject target)
    {
        ArgumentNullException.ThrowIfNull(target);
        // Engine objects that are neither an object nor an attached component are ignored.
        var go = target switch { GameObject g => g, Component c when c.IsAttached => c.gameObject, _ => null };
        if (go == null) return;
        if (go.IsDestroyed)
        {
            Debug.LogWarning($"DontDestroyOnLoad: '{go.name}' is already destroyed");
            return;
        }
        // The whole tree is kept: keeping a child alone would leave it without its parent.
        var root = go.transformField.root.gameObject;
        // A root that is already kept must not be added to PersistentRoots twice.
        if (root.persistent || root.template) return;
        Roots.Remove(root);
        SetPersistent(root, true);
        PersistentRoots.Add(root);
    }

    internal static void SetPersistent(GameObject go, bool value)
    {
        // Stopping here relies on the rule that a subtree shares the flag of its top object.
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
            // DestroyObject normally unlists the root, but it returns at once for one that is
            // already being destroyed, as when a callback of that root unloads the scene. Without
            // this the loop would spin on it.
            if (roots.Count > 0 && roots[^1] == root) roots.RemoveAt(roots.Count - 1);
        }
    }

    /// <summary>Destroys every object that is not kept alive, with their OnDisable and OnDestroy.</summary>
    internal static void UnloadSceneObjects()
    {
        DestroyAll(Roots);
        // Only entries for destroyed targets go; pending destructions of kept-alive objects still
        // take place.
        DestroyQueue.RemoveAll(static o => o.IsDestroyed);
        DelayedDestroys.RemoveAll(static d => d.target.IsDestroyed);
        // Systems are told once the scene's objects are gone, and one that throws does not keep
        // the rest from hearing.
        foreach (var s in Systems)
        {
            try { s.SceneUnloaded(); }
            catch (Exception e) { Debug.LogException(e, s.GetType().Name + ".SceneUnloaded"); }
        }
    }

    /// <summary>Destroys every object, kept-alive ones too, and forgets pending destructions.</summary>
    static void DestroyEverything()
    {
        DestroyAll(Roots);
        DestroyAll(PersistentRoots);
        // A queued object outside both root lists outlives this call; with the flag left set,
        // QueueDestroy would ignore it from then on.
        foreach (var o in DestroyQueue) o.destroyQueued = false;
        DestroyQueue.Clear();
        DelayedDestroys.Clear();
    }
}
