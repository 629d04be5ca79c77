namespace Furrow.Engine;

/// <summary>A transform channel a clip curve drives.</summary>
public enum AnimatedProperty
{
    LocalPositionX, LocalPositionY, LocalPositionZ,
    LocalEulerAnglesX, LocalEulerAnglesY, LocalEulerAnglesZ,
    LocalScaleX, LocalScaleY, LocalScaleZ,
}

/// <summary>A curve bound to one property of a transform found by a path relative to the animated object ("" is the object itself).</summary>
public readonly struct ClipCurve
{
    public readonly string path;
    public readonly AnimatedProperty property;
    public readonly AnimationCurve curve;

    public ClipCurve(string path, AnimatedProperty property, AnimationCurve curve)
    {
        this.path = path; this.property = property; this.curve = curve;
    }
}

/// <summary>A call, by method name, to the behaviours on the animated object when playback passes <see cref="time"/> (seconds).</summary>
public readonly struct AnimationEvent
{
    public readonly float time;
    public readonly string functionName;

    public AnimationEvent(float time, string functionName)
    {
        this.time = time; this.functionName = functionName;
    }
}

/// <summary>
/// Keyframed transform motion: curves over local position, Euler angles and scale of the object and its descendants,
/// plus timed events. A <see cref="relative"/> clip moves a transform away from its rest pose (offsets; scale as factors)
/// so one clip fits any model; otherwise curve values are the local values themselves.
/// </summary>
public sealed class AnimationClip : EngineObject
{
    readonly List<ClipCurve> curveList = new();
    readonly List<AnimationEvent> eventList = new();
    float explicitLength = -1f;

    public AnimationClip(string name) => this.name = name;

    /// <summary>Duration in seconds: set explicitly, or else the time of the last key of any curve.</summary>
    public float length
    {
        get
        {
            if (explicitLength >= 0) return explicitLength;
            float end = 0;
            foreach (var c in curveList) end = MathF.Max(end, c.curve.endTime);
            return end;
        }
        set => explicitLength = float.IsFinite(value) && value >= 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, $"Clip '{name}' needs a finite length of 0 or more");
    }

    /// <summary>Once (hold the end), Loop, PingPong or ClampForever.</summary>
    public WrapMode wrapMode { get; set; } = WrapMode.Once;

    /// <summary>Curves are offsets from the rest pose (scale curves are factors) rather than absolute local values.</summary>
    public bool relative { get; set; }

    public bool isLooping => wrapMode is WrapMode.Loop or WrapMode.PingPong;

    public IReadOnlyList<ClipCurve> curves => curveList;
    public IReadOnlyList<AnimationEvent> events => eventList;

    /// <summary>Counts edits, so animators that bound this clip know to bind again.</summary>
    internal int version { get; private set; }

    /// <summary>Sets (or with null removes) the curve driving <paramref name="property"/> of the transform at <paramref name="relativePath"/>.</summary>
    public void SetCurve(string relativePath, AnimatedProperty property, AnimationCurve? curve)
    {
        relativePath ??= "";
        for (int i = 0; i < curveList.Count; i++)
        {
            if (curveList[i].path != relativePath || curveList[i].property != property) continue;
            if (curve == null) curveList.RemoveAt(i);
            else curveList[i] = new ClipCurve(relativePath, property, curve);
            version++;
            return;
        }
        if (curve == null) return;
        curveList.Add(new ClipCurve(relativePath, property, curve));
        version++;
    }

    /// <summary>Same, naming the property as "localPosition.x", "localEulerAngles.y" or "localScale.z".</summary>
    public void SetCurve(string relativePath, string propertyName, AnimationCurve? curve)
    {
        if (!TryParseProperty(propertyName, out var p))
            throw new ArgumentException($"Clip '{name}': unknown property '{propertyName}' (use localPosition, localEulerAngles or localScale with .x, .y or .z)", nameof(propertyName));
        SetCurve(relativePath, p, curve);
    }

    public void ClearCurves()
    {
        curveList.Clear();
        version++;
    }

    public static bool TryParseProperty(string? propertyName, out AnimatedProperty property)
    {
        property = default;
        if (propertyName == null) return false;
        int dot = propertyName.LastIndexOf('.');
        if (dot < 0 || dot != propertyName.Length - 2) return false;
        int axis = propertyName[^1] switch { 'x' => 0, 'y' => 1, 'z' => 2, _ => -1 };
        if (axis < 0) return false;
        var group = propertyName.AsSpan(0, dot);
        int g = group.SequenceEqual("localPosition") ? 0 : group.SequenceEqual("localEulerAngles") ? 1 : group.SequenceEqual("localScale") ? 2 : -1;
        if (g < 0) return false;
        property = (AnimatedProperty)(g * 3 + axis);
        return true;
    }

    public void AddEvent(float time, string functionName) => AddEvent(new AnimationEvent(time, functionName));

    public void AddEvent(AnimationEvent evt)
    {
        if (string.IsNullOrEmpty(evt.functionName)) throw new ArgumentException($"Clip '{name}': an event needs a function name", nameof(evt));
        if (!float.IsFinite(evt.time) || evt.time < 0) throw new ArgumentOutOfRangeException(nameof(evt), evt.time, $"Clip '{name}': event time must be 0 or more");
        int i = 0;
        while (i < eventList.Count && eventList[i].time <= evt.time) i++;
        eventList.Insert(i, evt);
    }

    /// <summary>Where in the clip (seconds) playback that has run for <paramref name="time"/> seconds is, by the given wrap mode.</summary>
    public float WrapTime(float time, WrapMode mode)
    {
        float len = length;
        if (len <= 0) return 0;
        if (mode == WrapMode.Default) mode = wrapMode;
        return mode switch
        {
            WrapMode.Loop => Mathf.Repeat(time, len),
            WrapMode.PingPong => Mathf.PingPong(time, len),
            _ => Math.Clamp(time, 0, len),
        };
    }

    /// <summary>Poses <paramref name="root"/> and its descendants as the clip has them at <paramref name="time"/> (wrapped by the clip's mode).</summary>
    public void SampleAnimation(GameObject root, float time)
    {
        ArgumentNullException.ThrowIfNull(root);
        var pose = new PoseBindings(root.transform);
        var slots = pose.Bind(this);
        pose.Begin();
        pose.Accumulate(this, slots, WrapTime(time, wrapMode), 1f);
        pose.EndLayer(1f);
        pose.Apply();
    }

    public void SampleAnimation(Transform root, float time) => SampleAnimation(root.gameObject, time);
}
