using System.Numerics;
using Furrow.Engine;

namespace Furrow.Packages.Tween;

/// <summary>
/// Bumps a transform's local scale by <see cref="punch"/> and lets it spring back, swinging
/// <see cref="vibrato"/> times with a shrinking amplitude; it always ends on the scale it started from.
/// </summary>
public sealed class PunchScaleTween : Tween
{
    readonly Transform transform;
    Vector3 rest;

    internal PunchScaleTween(Transform transform, Vector3 punch, float duration, int vibrato, float elasticity) : base(duration)
    {
        this.transform = transform ?? throw new ArgumentNullException(nameof(transform));
        this.punch = punch;
        this.vibrato = Math.Max(1, vibrato);
        this.elasticity = float.IsNaN(elasticity) ? 1f : Math.Clamp(elasticity, 0f, 1f);
        SetEaseCore(Ease.Linear);
    }

    public Vector3 punch { get; }
    /// <summary>Swings out per run.</summary>
    public int vibrato { get; }
    /// <summary>How far each swing goes back past the rest scale (0: never, 1: as far as out).</summary>
    public float elasticity { get; }
    /// <summary>The scale captured when the tween started.</summary>
    public Vector3 restScale => rest;

    public override object? target => transform;

    protected override void Capture() => rest = transform.localScale;

    protected override void ApplyEased(float eased, float linear)
    {
        transform.localScale = rest + punch * Offset(eased);
    }

    /// <summary>0 at both ends; out first, then smaller swings.</summary>
    float Offset(float t)
    {
        if (t <= 0f || t >= 1f) return 0f;
        // vibrato swings out with vibrato - 1 swings back between them.
        float wave = MathF.Sin(t * MathF.PI * (2 * vibrato - 1));
        float decay = 1f - t;
        return wave * decay * (wave < 0f ? elasticity : 1f);
    }

    protected override bool TargetGone => transform.IsDestroyed;
}
