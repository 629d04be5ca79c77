namespace Furrow.Packages.Tween;

/// <summary>
/// A timed change of one value (or, for a <see cref="Sequence"/>, of several in turn). Build it with
/// <see cref="Tweens"/>, shape it with the Set methods, then Play it; the <see cref="Tweener"/>
/// steps it once per frame on the main thread. A killed tween is finished for good; build a new one.
/// </summary>
public abstract class Tween
{
    float position;
    int loopsDone;
    bool started;
    internal bool registered;
    internal bool ownedBySequence;

    protected Tween(float duration) => this.duration = MathF.Max(0f, float.IsNaN(duration) ? 0f : duration);

    /// <summary>Length of one run in seconds.</summary>
    public float duration { get; protected set; }
    /// <summary>Runs to play; -1 loops until killed.</summary>
    public int loops { get; private set; } = 1;
    public LoopType loopType { get; private set; } = LoopType.Restart;
    public Ease ease { get; private set; } = Ease.OutQuad;
    /// <summary>Steps on real time, so it moves while the game is paused (time scale 0).</summary>
    public bool ignoreTimeScale { get; private set; }

    /// <summary>Stepping now (played, not paused, not finished).</summary>
    public bool isPlaying { get; private set; }
    /// <summary>Killed, or ran all its loops.</summary>
    public bool isComplete { get; private set; }
    /// <summary>Played and not yet finished or killed.</summary>
    public bool isActive => registered && !isComplete;
    /// <summary>Seconds into the current run.</summary>
    public float elapsed => position;

    /// <summary>Called once when the last loop ends (not when killed).</summary>
    public Action? onComplete { get; private set; }

    /// <summary>The object the tween changes, or null for a sequence.</summary>
    public abstract object? target { get; }

    internal void SetEaseCore(Ease value) => ease = value;

    internal void SetLoopsCore(int count, LoopType type)
    {
        loops = count < 0 ? -1 : Math.Max(1, count);
        loopType = type;
    }

    internal void SetUnscaledCore(bool unscaled) => ignoreTimeScale = unscaled;
    internal void OnCompleteCore(Action? action) => onComplete = action;

    internal void PlayCore()
    {
        if (ownedBySequence) throw new InvalidOperationException("A tween inside a sequence is played by its sequence");
        if (isComplete) return;
        isPlaying = true;
        Tweener.Add(this);
    }

    public void Pause() => isPlaying = false;

    /// <summary>Stops for good. With <paramref name="complete"/> the end value is applied first (and onComplete called).</summary>
    public void Kill(bool complete = false)
    {
        if (isComplete) return;
        if (complete && !TargetGone)
        {
            EnsureStarted();
            Apply(1f);
            isComplete = true;
            isPlaying = false;
            onComplete?.Invoke();
            return;
        }
        isComplete = true;
        isPlaying = false;
    }

    /// <summary>Puts the target back to the value it had when the tween started; the tween stays where it is.</summary>
    public void Rewind()
    {
        if (started && !TargetGone) Apply(0f);
    }

    /// <summary>Advances by <paramref name="dt"/> seconds; false once finished (the runner drops it).</summary>
    internal bool Tick(float dt)
    {
        if (isComplete) return false;
        if (TargetGone) { isComplete = true; isPlaying = false; return false; }
        if (!isPlaying) return true;
        EnsureStarted();
        if (duration <= 0f)
        {
            Apply(1f);
            Finish();
            return false;
        }
        position += dt;
        while (position >= duration)
        {
            loopsDone++;
            if (loops >= 0 && loopsDone >= loops)
            {
                ApplyRun(1f, loopsDone - 1);
                Finish();
                return false;
            }
            position -= duration;
            // A frame longer than the run must not spin: keep only the remainder.
            if (position >= duration) position %= duration;
        }
        ApplyRun(position / duration, loopsDone);
        return true;
    }

    void ApplyRun(float progress, int run)
    {
        if (loopType == LoopType.Yoyo && (run & 1) == 1) progress = 1f - progress;
        Apply(progress);
    }

    void Finish()
    {
        isComplete = true;
        isPlaying = false;
        onComplete?.Invoke();
    }

    internal void EnsureStarted()
    {
        if (started) return;
        started = true;
        Capture();
    }

    internal bool hasStarted => started;

    /// <summary>Applies the value at run progress <paramref name="t"/> (0..1, before easing).</summary>
    internal void Apply(float t) => ApplyEased(EaseCurves.Evaluate(ease, t), t);

    /// <summary>Reads the start value from the target; called once, when the tween first runs.</summary>
    protected abstract void Capture();

    /// <summary>Writes the value for eased progress <paramref name="eased"/>; <paramref name="linear"/> is the raw progress.</summary>
    protected abstract void ApplyEased(float eased, float linear);

    /// <summary>True when the target was destroyed: the tween then ends quietly.</summary>
    internal bool IsTargetGone => TargetGone;
    protected abstract bool TargetGone { get; }
}
