using System.Numerics;
using System.Runtime.CompilerServices;
using Furrow.Engine;
using Furrow.Game.Core;
using Furrow.Game.Scenes;

namespace Furrow.Testing;

/// <summary>
/// A headless run of the game for tests: a fresh engine and statics, a private data folder with its own store,
/// the game's scenes, fixed frames of 1/60 s, simulated input and a captured log. Dispose ends the run and
/// deletes the folder.
/// </summary>
public sealed class GameHarness : IDisposable
{
    public const float FrameTime = HeadlessRunner.FrameTime;

    // Room for a whole run's lines up front, so capturing them does not show in the game's allocation figures.
    readonly List<LogEntry> log = new(4096);
    readonly List<Uri> openedUrls = new();
    readonly Action<Debug.Level, string> capture;
    readonly Func<Uri, bool> urlOpenerBefore;
    readonly IFrameBackend backendBefore;
    bool disposed;

    /// <summary>The run's data folder (persistent data, config and state).</summary>
    public string DataFolder { get; }

    /// <summary>Every log line of the run, in order.</summary>
    public IReadOnlyList<LogEntry> Log => log;
    /// <summary>Addresses the game asked to open; nothing is opened.</summary>
    public IReadOnlyList<Uri> OpenedUrls => openedUrls;

    /// <param name="registerGameScenes">False for tests that build only their own scenes.</param>
    public GameHarness(bool registerGameScenes = true)
    {
        HeadlessRunner.ResetRun();
        SceneManager.ClearBuildList();
        DataFolder = Path.Combine(Path.GetTempPath(), "furrow-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataFolder);
        Application.UseDataFolder(DataFolder);
        PlayerPrefs.Open(Path.Combine(DataFolder, "prefs.db"));
        // Input is taken at the start of every frame, as the desktop backend does, so presses land on a known frame.
        backendBefore = Runtime.Backend;
        Runtime.Backend = new HeadlessBackend();
        urlOpenerBefore = Application.UrlOpener;
        Application.UrlOpener = uri => { openedUrls.Add(uri); return true; };

        capture = (level, text) => { lock (log) log.Add(new LogEntry(level, text)); };
        Debug.Logged += capture;

        if (registerGameScenes) GameScenes.RegisterAll();
    }

    /// <summary>The game hub (created on first access, as in the game).</summary>
    public Game_Controller Hub => Game_Controller.Instance;

    /// <summary>Name of the active scene.</summary>
    public string ActiveScene => SceneManager.GetActiveScene().name;

    // ---- scenes ----

    /// <summary>Adds a scene of the test's own after the game's scenes.</summary>
    public void AddScene(string name, Action build) => SceneManager.Register(name, build);

    /// <summary>
    /// Loads <paramref name="sceneName"/> now, after writing <paramref name="storedKeys"/> to the store and letting
    /// <paramref name="configure"/> set hub fields. The scene's objects are awake; no frame has run yet, so the
    /// first <see cref="Step"/> runs their Start and first Update.
    /// </summary>
    public void Start(string sceneName, IReadOnlyDictionary<string, object>? storedKeys = null, Action<Game_Controller>? configure = null)
    {
        if (storedKeys != null) SetStoredKeys(storedKeys);
        configure?.Invoke(Game_Controller.Instance);
        HeadlessRunner.Load(sceneName);
    }

    /// <summary>Writes each key as an int, float or string by the value's type; any other type is refused.</summary>
    public static void SetStoredKeys(IReadOnlyDictionary<string, object> storedKeys)
    {
        foreach (var (key, value) in storedKeys)
        {
            switch (value)
            {
                case int i: PlayerPrefs.SetInt(key, i); break;
                case float f: PlayerPrefs.SetFloat(key, f); break;
                case string s: PlayerPrefs.SetString(key, s); break;
                case bool b: PlayerPrefs.SetInt(key, b ? 1 : 0); break;
                default:
                    throw new ArgumentException($"Stored key \"{key}\": a {value?.GetType().Name ?? "null"} cannot be stored; use int, float or string", nameof(storedKeys));
            }
        }
    }

    // ---- time ----

    /// <summary>Runs <paramref name="frames"/> frames of <see cref="FrameTime"/>.</summary>
    public void Step(int frames = 1)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(frames);
        for (int i = 0; i < frames; i++) HeadlessRunner.Frame(FrameTime);
    }

    /// <summary>Runs enough frames to cover <paramref name="seconds"/> of real time.</summary>
    public void StepSeconds(float seconds) => Step(FramesFor(seconds));

    /// <summary>Frames needed to cover <paramref name="seconds"/>; a hair of float error does not add a frame.</summary>
    public static int FramesFor(float seconds)
    {
        if (!(seconds >= 0)) throw new ArgumentOutOfRangeException(nameof(seconds), "seconds must be zero or more");
        return (int)Math.Ceiling(seconds / (double)FrameTime - 1e-4);
    }

    /// <summary>
    /// Steps until <paramref name="condition"/> holds (tested before each frame) and returns the frames it took;
    /// throws naming the condition when <paramref name="maxSeconds"/> pass without it.
    /// </summary>
    public int StepUntil(Func<bool> condition, float maxSeconds, [CallerArgumentExpression(nameof(condition))] string? description = null)
    {
        ArgumentNullException.ThrowIfNull(condition);
        int max = FramesFor(maxSeconds);
        for (int frame = 0; frame <= max; frame++)
        {
            if (condition()) return frame;
            if (frame < max) HeadlessRunner.Frame(FrameTime);
        }
        throw new HarnessException($"Condition \"{description}\" did not hold within {maxSeconds} s ({max} frames); active scene \"{ActiveScene}\"{LastErrors()}");
    }

    // ---- objects ----

    /// <summary>The object at a path ("Canvas/Panel/Button", the root's name first) or with a name; throws when missing.</summary>
    public GameObject Find(string path, bool includeInactive = false) =>
        TryFind(path, includeInactive) ?? throw new HarnessException($"No {(includeInactive ? "" : "active ")}object at \"{path}\" in scene \"{ActiveScene}\"");

    /// <summary>The object at a path or with a name, or null.</summary>
    public GameObject? TryFind(string path, bool includeInactive = false)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (!includeInactive) return GameObject.Find(path);
        string trimmed = path.TrimStart('/');
        int cut = trimmed.IndexOf('/');
        GameObject? hit = null;
        Runtime.Walk(go =>
        {
            if (cut < 0)
            {
                if (go.name != trimmed) return true;
                hit = go;
                return false;
            }
            if (go.transform.parent != null || go.name != trimmed[..cut]) return true;
            var t = go.transform.Find(trimmed[(cut + 1)..]);
            if (t == null) return true;
            hit = t.gameObject;
            return false;
        }, includeInactive: true);
        return hit;
    }

    /// <summary>The first component of the type in the loaded scenes; throws when there is none.</summary>
    public T FindComponent<T>(bool includeInactive = false) where T : Component =>
        EngineObject.FindObjectOfType<T>(includeInactive) ?? throw new HarnessException($"No {(includeInactive ? "" : "active ")}{typeof(T).Name} in scene \"{ActiveScene}\"");

    // ---- input ----

    /// <summary>Presses <paramref name="key"/> for exactly the next frame (it is released after it).</summary>
    public void PressKey(KeyCode key) => Input.device.Tap(key);

    /// <summary>Holds <paramref name="key"/> from the next frame until <see cref="ReleaseKey"/>.</summary>
    public void HoldKey(KeyCode key) => Input.SimulateKey(key, true);

    public void ReleaseKey(KeyCode key) => Input.SimulateKey(key, false);

    /// <summary>Moves the pointer (pixels, origin bottom-left) and holds or lifts it, from the next frame on.</summary>
    public void Pointer(Vector2 position, bool down) => Input.SimulatePointer(position, down);

    /// <summary>
    /// A touch from <paramref name="from"/> to <paramref name="to"/>: down for a frame, moved over
    /// <paramref name="moveFrames"/> frames, lifted for a frame.
    /// </summary>
    public void Swipe(Vector2 from, Vector2 to, int moveFrames = 3)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(moveFrames, 1);
        Pointer(from, true);
        Step();
        for (int i = 1; i <= moveFrames; i++)
        {
            Pointer(Vector2.Lerp(from, to, i / (float)moveFrames), true);
            Step();
        }
        Pointer(to, false);
        Step();
    }

    /// <summary>
    /// Clicks the active element at <paramref name="path"/> as a player would: a press and a release at the centre
    /// of its screen rectangle, routed by the UI event system (two frames). Throws when the element is missing,
    /// takes no clicks, or something else lies on top of it. Returns false when it ignores the click (a button
    /// that is not interactable). Scene objects without a screen rectangle get the click directly.
    /// </summary>
    public bool Click(string path)
    {
        var target = Find(path);
        var handlerObject = ExecuteEvents.GetEventHandler<IPointerClickHandler>(target)
            ?? throw new HarnessException($"\"{path}\" has no button or click handler");
        var button = handlerObject.GetComponent<Button>();
        bool taken = button == null || (button.isActiveAndEnabled && button.IsInteractable());

        if (target.transform is not RectTransform rt)
        {
            ExecuteEvents.Execute(handlerObject, new PointerEventData(), ExecuteEvents.pointerClickHandler);
            Step();
            return taken;
        }

        Canvas.ForceUpdateCanvases();
        var centre = rt.worldRect.center;
        var hit = EventSystem.Raycast(centre, includeWorld: false);
        var hitHandler = ExecuteEvents.GetEventHandler<IPointerClickHandler>(hit.gameObject);
        if (hitHandler != handlerObject)
            throw new HarnessException($"\"{path}\" cannot be clicked at {centre}: the pointer lands on \"{hit.gameObject?.name ?? "nothing"}\"");
        if (EventSystem.current == null) throw new HarnessException($"No event system to route the click on \"{path}\"");

        Pointer(centre, true);
        Step();
        Pointer(centre, false);
        Step();
        return taken;
    }

    /// <summary>The centre of a UI element's screen rectangle (pixels, origin bottom-left), or the object's x and y.</summary>
    public static Vector2 ScreenCentre(GameObject target)
    {
        if (target.transform is RectTransform rt) return rt.worldRect.center;
        var p = target.transform.position;
        return new Vector2(p.X, p.Y);
    }

    // ---- log ----

    /// <summary>The error lines of the run.</summary>
    public IReadOnlyList<string> Errors => TextsOf(Debug.Level.Error);
    public IReadOnlyList<string> Warnings => TextsOf(Debug.Level.Warning);

    /// <summary>True when some line contains <paramref name="text"/>.</summary>
    public bool LogContains(string text)
    {
        lock (log)
            foreach (var e in log)
                if (e.Text.Contains(text, StringComparison.Ordinal)) return true;
        return false;
    }

    /// <summary>Throws listing the errors when the run logged any.</summary>
    public void AssertNoErrors()
    {
        var errors = Errors;
        if (errors.Count > 0) throw new HarnessException($"The run logged {errors.Count} error(s):\n" + string.Join("\n", errors));
    }

    public void ClearLog()
    {
        lock (log) log.Clear();
    }

    List<string> TextsOf(Debug.Level level)
    {
        var result = new List<string>();
        lock (log)
            foreach (var e in log)
                if (e.Level == level) result.Add(e.Text);
        return result;
    }

    string LastErrors()
    {
        var errors = Errors;
        return errors.Count == 0 ? "" : "; last error: " + errors[^1];
    }

    // ---- end ----

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        try
        {
            HeadlessRunner.ResetRun();
            SceneManager.ClearBuildList();
            PlayerPrefs.Close();
        }
        finally
        {
            Debug.Logged -= capture;
            Application.UrlOpener = urlOpenerBefore;
            Runtime.Backend = backendBefore;
            try { Directory.Delete(DataFolder, recursive: true); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }
}
