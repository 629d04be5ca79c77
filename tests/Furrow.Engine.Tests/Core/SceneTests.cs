/*
 * Checks loading of scenes, at once and over several frames, and what survives a load. The
 * constructor registers three scenes whose builders note their names in built, loads Menu and runs
 * one frame, so the tests start from a running scene with empty logs. A load is requested through
 * SceneManager and takes effect inside a later Runtime.Step, so tests look at the state both
 * before and after stepping. The active scene, the Journal, the Errors list and the clocks then
 * show what the load did.
 */
using System.Collections;

namespace Furrow.Engine.Tests.Core;

public sealed class SceneTests : EngineTest
{
    readonly List<string> built = new();

    /// <summary>
    /// xUnit makes a new instance for each test case, so this runs before each. The order of
    /// registration sets the build index: Menu 0, Farm 1, Market 2.
    /// </summary>
    public SceneTests()
    {
        SceneManager.Register("Menu", () => { built.Add("Menu"); MakeProbe("MenuRoot"); });
        SceneManager.Register("Farm", () => { built.Add("Farm"); MakeProbe("FarmRoot"); new GameObject("Barn"); });
        SceneManager.Register("Market", () => built.Add("Market"));
        SceneManager.LoadImmediately("Menu");
        // This frame counts later on: MenuRoot has one update and the clock has moved 1/60 s
        // before a test begins.
        Runtime.Step(1);
        built.Clear();
        ClearJournal();
    }

    [Theory]
    [InlineData("Farm", -1)]
    [InlineData(null, 1)]
    public void LoadScene_ByNameOrIndex_ReplacesSceneAtStartOfNextFrame(string? name, int index)
    {
        // Taken before the load, since the object can no longer be found by name afterwards.
        var menuRoot = GameObject.Find("MenuRoot")!.GetComponent<Probe>()!;
        if (name != null) SceneManager.LoadScene(name);
        else SceneManager.LoadScene(index);

        // Asking for a scene only queues it: nothing is built or torn down until the next frame.
        Assert.Equal("Menu", SceneManager.GetActiveScene().name);
        Assert.Empty(built);

        // A frame of one fixed step: the new scene's fixed steps count from its own load.
        Runtime.Step(1, Time.fixedDeltaTime);
        Assert.Equal(["Farm"], built);
        Assert.Equal(new Scene("Farm", 1), SceneManager.GetActiveScene());
        Assert.True(menuRoot.IsDestroyed);
        Assert.Null(GameObject.Find("MenuRoot"));
        Assert.NotNull(GameObject.Find("Barn"));
        // The old scene is torn down before the new one is built, and the new one starts in the same frame.
        Assert.Equal("MenuRoot.OnDisable MenuRoot.OnDestroy FarmRoot.Awake FarmRoot.OnEnable FarmRoot.Start FarmRoot.FixedUpdate FarmRoot.Update FarmRoot.LateUpdate", Journal);
    }

    /// <summary>
    /// With three scenes registered, 3 is the first index past the end and -1 lies just before the
    /// start.
    /// </summary>
    [Theory]
    [InlineData("Nowhere", 0)]
    [InlineData(null, 3)]
    [InlineData(null, -1)]
    public void LoadScene_UnknownNameOrIndex_LogsErrorAndCurrentSceneGoesOn(string? name, int index)
    {
        var root = GameObject.Find("MenuRoot")!.GetComponent<Probe>()!;
        if (name != null)
        {
            SceneManager.LoadScene(name);
            Assert.Null(SceneManager.LoadSceneAsync(name));
        }
        else
        {
            SceneManager.LoadScene(index);
            Assert.Null(SceneManager.LoadSceneAsync(index));
        }
        Runtime.Step(3);

        // One error from the plain call and one from the async call, each naming the scene that
        // was asked for.
        Assert.Equal(2, Errors.Count);
        Assert.All(Errors, e => Assert.Contains(name ?? index.ToString(System.Globalization.CultureInfo.InvariantCulture), e));
        Assert.Equal("Menu", SceneManager.GetActiveScene().name);
        // One update from the constructor's frame and three from here: the failed loads cost the
        // scene no frame.
        Assert.Equal(4, root.updates);
        Assert.Empty(built);
    }

    [Fact]
    public void LoadSceneAsync_ProgressRisesOverFrames_ThenSceneIsActive()
    {
        var op = SceneManager.LoadSceneAsync("Farm")!;
        var seen = new List<float> { op.progress };
        int completedAt = -1;
        op.completed += _ => completedAt = Time.frameCount;
        // The cap of 100 readings ends the loop if the load never finishes, and the assertion
        // after it then fails.
        while (!op.isDone && seen.Count < 100)
        {
            Runtime.Step(1);
            seen.Add(op.progress);
            if (!op.isDone) Assert.Equal("Menu", SceneManager.GetActiveScene().name);
        }

        Assert.True(op.isDone);
        // The first reading is taken before any frame, so four readings mean at least three
        // frames.
        Assert.True(seen.Count >= 4, "an async load takes several frames");
        for (int i = 1; i < seen.Count; i++) Assert.True(seen[i] >= seen[i - 1]);
        // All readings but the last stay at or below 0.9; 1 is reported only once the scene has
        // been switched.
        Assert.All(seen.Take(seen.Count - 1), p => Assert.InRange(p, 0f, 0.9f));
        Assert.Equal(1f, seen[^1]);
        Assert.Equal("Farm", SceneManager.GetActiveScene().name);
        // The callback fires in the very frame in which isDone becomes true.
        Assert.Equal(Time.frameCount, completedAt);
    }

    [Fact]
    public void LoadSceneAsync_WithoutActivation_HoldsAtNinetyPercent_UntilAllowed()
    {
        var op = SceneManager.LoadSceneAsync(2)!;
        op.allowSceneActivation = false;
        // Thirty frames are far more than the load needs, so it is the flag that holds it here.
        Runtime.Step(30);
        Assert.Equal(0.9f, op.progress);
        Assert.False(op.isDone);
        Assert.Equal("Menu", SceneManager.GetActiveScene().name);

        op.allowSceneActivation = true;
        // The loading is already done, so a single frame is enough to switch.
        Runtime.Step(1);
        Assert.True(op.isDone);
        Assert.Equal(new Scene("Market", 2), SceneManager.GetActiveScene());
    }

    [Fact]
    public void LoadSceneAsync_OvertakenByAnotherLoad_FinishesWithIt_SoWaitersGoOn()
    {
        var keeper = new GameObject("Keeper").AddComponent<Host>();
        // The waiting routine has to outlive the load that it waits through, so its object is made
        // persistent.
        EngineObject.DontDestroyOnLoad(keeper);
        var first = SceneManager.LoadSceneAsync("Farm")!;
        bool resumed = false;
        IEnumerator Wait()
        {
            yield return first;
            resumed = true;
        }
        keeper.StartCoroutine(Wait());
        // Two frames leave the async load unfinished, so the next call overtakes it.
        Runtime.Step(2);
        SceneManager.LoadScene("Market");
        Runtime.Step(1);

        // Farm's builder never ran, yet its operation counts as done; otherwise the routine
        // yielding on it would wait for ever.
        Assert.Equal(["Market"], built);
        Assert.True(first.isDone);
        Assert.True(resumed);
        // More frames than the load had left, to show that Farm does not turn up late.
        Runtime.Step(10);
        Assert.Equal("Market", SceneManager.GetActiveScene().name);
    }

    [Fact]
    public void DontDestroyOnLoad_KeepsObjectChildrenAndTheirRoutinesAcrossLoads()
    {
        var keeper = new GameObject("Keeper");
        var child = new GameObject("Child", keeper.transform);
        var host = child.AddComponent<Host>();
        EngineObject.DontDestroyOnLoad(keeper);
        // Attached after the call, so it becomes persistent through its parent and not by being
        // marked itself.
        var lateChild = new GameObject("LateChild", keeper.transform);
        var gone = new GameObject("Gone");
        var log = new List<string>();
        IEnumerator WaitForLoad()
        {
            var op = SceneManager.LoadSceneAsync("Farm");
            yield return op;
            log.Add("loaded " + SceneManager.GetActiveScene().name);
        }
        // The routine belongs to a child of the kept object, so its log entry proves that routines
        // below the root survive too.
        host.StartCoroutine(WaitForLoad());
        Runtime.Step(20);

        Assert.Equal(["loaded Farm"], log);
        Assert.True(gone.IsDestroyed);
        Assert.False(keeper.IsDestroyed || child.IsDestroyed || lateChild.IsDestroyed);
        Assert.Same(child, GameObject.Find("Keeper/Child"));
        Assert.Equal(Scene.Persistent, lateChild.scene);
        Assert.Equal(Scene.Persistent, keeper.scene);
        Assert.Equal("Farm", GameObject.Find("Barn")!.scene.name);

        // A second load shows that persistence is not used up by the first.
        SceneManager.LoadScene("Menu");
        Runtime.Step(1);
        Assert.False(keeper.IsDestroyed);
    }

    [Fact]
    public void TimeSinceLevelLoad_RestartsWithEachLoad()
    {
        // With the constructor's frame this makes 60 frames, or 1 s.
        Runtime.Step(59);
        Assert.Equal(1f, Time.timeSinceLevelLoad, 3);
        SceneManager.LoadScene("Farm");
        Runtime.Step(30);
        // The frame that performs the load counts as the new scene's first: 30 frames give 0.5 s,
        // while the game clock runs on to 90 frames, 1.5 s.
        Assert.Equal(0.5f, Time.timeSinceLevelLoad, 3);
        Assert.Equal(1.5f, Time.time, 3);
    }

    [Fact]
    public void SceneBuilder_ThatThrows_IsLogged_AndWhatItBuiltRuns()
    {
        SceneManager.Register("Broken", () =>
        {
            // Built before the exception, so it must stay and run as part of the scene.
            MakeProbe("Half");
            throw new InvalidOperationException("missing level data");
        });
        SceneManager.LoadScene("Broken");
        Runtime.Step(1);
        Assert.Equal("Broken", SceneManager.GetActiveScene().name);
        Assert.Contains(Errors, e => e.Contains("Broken") && e.Contains("missing level data"));
        Assert.Contains("Half.Update", Probe.Journal);
    }

    [Fact]
    public void SceneLoadedHandler_ThatThrows_DoesNotStopTheFrame()
    {
        var seen = new List<string>();
        // The failing handler is added first, so the second one is reached only if the exception
        // is caught per handler.
        SceneManager.sceneLoaded += _ => throw new InvalidOperationException("bad listener");
        SceneManager.sceneLoaded += s => seen.Add(s.name);
        SceneManager.LoadScene("Farm");
        Runtime.Step(1);
        Assert.Equal(["Farm"], seen);
        Assert.Contains(Errors, e => e.Contains("bad listener"));
        Assert.Contains("FarmRoot.Update", Probe.Journal);
    }

    [Fact]
    public void Register_SameNameTwice_Throws_AndResetClearsTheBuildList()
    {
        Assert.Throws<InvalidOperationException>(() => SceneManager.Register("Farm", () => { }));
        // The reset empties the list, which is why registering Farm again below no longer throws.
        Runtime.Reset();
        Assert.Equal(0, SceneManager.sceneCountInBuildSettings);
        SceneManager.Register("Farm", () => { });
    }

    [Fact]
    public void LoadScene_FixedStepsOfTheNewScene_FallAsInAFreshStart_WhateverWasLeftOver()
    {
        // 1/60 s frames leave a part of a fixed step over; the next scene must not inherit it.
        Runtime.Step(4);
        // Five frames have passed with the constructor's, 0.0833 s, which is four steps of 0.02 s
        // and 0.0033 s over. Carried into Farm, that rest would bring its first frame to 0.02 s
        // and give a step where a fresh start has none.
        SceneManager.LoadScene("Farm");
        var fixedPerFrame = new List<int>();
        for (int i = 0; i < 6; i++)
        {
            // Before the first frame FarmRoot does not exist yet, and its count is taken as 0.
            int before = GameObject.Find("FarmRoot")?.GetComponent<Probe>()?.fixedUpdates ?? 0;
            Runtime.Step(1);
            fixedPerFrame.Add(GameObject.Find("FarmRoot")!.GetComponent<Probe>()!.fixedUpdates - before);
        }
        // From a fresh start 1/60 s frames meet 0.02 s steps as 0, 1, 1, 1, 1, 1 over the first 0.1 s.
        Assert.Equal([0, 1, 1, 1, 1, 1], fixedPerFrame);
    }
}
