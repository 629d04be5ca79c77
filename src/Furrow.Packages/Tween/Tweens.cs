using System.Numerics;
using Furrow.Engine;

namespace Furrow.Packages.Tween;

/// <summary>Builds tweens and finds or kills the playing ones by target.</summary>
public static class Tweens
{
    /// <summary>A change of <paramref name="graphic"/>'s colour to <paramref name="to"/> over <paramref name="duration"/> seconds.</summary>
    public static ColorTween ToColor(Graphic graphic, Color to, float duration) => new(graphic, to, duration);

    /// <summary>
    /// A bump of <paramref name="transform"/>'s local scale by <paramref name="punch"/> that springs back over
    /// <paramref name="duration"/> seconds with <paramref name="vibrato"/> swings out.
    /// </summary>
    public static PunchScaleTween PunchScale(Transform transform, Vector3 punch, float duration, int vibrato = 4, float elasticity = 0.5f)
        => new(transform, punch, duration, vibrato, elasticity);

    /// <summary>An empty sequence to append tweens to.</summary>
    public static Sequence Sequence() => new();

    /// <summary>Kills every playing tween of <paramref name="target"/>, and sequences holding one; returns how many.</summary>
    public static int Kill(object target, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        int killed = 0;
        var list = Tweener.Active;
        for (int i = 0; i < list.Count; i++)
        {
            var t = list[i];
            if (!t.isComplete && Touches(t, target))
            {
                t.Kill(complete);
                killed++;
            }
        }
        return killed;
    }

    /// <summary>True while a playing tween (or a sequence holding one) changes <paramref name="target"/>.</summary>
    public static bool IsTweening(object target)
    {
        ArgumentNullException.ThrowIfNull(target);
        var list = Tweener.Active;
        for (int i = 0; i < list.Count; i++)
            if (list[i].isPlaying && Touches(list[i], target)) return true;
        return false;
    }

    static bool Touches(Tween t, object target)
    {
        if (ReferenceEquals(t.target, target)) return true;
        if (t is not Sequence s) return false;
        var children = s.tweens;
        for (int i = 0; i < children.Count; i++)
            if (Touches(children[i], target)) return true;
        return false;
    }
}
