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
    internal void RaiseCompleted() => completed?.Invoke(this);
}

/// <summary>The build list and scene loading: at once (next frame) or over several frames with progress.</summary>
public static class SceneManager
{
    static readonly List<SceneDefinition> Build = new();
    static Scene active = new("", -1);
    static SceneDefinition? pendingLoad;
    static AsyncOperation? pendingAsync;

    /// <summary>Progress an asynchronous load makes per frame before it activates the scene.</summary>
    public const float AsyncProgressPerFrame = 0.15f;

    /// <summary>Raised after a scene's builder has run and its objects are awake.</summary>
    public static event Action<Scene>? sceneLoaded;

    public static int sceneCountInBuildSettings => Build.Count;

    /// <summary>Adds a scene at the end of the build list; its index is its position.</summary>
    public static void Register(string name, Action build)
    {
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
        pendingLoad = def;
        pendingAsync = null;
    }

    static AsyncOperation? QueueAsync(SceneDefinition? def)
    {
        if (def == null) return null;
        var op = new AsyncOperation(def);
        pendingAsync = op;
        pendingLoad = null;
        return op;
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
                op.progress = 1f;
                op.isDone = true;
                op.RaiseCompleted();
            }
        }
    }

    /// <summary>Loads a scene now, in the middle of the caller's frame (hosts and tests at start-up).</summary>
    internal static void LoadImmediately(string sceneName)
    {
        var def = Resolve(sceneName) ?? throw new ArgumentException($"unknown scene '{sceneName}'", nameof(sceneName));
        pendingLoad = null;
        pendingAsync = null;
        Activate(def);
    }

    static void Activate(SceneDefinition def)
    {
        Runtime.UnloadSceneObjects();
        active = new Scene(def.Name, Build.IndexOf(def));
        Time.levelLoadTime = Time.time;
        try { def.Build(); }
        catch (Exception e) { Debug.LogException(e, $"Building scene '{def.Name}' failed part way"); }
        Debug.Log($"Scene loaded: {def.Name} (build index {active.buildIndex})");
        sceneLoaded?.Invoke(active);
    }

    internal static void Reset()
    {
        active = new Scene("", -1);
        pendingLoad = null;
        pendingAsync = null;
        sceneLoaded = null;
    }
}
