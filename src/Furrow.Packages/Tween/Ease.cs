namespace Furrow.Packages.Tween;

/// <summary>How a tween's progress maps to its value between start and end.</summary>
public enum Ease { Linear, InQuad, OutQuad, InOutQuad, InOutSine, OutBack }

/// <summary>What a looping tween does at the end of each run: start over, or play back the other way.</summary>
public enum LoopType { Restart, Yoyo }

/// <summary>The easing curves.</summary>
public static class EaseCurves
{
    /// <summary>The eased value of progress <paramref name="t"/> (0..1).</summary>
    public static float Evaluate(Ease ease, float t)
    {
        switch (ease)
        {
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return t * (2f - t);
            case Ease.InOutQuad: return t < 0.5f ? 2f * t * t : -1f + (4f - 2f * t) * t;
            case Ease.InOutSine: return 0.5f - 0.5f * MathF.Cos(MathF.PI * t);
            case Ease.OutBack:
                {
                    const float s = 1.70158f;
                    float u = t - 1f;
                    return u * u * ((s + 1f) * u + s) + 1f;
                }
            default: return t;
        }
    }
}
