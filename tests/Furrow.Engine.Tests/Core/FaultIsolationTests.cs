/*
 * Proves that an exception in one component or engine system is logged and stops nothing else. The
 * first test drives two objects through their whole life while one probe throws, then counts
 * journal entries per callback. The second does the same for a system that throws in its fixed
 * step.
 */
namespace Furrow.Engine.Tests.Core;

public sealed class FaultIsolationTests : EngineTest
{
    [Theory]
    [InlineData("Awake")]
    [InlineData("OnEnable")]
    [InlineData("Start")]
    [InlineData("FixedUpdate")]
    [InlineData("Update")]
    [InlineData("LateUpdate")]
    [InlineData("OnDisable")]
    [InlineData("OnDestroy")]
    public void Callback_Exception_IsLoggedWithNames_AndEveryOtherComponentRuns(string callback)
    {
        var go = new GameObject("Combine");
        // Inactive while it is built, so throwIn is set before Awake can run.
        go.SetActive(false);
        var before = go.AddComponent<Probe>();
        var bad = go.AddComponent<Probe>();
        var after = go.AddComponent<Probe>();
        bad.throwIn = callback;
        var other = MakeProbe("Tractor");
        go.SetActive(true);

        Runtime.Step(2);
        go.SetActive(false);
        go.SetActive(true);
        EngineObject.Destroy(go);
        EngineObject.Destroy(other.gameObject);
        // Destroy is deferred to the end of the frame, so this third frame still runs its
        // callbacks in full. Frames end at 1/60, 2/60 and 3/60 s, which passes 0.02 and 0.04:
        // three updates but two fixed steps.
        Runtime.Step(1);

        Assert.NotEmpty(Errors);
        Assert.All(Errors, e => Assert.Contains("Combine", e));
        Assert.All(Errors, e => Assert.Contains(nameof(Probe) + "." + callback, e));
        Assert.All(Errors, e => Assert.Contains("boom in " + callback, e));
        // Every callback still reached every component, the faulty one included.
        var expected = new Dictionary<string, int>
        {
            ["Awake"] = 1, ["OnEnable"] = 2, ["Start"] = 1, ["FixedUpdate"] = 2,
            ["Update"] = 3, ["LateUpdate"] = 3, ["OnDisable"] = 2, ["OnDestroy"] = 1,
        };
        foreach (var (name, times) in expected)
        {
            // The three probes on Combine share its name, hence the factor of three.
            Assert.Equal(3 * times, Probe.Journal.Count(e => e == "Combine." + name));
            // Tractor is not toggled, so it is enabled once and disabled once, on destruction.
            int tractor = name is "OnEnable" or "OnDisable" ? 1 : times;
            Assert.Equal(tractor, Probe.Journal.Count(e => e == "Tractor." + name));
        }
        // Only one probe throws, once per call: a fault in Update gives 3 errors.
        Assert.Equal(expected[callback], Errors.Count);
        Assert.True(before.IsDestroyed && bad.IsDestroyed && after.IsDestroyed && other.IsDestroyed);
    }

    [Fact]
    public void EngineSystem_Exception_IsLogged_AndTheFrameGoesOn()
    {
        var p = MakeProbe("P");
        var system = new ThrowingSystem();
        Runtime.AddSystem(system);
        try
        {
            Runtime.Step(3);
            Assert.Equal(3, p.updates);
            Assert.Equal(2, Errors.Count);
            Assert.All(Errors, e => Assert.Contains("physics exploded", e));
        }
        finally { Runtime.RemoveSystem(system); }
    }

    sealed class ThrowingSystem : IEngineSystem
    {
        public void FixedStep(float dt) => throw new InvalidOperationException("physics exploded");
        public void SceneUnloaded() { }
    }
}
