/*
 * Checks how LoadingScreen goes from being shown to a new active scene: it waits half a second of
 * real time, starts the load, and shows the progress on a slider. The constructor builds a small
 * menu scene with the panel hidden, and a bare scene under the tractor career's name as target.
 * Open has the MenuButton press in the next frame, after which tests step on and watch the
 * screen's operation, which stays null until the load begins.
 */
using Furrow.Engine;
using Furrow.Game.Core;
using Furrow.Testing;

namespace Furrow.Game.Tests.Core;

public sealed class LoadingScreenTests : IDisposable
{
    readonly GameHarness game = new(registerGameScenes: false);

    /// <summary>Stands in for a menu button: activates the panel and writes the scene name in the same frame.</summary>
    public sealed class MenuButton : Behaviour
    {
        public GameObject? panel;
        public string? pressWith;

        protected override void Update()
        {
            if (pressWith == null) return;
            // Activation comes before the name is written, so the panel is enabled without it and
            // the screen has to read the name later than that.
            panel!.SetActive(true);
            panel.GetComponent<LoadingScreen>()!.sceneName = pressWith;
            // Cleared after use, so one Open is one press and not one in each frame.
            pressWith = null;
        }
    }

    public LoadingScreenTests()
    {
        game.AddScene("Menu", static () =>
        {
            var canvas = new GameObject("Canvas");
            canvas.AddComponent<Canvas>();
            var panel = new GameObject("Loading", canvas.transform);
            // Hidden before the screen component is added, so its wait does not begin until the
            // button shows the panel.
            panel.SetActive(false);
            var screen = panel.AddComponent<LoadingScreen>();
            var slider = new GameObject("Bar", panel.transform).AddComponent<Slider>();
            screen.image = slider;
            new GameObject("Menu").AddComponent<MenuButton>().panel = panel;
        });
        game.AddScene(SceneNames.TractorCareer, static () => new GameObject("Level"));
        game.Start("Menu");
        game.Step();
    }

    public void Dispose() => game.Dispose();

    /// <summary>
    /// Found even while hidden, since the panel is inactive until the button is pressed.
    /// </summary>
    LoadingScreen Screen => game.FindComponent<LoadingScreen>(includeInactive: true);

    /// <summary>Presses the menu button in the next frame; returns after that frame.</summary>
    void Open(string scene)
    {
        game.FindComponent<MenuButton>().pressWith = scene;
        game.Step();
    }

    /// <summary>
    /// At scale 0 game time stands still and at 4 it runs fast, so a wait counted in game time
    /// would never end or end too early.
    /// </summary>
    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    [InlineData(4f)]
    public void LoadScene_WaitsHalfASecondOfRealTimeWhateverTheTimeScale(float timeScale)
    {
        Time.timeScale = timeScale;
        Open(SceneNames.TractorCareer);
        var screen = Screen;
        game.Step(29); // the start frame plus 28: under half a second
        Assert.Null(screen.operation);
        int frames = game.StepUntil(() => screen.operation != null, 0.1f);
        // One to three frames on top of the 29 already stepped, so the load begins in frame 30 to
        // 32 after Open.
        Assert.InRange(frames, 1, 3);
    }

    [Fact]
    public void LoadScene_SliderShowsTheLoadsProgressUntilTheSceneIsActive()
    {
        Open(SceneNames.TractorCareer);
        var screen = Screen;
        var slider = screen.image!;
        game.StepUntil(() => screen.operation != null, 1f);
        var op = screen.operation!;

        var seen = new List<float>();
        while (game.ActiveScene == "Menu")
        {
            Assert.Equal(op.progress, slider.value);
            // Keeps a value only when it differs from the last: 0, 0, 0.5, 0.5, 1 would be stored
            // as 0, 0.5, 1. Three entries therefore mean three visible changes of the bar, and the
            // sorted comparison below means it never went back.
            if (seen.Count == 0 || seen[^1] != slider.value) seen.Add(slider.value);
            game.Step();
            Assert.True(seen.Count < 40, "the load never finished");
        }
        Assert.True(seen.Count >= 3, $"progress shown: {string.Join(", ", seen)}");
        Assert.Equal(seen.OrderBy(v => v), seen);
        Assert.True(op.isDone);
        Assert.Equal(SceneNames.TractorCareer, game.ActiveScene);
        game.AssertNoErrors();
    }

    [Fact]
    public void LoadScene_ReadsTheNameWrittenInTheActivatingFrame_AndIgnoresLaterChanges()
    {
        Open(SceneNames.TractorCareer); // the button writes the name after activating the panel
        var screen = Screen;
        game.Step();
        // Written one frame later but well before the wait ends, so arriving at the career scene
        // shows that the name was already taken.
        screen.sceneName = SceneNames.MainMenu;
        // Waits for leaving the menu, not for a certain scene, so a wrong target is named by the
        // assertion.
        game.StepUntil(() => game.ActiveScene != "Menu", 3f);
        Assert.Equal(SceneNames.TractorCareer, game.ActiveScene);
    }

    [Fact]
    public void LoadScene_UnknownName_IsReportedAndTheCurrentSceneGoesOn()
    {
        Open("Nowhere");
        var screen = Screen;
        // Far longer than the half-second wait, so the load has been tried by now; the operation
        // is still null because the name is unknown.
        game.StepSeconds(2f);
        Assert.Equal("Menu", game.ActiveScene);
        Assert.Null(screen.operation);
        Assert.Contains(game.Errors, e => e.Contains("Nowhere", StringComparison.Ordinal));
    }
}
