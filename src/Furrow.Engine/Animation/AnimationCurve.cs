namespace Furrow.Engine;

/// <summary>How time outside a curve or clip's range maps back into it.</summary>
public enum WrapMode
{
    /// <summary>Whatever the owner's own setting is (a clip's for its state, clamp for a curve).</summary>
    Default = 0,
    /// <summary>Play once: hold the end values; a legacy animation stops at the end.</summary>
    Once = 1,
    Clamp = 1,
    Loop = 2,
    PingPong = 4,
    /// <summary>Hold the last pose and keep counting as playing.</summary>
    ClampForever = 8,
}

/// <summary>One key of a curve: a value at a time, with the slopes (value per second) arriving and leaving.</summary>
public struct Keyframe
{
    public float time, value, inTangent, outTangent;

    public Keyframe(float time, float value) : this(time, value, 0f, 0f) { }

    public Keyframe(float time, float value, float inTangent, float outTangent)
    {
        this.time = time; this.value = value; this.inTangent = inTangent; this.outTangent = outTangent;
    }
}

/// <summary>
/// A float over time through keyframes, cubic Hermite between keys (an infinite tangent holds the value: a step).
/// Evaluating does not allocate; sequential evaluation reuses the last segment found.
/// </summary>
public sealed class AnimationCurve
{
    Keyframe[] keyArray;
    int lastSegment;

    public WrapMode preWrapMode { get; set; } = WrapMode.Clamp;
    public WrapMode postWrapMode { get; set; } = WrapMode.Clamp;

    public AnimationCurve() => keyArray = Array.Empty<Keyframe>();

    public AnimationCurve(params Keyframe[] keys)
    {
        ArgumentNullException.ThrowIfNull(keys);
        keyArray = Sorted(keys);
    }

    /// <summary>A copy of the keys in time order; setting replaces them (sorted, NaN keys refused).</summary>
    public Keyframe[] keys
    {
        get => (Keyframe[])keyArray.Clone();
        set { ArgumentNullException.ThrowIfNull(value); keyArray = Sorted(value); lastSegment = 0; }
    }

    public int length => keyArray.Length;
    public Keyframe this[int index] => keyArray[index];

    /// <summary>Time of the last key (0 when empty).</summary>
    public float endTime => keyArray.Length == 0 ? 0f : keyArray[^1].time;
    public float startTime => keyArray.Length == 0 ? 0f : keyArray[0].time;

    /// <summary>Inserts a key in time order; returns its index, or -1 when a key already sits at that time.</summary>
    public int AddKey(Keyframe key)
    {
        Check(key);
        int i = 0;
        while (i < keyArray.Length && keyArray[i].time < key.time) i++;
        if (i < keyArray.Length && keyArray[i].time == key.time) return -1;
        var next = new Keyframe[keyArray.Length + 1];
        Array.Copy(keyArray, next, i);
        next[i] = key;
        Array.Copy(keyArray, i, next, i + 1, keyArray.Length - i);
        keyArray = next;
        lastSegment = 0;
        return i;
    }

    /// <summary>Adds a flat key (zero tangents).</summary>
    public int AddKey(float time, float value) => AddKey(new Keyframe(time, value));

    public void RemoveKey(int index)
    {
        if ((uint)index >= (uint)keyArray.Length) throw new ArgumentOutOfRangeException(nameof(index), $"The curve has {keyArray.Length} keys");
        var next = new Keyframe[keyArray.Length - 1];
        Array.Copy(keyArray, next, index);
        Array.Copy(keyArray, index + 1, next, index, keyArray.Length - index - 1);
        keyArray = next;
        lastSegment = 0;
    }

    /// <summary>The curve's value at <paramref name="time"/>, wrapped by <see cref="preWrapMode"/> before the first key and <see cref="postWrapMode"/> after the last.</summary>
    public float Evaluate(float time)
    {
        var k = keyArray;
        if (k.Length == 0) return 0f;
        if (k.Length == 1 || float.IsNaN(time)) return k[0].value;
        float t0 = k[0].time, t1 = k[^1].time, span = t1 - t0;
        if (time < t0) time = Wrap(time, t0, span, preWrapMode);
        else if (time > t1) time = Wrap(time, t0, span, postWrapMode);
        if (time <= t0) return k[0].value;
        if (time >= t1) return k[^1].value;

        int i = lastSegment;
        if (i >= k.Length - 1 || time < k[i].time || time >= k[i + 1].time) i = lastSegment = FindSegment(k, time);
        ref readonly var a = ref k[i];
        ref readonly var b = ref k[i + 1];
        float dt = b.time - a.time;
        if (float.IsInfinity(a.outTangent) || float.IsInfinity(b.inTangent)) return a.value;
        float s = (time - a.time) / dt, s2 = s * s, s3 = s2 * s;
        return (2 * s3 - 3 * s2 + 1) * a.value + (s3 - 2 * s2 + s) * dt * a.outTangent
             + (-2 * s3 + 3 * s2) * b.value + (s3 - s2) * dt * b.inTangent;
    }

    /// <summary>A straight line from (t0, v0) to (t1, v1).</summary>
    public static AnimationCurve Linear(float timeStart, float valueStart, float timeEnd, float valueEnd)
    {
        if (timeStart == timeEnd) return Constant(timeStart, timeEnd, valueEnd);
        float slope = (valueEnd - valueStart) / (timeEnd - timeStart);
        return new AnimationCurve(new Keyframe(timeStart, valueStart, 0, slope), new Keyframe(timeEnd, valueEnd, slope, 0));
    }

    /// <summary>From (t0, v0) to (t1, v1), starting and ending at rest (flat tangents).</summary>
    public static AnimationCurve EaseInOut(float timeStart, float valueStart, float timeEnd, float valueEnd)
    {
        if (timeStart == timeEnd) return Constant(timeStart, timeEnd, valueEnd);
        return new AnimationCurve(new Keyframe(timeStart, valueStart), new Keyframe(timeEnd, valueEnd));
    }

    /// <summary>The same value from <paramref name="timeStart"/> to <paramref name="timeEnd"/>.</summary>
    public static AnimationCurve Constant(float timeStart, float timeEnd, float value)
        => timeStart == timeEnd
            ? new AnimationCurve(new Keyframe(timeStart, value))
            : new AnimationCurve(new Keyframe(timeStart, value), new Keyframe(timeEnd, value));

    static float Wrap(float time, float t0, float span, WrapMode mode)
    {
        if (span <= 0) return t0;
        return mode switch
        {
            WrapMode.Loop => t0 + Mathf.Repeat(time - t0, span),
            WrapMode.PingPong => t0 + Mathf.PingPong(time - t0, span),
            _ => time,
        };
    }

    static int FindSegment(Keyframe[] k, float time)
    {
        int lo = 0, hi = k.Length - 2;
        while (lo < hi)
        {
            int mid = (lo + hi + 1) >> 1;
            if (k[mid].time <= time) lo = mid;
            else hi = mid - 1;
        }
        return lo;
    }

    static Keyframe[] Sorted(Keyframe[] keys)
    {
        var copy = (Keyframe[])keys.Clone();
        foreach (var key in copy) Check(key);
        Array.Sort(copy, static (x, y) => x.time.CompareTo(y.time));
        for (int i = 1; i < copy.Length; i++)
            if (copy[i].time == copy[i - 1].time) throw new ArgumentException($"Two keys at time {copy[i].time}", nameof(keys));
        return copy;
    }

    static void Check(Keyframe key)
    {
        if (!float.IsFinite(key.time) || float.IsNaN(key.value))
            throw new ArgumentException($"A key needs a finite time and a value (got time {key.time}, value {key.value})", nameof(key));
    }
}
