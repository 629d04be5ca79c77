/*
 * Drives a UIFader frame by frame and checks the opacity and enabled flag it leaves on its Image.
 * The constructor builds a one-canvas scene, starts it and steps once, after which each test calls
 * Fade and advances game time through the harness. The tests cover single fades, start delays, a
 * stopped clock, fades that follow or overlap each other, and input that must be ignored. Timings
 * assume 60 frames per game second, so a one-second fade is about 60 steps.
 */
using Furrow.Engine;
using Furrow.Game.Core;
using Furrow.Testing;

namespace Furrow.Game.Tests.Core;

public sealed class UIFaderTests : IDisposable
{
    /// <summary>
    /// The alpha of 0.4 is neither of the end values 0 and 1, so an image that no fade has touched
    /// can be told apart from one at the start or end of a fade.
    /// </summary>
    static readonly Color Tint = new(0.1f, 0.2f, 0.3f, 0.4f);
    const float Close = 1e-4f;

    readonly GameHarness game = new(registerGameScenes: false);
    readonly UIFader fader;
    readonly Image img;

    public UIFaderTests()
    {
        // The scene's image starts enabled with the tint, so tests that need it hidden switch it
        // off themselves.
        game.AddScene("Level", static () =>
        {
            var canvas = new GameObject("Canvas");
            canvas.AddComponent<Canvas>();
            var go = new GameObject("Fade", canvas.transform);
            var image = go.AddComponent<Image>();
            image.color = Tint;
            go.AddComponent<UIFader>().img = image;
        });
        game.Start("Level");
        game.Step();
        // The fader is read from the hub only after the scene has started and stepped. The image
        // is kept in its own field so that it can still be inspected when a test clears fader.img.
        fader = game.Hub.ref_UIFader!;
        img = fader.img!;
    }

    public void Dispose() => game.Dispose();

    (float alpha, bool enabled) State => (img.color.a, img.enabled);

    /// <summary>
    /// A fade may change only the alpha, so red, green and blue must still equal the tint exactly.
    /// </summary>
    void AssertHueKept() => Assert.Equal((Tint.r, Tint.g, Tint.b), (img.color.r, img.color.g, img.color.b));

    [Fact]
    public void IsFading_CoversTheDelayTheFadeAndTheDarkScreenBetween()
    {
        // The image starts enabled, so it is hidden first to get a screen that counts as not
        // fading.
        img.enabled = false;
        Assert.False(fader.isFading);
        fader.Fade(UIFader.FADE.FadeOut, 1f, 0.5f);
        // 0.3 s lies inside the 0.5 s delay. The next 2 s carry the fade past its end at 1.5 s,
        // and only a completed fade-in clears the flag again.
        game.StepSeconds(0.3f);
        Assert.True(fader.isFading);            // still waiting to start
        game.StepSeconds(2f);
        Assert.True(fader.isFading);            // over, but the screen stays dark
        fader.Fade(UIFader.FADE.FadeIn, 1f, 0f);
        game.StepSeconds(1.2f);
        Assert.False(fader.isFading);
    }

    [Theory]
    [InlineData(UIFader.FADE.FadeOut, 1f)]
    [InlineData(UIFader.FADE.FadeOut, 2f)]
    [InlineData(UIFader.FADE.FadeIn, 1f)]
    [InlineData(UIFader.FADE.FadeIn, 2f)]
    public void Fade_FirstFrameShowsStartOpacityAndEndsAfterDurationPlusAFrame(UIFader.FADE dir, float duration)
    {
        // A fade-out goes from 0 to 1 and a fade-in from 1 to 0, since the image is the cover that
        // darkens the screen.
        float from = dir == UIFader.FADE.FadeOut ? 0f : 1f, to = 1f - from;
        bool enabledAtEnd = dir == UIFader.FADE.FadeOut;

        fader.Fade(dir, duration, 0f);
        Assert.NotNull(fader.co);
        game.Step();
        Assert.Equal((from, true), State);

        int frames = 1;
        float last = from;
        // The cap of 400 frames ends the loop if the fade never reaches its end state. The longest
        // case needs only about 120.
        while (State != (to, enabledAtEnd) && frames < 400)
        {
            game.Step();
            frames++;
            float a = img.color.a;
            Assert.True(dir == UIFader.FADE.FadeOut ? a >= last : a <= last, $"opacity went back from {last} to {a} at frame {frames}");
            last = a;
        }
        int durationFrames = (int)MathF.Round(duration * 60f);
        // The first frame only shows the start opacity, so one second takes 61 or 62 frames and
        // two seconds take 121 or 122. The second allowed frame leaves room for rounding in the
        // summed frame times.
        Assert.InRange(frames, durationFrames + 1, durationFrames + 2);
        AssertHueKept();

        // Further frames must not move the opacity or flip the enabled flag once the fade has
        // ended.
        game.Step(10);
        Assert.Equal((to, enabledAtEnd), State);
    }

    [Fact]
    public void Fade_WithStartDelay_LeavesImageUntouchedUntilTheDelayPassed()
    {
        img.enabled = false;
        fader.Fade(UIFader.FADE.FadeOut, 1f, 0.5f);
        // 29 frames are about 0.48 s, just short of the delay. Three more make about 0.53 s, so
        // the fade has begun but has covered no more than a few hundredths.
        game.Step(29);
        Assert.Equal((Tint.a, false), State);
        game.Step(3);
        Assert.True(img.enabled);
        Assert.InRange(img.color.a, 0f, 0.05f);
        game.StepSeconds(1f);
        Assert.Equal((1f, true), State);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.5f)]
    public void Fade_AtTimeScaleZero_MakesNoProgressUntilTimeRunsAgain(float delay)
    {
        Time.timeScale = 0f;
        fader.Fade(UIFader.FADE.FadeOut, 1f, delay);
        game.StepSeconds(3f);
        // Without a delay the image shows the start opacity and stays there; with one it is not touched at all.
        Assert.Equal(delay == 0f ? 0f : Tint.a, img.color.a);

        Time.timeScale = 1f;
        // With the clock running again the full delay and duration are still to come, and five
        // extra frames cover the start frame and rounding.
        game.StepSeconds(delay + 1f);
        game.Step(5);
        Assert.Equal((1f, true), State);
    }

    [Fact]
    public void FadeOutThenFadeIn_InSequence_LeavesImageDisabledAndClear()
    {
        fader.Fade(UIFader.FADE.FadeOut, 1f, 0f);
        game.StepSeconds(1.2f);
        Assert.Equal((1f, true), State);
        fader.Fade(UIFader.FADE.FadeIn, 1f, 0f);
        game.StepSeconds(1.2f);
        Assert.Equal((0f, false), State);
        AssertHueKept();
    }

    [Fact]
    public void FadeOutAndFadeIn_StartedTogether_EndDisabledAndClear()
    {
        // Both fades last equally long and end together, so the result is that of the one started
        // second.
        fader.Fade(UIFader.FADE.FadeOut, 1f, 0f);
        fader.Fade(UIFader.FADE.FadeIn, 1f, 0f);
        game.StepSeconds(1.2f);
        Assert.Equal((0f, false), State);
    }

    [Fact]
    public void OverlappingFades_BothWriteEveryFrame_TheLongerOneHasTheLastWord()
    {
        fader.Fade(UIFader.FADE.FadeOut, 2f, 0f);
        game.Step(30);
        fader.Fade(UIFader.FADE.FadeIn, 1f, 0f);
        // 100 frames after the fade-out began, its opacity is about 100 / 120 = 0.83. The fade-in
        // started at frame 30 and ended near frame 90, so it no longer overwrites that value.
        game.Step(70);

        // The fade-in has ended (image disabled) but the running fade-out still writes the opacity.
        Assert.False(img.enabled);
        Assert.InRange(img.color.a, 0.7f, 0.9f);

        // This passes the fade-out's end at 120 frames, and finishing it enables the image again.
        game.StepSeconds(0.5f);
        Assert.Equal((1f, true), State);
    }

    [Fact]
    public void FadeInAlone_OnClearImage_FirstSnapsToOpaque()
    {
        // A fade-in does not continue from the current opacity: even a clear image shows 1 on the
        // first frame.
        img.color = Tint.WithAlpha(0f);
        fader.Fade(UIFader.FADE.FadeIn, 1f, 0f);
        game.Step();
        Assert.Equal((1f, true), State);
        game.StepSeconds(1.1f);
        Assert.Equal((0f, false), State);
    }

    [Theory]
    [InlineData(true, UIFader.FADE.FadeOut)]
    [InlineData(false, (UIFader.FADE)2)]
    [InlineData(false, (UIFader.FADE)(-1))]
    public void Fade_WithoutImageOrWithUnknownDirection_IsIgnored(bool removeImage, UIFader.FADE dir)
    {
        // Only the fader's reference is cleared; the image itself stays in the scene, so the
        // assertions below can still read it.
        if (removeImage) fader.img = null;
        fader.Fade(dir, 1f, 0f);
        game.StepSeconds(2f);
        // No coroutine may be kept for an ignored call, and the image must keep its tint alpha and
        // stay enabled.
        Assert.Null(fader.co);
        Assert.Equal((Tint.a, true), State);
        game.AssertNoErrors();
    }

    [Fact]
    public void Fade_NegativeDuration_FinishesInsteadOfRunningForever()
    {
        // A negative duration counts as already elapsed, so the end state is there within three
        // frames.
        fader.Fade(UIFader.FADE.FadeOut, -1f, 0f);
        game.Step(3);
        Assert.Equal((1f, true), State);
    }
}
