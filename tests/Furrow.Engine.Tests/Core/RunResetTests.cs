/*
 * Registers resets that record their calls, runs Runtime.Reset, and checks their order, that a
 * throwing one is logged and passed over, and that the engine's own come first.
 */
namespace Furrow.Engine.Tests.Core;

public sealed class RunResetTests : EngineTest
{
    // Registrations last for the process, so these only act while a test arms them.
    static bool armed;
    static readonly List<string> Calls = new();

    static void First() { if (armed) Calls.Add("first"); }
    static void Second() { if (armed) Calls.Add("second"); }
    static void Broken()
    {
        if (!armed) return;
        Calls.Add("broken");
        throw new InvalidOperationException("reset broke");
    }

    [Fact]
    public void Register_RunsEachResetOnceInOrderAfterTheEngine_AndOneThatThrowsStopsNothing()
    {
        RunReset.Register("Test first", First);
        RunReset.Register("Test broken", Broken);
        RunReset.Register("Test second", Second);
        // The same method under a second label is not added: "first" is recorded once and this
        // label is missing from Owners.
        RunReset.Register("Test first again", First);
        Calls.Clear();
        armed = true;
        // Disarming in finally keeps later resets in this process from adding to Calls.
        try { Runtime.Reset(); }
        finally { armed = false; }

        Assert.Equal(new[] { "first", "broken", "second" }, Calls);
        var error = Assert.Single(Errors);
        Assert.Contains("Test broken", error);
        Assert.Contains("reset broke", error);
        var owners = RunReset.Owners.ToList();
        Assert.DoesNotContain("Test first again", owners);
        Assert.True(owners.IndexOf("Runtime") < owners.IndexOf("Test first"), "the engine's own parts reset first");
    }
}
