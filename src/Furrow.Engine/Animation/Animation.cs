namespace Furrow.Engine;

/// <summary>Playback of one named clip inside an <see cref="Animation"/>: where it is, how fast, how much it counts.</summary>
public sealed class AnimationState
{
    float speedField = 1f;

    internal AnimationState(string name, AnimationClip clip, WrapMode wrapMode)
    {
        this.name = name; this.clip = clip; this.wrapMode = wrapMode;
    }

    public string name { get; }
    public AnimationClip clip { get; }
    /// <summary>Playing (it may be fading out).</summary>
    public bool enabled { get; set; }
    public float speed { get => speedField; set => speedField = float.IsFinite(value) ? value : 1f; }
    /// <summary>Seconds played; it keeps counting past the end for looping clips.</summary>
    public float time { get; set; }
    public float length => clip.length;
    public float normalizedTime
    {
        get => length > 0 ? time / length : 0f;
        set => time = float.IsFinite(value) ? value * length : 0f;
    }
    /// <summary>Share in the blended pose, 0..1; fades move it.</summary>
    public float weight { get; set; }
    /// <summary>Once (stops at the end), Loop, PingPong, ClampForever (holds the end and keeps playing); Default uses the clip's.</summary>
    public WrapMode wrapMode { get; set; }

    internal float targetWeight, fadeSpeed;
    internal bool stopWhenFaded, fresh;
    internal int[]? slots;
    internal int slotVersion = -1;
    internal float eventFrom, eventTo;
    internal bool eventDue;

    internal WrapMode EffectiveWrap => wrapMode == WrapMode.Default ? (clip.wrapMode == WrapMode.Default ? WrapMode.Once : clip.wrapMode) : wrapMode;
}

/// <summary>
/// Legacy clip playback by name: <see cref="Play(string)"/> one clip, <see cref="CrossFade"/> between them, ask <see cref="IsPlaying"/>.
/// Steps in Update by scaled frame time without allocating; a stopped animation leaves the pose where it was.
/// </summary>
public sealed class Animation : Behaviour
{
    // Clip configuration stays in plain lists so copies of a model keep their clips; playback state is rebuilt per instance.
    readonly List<AnimationClip> clipList = new();
    readonly List<string> clipNames = new();

    sealed class Run
    {
        public readonly Animation owner;
        public readonly List<AnimationState> states = new();
        public readonly Dictionary<string, AnimationState> byName = new(StringComparer.Ordinal);
        public PoseBindings? pose;
        public Run(Animation owner) => this.owner = owner;
    }

    Run? run;

    /// <summary>The default clip, played by <see cref="Play()"/> and when <see cref="playAutomatically"/>.</summary>
    public AnimationClip? clip { get; set; }
    public bool playAutomatically { get; set; } = true;
    /// <summary>Wrap mode given to states made after it is set (Default: each clip's own).</summary>
    public WrapMode wrapMode { get; set; }

    Run State
    {
        get
        {
            if (run != null && run.owner == this) return run;
            run = new Run(this);
            for (int i = 0; i < clipList.Count; i++) AddState(run, clipNames[i], clipList[i]);
            return run;
        }
    }

    void AddState(Run r, string stateName, AnimationClip c)
    {
        var s = new AnimationState(stateName, c, wrapMode);
        if (r.byName.TryGetValue(stateName, out var old)) r.states.Remove(old);
        r.byName[stateName] = s;
        r.states.Add(s);
    }

    /// <summary>The state of the named clip, or null.</summary>
    public AnimationState? this[string name] => name != null && State.byName.TryGetValue(name, out var s) ? s : null;

    /// <summary>Some clip is playing.</summary>
    public bool isPlaying
    {
        get
        {
            var states = State.states;
            for (int i = 0; i < states.Count; i++) if (states[i].enabled) return true;
            return false;
        }
    }

    public void AddClip(AnimationClip clip) => AddClip(clip, clip?.name ?? "");

    /// <summary>Adds a clip under a name (replacing a clip of that name).</summary>
    public void AddClip(AnimationClip clip, string newName)
    {
        ArgumentNullException.ThrowIfNull(clip);
        ArgumentException.ThrowIfNullOrEmpty(newName);
        int i = clipNames.IndexOf(newName);
        if (i >= 0) { clipList[i] = clip; }
        else { clipList.Add(clip); clipNames.Add(newName); }
        AddState(State, newName, clip);
        this.clip ??= clip;
    }

    public void RemoveClip(string name)
    {
        int i = clipNames.IndexOf(name);
        if (i < 0) return;
        clipNames.RemoveAt(i);
        clipList.RemoveAt(i);
        var r = State;
        if (r.byName.Remove(name, out var s)) r.states.Remove(s);
    }

    public AnimationClip? GetClip(string name) => this[name]?.clip;
    public int GetClipCount() => clipList.Count;

    /// <summary>Plays the default clip.</summary>
    public bool Play()
    {
        if (clip == null) return false;
        if (this[NameOf(clip)] == null) AddClip(clip);
        return Play(NameOf(clip));
    }

    /// <summary>Plays the named clip at full weight and stops every other; a clip already playing goes on from where it is.</summary>
    public bool Play(string name)
    {
        var s = Find(name, "Play");
        if (s == null) return false;
        foreach (var other in State.states)
            if (other != s) StopState(other);
        if (!s.enabled) Begin(s);
        s.weight = s.targetWeight = 1f;
        s.fadeSpeed = 0;
        s.stopWhenFaded = false;
        return true;
    }

    /// <summary>Fades the named clip in over <paramref name="fadeLength"/> seconds while every other playing clip fades out and stops.</summary>
    public void CrossFade(string name, float fadeLength = 0.3f)
    {
        if (!(fadeLength > 0)) { Play(name); return; }
        var s = Find(name, "CrossFade");
        if (s == null) return;
        foreach (var other in State.states)
        {
            if (other == s || !other.enabled) continue;
            other.targetWeight = 0;
            other.fadeSpeed = 1f / fadeLength;
            other.stopWhenFaded = true;
        }
        if (!s.enabled) { Begin(s); s.weight = 0; }
        s.targetWeight = 1f;
        s.fadeSpeed = 1f / fadeLength;
        s.stopWhenFaded = false;
    }

    /// <summary>Fades the named clip towards <paramref name="targetWeight"/> without touching the others.</summary>
    public void Blend(string name, float targetWeight = 1f, float fadeLength = 0.3f)
    {
        var s = Find(name, "Blend");
        if (s == null) return;
        if (!s.enabled) { Begin(s); s.weight = 0; }
        s.targetWeight = Math.Clamp(targetWeight, 0f, 1f);
        s.fadeSpeed = fadeLength > 0 ? 1f / fadeLength : float.PositiveInfinity;
        s.stopWhenFaded = false;
    }

    public void Stop()
    {
        foreach (var s in State.states) StopState(s);
    }

    public void Stop(string name)
    {
        var s = this[name];
        if (s != null) StopState(s);
    }

    public bool IsPlaying(string name) => this[name]?.enabled ?? false;

    public void Rewind()
    {
        foreach (var s in State.states) s.time = 0;
    }

    public void Rewind(string name)
    {
        var s = this[name];
        if (s != null) s.time = 0;
    }

    /// <summary>Writes the pose of the playing clips now, without advancing time.</summary>
    public void Sample() => Advance(0f, fireEvents: false);

    protected override void Start()
    {
        if (playAutomatically && clip != null && !isPlaying) Play();
    }

    protected override void OnEnable()
    {
        if (Stage == LifecycleStage.Started && playAutomatically && clip != null && !isPlaying) Play();
    }

    protected override void Update() => Advance(Time.deltaTime, fireEvents: true);

    void Advance(float dt, bool fireEvents)
    {
        var r = State;
        var states = r.states;
        bool any = false;
        for (int i = 0; i < states.Count; i++) if (states[i].enabled) { any = true; break; }
        if (!any) return;
        if (r.pose == null)
        {
            // Bind every clip now, so switching clips later costs nothing.
            r.pose = new PoseBindings(transform);
            foreach (var st in states)
            {
                st.slots = r.pose.Bind(st.clip);
                st.slotVersion = st.clip.version;
            }
        }
        var pose = r.pose;
        pose.Begin();
        for (int i = 0; i < states.Count; i++)
        {
            var s = states[i];
            s.eventDue = false;
            if (!s.enabled) continue;
            float prev = s.time;
            s.time += dt * s.speed;
            if (s.fadeSpeed > 0) s.weight = Mathf.MoveTowards(s.weight, s.targetWeight, s.fadeSpeed * dt);
            var wrap = s.EffectiveWrap;
            float len = s.clip.length;
            if (dt != 0)
            {
                s.eventFrom = s.fresh ? prev - 1e-5f : prev;
                s.eventTo = s.time;
                s.fresh = false;
                s.eventDue = fireEvents;
            }
            if (s.slots == null || s.slotVersion != s.clip.version)
            {
                s.slots = pose.Bind(s.clip);
                s.slotVersion = s.clip.version;
            }
            pose.Accumulate(s.clip, s.slots, s.clip.WrapTime(s.time, wrap), s.weight);
            if (s.stopWhenFaded && s.weight <= 0) StopState(s);
            else if (wrap == WrapMode.Once && s.time >= len && dt > 0) StopState(s);
        }
        pose.EndLayer(1f);
        pose.Apply();
        if (!fireEvents) return;
        for (int i = 0; i < states.Count && !IsDestroyed; i++)
        {
            var s = states[i];
            if (!s.eventDue) continue;
            s.eventDue = false;
            var wrap = s.EffectiveWrap;
            AnimationEvents.Fire(gameObject, s.clip, s.eventFrom, s.eventTo, wrap is WrapMode.Loop or WrapMode.PingPong);
        }
    }

    static void Begin(AnimationState s)
    {
        s.enabled = true;
        s.time = 0;
        s.fresh = true;
    }

    static void StopState(AnimationState s)
    {
        s.enabled = false;
        s.time = 0;
        s.weight = 0;
        s.fadeSpeed = 0;
        s.stopWhenFaded = false;
    }

    AnimationState? Find(string name, string what)
    {
        var s = this[name];
        if (s == null) Debug.LogWarning($"Animation on '{this.name}': {what} of unknown clip '{name}'");
        return s;
    }

    string NameOf(AnimationClip c)
    {
        int i = clipList.IndexOf(c);
        return i >= 0 ? clipNames[i] : c.name;
    }
}
