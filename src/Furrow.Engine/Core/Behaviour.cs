using System.Collections;

namespace Furrow.Engine;

/// <summary>Where a behaviour is in its life; calls in the wrong stage fail loudly.</summary>
public enum LifecycleStage { Created, Awoken, Started, Destroyed }

/// <summary>
/// A component with a lifecycle. All callbacks run on the main thread inside the frame:
/// Awake when the object first becomes active, OnEnable/OnDisable on every change of activity,
/// Start once before the first Update, FixedUpdate in each fixed step, Update and LateUpdate every frame,
/// OnDestroy once. An exception in a callback is logged with object and component names and the frame goes on.
/// </summary>
public abstract class Behaviour : Component
{
    bool enabledField = true;
    internal LifecycleStage stage = LifecycleStage.Created;
    internal bool enabledCalled;   // OnEnable has run and OnDisable has not yet answered it
    internal bool startQueued;
    internal int routineCount;     // routines not yet done
    internal readonly BehaviourHooks hooks;
    internal readonly int[] listIndex = { -1, -1, -1 };

    protected Behaviour() => hooks = BehaviourHooks.For(GetType());

    public LifecycleStage Stage => stage;

    /// <summary>Enabled behaviours get Update calls; disabling does not stop running routines.</summary>
    public bool enabled
    {
        get => enabledField;
        set
        {
            if (enabledField == value) return;
            enabledField = value;
            if (IsAttached && stage != LifecycleStage.Destroyed) Lifecycle.RefreshEnabled(this);
        }
    }

    /// <summary>Enabled and on an active object: the state in which the behaviour receives updates.</summary>
    public bool isActiveAndEnabled => enabledField && IsAttached && gameObject.activeInHierarchy && stage != LifecycleStage.Destroyed;

    /// <summary>Once, when the object is first active (even if this behaviour is disabled).</summary>
    protected virtual void Awake() { }
    /// <summary>Each time the behaviour becomes enabled on an active object.</summary>
    protected virtual void OnEnable() { }
    /// <summary>Once, before the first Update.</summary>
    protected virtual void Start() { }
    /// <summary>Each fixed step (0.02 s of game time), before physics.</summary>
    protected virtual void FixedUpdate() { }
    /// <summary>Each frame while active and enabled.</summary>
    protected virtual void Update() { }
    /// <summary>Each frame after every Update, routine and delayed call.</summary>
    protected virtual void LateUpdate() { }
    /// <summary>Each time the behaviour stops being active and enabled.</summary>
    protected virtual void OnDisable() { }
    /// <summary>Once, when destroyed (only if it was ever awake).</summary>
    protected virtual void OnDestroy() { }
    /// <summary>When the application is minimised (true) or restored (false).</summary>
    protected virtual void OnApplicationPause(bool paused) { }
    /// <summary>When the window gains (true) or loses (false) focus.</summary>
    protected virtual void OnApplicationFocus(bool focused) { }
    /// <summary>When the application is about to quit.</summary>
    protected virtual void OnApplicationQuit() { }

    /// <summary>Physics contacts, in the fixed step, after the physics step; never add or remove bodies directly from these.</summary>
    protected virtual void OnTriggerEnter(Collider other) { }
    protected virtual void OnTriggerStay(Collider other) { }
    protected virtual void OnTriggerExit(Collider other) { }
    protected virtual void OnCollisionEnter(Collision collision) { }
    protected virtual void OnCollisionStay(Collision collision) { }
    protected virtual void OnCollisionExit(Collision collision) { }

    // ---- engine entry points: the lifecycle, frame loop and contact dispatch call the callbacks through these,
    // so components override plain protected members and the engine stays closed to other assemblies ----

    internal void CallAwake() => Awake();
    internal void CallOnEnable() => OnEnable();
    internal void CallStart() => Start();
    internal void CallFixedUpdate() => FixedUpdate();
    internal void CallUpdate() => Update();
    internal void CallLateUpdate() => LateUpdate();
    internal void CallOnDisable() => OnDisable();
    internal void CallOnDestroy() => OnDestroy();
    internal void CallOnApplicationPause(bool paused) => OnApplicationPause(paused);
    internal void CallOnApplicationFocus(bool focused) => OnApplicationFocus(focused);
    internal void CallOnApplicationQuit() => OnApplicationQuit();
    internal void CallOnTriggerEnter(Collider other) => OnTriggerEnter(other);
    internal void CallOnTriggerStay(Collider other) => OnTriggerStay(other);
    internal void CallOnTriggerExit(Collider other) => OnTriggerExit(other);
    internal void CallOnCollisionEnter(Collision collision) => OnCollisionEnter(collision);
    internal void CallOnCollisionStay(Collision collision) => OnCollisionStay(collision);
    internal void CallOnCollisionExit(Collision collision) => OnCollisionExit(collision);

    /// <summary>Callback names, for finding which of them a type overrides.</summary>
    internal static class Hook
    {
        public const string Update = nameof(Behaviour.Update), FixedUpdate = nameof(Behaviour.FixedUpdate),
            LateUpdate = nameof(Behaviour.LateUpdate),
            TriggerEnter = nameof(OnTriggerEnter), TriggerStay = nameof(OnTriggerStay), TriggerExit = nameof(OnTriggerExit),
            CollisionEnter = nameof(OnCollisionEnter), CollisionStay = nameof(OnCollisionStay), CollisionExit = nameof(OnCollisionExit);
    }

    // ---- routines ----

    /// <summary>
    /// Runs a routine on this behaviour; its first step runs now, inside this call. It stops when the object is
    /// deactivated or the behaviour destroyed, not when the behaviour is only disabled. Main thread only.
    /// On an inactive object this logs a warning, on a destroyed behaviour an error, and returns null.
    /// </summary>
    public Coroutine? StartCoroutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        if (stage == LifecycleStage.Destroyed || IsDestroyed)
        {
            Debug.LogError($"Routine {Routines.RoutineName(routine)} couldn't be started: {this} is destroyed");
            return null;
        }
        if (!IsAttached || !gameObject.activeInHierarchy)
        {
            Debug.LogWarning($"Routine {Routines.RoutineName(routine)} couldn't be started because the game object '{name}' is inactive");
            return null;
        }
        return Routines.Start(this, routine);
    }

    /// <summary>Starts a routine by method name (a parameterless method returning IEnumerator).</summary>
    public Coroutine? StartCoroutine(string methodName)
    {
        var m = string.IsNullOrEmpty(methodName) ? null : BehaviourHooks.FindMethod(GetType(), methodName);
        if (m == null || !typeof(IEnumerator).IsAssignableFrom(m.ReturnType))
        {
            Debug.LogError($"{this} has no routine named '{methodName}' (a parameterless method returning IEnumerator)");
            return null;
        }
        IEnumerator routine;
        try { routine = (IEnumerator)m.Invoke(this, null)!; }
        catch (System.Reflection.TargetInvocationException e) when (e.InnerException != null)
        {
            Guard.Report(this, "routine " + methodName, e.InnerException);
            return null;
        }
        return StartCoroutine(routine);
    }

    public void StopCoroutine(Coroutine? routine)
    {
        if (routine != null && routine.owner == this) Routines.Stop(routine);
    }

    public void StopCoroutine(IEnumerator routine) => Routines.Stop(this, routine);
    public void StopCoroutine(string methodName) => Routines.StopByName(this, methodName);
    public void StopAllCoroutines() => Routines.StopAll(this);

    // ---- delayed calls by name ----

    /// <summary>
    /// Calls the named parameterless void method after <paramref name="delay"/> seconds of scaled game time
    /// (frozen at time scale 0), after Update. Each call schedules one more run; a zero delay runs on a later frame.
    /// Pending calls die with the behaviour. An unknown name, or a destroyed behaviour, is logged as an error.
    /// </summary>
    public void Invoke(string methodName, float delay) => Invoker.Schedule(this, methodName, delay, -1f);
    public void InvokeRepeating(string methodName, float delay, float repeatRate) => Invoker.Schedule(this, methodName, delay, repeatRate);
    public void CancelInvoke() => Invoker.Cancel(this, null);
    public void CancelInvoke(string methodName) => Invoker.Cancel(this, methodName);
    public bool IsInvoking() => Invoker.IsInvoking(this, null);
    public bool IsInvoking(string methodName) => Invoker.IsInvoking(this, methodName);

    internal void EnsureNotDestroyed(string what)
    {
        if (stage == LifecycleStage.Destroyed) throw new InvalidOperationException($"{what} on destroyed {this}");
    }
}
