using System.Numerics;
using System.Runtime.CompilerServices;

namespace Furrow.Engine;

/// <summary>The local pose a transform had when animation first touched it: the base for relative clips and for channels a clip leaves alone.</summary>
internal sealed class RestPose
{
    public Vector3 position, euler, scale;

    static readonly ConditionalWeakTable<Transform, RestPose> Table = new();

    public static RestPose Of(Transform t) => Table.GetValue(t, static x => Capture(x));

    /// <summary>Takes the transform's present pose as its rest pose (rebinding after a model was rebuilt).</summary>
    public static void Recapture(Transform t)
    {
        Table.Remove(t);
        Table.Add(t, Capture(t));
    }

    static RestPose Capture(Transform t)
    {
        var e = Vectors.ToEuler(t.localRotation);
        // Signed angles, so absolute curves near zero blend the short way.
        return new RestPose { position = t.localPosition, euler = new Vector3(Signed(e.X), Signed(e.Y), Signed(e.Z)), scale = t.localScale };
    }

    static float Signed(float degrees) => degrees > 180f ? degrees - 360f : degrees;
}

/// <summary>
/// The transforms an animator or animation drives, resolved once from relative paths, and the per-frame blend of clip samples:
/// every channel is a change from the rest pose, layers blend over what is below them, unanimated channels stay at rest.
/// Sampling and applying do not allocate.
/// </summary>
internal sealed class PoseBindings
{
    const int Channels = 9;

    sealed class Target
    {
        public Transform? transform;
        public RestPose? rest;
        public int mask;
        public Vector3 lastPosition, lastScale;
        public Quaternion lastRotation;
        public bool written;
    }

    readonly Transform root;
    readonly List<Target> targets = new();
    readonly Dictionary<string, int> byPath = new(StringComparer.Ordinal);
    float[] delta = Array.Empty<float>(), layerSum = Array.Empty<float>(), layerWeight = Array.Empty<float>();

    public PoseBindings(Transform root) => this.root = root;

    public Transform Root => root;

    /// <summary>Slot per curve of the clip (-1 where the path finds no transform; warned once).</summary>
    public int[] Bind(AnimationClip clip)
    {
        var curves = clip.curves;
        var slots = new int[curves.Count];
        for (int i = 0; i < curves.Count; i++)
        {
            int target = TargetFor(curves[i].path, clip);
            if (target < 0) { slots[i] = -1; continue; }
            targets[target].mask |= 1 << (int)curves[i].property;
            slots[i] = target * Channels + (int)curves[i].property;
        }
        int need = targets.Count * Channels;
        if (delta.Length < need)
        {
            Array.Resize(ref delta, need);
            Array.Resize(ref layerSum, need);
            Array.Resize(ref layerWeight, need);
        }
        return slots;
    }

    int TargetFor(string path, AnimationClip clip)
    {
        if (byPath.TryGetValue(path, out int index)) return targets[index].transform == null ? -1 : index;
        var t = path.Length == 0 ? root : root.Find(path);
        if (t == null) Debug.LogWarning($"Animation '{clip.name}' on '{root.name}': no child at '{path}'; its curves are skipped");
        index = targets.Count;
        targets.Add(new Target { transform = t, rest = t == null ? null : RestPose.Of(t) });
        byPath[path] = index;
        return t == null ? -1 : index;
    }

    /// <summary>Starts a frame's blend: every channel at rest.</summary>
    public void Begin() => Array.Clear(delta);

    /// <summary>Adds a clip sampled at <paramref name="clipTime"/> seconds into the current layer with a weight.</summary>
    public void Accumulate(AnimationClip clip, int[] slots, float clipTime, float weight)
    {
        if (weight <= 0) return;
        var curves = clip.curves;
        bool relative = clip.relative;
        int n = Math.Min(slots.Length, curves.Count);
        for (int i = 0; i < n; i++)
        {
            int s = slots[i];
            if (s < 0) continue;
            var rest = targets[s / Channels].rest!;
            int channel = s % Channels;
            float r = RestValue(rest, channel);
            float v = curves[i].curve.Evaluate(clipTime);
            float d = relative ? (channel >= 6 ? r * (v - 1f) : v) : v - r;
            layerSum[s] += weight * d;
            layerWeight[s] += weight;
        }
    }

    /// <summary>Blends the layer just accumulated over what lies below it by <paramref name="layerWeight"/>; channels the layer did not touch keep their value.</summary>
    public void EndLayer(float weightOfLayer)
    {
        int n = targets.Count * Channels;
        for (int s = 0; s < n; s++)
        {
            float w = layerWeight[s];
            if (w <= 0) continue;
            float below = delta[s];
            float mine = w >= 1f ? layerSum[s] / w : layerSum[s] + (1f - w) * below;
            delta[s] = below + weightOfLayer * (mine - below);
            layerSum[s] = 0;
            layerWeight[s] = 0;
        }
    }

    /// <summary>Writes the blended pose to the transforms, touching only the groups some clip animates and skipping unchanged ones.</summary>
    public void Apply()
    {
        for (int i = 0; i < targets.Count; i++)
        {
            var tg = targets[i];
            var t = tg.transform;
            if (t == null || tg.mask == 0 || t.IsDestroyed) continue;
            var rest = tg.rest!;
            int b = i * Channels;
            if ((tg.mask & 0b000_000_111) != 0)
            {
                var p = rest.position + new Vector3(delta[b], delta[b + 1], delta[b + 2]);
                if (!tg.written || p != tg.lastPosition || t.localPosition != tg.lastPosition)
                {
                    t.localPosition = p;
                    tg.lastPosition = p;
                }
            }
            if ((tg.mask & 0b000_111_000) != 0)
            {
                var q = Vectors.Euler(rest.euler + new Vector3(delta[b + 3], delta[b + 4], delta[b + 5]));
                if (!tg.written || q != tg.lastRotation || t.localRotation != Quaternion.Normalize(q))
                {
                    t.localRotation = q;
                    tg.lastRotation = q;
                }
            }
            if ((tg.mask & 0b111_000_000) != 0)
            {
                var sc = rest.scale + new Vector3(delta[b + 6], delta[b + 7], delta[b + 8]);
                if (!tg.written || sc != tg.lastScale || t.localScale != tg.lastScale)
                {
                    t.localScale = sc;
                    tg.lastScale = sc;
                }
            }
            tg.written = true;
        }
    }

    /// <summary>Takes the present poses of every bound transform as their rest poses.</summary>
    public void RecaptureRest()
    {
        foreach (var tg in targets)
        {
            if (tg.transform == null) continue;
            RestPose.Recapture(tg.transform);
            tg.rest = RestPose.Of(tg.transform);
            tg.written = false;
        }
    }

    /// <summary>Puts every animated group back to its rest pose.</summary>
    public void ApplyRest()
    {
        Begin();
        foreach (var tg in targets) tg.written = false;
        Apply();
    }

    static float RestValue(RestPose rest, int channel) => channel switch
    {
        0 => rest.position.X, 1 => rest.position.Y, 2 => rest.position.Z,
        3 => rest.euler.X, 4 => rest.euler.Y, 5 => rest.euler.Z,
        6 => rest.scale.X, 7 => rest.scale.Y, _ => rest.scale.Z,
    };
}

/// <summary>Delivers clip events to the behaviours on the animated object by method name.</summary>
internal static class AnimationEvents
{
    static readonly HashSet<(string, string)> Unanswered = new();

    /// <summary>Fires the events whose time playback passed going from <paramref name="from"/> to <paramref name="to"/> seconds (unwrapped).</summary>
    public static void Fire(GameObject go, AnimationClip clip, float from, float to, bool looping)
    {
        var events = clip.events;
        if (events.Count == 0 || !(to > from)) return;
        float len = clip.length;
        for (int i = 0; i < events.Count; i++)
        {
            float at = events[i].time;
            if (looping && len > 0)
            {
                // The first repeat of this event after `from`; at most one call per frame.
                float n = MathF.Max(0, MathF.Floor((from - at) / len) + 1);
                at += n * len;
            }
            if (at > from && at <= to) Send(go, events[i].functionName);
            if (go.IsDestroyed) return;
        }
    }

    static void Send(GameObject go, string function)
    {
        bool answered = false;
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour b || b.IsDestroyed) continue;
            var m = BehaviourHooks.FindMethod(b.GetType(), function);
            if (m == null) continue;
            answered = true;
            try { m.Invoke(b, null); }
            catch (System.Reflection.TargetInvocationException e) { Debug.LogException(e.InnerException ?? e, $"Animation event '{function}' on '{go.name}'"); }
        }
        if (!answered && Unanswered.Add((go.name, function)))
            Debug.LogWarning($"Animation event '{function}' on '{go.name}' has no receiver");
    }
}
