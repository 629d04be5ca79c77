/*
 * Runs colour tweens, sequences and the AttentionAnimation component against the engine's frame
 * loop and checks the values they leave on their targets. Tweens are built with chained calls,
 * started by Play, and move as StepSeconds runs frames of a sixtieth of a second. The engine is
 * reset before and after each test, which also undoes a changed Time.timeScale.
 */
using System.Numerics;
using Furrow.Engine;
using Furrow.Packages.Tween;

namespace Furrow.Packages.Tests.Tween;

public sealed class TweenTests : IDisposable
{
    const float Frame = 1f / 60f;

    public TweenTests() => Runtime.Reset();

    public void Dispose() => Runtime.Reset();

    static Image MakeImage(string name, Color color)
    {
        var img = new GameObject(name).AddComponent<Image>();
        img.color = color;
        return img;
    }

    /// <summary>
    /// Rounding matters because the division can land just under a whole number, and cutting it off
    /// would lose a frame: 0.35 s must be 21 frames.
    /// </summary>
    static void StepSeconds(float seconds) => Runtime.Step((int)MathF.Round(seconds / Frame), Frame);

    /// <summary>
    /// Compares each channel separately. In a 0.2 s tween one frame moves a changing channel by
    /// about 0.083, so the default tolerance of 0.02 catches a tween that is a single frame off.
    /// </summary>
    static void AssertColor(Color expected, Color actual, float tolerance = 0.02f)
    {
        Assert.True(MathF.Abs(expected.r - actual.r) <= tolerance && MathF.Abs(expected.g - actual.g) <= tolerance
            && MathF.Abs(expected.b - actual.b) <= tolerance && MathF.Abs(expected.a - actual.a) <= tolerance,
            $"expected {expected}, got {actual}");
    }

    [Fact]
    public void ColorSequence_LoopingChase_RestartsFromTheStartColours()
    {
        // Last image first, 0.2 s each, linear, forever: the chase over three arrow images.
        var white = Color.white;
        var images = new[] { MakeImage("A", white), MakeImage("B", white), MakeImage("C", white) };
        var chase = Tweens.Sequence();
        for (int i = images.Length - 1; i >= 0; i--) chase.Append(Tweens.ToColor(images[i], Color.red, 0.2f).SetEase(Ease.Linear));
        chase.SetLoops(-1, LoopType.Restart).SetEase(Ease.Linear).Play();

        StepSeconds(0.1f);
        AssertColor(Color.Lerp(white, Color.red, 0.5f), images[2].color);
        AssertColor(white, images[0].color);

        StepSeconds(0.25f); // 0.35 s: C red, B three quarters, A untouched
        AssertColor(Color.red, images[2].color);
        AssertColor(Color.Lerp(white, Color.red, 0.75f), images[1].color);
        AssertColor(white, images[0].color);

        // One run lasts 3 × 0.2 = 0.6 s, so 0.7 s is 0.1 s into the second. B and A must be white
        // again, which shows that a restart puts back the start colour of each image and not just
        // of the one now moving.
        StepSeconds(0.35f); // 0.7 s: second run, 0.1 s in
        AssertColor(Color.Lerp(white, Color.red, 0.5f), images[2].color);
        AssertColor(white, images[1].color);
        AssertColor(white, images[0].color);
        Assert.True(chase.isPlaying);
    }

    /// <summary>
    /// Yoyo runs alternate direction, so two end back at the start (0) and three at the far end
    /// (1), while Restart ends at 1 whatever the count.
    /// </summary>
    [Theory]
    [InlineData(1, LoopType.Restart, 1f)]
    [InlineData(2, LoopType.Restart, 1f)]
    [InlineData(2, LoopType.Yoyo, 0f)]
    [InlineData(3, LoopType.Yoyo, 1f)]
    public void ColorTween_FiniteLoops_EndOnTheLastRunsEndAndCompleteOnce(int loops, LoopType type, float endAt)
    {
        var img = MakeImage("Img", Color.black);
        int completions = 0;
        var tween = Tweens.ToColor(img, Color.white, 0.5f).SetEase(Ease.Linear).SetLoops(loops, type).OnComplete(() => completions++).Play();

        // The extra half second lets a tween that overruns or completes twice show itself before
        // the checks.
        StepSeconds(0.5f * loops + 0.5f);

        AssertColor(Color.Lerp(Color.black, Color.white, endAt), img.color, 0.001f);
        Assert.Equal(1, completions);
        Assert.True(tween.isComplete);
        Assert.False(Tweens.IsTweening(img));
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void ColorTween_WhilePaused_MovesOnlyWhenUnscaled(bool unscaled, bool moves)
    {
        var img = MakeImage("Img", Color.black);
        Time.timeScale = 0f;
        Tweens.ToColor(img, Color.white, 1f).SetEase(Ease.Linear).SetUnscaled(unscaled).Play();

        StepSeconds(0.5f);

        // Half way through a linear one-second tween red is about 0.5, so 0.4 separates a moving
        // tween from one held at 0.
        Assert.Equal(moves, img.color.r > 0.4f);
    }

    [Fact]
    public void AttentionAnimation_Kill_StopsAndRestoresTheScale()
    {
        var button = new GameObject("Button");
        // A resting scale other than one shows that Kill returns to the scale the button had, not
        // to a fixed default.
        button.transform.localScale = new Vector3(2f, 2f, 1f);
        var anim = button.AddComponent<AttentionAnimation>();
        Time.timeScale = 0f; // hints pause the game; the animation still runs

        anim.Play();
        StepSeconds(0.1f);
        Assert.True(anim.isPlaying);
        Assert.NotEqual(new Vector3(2f, 2f, 1f), button.transform.localScale);

        anim.Kill();
        Assert.Equal(new Vector3(2f, 2f, 1f), button.transform.localScale);
        Assert.False(anim.isPlaying);
        // Steps on after the kill to catch an animation that restored the scale but still writes
        // to it.
        StepSeconds(0.3f);
        Assert.Equal(new Vector3(2f, 2f, 1f), button.transform.localScale);
    }

    [Fact]
    public void AttentionAnimation_Loops_ReturnsToRestBetweenPunches()
    {
        var button = new GameObject("Button");
        var anim = button.AddComponent<AttentionAnimation>();
        anim.duration = 0.5f;
        anim.interval = 0.5f;
        anim.Play();

        var peak = 0f;
        // Thirty frames cover the whole 0.5 s punch. The peak is sampled in each frame because the
        // scale is back near rest by the end.
        for (int f = 0; f < 30; f++)
        {
            Runtime.Step(1, Frame);
            peak = MathF.Max(peak, button.transform.localScale.X);
        }
        // The time is now 0.75 s, in the pause from 0.5 to 1.0 s. The next 0.5 s leads to 1.25 s,
        // half way through the second punch.
        StepSeconds(0.25f); // inside the rest between punches
        Assert.Equal(Vector3.One, button.transform.localScale);
        Assert.True(peak > 1.05f, $"peak scale {peak}");
        StepSeconds(0.5f); // the second punch is under way
        Assert.True(anim.isPlaying);
        Assert.NotEqual(Vector3.One, button.transform.localScale);
    }

    [Fact]
    public void Tween_TargetDestroyed_EndsWithoutErrors()
    {
        var img = MakeImage("Img", Color.black);
        var errors = new List<string>();
        void Capture(Debug.Level level, string text) { if (level == Debug.Level.Error) errors.Add(text); }
        Debug.Logged += Capture;
        try
        {
            // The tween loops without end, so it can only be complete below because its target was
            // destroyed.
            var tween = Tweens.ToColor(img, Color.white, 1f).SetLoops(-1).Play();
            StepSeconds(0.1f);
            EngineObject.Destroy(img.gameObject);
            StepSeconds(0.1f);

            Assert.True(tween.isComplete);
            Assert.Empty(errors);
        }
        finally { Debug.Logged -= Capture; }
    }

    [Fact]
    public void Sequence_AppendAfterPlay_IsRefused()
    {
        var img = MakeImage("Img", Color.black);
        // Play closes the sequence: it accepts no more children, and a child it already holds
        // cannot be played on its own, since the sequence sets its timing.
        var seq = Tweens.Sequence().Append(Tweens.ToColor(img, Color.white, 0.2f)).Play();
        var child = Tweens.ToColor(img, Color.red, 0.2f);

        Assert.Throws<InvalidOperationException>(() => seq.Append(child));
        Assert.Throws<InvalidOperationException>(() => seq.tweens[0].Play());
    }
}
