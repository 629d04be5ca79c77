namespace Furrow.Packages.Tween;

/// <summary>The fluent set-up of a tween; each returns the tween itself so calls chain.</summary>
public static class TweenSettings
{
    public static T SetEase<T>(this T tween, Ease ease) where T : Tween
    {
        tween.SetEaseCore(ease);
        return tween;
    }

    /// <summary>Plays <paramref name="count"/> runs (-1: until killed); a count of 0 counts as 1.</summary>
    public static T SetLoops<T>(this T tween, int count, LoopType type = LoopType.Restart) where T : Tween
    {
        tween.SetLoopsCore(count, type);
        return tween;
    }

    /// <summary>Steps on real time, so the tween moves while the game is paused.</summary>
    public static T SetUnscaled<T>(this T tween, bool unscaled = true) where T : Tween
    {
        tween.SetUnscaledCore(unscaled);
        return tween;
    }

    public static T OnComplete<T>(this T tween, Action? action) where T : Tween
    {
        tween.OnCompleteCore(action);
        return tween;
    }

    /// <summary>Starts or resumes stepping; a finished tween stays finished.</summary>
    /// <exception cref="InvalidOperationException">The tween belongs to a sequence, which plays it.</exception>
    public static T Play<T>(this T tween) where T : Tween
    {
        tween.PlayCore();
        return tween;
    }
}
