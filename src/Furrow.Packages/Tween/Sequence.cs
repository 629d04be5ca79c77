namespace Furrow.Packages.Tween;

/// <summary>
/// Tweens played one after another as one tween. When a looping sequence restarts, every tween in it is put
/// back to its start value, so a chain of colour changes runs again from the first colours.
/// </summary>
public sealed class Sequence : Tween
{
    readonly List<Tween> children = new();
    readonly List<float> starts = new();
    bool anyTargets;

    internal Sequence() : base(0f) => SetEaseCore(Ease.Linear);

    public override object? target => null;

    /// <summary>The tweens in playing order.</summary>
    public IReadOnlyList<Tween> tweens => children;

    /// <summary>Adds <paramref name="tween"/> to play after everything added before.</summary>
    /// <exception cref="InvalidOperationException">The sequence already started, or the tween was played or belongs to another sequence.</exception>
    public Sequence Append(Tween tween)
    {
        ArgumentNullException.ThrowIfNull(tween);
        if (hasStarted || registered) throw new InvalidOperationException("Tweens can only be added to a sequence before it plays");
        if (tween.ownedBySequence || tween.registered) throw new InvalidOperationException("The tween is already playing or belongs to a sequence");
        tween.ownedBySequence = true;
        children.Add(tween);
        starts.Add(duration);
        duration += tween.duration;
        anyTargets |= tween.target != null || tween is Sequence;
        return this;
    }

    /// <summary>Adds a pause of <paramref name="seconds"/>.</summary>
    public Sequence AppendInterval(float seconds)
    {
        if (hasStarted || registered) throw new InvalidOperationException("Intervals can only be added to a sequence before it plays");
        if (seconds > 0f) duration += seconds;
        return this;
    }

    protected override void Capture() { }

    protected override void ApplyEased(float eased, float linear)
    {
        float s = eased * duration;
        // Tweens not reached yet go back to their start values, last first, so a restart shows the first state.
        for (int i = children.Count - 1; i >= 0; i--)
        {
            var c = children[i];
            if (s < starts[i] && c.hasStarted && !c.IsTargetGone) c.Apply(0f);
        }
        for (int i = 0; i < children.Count; i++)
        {
            if (s < starts[i]) break;
            var c = children[i];
            if (c.IsTargetGone) continue;
            c.EnsureStarted();
            float local = c.duration <= 0f ? 1f : MathF.Min(1f, (s - starts[i]) / c.duration);
            c.Apply(local);
        }
    }

    /// <summary>Gone once every tween in it has lost its target (a scene change took them).</summary>
    protected override bool TargetGone
    {
        get
        {
            if (!anyTargets) return false;
            for (int i = 0; i < children.Count; i++)
                if (!children[i].IsTargetGone) return false;
            return true;
        }
    }
}
