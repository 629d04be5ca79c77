namespace Furrow.Engine;

/// <summary>A loaded scene as the game sees it: its name and place in the build list.</summary>
public readonly record struct Scene(string name, int buildIndex)
{
    public bool IsValid => buildIndex >= 0;
    /// <summary>The scene that objects kept across loads belong to.</summary>
    public static readonly Scene Persistent = new("DontDestroyOnLoad", -1);
}

/// <summary>A scene in the build list: a name and the builder that creates its objects.</summary>
public sealed record SceneDefinition(string Name, Action Build);

/// <summary>A scene load in progress; yield it in a routine to wait for it.</summary>
public sealed class AsyncOperation
{
    internal readonly SceneDefinition target;
    internal AsyncOperation(SceneDefinition target) => this.target = target;

    /// <summary>0 to 0.9 while loading, 1 when the new scene is active.</summary>
    public float progress { get; internal set; }
    public bool isDone { get; internal set; }
    /// <summary>While false the load stops at 0.9 and waits.</summary>
    public bool allowSceneActivation { get; set; } = true;
    public event Action<AsyncOperation>? completed;
    internal void Finish()
    {
        progress = 1f;
        isDone = true;
        var handlers = completed;
        if (handlers == null) return;
        foreach (var h in handlers.GetInvocationList())
        {
            try { ((Action<AsyncOperation>)h)(this); }
            catch (Exception e) { Debug.LogException(e, $"A completed handler of loading '{target.Name}'"); }
        }
    }
}

/// <summary>The build list and scene loading: at once (next frame) or over several frames with progress.</summary>
public static class SceneManager
{
    static readonly List<SceneDefinition> Build = new();
    static Scene active = new("", -1);
    static SceneDefinition? pendingLoad;
    static AsyncOperation? pendingAsync;
    // Loads overtaken by a later request; they finish when that one does, so nobody waits on them forever.
    static readonly List<AsyncOperation> Overtaken = new();

    /// <summary>Progress an asynchronous load makes per frame before it activates the scene.</summary>
    public const float AsyncProgressPerFrame = 0.15f;

    /// <summary>Raised after a scene's builder has run and its objects are awake.</summary>
    public static event Action<Scene>? sceneLoaded;

    public static int sceneCountInBuildSettings => Build.Count;

    /// <summary>Adds a scene at the end of the build list; its index is its position.</summary>
    public static void Register(string name, Action build)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(build);
        if (Build.Exists(d => d.Name == name)) throw new InvalidOperationException($"Scene '{name}' is registered twice");
        Build.Add(new SceneDefinition(name, build));
    }

    public static void ClearBuildList() => Build.Clear();
    public static bool Exists(string name) => Build.Exists(d => d.Name == name);
    public static string NameOfBuildIndex(int index) => (uint)index < (uint)Build.Count ? Build[index].Name : "";

    public static Scene GetActiveScene() => active;

    /// <summary>Replaces the current scene at the start of the next frame; an unknown name is logged and ignored.</summary>
    public static void LoadScene(string sceneName) => Queue(Resolve(sceneName));
    public static void LoadScene(int buildIndex) => Queue(Resolve(buildIndex));

    /// <summary>Loads over several frames, reporting progress; returns null for an unknown scene.</summary>
    public static AsyncOperation? LoadSceneAsync(string sceneName) => QueueAsync(Resolve(sceneName));
    public static AsyncOperation? LoadSceneAsync(int buildIndex) => QueueAsync(Resolve(buildIndex));

    static SceneDefinition? Resolve(string sceneName)
    {
        var def = Build.Find(d => d.Name == sceneName);
        if (def == null)
            Debug.LogError($"Scene '{sceneName}' couldn't be loaded because it has not been added to the build list; the current scene goes on.");
        return def;
    }

    static SceneDefinition? Resolve(int index)
    {
        if ((uint)index < (uint)Build.Count) return Build[index];
        Debug.LogError($"Scene with build index {index} couldn't be loaded: the build list has {Build.Count} scenes; the current scene goes on.");
        return null;
    }

    static void Queue(SceneDefinition? def)
    {
        if (def == null) return;
        Overtake();
        pendingLoad = def;
    }

    static AsyncOperation? QueueAsync(SceneDefinition? def)
    {
        if (def == null) return null;
        Overtake();
        var op = new AsyncOperation(def);
        pendingAsync = op;
        return op;
    }

    static void Overtake()
    {
        if (pendingAsync != null) Overtaken.Add(pendingAsync);
        pendingAsync = null;
        pendingLoad = null;
    }

    /// <summary>Called by the runtime at the start of each frame.</summary>
    internal static void ProcessPending()
    {
        if (pendingLoad != null)
        {
            var def = pendingLoad;
            pendingLoad = null;
            Activate(def);
        }
        else if (pendingAsync != null)
        {
            var op = pendingAsync;
            if (op.progress < 0.9f) op.progress = MathF.Min(0.9f, op.progress + AsyncProgressPerFrame);
            else if (op.allowSceneActivation)
            {
                pendingAsync = null;
                Activate(op.target);
                op.Finish();
            }
        }
    }

    /// <summary>Loads a scene now, in the middle of the caller's frame (hosts and tests at start-up).</summary>
    internal static void LoadImmediately(string sceneName)
    {
        var def = Resolve(sceneName) ?? throw new ArgumentException($"unknown scene '{sceneName}'", nameof(sceneName));
        Overtake();
        Activate(def);
    }

    static void Activate(SceneDefinition def)
    {
        Runtime.UnloadSceneObjects();
        active = new Scene(def.Name, Build.IndexOf(def));
        Runtime.AlignFixedSteps();
        Time.levelLoadTime = Time.time;
        try { def.Build(); }
        catch (Exception e) { Debug.LogException(e, $"Building scene '{def.Name}' failed part way"); }
        Debug.Log($"Scene loaded: {def.Name} (build index {active.buildIndex})");
        if (Overtaken.Count > 0)
        {
            var overtaken = Overtaken.ToArray();
            Overtaken.Clear();
            foreach (var op in overtaken) op.Finish();
        }
        var handlers = sceneLoaded;
        if (handlers == null) return;
        foreach (var h in handlers.GetInvocationList())
        {
            try { ((Action<Scene>)h)(active); }
            catch (Exception e) { Debug.LogException(e, $"A sceneLoaded handler for '{def.Name}'"); }
        }
    }

    /// <summary>Forgets the build list, the active scene, pending loads and listeners (a fresh process).</summary>
    internal static void Reset()
    {
        Build.Clear();
        Overtaken.Clear();
        active = new Scene("", -1);
        pendingLoad = null;
        pendingAsync = null;
        sceneLoaded = null;
    }
}
