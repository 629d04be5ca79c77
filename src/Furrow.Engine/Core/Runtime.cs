namespace Furrow.Engine;

/// <summary>
/// The frame loop and the registry of objects in the loaded scenes. This file holds the loop: the order of one
/// frame, the fixed steps, the engine services and the reset; Runtime.Objects.cs holds the objects.
/// </summary>
public static partial class Runtime
{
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

    /// <summary>
    /// Destroys everything, persistent objects included, then runs every reset in <see cref="RunReset"/>:
    /// a fresh process for tests and hosts.
    /// </summary>
    public static void Reset()
    {
        if (inFrame) throw new InvalidOperationException("Runtime.Reset was called from inside a frame");
        DestroyEverything();
        RunReset.RunAll();
    }

    /// <summary>The loop's own clocks and the work queued for the main thread.</summary>
    internal static void ResetFrameLoop()
    {
        gameTime = fixedTime = 0;
        lock (MainThreadGate) MainThreadQueue.Clear();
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
