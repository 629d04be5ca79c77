/*
 * Pins down what other tests rely on in GameHarness: how a scene is started with prepared state,
 * how frames are stepped, and how objects, clicks and keys are handled. Most tests build a harness
 * without the game's scenes, add a small scene of their own, start it and then check the result
 * through the harness or the engine's statics. Those statics are shared by the process, so each
 * harness is disposed before the next one is made.
 */
using Furrow.Engine;
using Furrow.Game.Core;
using Furrow.Game.Scenes;
using Furrow.Testing;

namespace Furrow.Game.Tests.Testing;

public sealed class GameHarnessTests
{
    /// <summary>
    /// Counts its own updates, which lets a test read off how many frames really ran.
    /// </summary>
    sealed class Counter : Behaviour
    {
        public int updates;
        protected override void Update() => updates++;
    }

    /// <summary>
    /// Object names and nesting matter here: the tests look objects up by paths such as
    /// Canvas/Panel/Play.
    /// </summary>
    static void BuildCounterScene()
    {
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<Canvas>();
        var panel = new GameObject("Panel", canvas.transform);
        var play = new GameObject("Play", panel.transform);
        play.AddComponent<Image>();
        var button = play.AddComponent<Button>();
        // The count is kept in PlayerPrefs, so a test can read it without holding the button. A
        // missing key reads as 0, which makes the first click give 1.
        button.onClick.AddListener(() => PlayerPrefs.SetInt("clicked", PlayerPrefs.GetInt("clicked") + 1));
        new GameObject("Hidden", panel.transform).SetActive(false);
        new GameObject("Counter").AddComponent<Counter>();
    }

    [Fact]
    public void Start_WritesStoredKeysAndHubFieldsBeforeTheSceneBuilds()
    {
        using var game = new GameHarness(registerGameScenes: false);
        // Neither value can be -1 after a proper start, so a builder that never ran, or ran too
        // early, fails the comparison below.
        int cashSeenByBuilder = -1, levelSeenByBuilder = -1;
        game.AddScene("Probe", () =>
        {
            cashSeenByBuilder = StoredKeys.Cash.Get();
            levelSeenByBuilder = Game_Controller.Instance.levelNum;
        });
        // The three values cover the int, string and float kinds of stored value; the last
        // argument sets up the hub.
        game.Start("Probe", new Dictionary<string, object> { ["Cash"] = 500, ["LastDateTime"] = "yesterday", ["volume"] = 0.5f },
            hub => hub.levelNum = 6);

        Assert.Equal((500, 6), (cashSeenByBuilder, levelSeenByBuilder));
        Assert.Equal("yesterday", StoredKeys.LastDateTime.Get());
        Assert.Equal(0.5f, PlayerPrefs.GetFloat("volume"));
        Assert.Equal("Probe", game.ActiveScene);
    }

    [Fact]
    public void SetStoredKeys_UnsupportedValue_IsRefusedNamingTheKey()
    {
        using var game = new GameHarness(registerGameScenes: false);
        // 5.0 is a double, which is refused even though it is a whole number and the key holds an
        // int.
        var e = Assert.Throws<ArgumentException>(() => GameHarness.SetStoredKeys(new Dictionary<string, object> { ["Cash"] = 5.0 }));
        Assert.Contains("\"Cash\"", e.Message);
    }

    [Fact]
    public void Start_UnknownScene_NamesTheKnownOnes()
    {
        using var game = new GameHarness(registerGameScenes: false);
        game.AddScene("Only", static () => { });
        var e = Assert.Throws<ArgumentException>(() => game.Start("Missing"));
        Assert.Contains("\"Missing\"", e.Message);
        Assert.Contains("\"Only\"", e.Message);
    }

    [Fact]
    public void StepUntil_ConditionNeverHolds_FailsNamingTheConditionAfterTheTimeLimit()
    {
        using var game = new GameHarness(registerGameScenes: false);
        game.AddScene("Counter", BuildCounterScene);
        game.Start("Counter");
        var counter = game.FindComponent<Counter>();

        // At 60 frames a second the 2 second limit is 120 updates, far short of 1000, so the wait
        // has to fail.
        var e = Assert.Throws<HarnessException>(() => game.StepUntil(() => counter.updates > 1000, 2f));
        // The message carries the condition's source text, so renaming anything in the lambda
        // means changing this string too.
        Assert.Contains("counter.updates > 1000", e.Message);
        Assert.Equal(120, counter.updates);
        Assert.Equal(2f, Time.unscaledTime, 3);

        // The return value is the number of frames stepped. A condition that already holds costs
        // none; going from 120 to 150 takes 30, half of the 1 second allowed.
        Assert.Equal(0, game.StepUntil(() => counter.updates == 120, 1f));
        Assert.Equal(30, game.StepUntil(() => counter.updates == 150, 1f));
    }

    [Fact]
    public void Find_ByPathOrName_SeesInactiveObjectsOnlyWhenAsked()
    {
        using var game = new GameHarness(registerGameScenes: false);
        game.AddScene("Counter", BuildCounterScene);
        game.Start("Counter");

        Assert.Equal("Play", game.Find("Canvas/Panel/Play").name);
        Assert.Equal("Play", game.Find("Play").name);
        // TryFind answers null for an object it cannot see, while Find throws, as the Canvas/Nope
        // case below shows.
        Assert.Null(game.TryFind("Canvas/Panel/Hidden"));
        Assert.Equal("Hidden", game.Find("Canvas/Panel/Hidden", includeInactive: true).name);
        Assert.Equal("Hidden", game.Find("Hidden", includeInactive: true).name);
        var e = Assert.Throws<HarnessException>(() => game.Find("Canvas/Nope"));
        Assert.Contains("Canvas/Nope", e.Message);
    }

    [Fact]
    public void Click_Button_RunsItsListenersUnlessItIsNotInteractable()
    {
        using var game = new GameHarness(registerGameScenes: false);
        game.AddScene("Counter", BuildCounterScene);
        game.Start("Counter");
        game.Step();

        // Click has three results: true when the listeners ran, false when the button is not
        // interactable, and an exception when the target is inactive or covered. The stored count
        // proves that the last two ran no listener.
        Assert.True(game.Click("Canvas/Panel/Play"));
        Assert.Equal(1, PlayerPrefs.GetInt("clicked"));

        game.Find("Play").GetComponent<Button>()!.interactable = false;
        Assert.False(game.Click("Canvas/Panel/Play"));
        Assert.Equal(1, PlayerPrefs.GetInt("clicked"));
        Assert.Throws<HarnessException>(() => game.Click("Canvas/Panel/Hidden"));

        // A panel drawn over the button takes the pointer: the click is refused, naming what lies on top.
        game.Find("Play").GetComponent<Button>()!.interactable = true;
        // Added after Panel under the same canvas, so it is drawn later and lies on top of Play.
        // The button was made interactable again first; otherwise the refusal could not be put
        // down to the cover.
        var cover = new GameObject("Cover", game.Find("Canvas").transform);
        cover.AddComponent<Image>();
        var e = Assert.Throws<HarnessException>(() => game.Click("Canvas/Panel/Play"));
        Assert.Contains("\"Cover\"", e.Message);
        Assert.Equal(1, PlayerPrefs.GetInt("clicked"));
    }

    [Fact]
    public void Keys_PressLastsOneFrame_HoldLastsUntilReleased()
    {
        using var game = new GameHarness(registerGameScenes: false);
        game.AddScene("Counter", BuildCounterScene);
        game.Start("Counter");

        // The press is only queued here. The next step sees it as down, and the step after that no
        // longer sees the key at all.
        game.PressKey(KeyCode.Space);
        game.Step();
        Assert.True(Input.GetKeyDown(KeyCode.Space));
        game.Step();
        Assert.False(Input.GetKey(KeyCode.Space));

        game.HoldKey(KeyCode.W);
        game.Step(3);
        Assert.True(Input.GetKey(KeyCode.W));
        game.ReleaseKey(KeyCode.W);
        game.Step();
        Assert.False(Input.GetKey(KeyCode.W));
    }

    [Fact]
    public void Run_IsolatesStoreStaticsAndHubAndDeletesItsFolder()
    {
        // Declared outside the using block so the folder and hub of the first run can still be
        // compared once its harness is gone.
        string folder;
        Game_Controller firstHub;
        using (var game = new GameHarness(registerGameScenes: false))
        {
            folder = game.DataFolder;
            Assert.Equal(Path.GetFullPath(folder), Application.persistentDataPath);
            // From here the first run dirties one thing of each kind: the store, a static, the
            // hub, the log and the opened addresses.
            StoredKeys.Cash.Set(900);
            GameConstants.toolno = 4;
            firstHub = game.Hub;
            firstHub.levelNum = 9;
            Debug.LogError("first run error");
            Assert.Single(game.Errors);
            Application.OpenURL("https://example.org/store");
            Assert.Single(game.OpenedUrls);
        }
        Assert.False(Directory.Exists(folder));

        using (var game = new GameHarness(registerGameScenes: false))
        {
            Assert.Equal(0, StoredKeys.Cash.Get());
            Assert.Equal(0, GameConstants.toolno);
            Assert.NotSame(firstHub, game.Hub);
            // A new hub starts at level 2, so this tells a fresh hub from one that kept the 9 set
            // above.
            Assert.Equal(2, game.Hub.levelNum);
            Assert.Empty(game.Errors);
        }
    }

    [Fact]
    public void GameScenes_RegisterAll_IsInBuildOrderAndIdempotent()
    {
        using var game = new GameHarness();
        // The harness has registered the scenes once already. Copying the names before the second
        // call means that duplicates or a changed order would show up against the copy.
        var names = new List<string>(GameScenes.Names);
        GameScenes.RegisterAll();
        Assert.Equal(names.Count, SceneManager.sceneCountInBuildSettings);
        for (int i = 0; i < names.Count; i++) Assert.Equal(names[i], SceneManager.NameOfBuildIndex(i));
    }

    [Fact]
    public void HeadlessRunner_RunsTheFramesAndReportsTheActiveScene()
    {
        using var game = new GameHarness(registerGameScenes: false);
        game.AddScene("Start", static () => new GameObject("Loader").AddComponent<LoadsNext>());
        game.AddScene("Next", static () => new GameObject("Counter").AddComponent<Counter>());

        // The name returned is that of the scene active after the frames, not the one asked for,
        // because Start hands over to Next on the way.
        Assert.Equal("Next", HeadlessRunner.Run("Start", 10));
        // The frame count runs on across the scene change, so all 10 requested frames are in it.
        Assert.Equal(10, Time.frameCount);
        Assert.Throws<ArgumentException>(() => HeadlessRunner.Run("Nowhere", 1));
    }

    /// <summary>
    /// Asks for the other scene as soon as it starts, to give the runner a scene change in the
    /// middle of its frames.
    /// </summary>
    sealed class LoadsNext : Behaviour
    {
        protected override void Start() => SceneManager.LoadScene("Next");
    }
}
