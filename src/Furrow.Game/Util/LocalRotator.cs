using System.Numerics;
using Furrow.Engine;

namespace Furrow.Game.Util;

/// <summary>Swings its object about an axis along a curve that loops over <see cref="LoopLength"/> seconds.</summary>
public sealed class LocalRotator : Behaviour
{
    public float MaxAngle = 15f;
    /// <summary>Angle share (times <see cref="MaxAngle"/>) over one loop, time 0 to 1.</summary>
    public AnimationCurve Curve = new();
    public float LoopLength;
    /// <summary>Where in the loop the swing starts when enabled, in seconds.</summary>
    public float Offset;
    public Vector3 Axis = Vector3.UnitY;
    public Quaternion startRotation = Quaternion.Identity;
    public float elapsedTime;

    protected override void Start() => startRotation = transform.localRotation;

    protected override void OnEnable() => elapsedTime = Offset;

    protected override void Update()
    {
        elapsedTime = Wrap(elapsedTime + Time.deltaTime, LoopLength);
        // A zero-length loop has no phase; hold the curve's start instead of dividing by zero.
        float phase = LoopLength > 0f ? elapsedTime / LoopLength : 0f;
        var swing = Axis.LengthSquared() > 0f ? Vectors.AngleAxis(Curve.Evaluate(phase) * MaxAngle, Axis) : Quaternion.Identity;
        transform.localRotation = startRotation * swing;
    }

    /// <summary>Wraps into [0, length); NaN (and a loop without length) count as 0.</summary>
    static float Wrap(float t, float length)
    {
        if (!(length > 0f) || float.IsNaN(t) || float.IsInfinity(t)) return 0f;
        float w = t % length;
        if (w < 0f) w += length;
        return w >= length ? 0f : w;
    }
}
