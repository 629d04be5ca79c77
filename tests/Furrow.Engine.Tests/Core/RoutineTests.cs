/*
 * Checks when coroutines start, resume and stop, and what happens when they fail. Routines run on
 * Host behaviours and leave their traces in a log, a counter or the shared Journal, while the
 * tests step Runtime by frames of 1/60 s. The first stretch of a routine, up to its first yield,
 * runs inside StartCoroutine, so a counter that ticks once per frame reads n + 1 after n frames.
 * Most expected counts below follow from that rule. The recording backend and system at the end
 * place routine steps between input, physics and rendering.
 */
using System.Collections;

namespace Furrow.Engine.Tests.Core;

/// <summary>A behaviour with no per-frame callbacks, to own routines and delayed calls.</summary>
public sealed class Host : Behaviour
{
    public int hits;
    public void Hit() => hits++;
    public void Boom() => throw new InvalidOperationException("delayed boom");
    /// <summary>
    /// Counts before it yields, so starting it already gives one hit.
    /// </summary>
    public IEnumerator Ticker()
    {
        while (true) { hits++; yield return null; }
    }
}

public sealed class RoutineTests : EngineTest
{
    static Host MakeHost(string name = "Host", Transform? parent = null) => new GameObject(name, parent).AddComponent<Host>();

    /// <summary>
    /// Logs the frame before and after a single wait, which turns the length of the wait into text
    /// that can be compared.
    /// </summary>
    static IEnumerator Record(List<string> log, string tag, object? wait)
    {
        log.Add(tag + ":start@" + Time.frameCount);
        yield return wait;
        log.Add(tag + ":resumed@" + Time.frameCount);
    }

    /// <summary>
    /// The counter is a one-element array because an iterator cannot take a ref parameter, and the
    /// test needs to read the count from outside.
    /// </summary>
    static IEnumerator Count(int[] counter)
    {
        while (true) { counter[0]++; yield return null; }
    }

    /// <summary>
    /// Columns are the wait, the time scale and the frame on which the routine resumes, with -1 for
    /// not within the 30 frames stepped. 0.1 s is 6 frames at scale 1 and 12 at 0.5, while realtime
    /// waits ignore the scale. A fixed step is 0.02 s: one frame gives 0.0167 s, two give 0.033 s,
    /// so the first step falls in frame 2.
    /// </summary>
    public static TheoryData<string, float, int> Waits => new()
    {
        { "null", 1f, 1 },
        { "seconds 0.1", 1f, 6 },
        { "seconds 0.1", 0.5f, 12 },
        { "seconds 0.1", 0f, -1 },
        { "seconds 0", 1f, 1 },
        { "realtime 0.1", 0f, 6 },
        { "realtime 0.1", 2f, 6 },
        { "fixed", 1f, 2 },
        { "fixed", 0f, -1 },
        { "end of frame", 1f, 1 },
        { "until frame 3", 1f, 3 },
        { "while frame < 4", 1f, 4 },
        { "plain object", 1f, 1 },
    };

    /// <summary>
    /// The number 42 is a value with no waiting rule of its own and waits one frame, as null does.
    /// An unknown kind throws, so a mistyped row cannot pass as a null wait.
    /// </summary>
    static object? MakeWait(string kind) => kind switch
    {
        "null" => null,
        "seconds 0.1" => new WaitForSeconds(0.1f),
        "seconds 0" => new WaitForSeconds(0f),
        "realtime 0.1" => new WaitForSecondsRealtime(0.1f),
        "fixed" => WaitForFixedUpdate.Instance,
        "end of frame" => WaitForEndOfFrame.Instance,
        "until frame 3" => new WaitUntil(() => Time.frameCount >= 3),
        "while frame < 4" => new WaitWhile(() => Time.frameCount < 4),
        "plain object" => 42,
        _ => throw new ArgumentException(kind),
    };

    [Theory]
    [MemberData(nameof(Waits))]
    public void Yield_ResumesOnTheExpectedFrame(string kind, float timeScale, int expectedFrame)
    {
        var log = new List<string>();
        Time.timeScale = timeScale;
        MakeHost().StartCoroutine(Record(log, "r", MakeWait(kind)));
        Assert.Equal(["r:start@0"], log); // the first step runs inside StartCoroutine

        Runtime.Step(30);

        // A single entry means the routine started and did not resume.
        if (expectedFrame < 0) Assert.Single(log);
        else Assert.Equal("r:resumed@" + expectedFrame, log[^1]);
    }

    [Fact]
    public void Yield_EndOfFrameAndFixedUpdate_ResumeAfterRenderAndAfterPhysics()
    {
        // Backend, physics and both routines write to one journal, which is what makes their order
        // comparable.
        var host = MakeHost();
        var backend = new RecordingBackend(Probe.Journal);
        var physics = new RecordingSystem(Probe.Journal);
        var previous = Runtime.Backend;
        Runtime.Backend = backend;
        Runtime.AddSystem(physics);
        try
        {
            // Spends the first frame, in which no fixed step falls due, so that the frame under
            // test contains exactly one.
            Runtime.Step(1);
            host.StartCoroutine(Record(Probe.Journal, "end", WaitForEndOfFrame.Instance));
            host.StartCoroutine(Record(Probe.Journal, "fixed", WaitForFixedUpdate.Instance));
            ClearJournal();
            Runtime.Step(1); // game time reaches 0.033: one fixed step
            Assert.Equal("input physics fixed:resumed@2 render end:resumed@2", Journal);
        }
        finally
        {
            // Runtime is static, so the recorders are taken out even when the assertion fails;
            // otherwise they would still be attached after this test.
            Runtime.RemoveSystem(physics);
            Runtime.Backend = previous;
        }
    }

    /// <summary>
    /// Inner yields twice, so it ends two frames after it starts. The nested one runs from frame 0
    /// to 2, and Outer goes on in that same frame and starts the second, which ends in frame 4. No
    /// extra frame is lost between an inner routine's end and its waiter.
    /// </summary>
    [Fact]
    public void Yield_NestedEnumeratorAndCoroutineHandle_WaitForTheirInnerRoutine()
    {
        var host = MakeHost();
        var log = new List<string>();
        IEnumerator Inner(string tag)
        {
            log.Add(tag + " in");
            yield return null;
            yield return null;
            log.Add(tag + " out@" + Time.frameCount);
        }
        IEnumerator Outer()
        {
            yield return Inner("nested");
            log.Add("after nested@" + Time.frameCount);
            var handle = host.StartCoroutine(Inner("handle"));
            yield return handle;
            log.Add("after handle@" + Time.frameCount + " done=" + handle!.isDone);
        }
        var outer = host.StartCoroutine(Outer());
        Runtime.Step(6);
        Assert.Equal(["nested in", "nested out@2", "after nested@2", "handle in", "handle out@4", "after handle@4 done=True"], log);
        Assert.True(outer!.isDone);
    }

    [Theory]
    [InlineData("handle")]
    [InlineData("enumerator")]
    [InlineData("name")]
    public void StopCoroutine_StopsOnlyTheChosenRoutine(string by)
    {
        var host = MakeHost();
        var other = MakeHost("Other");
        int[] kept = { 0 };
        var enumerator = host.Ticker();
        var handle = host.StartCoroutine(enumerator);
        // A second routine on the same host shows that stopping picks one routine, and the other
        // host's Ticker shows that a stop by name stays within one behaviour.
        host.StartCoroutine(Count(kept));
        other.StartCoroutine(other.Ticker());
        Runtime.Step(2);

        switch (by)
        {
            case "handle": host.StopCoroutine(handle); break;
            case "enumerator": host.StopCoroutine(enumerator); break;
            // The routine was started from an enumerator, yet the name of its iterator method is
            // enough to stop it.
            default: host.StopCoroutine(nameof(Host.Ticker)); break;
        }
        Runtime.Step(3);

        // One hit at the start and two frames make 3, then the stop holds. The untouched routines
        // run through all five frames and reach 6.
        Assert.Equal(3, host.hits);
        Assert.True(handle!.isDone);
        Assert.Equal(6, kept[0]);
        Assert.Equal(6, other.hits);
    }

    [Fact]
    public void StopAllCoroutines_StopsEveryRoutineOfThatBehaviourOnly()
    {
        var host = MakeHost();
        // The sibling shares the game object, so its survival shows that the stop goes by
        // behaviour and not by object.
        var sibling = host.gameObject.AddComponent<Host>();
        int[] a = { 0 }, b = { 0 };
        host.StartCoroutine(Count(a));
        host.StartCoroutine(nameof(Host.Ticker));
        sibling.StartCoroutine(Count(b));
        host.StopAllCoroutines();
        Runtime.Step(3);
        // Stopped before a frame ran, both host routines keep the hit from their start; the
        // sibling's adds three frames and reaches 4.
        Assert.Equal(1, a[0]);
        Assert.Equal(1, host.hits);
        Assert.Equal(4, b[0]);
    }

    [Theory]
    [InlineData("disable behaviour", true)]
    [InlineData("deactivate object", false)]
    [InlineData("deactivate parent", false)]
    [InlineData("destroy object", false)]
    [InlineData("destroy behaviour", false)]
    public void Routine_StopsWithItsObject_ButNotWhenBehaviourDisabled(string action, bool keepsRunning)
    {
        var parent = new GameObject("Parent");
        var host = MakeHost("Host", parent.transform);
        var handle = host.StartCoroutine(host.Ticker());
        Runtime.Step(1);

        switch (action)
        {
            case "disable behaviour": host.enabled = false; break;
            case "deactivate object": host.gameObject.SetActive(false); break;
            case "deactivate parent": parent.SetActive(false); break;
            case "destroy object": EngineObject.Destroy(host.gameObject); break;
            default: EngineObject.Destroy(host); break;
        }
        Runtime.Step(1); // a deferred destroy still lets this frame's step run
        int after = host.hits;
        // Switching everything back on shows that a routine ended by deactivation does not come
        // back with its object.
        if (action.StartsWith("deactivate")) { host.gameObject.SetActive(true); parent.SetActive(true); }
        Runtime.Step(3);

        Assert.Equal(keepsRunning, !handle!.isDone);
        // The count is taken after the action's own frame, so a surviving routine adds exactly the
        // three later frames.
        Assert.Equal(keepsRunning ? after + 3 : after, host.hits);
    }

    [Fact]
    public void StartCoroutine_OnInactiveObject_LogsAndReturnsNull()
    {
        var host = MakeHost();
        host.gameObject.SetActive(false);
        Assert.Null(host.StartCoroutine(host.Ticker()));
        Assert.Null(host.StartCoroutine("NoSuchRoutine"));
        // A refused start must not run even the first stretch of the routine.
        Assert.Equal(0, host.hits);
        // Either log level will do; the message has to say why and for whom.
        Assert.Contains(Warnings.Concat(Errors), m => m.Contains("inactive") && m.Contains("Host"));
    }

    [Fact]
    public void Routine_Exception_IsLoggedWithNames_AndOnlyThatRoutineDies()
    {
        // The object's name differs from its type's name, so the checks below can tell that both
        // are in the message.
        var host = MakeHost("Tractor");
        int[] healthy = { 0 };
        IEnumerator Faulty()
        {
            yield return null;
            throw new InvalidOperationException("engine stalled");
        }
        IEnumerator BadWait()
        {
            // This exception comes from the wait's condition and not from the routine's own body,
            // and must still end just this routine.
            yield return new WaitUntil(() => throw new InvalidOperationException("sensor broke"));
        }
        var bad = host.StartCoroutine(Faulty());
        var badWait = host.StartCoroutine(BadWait());
        host.StartCoroutine(Count(healthy));
        Runtime.Step(4);

        Assert.True(bad!.isDone && badWait!.isDone);
        Assert.Equal(5, healthy[0]);
        // Four frames but two errors: a dead routine is not stepped again and does not repeat its
        // message.
        Assert.Equal(2, Errors.Count);
        Assert.All(Errors, e => Assert.Contains("Tractor", e));
        Assert.All(Errors, e => Assert.Contains(nameof(Host), e));
        Assert.Contains(Errors, e => e.Contains("engine stalled"));
        Assert.Contains(Errors, e => e.Contains("sensor broke"));
    }
}

/// <summary>Records input and render calls of the frame into a journal.</summary>
public sealed class RecordingBackend(List<string>? journal) : IFrameBackend
{
    /// <summary>
    /// With a null journal the backend does nothing, which suits tests that need a backend but no
    /// record.
    /// </summary>
    public void PollInput() => journal?.Add("input");
    public void Render() => journal?.Add("render");
}

/// <summary>Stands in for physics: records each fixed step.</summary>
public sealed class RecordingSystem(List<string> journal) : IEngineSystem
{
    public int unloads;
    public void FixedStep(float dt) => journal.Add("physics");
    public void SceneUnloaded() => unloads++;
}
