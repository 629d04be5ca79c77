/*
 * Pins down the order and number of lifecycle callbacks: within a frame, on activation, on
 * reparenting and on destruction. Probes write each callback to a shared journal, and tests clear
 * it after setup so that only the step of interest is compared. Frames last 1/60 s by default and
 * fixed steps 0.02 s, so the first frame has no fixed step and the second has one. The later tests
 * call the engine from inside its own callbacks or at the wrong stage.
 */
namespace Furrow.Engine.Tests.Core;

public sealed class LifecycleTests : EngineTest
{
    [Fact]
    public void Frame_CallbacksRunInEngineOrder_OverFirstFrames()
    {
        var a = MakeProbe("A");
        MakeProbe("B");
        // Awake and OnEnable run during activation, before any frame, so each object finishes both
        // before the next is made.
        Assert.Equal("A.Awake A.OnEnable B.Awake B.OnEnable", Journal);

        ClearJournal();
        Runtime.Step(1); // 1/60 s: no fixed step is due yet
        Assert.Equal("A.Start B.Start A.Update B.Update A.LateUpdate B.LateUpdate", Journal);

        ClearJournal();
        Runtime.Step(1); // game time passes 0.02: one fixed step, before Update
        Assert.Equal("A.FixedUpdate B.FixedUpdate A.Update B.Update A.LateUpdate B.LateUpdate", Journal);
        Assert.Equal(LifecycleStage.Started, a.Stage);
    }

    [Fact]
    public void Frame_RunsEveryPhaseInTheEngineOrder()
    {
        var journal = Probe.Journal;
        SceneManager.Register("Field", () => journal.Add("scene built"));
        // Destroyed in LateUpdate, yet rendering and the end-of-frame routine still come before
        // OnDisable and OnDestroy.
        var p = MakeProbe("P", setup: x => x.onLateUpdate = self => EngineObject.Destroy(self.gameObject));
        // Keeps P alive through the scene load that happens within the measured frame.
        EngineObject.DontDestroyOnLoad(p.gameObject);
        p.StartCoroutine(After(WaitForEndOfFrame.Instance, "routine at end of frame", journal));
        p.StartCoroutine(After(null, "routine after update", journal));
        p.StartCoroutine(After(WaitForFixedUpdate.Instance, "routine after fixed step", journal));
        p.Invoke(nameof(Probe.Ping), 0f);
        SceneManager.LoadScene("Field");
        var worker = new Thread(() => Runtime.RunOnMainThread(() => journal.Add("main thread")));
        worker.Start();
        // Waits until the action is queued, so it is sure to run in the coming frame.
        worker.Join();
        var previous = Runtime.Backend;
        var physics = new RecordingSystem(journal);
        Runtime.Backend = new RecordingBackend(journal);
        Runtime.AddSystem(physics);
        ClearJournal();
        try
        {
            // With 0.02 s, a single first frame includes a fixed step, so every phase shows up in
            // one journal.
            Runtime.Step(1, 0.02f);
        }
        finally
        {
            // Removed and restored even if the frame throws, so the recorders do not outlive this
            // test.
            Runtime.RemoveSystem(physics);
            Runtime.Backend = previous;
        }

        Assert.Equal(
            "input | main thread | scene built | P.Start | P.FixedUpdate | physics | routine after fixed step | P.Update | P.Ping | " +
            "routine after update | P.LateUpdate | render | routine at end of frame | P.OnDisable | P.OnDestroy",
            string.Join(" | ", journal));
    }

    /// <summary>
    /// Waits once on the given object, then notes when it was resumed. A null wait resumes after
    /// Update.
    /// </summary>
    static System.Collections.IEnumerator After(object? wait, string note, List<string> journal)
    {
        yield return wait;
        journal.Add(note);
    }

    [Fact]
    public void Awake_RunsOnFirstActivation_EvenWhenBehaviourDisabled()
    {
        var p = MakeProbe("P", active: false, setup: x => x.enabled = false);
        Runtime.Step(2);
        Assert.Equal("", Journal);
        Assert.Equal(LifecycleStage.Created, p.Stage);

        p.gameObject.SetActive(true);
        Runtime.Step(2);
        // Activation wakes even a disabled behaviour, but OnEnable and Start wait until it is
        // enabled.
        Assert.Equal("P.Awake", Journal);

        p.enabled = true;
        Runtime.Step(1);
        // The fifth frame ends at 0.083 s and passes 0.08, hence the one FixedUpdate.
        Assert.Equal("P.Awake P.OnEnable P.Start P.FixedUpdate P.Update P.LateUpdate", Journal);

        // Switching the object off and on again must not repeat Awake or Start.
        p.gameObject.SetActive(false);
        p.gameObject.SetActive(true);
        Runtime.Step(1);
        Assert.Single(Probe.Journal, "P.Awake");
        Assert.Single(Probe.Journal, "P.Start");
    }

    [Fact]
    public void SetActive_OnParent_ReachesEveryDescendant_AndSkipsSelfInactiveOnes()
    {
        var root = MakeProbe("Root");
        var mid = MakeProbe("Mid", root.transform);
        MakeProbe("Leaf", mid.transform);
        var off = MakeProbe("Off", root.transform);
        off.gameObject.SetActive(false);
        ClearJournal();

        root.gameObject.SetActive(false);
        // Parents come before children. Off was already inactive, so it gets no second OnDisable.
        Assert.Equal("Root.OnDisable Mid.OnDisable Leaf.OnDisable", Journal);
        Assert.False(mid.transform.GetChild(0).gameObject.activeInHierarchy);
        // Only activeInHierarchy follows the parent, while activeSelf keeps the object's own
        // setting.
        Assert.True(mid.gameObject.activeSelf);

        ClearJournal();
        root.gameObject.SetActive(true);
        Assert.Equal("Root.OnEnable Mid.OnEnable Leaf.OnEnable", Journal);
        Assert.False(off.gameObject.activeInHierarchy);
    }

    /// <summary>
    /// The child ends up active only if both flags are true. Only the second row changes its state
    /// on reparenting, so only that row expects a callback, OnDisable.
    /// </summary>
    [Theory]
    [InlineData(true, true, true)]
    [InlineData(false, true, false)]
    [InlineData(true, false, false)]
    public void SetParent_UpdatesActiveInHierarchy_AndSendsEnableOrDisable(bool parentActive, bool childActiveSelf, bool expected)
    {
        var parent = new GameObject("Parent");
        parent.SetActive(parentActive);
        var child = MakeProbe("Child", active: childActiveSelf);
        bool wasActive = child.gameObject.activeInHierarchy;
        ClearJournal();

        child.transform.SetParent(parent.transform, false);

        Assert.Equal(expected, child.gameObject.activeInHierarchy);
        string expectedJournal = wasActive == expected ? "" : expected ? "Child.OnEnable" : "Child.OnDisable";
        Assert.Equal(expectedJournal, Journal);

        // Without a parent, the child's own flag alone decides again.
        child.transform.SetParent(null);
        Assert.Equal(childActiveSelf, child.gameObject.activeInHierarchy);
    }

    [Fact]
    public void Start_ComponentAddedDuringUpdate_StartsNextFrameBeforeItsUpdate()
    {
        MakeProbe("Host", setup: h => h.onUpdate = x =>
        {
            // Made in the middle of the first frame's Update: the newcomer is enabled at once but
            // takes no further part in that frame.
            if (x.updates == 1) MakeProbe("Late");
        });
        Runtime.Step(1);
        Assert.Contains("Late.OnEnable", Probe.Journal);
        Assert.DoesNotContain("Late.Start", Probe.Journal);
        Assert.DoesNotContain("Late.Update", Probe.Journal);

        ClearJournal();
        Runtime.Step(1);
        // Start comes even before the fixed step, so no other frame callback reaches a component
        // that has not started.
        Assert.Equal("Late.Start Host.FixedUpdate Late.FixedUpdate Host.Update Late.Update Host.LateUpdate Late.LateUpdate", Journal);
    }

    [Fact]
    public void Start_DisabledBeforeFirstFrame_WaitsUntilEnabledAgain()
    {
        var p = MakeProbe("P");
        // Disabled after OnEnable but before the first frame, so the pending Start has to be held
        // back.
        p.enabled = false;
        Runtime.Step(3);
        Assert.DoesNotContain("P.Start", Probe.Journal);
        p.enabled = true;
        Runtime.Step(1);
        Assert.Single(Probe.Journal, "P.Start");
    }

    /// <summary>
    /// Steps are frames * frameTime * timeScale / 0.02: 6 frames of 1/60 s make 0.1 s, or 5 steps.
    /// In the last row three one-second frames count as a third of a second each, which makes 1 s,
    /// or 50 steps.
    /// </summary>
    [Theory]
    [InlineData(1f / 60f, 6, 1f, 5)]
    [InlineData(1f / 60f, 60, 1f, 50)]
    [InlineData(1f / 60f, 6000, 1f, 5000)] // no drift over long runs
    [InlineData(0.02f, 10, 1f, 10)]
    [InlineData(0.05f, 4, 1f, 10)]
    [InlineData(1f / 60f, 60, 0.5f, 25)]
    [InlineData(1f / 60f, 60, 2f, 100)]
    [InlineData(1f / 60f, 60, 0f, 0)]
    [InlineData(1f, 3, 1f, 50)] // long frames are capped at a third of a second each
    public void FixedUpdate_FollowsScaledAccumulator(float frameTime, int frames, float timeScale, int expectedSteps)
    {
        var p = MakeProbe("P");
        Time.timeScale = timeScale;
        Runtime.Step(frames, frameTime);
        Assert.Equal(expectedSteps, p.fixedUpdates);
        // Update runs once per frame, however many steps were due, even at time scale zero.
        Assert.Equal(frames, p.updates);
    }

    [Fact]
    public void OnDestroy_RunsOnce_AndOnlyForAwakeBehaviours()
    {
        var never = MakeProbe("Never", active: false);
        // Destroys the object again from its own OnDestroy, which must not send the callback a
        // second time.
        var live = MakeProbe("Live", setup: p => p.onDestroy = x => EngineObject.DestroyImmediate(x.gameObject));
        var child = MakeProbe("Child", live.transform);
        Runtime.Step(1);
        ClearJournal();

        EngineObject.Destroy(live.gameObject);
        // Asking twice before the frame ends still destroys only once.
        EngineObject.Destroy(live.gameObject);
        EngineObject.Destroy(never.gameObject);
        Assert.Equal("", Journal); // deferred to the end of the frame
        Runtime.Step(1);

        Assert.Single(Probe.Journal, "Live.OnDestroy");
        Assert.Single(Probe.Journal, "Child.OnDestroy");
        // Never was inactive from the start and did not get Awake, so it is destroyed without a
        // callback.
        Assert.DoesNotContain("Never.OnDestroy", Probe.Journal);
        Assert.True(live.IsDestroyed && child.IsDestroyed && never.IsDestroyed);
        Assert.Equal(LifecycleStage.Destroyed, live.Stage);
        Assert.Null(GameObject.Find("Live"));
        Assert.Empty(Errors);
    }

    [Fact]
    public void Awake_ThatDeactivatesItsObject_KeepsLaterSiblingsAsleep()
    {
        var go = new GameObject("Box");
        go.SetActive(false);
        var first = go.AddComponent<Probe>();
        first.onAwake = x => x.gameObject.SetActive(false);
        var second = go.AddComponent<Probe>();
        go.SetActive(true);

        Assert.Equal(LifecycleStage.Created, second.Stage);
        // The first probe gets no OnEnable either, since its object was inactive again by the time
        // its Awake returned.
        Assert.Equal("Box.Awake", Journal);
        // The first probe's Awake does not run again, so nothing switches the object off this time
        // and the second probe wakes.
        go.SetActive(true);
        Assert.Equal(LifecycleStage.Awoken, second.Stage);
    }

    [Fact]
    public void Awake_ThatDestroysItsOwnComponent_LeavesLaterSiblingsToWake()
    {
        var go = new GameObject("Box");
        go.SetActive(false);
        // Removes a component while its object is still waking the others, which must not make the
        // next one be skipped.
        go.AddComponent<Probe>().onAwake = x => EngineObject.DestroyImmediate(x);
        var second = go.AddComponent<Probe>();
        go.SetActive(true);

        // The two Awake entries come from different probes, as both carry the object's name.
        Assert.Equal("Box.Awake Box.OnDestroy Box.Awake Box.OnEnable", Journal);
        Assert.Same(second, go.GetComponent<Probe>());
        // The transform and the second probe.
        Assert.Equal(2, go.GetComponents<Component>().Length);
    }

    [Fact]
    public void Stage_WrongStageCalls_FailClearly()
    {
        var p = MakeProbe("P", setup: x => x.onDestroy = self => self.gameObject.AddComponent<Host>());
        Runtime.Step(1);
        EngineObject.DestroyImmediate(p.gameObject);
        // An exception inside a callback is caught and logged, so the failure shows up here as an
        // error and does not reach the caller.
        Assert.Single(Errors); // AddComponent from OnDestroy of the dying object
        Assert.Contains("AddComponent", Errors[0]);
        Errors.Clear();

        // Outside a callback the same mistake is thrown straight at the caller.
        var ex = Assert.Throws<InvalidOperationException>(() => p.gameObject.AddComponent<Probe>());
        Assert.Contains("destroyed", ex.Message);
        Assert.Contains("'P'", ex.Message);

        // Unlike AddComponent, StartCoroutine and Invoke on a destroyed behaviour do not throw.
        // Each logs one error, and StartCoroutine returns null.
        Assert.Null(p.StartCoroutine(Forever()));
        p.Invoke(nameof(Probe.Ping), 0f);
        Assert.Equal(2, Errors.Count);
        Assert.All(Errors, e => Assert.Contains("destroyed", e));
        Assert.All(Errors, e => Assert.Contains("P", e));
    }

    [Fact]
    public void Frame_CalledFromInsideAFrame_Throws()
    {
        Exception? seen = null;
        MakeProbe("P", setup: p => p.onUpdate = _ =>
        {
            // Caught inside the callback, because the engine would otherwise log the exception and
            // the test could not look at it.
            try { Runtime.Step(1); }
            catch (InvalidOperationException e) { seen = e; }
        });
        Runtime.Step(1);
        Assert.NotNull(seen);
        // The refused inner step does not count as a frame, and the outer one still completes.
        Assert.Equal(1, Time.frameCount);
    }

    /// <summary>
    /// Never ends by itself, so a null result from StartCoroutine cannot be put down to a routine
    /// that had already finished.
    /// </summary>
    static System.Collections.IEnumerator Forever()
    {
        while (true) yield return null;
    }
}
