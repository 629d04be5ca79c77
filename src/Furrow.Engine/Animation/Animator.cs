/*
 * Plays an AnimatorController on one object, keeping for each layer a current state, an optional
 * state being faded to, and their clocks. These sit with the parameter values in a Run, which the
 * Current property builds on first use and rebuilds when the controller or its version changes, so
 * code that needs a valid Run asks Current for it. Evaluate steps and blends the layers in order
 * into shared PoseBindings, then applies the pose, and only then fires the clip events gathered on
 * the way. Parameter setters, Play and CrossFade only alter the Run; the next Evaluate shows the
 * result.
 */
namespace Furrow.Engine;

/// <summary>Which clock an animator runs on.</summary>
public enum AnimatorUpdateMode
{
    /// <summary>Scaled game time: frozen at time scale 0.</summary>
    Normal,
    /// <summary>Real frame time: menus that animate while the game is paused.</summary>
    UnscaledTime,
}

/// <summary>What a layer of an animator is playing: the state's length in seconds at the current speeds, and how far through it is.</summary>
public readonly struct AnimatorStateInfo
{
    /// <summary>
    /// Null in a default info (no controller, bad layer index, nothing playing), so the members
    /// below fall back to 0 or false. Speed, loop and hashes are read from the state when asked,
    /// while length and normalizedTime are fixed when the info is made.
    /// </summary>
    readonly AnimatorState? state;

    internal AnimatorStateInfo(AnimatorState state, float length, float normalizedTime, float speedMultiplier)
    {
        this.state = state; this.length = length; this.normalizedTime = normalizedTime; this.speedMultiplier = speedMultiplier;
    }

    /// <summary>Seconds one pass of the state takes at the present animator and state speeds.</summary>
    public float length { get; }
    /// <summary>Passes completed: 0.5 is half-way through the first, 2.25 a quarter into the third (it keeps counting past 1 for a held state).</summary>
    public float normalizedTime { get; }
    public float speed => state?.speed ?? 0f;
    public float speedMultiplier { get; }
    public bool loop => state?.loop ?? false;
    public int shortNameHash => state?.nameHash ?? 0;
    public int fullPathHash => state?.fullPathHash ?? 0;
    public int tagHash => state == null ? 0 : Animator.StringToHash(state.tag);

    /// <summary>True for the state's name or its "Layer.State" path.</summary>
    public bool IsName(string name)
    {
        // Matches the path piece by piece instead of joining strings, which would allocate. For
        // layer "Base" and state "Run", "Base.Run" must be 4 + 1 + 3 = 8 long, start with "Base",
        // have '.' at index 4 and end with "Run".
        if (state == null || name == null) return false;
        if (name == state.name) return true;
        string layer = state.layer.name;
        return name.Length == layer.Length + 1 + state.name.Length
            && name.StartsWith(layer, StringComparison.Ordinal)
            && name[layer.Length] == '.'
            && name.EndsWith(state.name, StringComparison.Ordinal);
    }

    public bool IsTag(string tag) => state != null && state.tag == tag;
}

/// <summary>A clip contributing to a layer's pose, and its share.</summary>
public readonly struct AnimatorClipInfo
{
    public readonly AnimationClip clip;
    public readonly float weight;
    public AnimatorClipInfo(AnimationClip clip, float weight) { this.clip = clip; this.weight = weight; }
}

/// <summary>
/// Runs an <see cref="AnimatorController"/> on its object: parameters drive transitions between states, each state plays
/// a clip on the object's transforms. Steps in Update by the frame time (scaled unless <see cref="updateMode"/> says otherwise)
/// times <see cref="speed"/>, without allocating. Play, CrossFade and parameter changes take effect at once.
/// Disabled and enabled again it starts over from the default states and parameters, unless <see cref="keepAnimatorStateOnDisable"/>.
/// </summary>
public sealed class Animator : Behaviour
{
    /// <summary>
    /// Playback of one layer. The indices point into the controller layer's state list; next is -1
    /// when no fade is running, and current is -1 when the layer has no default state, in which
    /// case Evaluate passes over it.
    /// </summary>
    sealed class LayerRun
    {
        public int current = -1, next = -1;
        /// <summary>
        /// Both times are clip seconds that keep counting past the end; wrapping happens only when
        /// a clip is sampled. fade is the length of the running fade and fadeElapsed how much of it
        /// has passed.
        /// </summary>
        public float time, nextTime, fade, fadeElapsed, weight;
        // Event spans gathered during a step, fired after the pose is written.
        public AnimationClip? eventClipA, eventClipB;
        public float eventFromA, eventToA, eventFromB, eventToB;
        public bool eventLoopA, eventLoopB;
        // Just entered: an event at the state's very start is still due.
        public bool freshCurrent = true, freshNext;
    }

    // Runtime state in its own object, checked against its owner, so a copied animator never shares a template's.
    sealed class Run
    {
        /// <summary>
        /// Current compares the owner, controller and version with the present ones and drops the
        /// Run when one differs.
        /// </summary>
        public readonly Animator owner;
        public readonly AnimatorController controller;
        public readonly int version;
        /// <summary>
        /// One float per parameter, in the order of the controller's list: bools and triggers are 0
        /// or 1, and ints are stored as floats, exact up to 16,777,216 either way.
        /// </summary>
        public readonly float[] values;
        public readonly LayerRun[] layers;
        public PoseBindings? pose;
        /// <summary>
        /// Bindings by layer and then state index, each with the clip version it was made for;
        /// empty until BindAll runs.
        /// </summary>
        public int[]?[][] slots = Array.Empty<int[]?[]>();
        public int[][] slotVersions = Array.Empty<int[]>();

        public Run(Animator owner, AnimatorController controller)
        {
            this.owner = owner;
            this.controller = controller;
            version = controller.version;
            var ps = controller.parameters;
            values = new float[ps.Count];
            for (int i = 0; i < ps.Count; i++)
                values[i] = ps[i].type switch
                {
                    AnimatorControllerParameterType.Float => ps[i].defaultFloat,
                    AnimatorControllerParameterType.Int => ps[i].defaultInt,
                    AnimatorControllerParameterType.Bool => ps[i].defaultBool ? 1 : 0,
                    _ => 0,
                };
            layers = new LayerRun[controller.layers.Count];
            for (int i = 0; i < layers.Length; i++)
            {
                var l = controller.layers[i];
                // The base layer starts at weight 1 whatever its default weight says, matching
                // Evaluate, which blends it whole.
                layers[i] = new LayerRun { current = l.defaultState?.index ?? -1, weight = i == 0 ? 1f : l.defaultWeight };
                if (l.defaultState != null) layers[i].time = 0;
            }
        }
    }

    /// <summary>
    /// Seconds by which a state's first event span is stretched back so that it takes in an event
    /// at the exact start time.
    /// </summary>
    const float EventEpsilon = 1e-5f;

    AnimatorController? controllerField;
    Run? run;
    bool resetOnEnable;
    float speedField = 1f;
    // A plain holder: copies of the animator may share it (warnings are per name anyway).
    sealed class Warnings { public readonly HashSet<string> keys = new(StringComparer.Ordinal); }
    Warnings? warnings;

    /// <summary>The state machine; setting it starts over from its default states.</summary>
    public AnimatorController? runtimeAnimatorController
    {
        get => controllerField;
        set
        {
            // Assigning the controller already in use must not restart it, so only a different one
            // drops the Run.
            if (ReferenceEquals(controllerField, value)) return;
            controllerField = value;
            run = null;
        }
    }

    /// <summary>Multiplies the playback speed of every layer (0 holds the pose).</summary>
    public float speed { get => speedField; set => speedField = float.IsNaN(value) ? 1f : value; }
    public AnimatorUpdateMode updateMode { get; set; }
    public bool keepAnimatorStateOnDisable { get; set; }

    public int layerCount => controllerField?.layers.Count ?? 0;
    public int parameterCount => controllerField?.parameters.Count ?? 0;
    public IReadOnlyList<AnimatorControllerParameter> parameters => controllerField?.parameters ?? Array.Empty<AnimatorControllerParameter>();
    /// <summary>
    /// Asking builds the Run if need be, so this is true as soon as a controller is set, even
    /// before the first Update.
    /// </summary>
    public bool isInitialized => Current != null;

    /// <summary>A stable id for a parameter or state name (the same for the same text on every run).</summary>
    public static int StringToHash(string name)
    {
        // FNV-1a over UTF-16 code units: deterministic, unlike string.GetHashCode.
        uint h = 2166136261;
        // Null hashes like an empty string. The multiplication relies on uint wrapping round, and
        // the cast to int keeps the bits, so ids may be negative. Changing the steps would change
        // ids that callers have stored.
        foreach (char c in name ?? "") { h ^= c; h *= 16777619; }
        return (int)h;
    }

    /// <summary>
    /// The Run for this animator and the controller as it is now, or null without a controller. A
    /// Run with another owner came along with a copied animator and is replaced, so two animators
    /// do not step the same state. A rebuilt Run has no pose yet, which makes the next Evaluate
    /// bind again.
    /// </summary>
    Run? Current
    {
        get
        {
            var c = controllerField;
            if (c == null) return null;
            var r = run;
            if (r != null && r.owner == this && r.controller == c && r.version == c.version) return r;
            var fresh = new Run(this, c);
            // Keep parameter values across an edit of the controller.
            if (r != null && r.owner == this && r.controller == c)
                for (int i = 0; i < c.parameters.Count; i++)
                {
                    int old = IndexIn(r, c.parameters[i].name);
                    if (old >= 0 && old < r.values.Length) fresh.values[i] = r.values[old];
                }
            return run = fresh;
        }
    }

    static int IndexIn(Run r, string name) => r.controller.IndexOfParameter(name);

    // ---- parameters ----

    public void SetBool(string name, bool value) => Set(name, AnimatorControllerParameterType.Bool, value ? 1 : 0);
    public void SetBool(int id, bool value) => Set(id, AnimatorControllerParameterType.Bool, value ? 1 : 0);
    public bool GetBool(string name) => Get(name, AnimatorControllerParameterType.Bool) != 0;
    public bool GetBool(int id) => Get(id, AnimatorControllerParameterType.Bool) != 0;
    public void SetFloat(string name, float value) => Set(name, AnimatorControllerParameterType.Float, value);
    public void SetFloat(int id, float value) => Set(id, AnimatorControllerParameterType.Float, value);
    public float GetFloat(string name) => Get(name, AnimatorControllerParameterType.Float);
    public float GetFloat(int id) => Get(id, AnimatorControllerParameterType.Float);
    public void SetInteger(string name, int value) => Set(name, AnimatorControllerParameterType.Int, value);
    public void SetInteger(int id, int value) => Set(id, AnimatorControllerParameterType.Int, value);
    /// <summary>
    /// Reading a float parameter as an integer is allowed and cuts off the fraction: 2.7 reads as
    /// 2.
    /// </summary>
    public int GetInteger(string name) => (int)Get(name, AnimatorControllerParameterType.Int);
    public int GetInteger(int id) => (int)Get(id, AnimatorControllerParameterType.Int);
    /// <summary>Sets a trigger: it stays set until a transition that tests it fires (which clears it) or <see cref="ResetTrigger(string)"/>.</summary>
    public void SetTrigger(string name) => Set(name, AnimatorControllerParameterType.Trigger, 1);
    public void SetTrigger(int id) => Set(id, AnimatorControllerParameterType.Trigger, 1);
    public void ResetTrigger(string name) => Set(name, AnimatorControllerParameterType.Trigger, 0);
    public void ResetTrigger(int id) => Set(id, AnimatorControllerParameterType.Trigger, 0);

    /// <summary>
    /// The four accessors below share one pattern: Resolve gives an index into the values, or -1
    /// for a parameter that is unknown or of the wrong type, and then a write is dropped and a read
    /// gives 0. Without a controller the same happens with no warning.
    /// </summary>
    void Set(string name, AnimatorControllerParameterType type, float value)
    {
        var r = Current;
        int i = r == null ? -1 : Resolve(r, name, type);
        if (i >= 0) r!.values[i] = value;
    }

    void Set(int id, AnimatorControllerParameterType type, float value)
    {
        var r = Current;
        int i = r == null ? -1 : Resolve(r, id, type);
        if (i >= 0) r!.values[i] = value;
    }

    float Get(string name, AnimatorControllerParameterType type)
    {
        var r = Current;
        int i = r == null ? -1 : Resolve(r, name, type);
        return i >= 0 ? r!.values[i] : 0;
    }

    float Get(int id, AnimatorControllerParameterType type)
    {
        var r = Current;
        int i = r == null ? -1 : Resolve(r, id, type);
        return i >= 0 ? r!.values[i] : 0;
    }

    int Resolve(Run r, string name, AnimatorControllerParameterType type)
    {
        int i = name == null ? -1 : r.controller.IndexOfParameter(name);
        return Checked(r, i, name ?? "(null)", type);
    }

    /// <summary>
    /// Walks the list in order and takes the first parameter whose name hash equals the id.
    /// </summary>
    int Resolve(Run r, int id, AnimatorControllerParameterType type)
    {
        var ps = r.controller.parameters;
        for (int i = 0; i < ps.Count; i++)
            if (ps[i].nameHash == id) return Checked(r, i, ps[i].name, type);
        WarnOnce("#" + id, $"Animator on '{name}': no parameter with id {id}");
        return -1;
    }

    /// <summary>
    /// Lets the index through if the types agree. Float and Int stand in for each other, but Bool
    /// and Trigger must match exactly, so SetBool on a trigger changes nothing and warns.
    /// </summary>
    int Checked(Run r, int i, string parameter, AnimatorControllerParameterType type)
    {
        if (i < 0)
        {
            WarnOnce(parameter, $"Animator on '{name}': controller '{r.controller.name}' has no parameter '{parameter}'");
            return -1;
        }
        var actual = r.controller.parameters[i].type;
        if (actual != type && !(IsNumber(actual) && IsNumber(type)))
        {
            WarnOnce(parameter + "?" + type, $"Animator on '{name}': parameter '{parameter}' is a {actual}, not a {type}");
            return -1;
        }
        return i;
    }

    static bool IsNumber(AnimatorControllerParameterType t) => t is AnimatorControllerParameterType.Float or AnimatorControllerParameterType.Int;

    /// <summary>
    /// Logs once per key for the life of this animator, even across controllers, so a bad name used
    /// in every Update does not flood the log. Prefixes such as "#", "state:" and "cond:" keep the
    /// kinds of warning apart.
    /// </summary>
    void WarnOnce(string key, string message)
    {
        warnings ??= new Warnings();
        if (warnings.keys.Add(key)) Debug.LogWarning(message);
    }

    // ---- states ----

    /// <summary>Jumps to a state at once (no fade), at <paramref name="normalizedTime"/> of it. Layer -1: the first layer that has the state.</summary>
    public void Play(string stateName, int layer = -1, float normalizedTime = 0f)
    {
        var r = Current;
        if (r == null || !FindState(r, stateName, layer, out int li, out var state)) return;
        var l = r.layers[li];
        l.current = state!.index;
        // Converts passes to clip seconds: 0.25 of a 2 second state starts at 0.5. A non-finite
        // offset starts at 0.
        l.time = Finite(normalizedTime) * state.clipLength;
        l.next = -1;
        l.freshCurrent = true;
        // Spans gathered from the state just left must not fire. This matters when an event
        // handler calls Play on a later layer whose events are still waiting.
        l.eventClipA = l.eventClipB = null;
    }

    /// <summary>Fades from what the layer plays to a state over <paramref name="duration"/> seconds. Fading to the state already playing, or already being faded to, does nothing.</summary>
    public void CrossFade(string stateName, float duration, int layer = -1, float normalizedTimeOffset = 0f)
    {
        var r = Current;
        if (r == null || !FindState(r, stateName, layer, out int li, out var state)) return;
        var l = r.layers[li];
        // This makes it harmless to call CrossFade in every frame. While A fades to B, asking for
        // B does nothing, but asking for A passes and fades back to it.
        if ((l.current == state!.index && l.next < 0) || l.next == state.index) return;
        // Written as a negation so that NaN counts as no fade too. The layer index already found
        // is handed on, so Play looks in the same layer.
        if (!(duration > 0)) { Play(stateName, li, normalizedTimeOffset); return; }
        if (l.next >= 0)
        {
            // Fading again mid-fade: the state fading in becomes the one fading out.
            l.current = l.next;
            l.time = l.nextTime;
            l.freshCurrent = l.freshNext;
        }
        l.next = state.index;
        l.nextTime = Finite(normalizedTimeOffset) * state.clipLength;
        l.fade = duration;
        l.fadeElapsed = 0;
        l.freshNext = true;
    }

    bool FindState(Run r, string stateName, int layer, out int layerIndex, out AnimatorState? state)
    {
        // With a negative layer this searches in layer order and the first match wins; otherwise
        // only the given index is tried, and one past the end finds nothing and warns.
        var layers = r.controller.layers;
        for (int i = 0; i < layers.Count; i++)
        {
            if (layer >= 0 && i != layer) continue;
            state = FindInLayer(layers[i], stateName);
            if (state != null) { layerIndex = i; return true; }
        }
        WarnOnce("state:" + stateName, $"Animator on '{name}': no state '{stateName}'" + (layer >= 0 ? $" in layer {layer}" : ""));
        layerIndex = -1;
        state = null;
        return false;
    }

    static AnimatorState? FindInLayer(AnimatorControllerLayer layer, string stateName)
    {
        // The whole text is tried as a state name first, so a state whose own name contains a dot
        // is still found.
        var direct = layer.FindState(stateName);
        if (direct != null) return direct;
        // "Layer.State" paths.
        int dot = stateName.IndexOf('.');
        if (dot > 0 && stateName.AsSpan(0, dot).SequenceEqual(layer.name)) return layer.FindState(stateName[(dot + 1)..]);
        return null;
    }

    public bool HasState(int layer, int stateHash)
    {
        // Reads the controller alone, so unlike most queries here it does not build a Run.
        var c = controllerField;
        if (c == null || (uint)layer >= (uint)c.layers.Count) return false;
        foreach (var s in c.layers[layer].states)
            if (s.nameHash == stateHash || s.fullPathHash == stateHash) return true;
        return false;
    }

    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layerIndex)
    {
        var r = Current;
        // The cast to uint turns a negative index into a huge one, so one comparison covers both
        // ends of the range.
        if (r == null || (uint)layerIndex >= (uint)r.layers.Length) return default;
        var l = r.layers[layerIndex];
        if (l.current < 0) return default;
        return Info(r, r.controller.layers[layerIndex].states[l.current], l.time);
    }

    /// <summary>The state being faded to, or a default info when the layer is not in a transition.</summary>
    public AnimatorStateInfo GetNextAnimatorStateInfo(int layerIndex)
    {
        var r = Current;
        if (r == null || (uint)layerIndex >= (uint)r.layers.Length) return default;
        var l = r.layers[layerIndex];
        if (l.next < 0) return default;
        return Info(r, r.controller.layers[layerIndex].states[l.next], l.nextTime);
    }

    AnimatorStateInfo Info(Run r, AnimatorState s, float time)
    {
        float mult = Multiplier(r, s);
        // Speeds multiply, and the sign is dropped because a pass played backwards takes as long.
        // A 2 second clip at state speed 2, multiplier 0.5 and animator speed 2 has rate 2 and
        // length 1. At rate 0 the unscaled clip length is reported, which avoids dividing by zero.
        float rate = MathF.Abs(s.speed * mult * speedField);
        float len = s.clipLength;
        return new AnimatorStateInfo(s, rate > 0 ? len / rate : len, time / len, mult);
    }

    public bool IsInTransition(int layerIndex)
    {
        var r = Current;
        return r != null && (uint)layerIndex < (uint)r.layers.Length && r.layers[layerIndex].next >= 0;
    }

    /// <summary>The clips shaping a layer now, with their blend weights (one, or two during a fade).</summary>
    public void GetCurrentAnimatorClipInfo(int layerIndex, List<AnimatorClipInfo> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        var r = Current;
        if (r == null || (uint)layerIndex >= (uint)r.layers.Length) return;
        var l = r.layers[layerIndex];
        var states = r.controller.layers[layerIndex].states;
        // The shares are 1 - f and f, as in Evaluate, and leave out the layer's own weight. States
        // without a clip and shares of 0 are not listed.
        float f = l.next >= 0 ? FadeWeight(l) : 0f;
        if (l.current >= 0 && states[l.current].motion is { } a && f < 1f) results.Add(new AnimatorClipInfo(a, 1f - f));
        if (l.next >= 0 && states[l.next].motion is { } b && f > 0f) results.Add(new AnimatorClipInfo(b, f));
    }

    public AnimatorClipInfo[] GetCurrentAnimatorClipInfo(int layerIndex)
    {
        var list = new List<AnimatorClipInfo>(2);
        GetCurrentAnimatorClipInfo(layerIndex, list);
        return list.ToArray();
    }

    public float GetLayerWeight(int layerIndex)
    {
        var r = Current;
        return r != null && (uint)layerIndex < (uint)r.layers.Length ? r.layers[layerIndex].weight : 0f;
    }

    /// <summary>How much a layer covers the ones below it (the base layer is always whole).</summary>
    public void SetLayerWeight(int layerIndex, float weight)
    {
        var r = Current;
        if (r == null || (uint)layerIndex >= (uint)r.layers.Length || layerIndex == 0) return;
        // NaN counts as 0, which keeps the weight within 0..1 for the blend.
        r.layers[layerIndex].weight = float.IsNaN(weight) ? 0f : Math.Clamp(weight, 0f, 1f);
    }

    public string GetLayerName(int layerIndex) => controllerField != null && (uint)layerIndex < (uint)controllerField.layers.Count ? controllerField.layers[layerIndex].name : "";

    public int GetLayerIndex(string layerName)
    {
        var c = controllerField;
        if (c == null) return -1;
        for (int i = 0; i < c.layers.Count; i++) if (c.layers[i].name == layerName) return i;
        return -1;
    }

    /// <summary>Takes the present poses as rest poses and starts over from the default states.</summary>
    public void Rebind()
    {
        var r = Current;
        r?.pose?.RecaptureRest();
        var pose = r?.pose;
        // Current would hand back the old Run while it still matches, so it is cleared first.
        // Parameters return to their defaults as well.
        run = null;
        var fresh = Current;
        if (fresh != null && pose != null) { fresh.pose = pose; BindAll(fresh, keepPose: true); }
    }

    // ---- lifecycle ----

    protected override void OnEnable()
    {
        if (!resetOnEnable) return;
        resetOnEnable = false;
        var r = run;
        // A Run belonging to another animator needs no reset, since Current replaces it anyway.
        if (r == null || r.owner != this) return;
        var pose = r.pose;
        run = null;
        var fresh = Current;
        // The existing pose bindings move to the new Run instead of being made again from
        // transforms that may still hold an animated pose.
        if (fresh != null && pose != null) { fresh.pose = pose; BindAll(fresh, keepPose: true); }
    }

    protected override void OnDisable()
    {
        // Decided at the moment of disabling: changing keepAnimatorStateOnDisable afterwards does
        // not alter what the next enable does.
        if (!keepAnimatorStateOnDisable) resetOnEnable = true;
    }

    protected override void Update() => Evaluate(updateMode == AnimatorUpdateMode.UnscaledTime ? Time.unscaledDeltaTime : Time.deltaTime);

    /// <summary>Steps every layer by <paramref name="deltaTime"/> seconds (times <see cref="speed"/>) and writes the pose.</summary>
    public void Evaluate(float deltaTime)
    {
        var r = Current;
        if (r == null || r.layers.Length == 0) return;
        if (r.pose == null) BindAll(r, keepPose: false);
        // A non-finite step counts as 0. Evaluate(0) moves no time but still tests transitions and
        // writes the pose.
        float dt = Finite(deltaTime) * speedField;
        var pose = r.pose!;
        pose.Begin();
        var layers = r.controller.layers;
        for (int li = 0; li < r.layers.Length; li++)
        {
            var l = r.layers[li];
            if (l.current < 0) continue;
            // Stepping comes first, because it can change the current state or begin a fade, and
            // the sampling below must use the result.
            Step(r, li, dt);
            var states = layers[li].states;
            float f = l.next >= 0 ? FadeWeight(l) : 0f;
            Sample(r, li, states[l.current], l.time, 1f - f);
            if (l.next >= 0) Sample(r, li, states[l.next], l.nextTime, f);
            // Closes the layer after its one or two samples, whose weights 1 - f and f share it
            // between them.
            pose.EndLayer(li == 0 ? 1f : l.weight);
        }
        pose.Apply();
        // Last, so that handlers find the finished pose and are free to call Play, swap the
        // controller or destroy the object.
        FireEvents(r);
    }

    /// <summary>
    /// Advances one layer. During a fade both states move on and no transition is tested, so a
    /// trigger set meanwhile stays set until the fade is over. Otherwise the first ready transition
    /// is taken, any-state ones before the state's own, each in list order.
    /// </summary>
    void Step(Run r, int li, float dt)
    {
        var l = r.layers[li];
        var layer = r.controller.layers[li];
        var a = layer.states[l.current];
        float prev = l.time;
        l.time += dt * a.speed * Multiplier(r, a);
        NoteEvents(l, a, prev, l.time, ref l.freshCurrent, first: true);

        if (l.next >= 0)
        {
            var b = layer.states[l.next];
            float prevB = l.nextTime;
            l.nextTime += dt * b.speed * Multiplier(r, b);
            NoteEvents(l, b, prevB, l.nextTime, ref l.freshNext, first: false);
            // Uses the size of the step, so a fade moves forward even when playback runs
            // backwards. The step already includes the animator's speed: at speed 2 a fade of 0.3
            // takes 0.15 seconds.
            l.fadeElapsed += MathF.Abs(dt);
            if (l.fadeElapsed >= l.fade)
            {
                // The incoming state takes over with its time and fresh flag intact, so the motion
                // carries on without a jump. Transitions out of it are tested from the next step
                // on.
                l.current = l.next;
                l.time = l.nextTime;
                l.freshCurrent = l.freshNext;
                l.next = -1;
            }
            return;
        }

        float len = a.clipLength;
        float nPrev = prev / len, nNow = l.time / len;
        var any = layer.anyStateTransitions;
        for (int i = 0; i < any.Count; i++)
        {
            var t = any[i];
            // Without this test, an any-state transition on a bool that stays true would start its
            // own destination again and again.
            if (!t.canTransitionToSelf && t.destinationState.index == l.current) continue;
            if (Ready(r, t, a, nPrev, nNow)) { Begin(r, l, a, t, prev, dt); return; }
        }
        var own = a.transitions;
        for (int i = 0; i < own.Count; i++)
            if (Ready(r, own[i], a, nPrev, nNow)) { Begin(r, l, a, own[i], prev, dt); return; }
    }

    /// <summary>
    /// True when the exit time, if the transition waits for one, has been reached and all
    /// conditions hold; with no conditions the exit time alone decides. nPrev and nNow are the
    /// source's passes before and after this step.
    /// </summary>
    bool Ready(Run r, AnimatorStateTransition t, AnimatorState source, float nPrev, float nNow)
    {
        if (t.WaitsForExit)
        {
            float exit = t.hasExitTime ? t.exitTime : 1f;
            // A looping state with an exit below 1 gets one chance per pass, in the step that
            // crosses it. For exit 0.75, going from 1.70 to 1.80 gives floor(1.05) = 1 against
            // floor(0.95) = 0 and is met; from 1.80 to 1.90 both give 1 and it is not. In other
            // cases the exit stays met once passed, so conditions may come true later.
            bool met = source.loop && exit < 1f
                ? nNow >= exit && MathF.Floor(nNow - exit) > MathF.Floor(nPrev - exit)
                : nNow >= exit;
            if (!met) return false;
        }
        var conditions = t.conditions;
        for (int i = 0; i < conditions.Count; i++)
            if (!Holds(r, conditions[i])) return false;
        return true;
    }

    bool Holds(Run r, AnimatorCondition c)
    {
        // The looked-up index is kept on the condition itself and redone only when the
        // controller's version changes. A failed lookup is kept too, as a negative index.
        if (c.resolvedVersion != r.controller.version)
        {
            c.resolvedIndex = r.controller.IndexOfParameter(c.parameter);
            c.resolvedVersion = r.controller.version;
        }
        int i = c.resolvedIndex;
        if (i < 0)
        {
            WarnOnce("cond:" + c.parameter, $"Animator on '{name}': a transition tests unknown parameter '{c.parameter}'");
            return false;
        }
        float v = r.values[i];
        return c.mode switch
        {
            AnimatorConditionMode.If => v != 0,
            AnimatorConditionMode.IfNot => v == 0,
            AnimatorConditionMode.Greater => v > c.threshold,
            AnimatorConditionMode.Less => v < c.threshold,
            AnimatorConditionMode.Equals => v == c.threshold,
            _ => v != c.threshold,
        };
    }

    /// <summary>Fires a transition found after the source advanced from <paramref name="sourcePrev"/> by this frame's <paramref name="dt"/>.</summary>
    void Begin(Run r, LayerRun l, AnimatorState source, AnimatorStateTransition t, float sourcePrev, float dt)
    {
        var ps = r.controller.parameters;
        var conditions = t.conditions;
        for (int i = 0; i < conditions.Count; i++)
        {
            // Safe to read without a lookup, because Ready has just run Holds on each of these
            // conditions.
            int p = conditions[i].resolvedIndex;
            // Firing uses up the triggers it tested. Layers step in order and share the values, so
            // a later layer testing the same trigger in this step finds it cleared.
            if (p >= 0 && ps[p].type == AnimatorControllerParameterType.Trigger) r.values[p] = 0;
        }
        var dest = t.destinationState;
        float startNorm = Finite(t.offset);
        if (t.reverseOffset)
        {
            // Mirror the pose last shown, so the motion turns round where it is.
            float progress = sourcePrev / source.clipLength;
            // Only the part within the present pass counts: 2.3 passes become 0.3, and the
            // destination then starts at 0.7. A state that does not loop is clamped to its end
            // instead and starts the destination at 0.
            if (source.loop) progress -= MathF.Floor(progress);
            startNorm = 1f - Math.Clamp(progress, 0f, 1f);
        }
        float start = startNorm * dest.clipLength;
        // A duration that is not fixed is a share of the source clip: 0.25 of a 2 second clip
        // fades for 0.5 seconds.
        float fade = t.hasFixedDuration ? t.duration : t.duration * source.clipLength;
        if (!(fade > 0))
        {
            // A cut: the destination gets this frame's progress in place of the source.
            l.current = dest.index;
            l.time = start + dt * dest.speed * Multiplier(r, dest);
            l.freshCurrent = true;
            // Goes in the second event slot, since Step has already put the source's span for this
            // frame in the first. If time did not move forward, the fresh flag stays set and the
            // start event waits for the next step.
            if (l.time > start) NoteEvents(l, dest, start, l.time, ref l.freshCurrent, first: false);
            return;
        }
        l.next = dest.index;
        l.nextTime = start;
        l.fade = fade;
        l.fadeElapsed = 0;
        l.freshNext = true;
    }

    /// <summary>
    /// Linear share of the incoming state: 0.1 into a fade of 0.4 gives 0.25. A fade without length
    /// counts as complete.
    /// </summary>
    static float FadeWeight(LayerRun l) => l.fade > 0 ? Math.Clamp(l.fadeElapsed / l.fade, 0f, 1f) : 1f;

    float Multiplier(Run r, AnimatorState s)
    {
        // States without a speed parameter, or naming one the controller lacks, run at their own
        // speed.
        if (s.speedParameter == null) return 1f;
        int i = r.controller.IndexOfParameter(s.speedParameter);
        return i >= 0 ? r.values[i] : 1f;
    }

    void Sample(Run r, int li, AnimatorState s, float time, float weight)
    {
        var clip = s.motion;
        // The incoming state has weight 0 in the step that starts a fade, so it is skipped there
        // and first shows one step later.
        if (clip == null || weight <= 0) return;
        var slots = SlotsFor(r, li, s);
        if (slots == null) return;
        // The state decides whether to loop, and the clip only whether looping goes back and
        // forth. Without looping, the end pose is held however far the time has run.
        var mode = s.loop ? (clip.wrapMode == WrapMode.PingPong ? WrapMode.PingPong : WrapMode.Loop) : WrapMode.Once;
        r.pose!.Accumulate(clip, slots, clip.WrapTime(time, mode), weight);
    }

    int[]? SlotsFor(Run r, int li, AnimatorState s)
    {
        var clip = s.motion!;
        // Binds again after a clip was edited. The null test is needed as well, because a state
        // that had no clip in BindAll has version 0 here, which equals the version of an unedited
        // clip assigned since.
        if (r.slotVersions[li][s.index] != clip.version || r.slots[li][s.index] == null)
        {
            r.slots[li][s.index] = r.pose!.Bind(clip);
            r.slotVersions[li][s.index] = clip.version;
        }
        return r.slots[li][s.index];
    }

    /// <summary>
    /// Binds every state's clip up front so that entering a state later need not do it. With
    /// keepPose the bindings already on the Run are reused; otherwise they are made from the
    /// transform.
    /// </summary>
    void BindAll(Run r, bool keepPose)
    {
        if (!keepPose || r.pose == null) r.pose = new PoseBindings(transform);
        var layers = r.controller.layers;
        r.slots = new int[]?[layers.Count][];
        r.slotVersions = new int[layers.Count][];
        for (int li = 0; li < layers.Count; li++)
        {
            var states = layers[li].states;
            r.slots[li] = new int[]?[states.Count];
            r.slotVersions[li] = new int[states.Count];
            for (int si = 0; si < states.Count; si++)
            {
                var clip = states[si].motion;
                if (clip == null) continue;
                r.slots[li][si] = r.pose.Bind(clip);
                r.slotVersions[li][si] = clip.version;
            }
        }
    }

    static void NoteEvents(LayerRun l, AnimatorState s, float from, float to, ref bool fresh, bool first)
    {
        // The flag is cleared only by forward movement, so a state entered while paused still
        // fires its start event later. Starting at 0 with a step of 0.016, the span becomes
        // -0.00001 to 0.016 and includes an event at 0.
        if (to > from && fresh)
        {
            // The state's first movement: an event placed exactly where it started is due too.
            from -= EventEpsilon;
            fresh = false;
        }
        var clip = s.motion;
        // The slot is cleared rather than left alone, so no span from an earlier state remains in
        // it.
        if (clip == null || clip.events.Count == 0) { if (first) l.eventClipA = null; else l.eventClipB = null; return; }
        if (first) { l.eventClipA = clip; l.eventFromA = from; l.eventToA = to; l.eventLoopA = s.loop; }
        else { l.eventClipB = clip; l.eventFromB = from; l.eventToB = to; l.eventLoopB = s.loop; }
    }

    void FireEvents(Run r)
    {
        for (int li = 0; li < r.layers.Length; li++)
        {
            var l = r.layers[li];
            var a = l.eventClipA;
            var b = l.eventClipB;
            // Taken out before firing, so a handler that steps or restarts this animator does not
            // meet the same spans again.
            l.eventClipA = l.eventClipB = null;
            if (a != null) AnimationEvents.Fire(gameObject, a, l.eventFromA, l.eventToA, l.eventLoopA);
            if (b != null && !IsDestroyed) AnimationEvents.Fire(gameObject, b, l.eventFromB, l.eventToB, l.eventLoopB);
            // A handler may have destroyed the object or caused a new Run, for example through
            // Rebind; the remaining spans then belong to playback that is over.
            if (IsDestroyed || run != r) return;
        }
    }

    static float Finite(float v) => float.IsFinite(v) ? v : 0f;
}
