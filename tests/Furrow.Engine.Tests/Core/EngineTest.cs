namespace Furrow.Engine.Tests.Core;

/// <summary>Fresh runtime per test, with the log captured so tests can assert on errors.</summary>
public abstract class EngineTest : IDisposable
{
    protected readonly List<string> Errors = new();
    protected readonly List<string> Warnings = new();

    protected EngineTest()
    {
        Runtime.Reset();
        Debug.Logged += Capture;
        Probe.Journal.Clear();
    }

    void Capture(Debug.Level level, string text)
    {
        if (level == Debug.Level.Error) Errors.Add(text);
        else if (level == Debug.Level.Warning) Warnings.Add(text);
    }

    public void Dispose()
    {
        Debug.Logged -= Capture;
        Runtime.Reset();
        GC.SuppressFinalize(this);
    }

    protected static string Journal => string.Join(" ", Probe.Journal);

    protected static void ClearJournal() => Probe.Journal.Clear();

    /// <summary>An object with a probe; built inactive first so hooks are in place before Awake.</summary>
    protected static Probe MakeProbe(string name, Transform? parent = null, bool active = true, Action<Probe>? setup = null)
    {
        var go = new GameObject(name, parent);
        go.SetActive(false);
        var p = go.AddComponent<Probe>();
        setup?.Invoke(p);
        if (active) go.SetActive(true);
        return p;
    }
}

/// <summary>Writes "object.Callback" for every callback into one journal; can throw in a chosen callback.</summary>
public sealed class Probe : Behaviour
{
    public static readonly List<string> Journal = new();

    public string? throwIn;
    public Action<Probe>? onAwake, onStart, onUpdate, onFixedUpdate, onLateUpdate, onDestroy;
    public int updates, fixedUpdates;

    void Note(string what)
    {
        Journal.Add(name + "." + what);
        if (throwIn == what) throw new InvalidOperationException("boom in " + what);
    }

    /// <summary>A target for delayed calls by name.</summary>
    public void Ping() => Note("Ping");

    protected override void Awake() { Note("Awake"); onAwake?.Invoke(this); }
    protected override void OnEnable() => Note("OnEnable");
    protected override void Start() { Note("Start"); onStart?.Invoke(this); }
    protected override void FixedUpdate() { fixedUpdates++; Note("FixedUpdate"); onFixedUpdate?.Invoke(this); }
    protected override void Update() { updates++; Note("Update"); onUpdate?.Invoke(this); }
    protected override void LateUpdate() { Note("LateUpdate"); onLateUpdate?.Invoke(this); }
    protected override void OnDisable() => Note("OnDisable");
    protected override void OnDestroy() { Note("OnDestroy"); onDestroy?.Invoke(this); }
}
