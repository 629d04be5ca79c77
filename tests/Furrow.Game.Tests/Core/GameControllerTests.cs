/*
 * Checks the Game_Controller hub that outlives scenes: its starting values, its single instance
 * across loads, its registry of references to scene components, and its running an action after a
 * coroutine. The constructor registers two bare scenes, A and B, so that tests can change scenes
 * without real content. A load requested through SceneManager is followed by a step before its
 * result is read.
 */
using System.Reflection;
using Furrow.Engine;
using Furrow.Game.Core;
using Furrow.Testing;

namespace Furrow.Game.Tests.Core;

public sealed class GameControllerTests : IDisposable
{
    readonly GameHarness game = new(registerGameScenes: false);

    public GameControllerTests()
    {
        game.AddScene("A", static () => new GameObject("A-root"));
        game.AddScene("B", static () => new GameObject("B-root"));
    }

    public void Dispose() => game.Dispose();

    /// <summary>
    /// Compared element by element with the hub's public fields whose names start with ref_, so
    /// adding, renaming or moving such a field there needs the same change here, spelling included.
    /// </summary>
    static readonly string[] RegistryFields =
    {
        "ref_LevelManager", "ref_IOModeManager", "ref_Timer", "ref_UIFader", "ref_TutorialScreen", "ref_LevelMeta",
        "ref_IOMode_LevelMeta", "ref_TimeToLive", "ref_ToolBehaviour", "ref_LevelProgreass", "ref_IOMode_LevelProgress",
        "ref_mapPathCreator", "ref_OpenWorldManager", "ref_ToolContainer", "ref_FieldTrigger", "ref_PrintInstruction",
    };

    [Fact]
    public void Hub_FreshRun_HasInitialValuesAndEmptyRegistry()
    {
        game.Start("A");
        var hub = game.Hub;

        Assert.Equal(2, hub.levelNum);
        Assert.Equal(RoleType.Tractor, hub.Role);
        Assert.Equal("", hub.unlockLevelPref);
        Assert.Equal("", hub.levelSelectedPref);
        Assert.Equal(0, hub.CurrentTractorUsed);
        Assert.Equal(0, hub.CurrentDroneUsed);
        Assert.Equal(4f, hub.VehicleDamageCount);
        Assert.Equal(300, hub.TractorRepairCost);
        Assert.Equal(400, hub.DroneRepairCost);
        Assert.False(hub.backForTractorMaintance);
        Assert.False(hub.backForDroneMaintance);

        // The registry: sixteen component fields, in this order, all empty until scene components register.
        var refs = Array.FindAll(typeof(Game_Controller).GetFields(BindingFlags.Public | BindingFlags.Instance), f => f.Name.StartsWith("ref_", StringComparison.Ordinal));
        Assert.Equal(RegistryFields, Array.ConvertAll(refs, f => f.Name));
        // Each registry field must be typed as some component; a plain object or value type under
        // a ref_ name fails here.
        Assert.All(refs, f => Assert.True(typeof(Component).IsAssignableFrom(f.FieldType), f.Name));
        Assert.All(refs, f => Assert.Null(f.GetValue(hub)));
    }

    [Fact]
    public void Hub_ReadAcrossSceneLoads_IsOneInstanceOnOneCarrierAndKeepsFields()
    {
        game.Start("A");
        var hub = game.Hub;
        // Neither value is the starting one (2 and Tractor), so a hub that was rebuilt on the way
        // could not pass as the old one.
        hub.levelNum = 7;
        hub.Role = RoleType.IOMode;

        // Goes to B and back to A, so the hub has to survive leaving a scene as well as building
        // its first scene again.
        SceneManager.LoadScene("B");
        game.Step();
        SceneManager.LoadScene("A");
        game.Step();

        Assert.Same(hub, Game_Controller.Instance);
        Assert.False(hub.IsDestroyed);
        Assert.Equal(7, hub.levelNum);
        Assert.Equal(RoleType.IOMode, hub.Role);
        var carriers = new List<GameObject>();
        foreach (var root in Runtime.AllRoots())
            if (root.name == SingletonManager.CarrierName) carriers.Add(root);
        // Single fails on none and on two, so a second carrier left by a load is caught, as is a
        // missing one.
        var carrier = Assert.Single(carriers);
        Assert.Same(carrier, hub.gameObject);
        // The carrier belongs to the persistent scene, which is why loading A or B does not
        // destroy it.
        Assert.Equal(Scene.Persistent, carrier.scene);
    }

    [Fact]
    public void Hub_NewerConstructedComponent_BecomesTheInstance()
    {
        game.Start("A");
        var first = game.Hub;
        // No step lies between adding the component and reading Instance: construction alone makes
        // the newer one current.
        var second = new GameObject("extra").AddComponent<Game_Controller>();
        Assert.NotSame(first, second);
        Assert.Same(second, Game_Controller.Instance);
    }

    [Fact]
    public void Hub_RegistryAfterSceneChange_KeepsNamingTheDestroyedComponentUntilTheNextRegisters()
    {
        // The fader enters itself in the hub's ref_UIFader when its scene is built; the test never
        // assigns the field.
        game.AddScene("WithFader", static () => new GameObject("Fader").AddComponent<UIFader>());
        game.Start("WithFader");
        var first = game.Hub.ref_UIFader;
        Assert.NotNull(first);

        SceneManager.LoadScene("A");
        game.Step();
        // Unloading does not clear the field, so a null check by reference does not show that the
        // fader is gone; IsDestroyed does.
        var stale = game.Hub.ref_UIFader;
        Assert.Same(first, stale);
        Assert.True(stale!.IsDestroyed);
        // Reading and calling through the stale field is harmless.
        Assert.Null(stale.img);
        // The step afterwards gives whatever the call started a frame to run, and the error check
        // at the end covers it.
        stale.Fade(UIFader.FADE.FadeOut, 1f, 0f);
        game.Step();

        SceneManager.LoadScene("WithFader");
        game.Step();
        Assert.NotSame(first, game.Hub.ref_UIFader);
        Assert.False(game.Hub.ref_UIFader!.IsDestroyed);
        game.AssertNoErrors();
    }

    [Fact]
    public void ExecuteAfterRoutine_RunsRoutineToItsEndThenTheActionOnce()
    {
        game.Start("A");
        var steps = new List<string>();
        game.Hub.ExecuteAfterRoutine(Steps(steps), () => steps.Add("action"));
        // The routine yields twice, so it needs several frames to end. Five leave some over, in
        // which a second run of the action would show up in the list.
        game.Step(5);
        Assert.Equal(new[] { "one", "two", "three", "action" }, steps);

        static System.Collections.IEnumerator Steps(List<string> log)
        {
            log.Add("one");
            yield return null;
            log.Add("two");
            yield return null;
            log.Add("three");
        }
    }
}
