using System.Numerics;
using Furrow.Engine;

namespace Furrow.Packages.Tween;

/// <summary>
/// The attention animation set up on a button: a punch of its scale repeated until killed. <see cref="Play"/>
/// starts it, <see cref="Kill"/> stops it and puts the scale back. It runs on real time by default, so it
/// also draws the eye while a hint has paused the game.
/// </summary>
public sealed class AttentionAnimation : Behaviour
{
    /// <summary>Added to the local scale at the top of each punch.</summary>
    public Vector3 punch = new(0.18f, 0.18f, 0f);
    /// <summary>Seconds of one punch.</summary>
    public float duration = 0.7f;
    /// <summary>Swings out per punch.</summary>
    public int vibrato = 3;
    public float elasticity = 0.5f;
    /// <summary>Rest between two punches, in seconds.</summary>
    public float interval = 0.4f;
    public bool ignoreTimeScale = true;
    /// <summary>Plays as soon as the object is enabled.</summary>
    public bool autoPlay;

    Sequence? loop;
    Vector3 restScale;

    public bool isPlaying => loop is { isActive: true };

    protected override void OnEnable()
    {
        if (autoPlay) Play();
    }

    protected override void OnDisable() => Kill();

    /// <summary>Starts the looping punch; does nothing while it already plays.</summary>
    public void Play()
    {
        if (isPlaying) return;
        restScale = transform.localScale;
        loop = Tweens.Sequence()
            .Append(Tweens.PunchScale(transform, punch, duration, vibrato, elasticity))
            .AppendInterval(interval)
            .SetLoops(-1)
            .SetUnscaled(ignoreTimeScale)
            .Play();
    }

    /// <summary>Plays from the start of a punch, even when it already plays.</summary>
    public void Restart()
    {
        Kill();
        Play();
    }

    /// <summary>Stops the animation and restores the scale it had when it started.</summary>
    public void Kill()
    {
        if (loop == null) return;
        bool had = loop.isActive;
        loop.Kill();
        loop = null;
        if (had) transform.localScale = restScale;
    }
}
