/*
 * Starts the tractor career scene in a fresh harness for each test and checks it from two sides.
 * The wiring tests scan the listed component types for unset references and check the shape of
 * tools, materials and paint points, so a slip in scene building shows as a named field rather
 * than a null deep in play. The play tests then press keys, click buttons and place the tractor,
 * and read back panels, time scale and health. The level is set through the configure callback
 * when the scene is started, and tests that play wait 1.5 s for the opening panel before giving
 * input.
 */
using System.Numerics;
using System.Reflection;
using Furrow.Engine;
using Furrow.Game.Career;
using Furrow.Game.Career.Content;
using Furrow.Game.Career.Navigation;
using Furrow.Game.Core;
using Furrow.Game.Fieldwork;
using Furrow.Game.Garage;
using Furrow.Game.Scenes;
using Furrow.Testing;
using Furrow.Game.Tests.Testing;

namespace Furrow.Game.Tests.Env2;

/// <summary>The "Env2" scene as its components expect it: every reference they use is set, and the keys and pad play it.</summary>
public sealed class Env2SceneTests
{
    /// <summary>References the tractor scene has no use for (drone parts) or that the components fill in themselves.</summary>
    static readonly HashSet<string> NotConfigured = new(StringComparer.Ordinal)
    {
        "LevelManager.droneJoyStick", "LevelManager.activeLevel",
        "TriggerCol.dronePosAfterAttachTool", "TriggerCol.dummyTractor",
        "EndTrigger.drone", "EndTrigger.arrow",
        "LevelProgreass.arrow", "LevelProgreass.currentTractor",
        "ToolBehaviour.truck", "ToolBehaviour.anim",
        "TutorialScreen.audio", "TutorialScreen.messageRoutine", "TutorialScreen.activePanel", "TutorialScreen.activeInstructionIcon",
        "Timer.ac", "GameOver.currentHealthPanel", "CurrentVehicleHealth.wait", "Vehicle_Damaged.wait",
        "PaintDraw.rightWheel", "PaintDraw.leftWheel", "PaintDraw.startPos", "PaintDraw.marksMesh", "PaintDraw.mr", "PaintDraw.mf", "PaintDraw.dustParticles",
        "UIFader.co", "mapPathCreator.StartTransform", "mapPathCreator.EndTransform", "ArrowPointerTarget.target",
    };

    /// <summary>
    /// Only components of these types are scanned for unset references, so a new scene component
    /// goes unchecked until its type is added here.
    /// </summary>
    static readonly Type[] Checked =
    {
        typeof(LevelManager), typeof(LevelMeta), typeof(TriggerCol), typeof(LevelProgreass), typeof(EndTrigger), typeof(ToolBehaviour),
        typeof(TutorialScreen), typeof(GamewinScreen), typeof(GameOver), typeof(ReviveScreen), typeof(Furrow.Game.Career.Timer), typeof(TimeToLive),
        typeof(PrintInstruction), typeof(CurrentVehicleHealth), typeof(Vehicle_Damaged), typeof(VideoForTrialReward), typeof(PaintDraw),
        typeof(HealthSyatem), typeof(FuelConsumption), typeof(mapPathCreator), typeof(ArrowPointerTarget), typeof(Furrow.Game.Core.UIFader),
    };

    /// <summary>
    /// Runs the scan at three levels, because what the scene builds depends on the level chosen.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    [InlineData(10)]
    public void Scene_WiresEveryReferenceItsComponentsUse(int level)
    {
        using var game = new GameHarness();
        game.Start(SceneNames.TractorCareer, configure: hub => hub.levelNum = level);
        // A gap is excused by the component's runtime type name and field, as in "Timer.ac", or,
        // for an array element (index 0 and up), by AllowedGap. Renaming a component or field
        // therefore makes its entry in NotConfigured stop matching.
        var missing = SceneWiring.Missing(Checked, (c, f, i) => NotConfigured.Contains(c.GetType().Name + "." + f.Name) || (i >= 0 && AllowedGap(c.GetType(), f.Name, i)));
        // The failure message lists each missing reference once, so one run shows the whole set to
        // repair.
        Assert.True(missing.Count == 0, string.Join("\n", missing.Distinct()));
    }

    /// <summary>Message panels exist only for the numbers the career prints; level slots stay empty for files that failed.</summary>
    static bool AllowedGap(Type type, string field, int index) =>
        (type == typeof(TutorialScreen) && field is "panelImg" or "messageTxt" && index is not (0 or 6 or 8 or 10));

    /// <summary>
    /// Checks the tool hierarchy by position as well as by type: child order and array lengths
    /// matter here, so rearranging a tool prefab can fail this test although no component was
    /// removed.
    /// </summary>
    [Fact]
    public void Scene_MountedToolsAndStand_AreShapedAsTheToolLogicNeeds()
    {
        using var game = new GameHarness();
        game.Start(SceneNames.TractorCareer, configure: hub => hub.levelNum = 5);
        var tools = game.FindComponent<ToolBehaviour>();
        // Three vehicles with six tools each, and six implements on the stand: the tool arrays
        // must keep these lengths.
        Assert.Equal(3, tools.toolcontainer.Length);
        foreach (var vehicle in tools.toolcontainer)
        {
            Assert.Equal(6, vehicle.tractortool.Length);
            foreach (var tool in vehicle.tractortool)
            {
                // The animator must sit on the tool's first child; one on the tool itself or on a
                // later child does not count.
                var animator = tool!.transform.GetChild(0).GetComponent<Animator>();
                Assert.NotNull(animator);
                Assert.Contains(animator!.parameters, p => p.name == ToolPose.ChangeState && p.type == AnimatorControllerParameterType.Bool);
                // Inactive children are searched too, so a cutter that is switched off until work
                // starts still satisfies this.
                Assert.Contains(tool.GetComponentsInChildren<Collider>(true), c => c.gameObject.CompareTag("Cutter"));
            }
        }
        Assert.Equal(6, tools.tractorEquipment.Length);
        Assert.All(tools.tractorEquipment, t => Assert.True(t!.transform.childCount >= 2));
        var painter = game.FindComponent<PaintDraw>(includeInactive: true);
        // One track and one paint point per level object.
        Assert.Equal(Env2Scene.Levels.Length, painter.skidmarksMaterial.Length);
        Assert.Equal(Env2Scene.Levels.Length, game.FindComponent<LevelManager>().ref_Level.Length);
        // Each vehicle's pool needs its own full row of paint points, one for each level, not one
        // row shared by all.
        Assert.All(painter.positionPool, p => Assert.Equal(Env2Scene.Levels.Length, p.paintPoitions.Length));
        Assert.All(painter.wheelColliderPool, w => Assert.NotNull(w.rearLeftWheelCol));
        // The icon lookups find their panels by path.
        var screen = game.FindComponent<TutorialScreen>();
        // Each panel is switched on before its icon is looked up, so the path is tried in the
        // state it has while the message shows.
        foreach (var n in new[] { 6, 10 })
        {
            screen.panelImg[n]!.SetActive(true);
            Assert.NotNull(GameObject.Find($"tutorialPanel ({n})/tutorialPanel/icon"));
        }
    }

    /// <summary>
    /// Follows one session in order: the opening message has to be closed first, and only then is
    /// Escape tried, once to pause and once to resume.
    /// </summary>
    [Fact]
    public void Keys_EscPausesAndResumes_EnterClosesTheMessage()
    {
        using var game = new GameHarness();
        game.Start(SceneNames.TractorCareer, configure: hub => hub.levelNum = 3);
        // Gives the opening panel time to appear; the assertion below would otherwise be made too
        // early.
        game.StepSeconds(1.5f);
        var manager = game.FindComponent<LevelManager>();
        var opening = game.FindComponent<TutorialScreen>().panelImg[0]!;
        Assert.True(opening.activeInHierarchy);

        // The opening panel is modal: its Play button is selected, and Enter presses it.
        game.PressKey(KeyCode.Return);
        game.StepSeconds(0.5f);
        Assert.False(opening.activeInHierarchy);

        game.PressKey(KeyCode.Escape);
        game.Step(2);
        Assert.True(manager.pauseScreen!.activeInHierarchy);
        // Pausing is checked through the time scale as well as the panel, since a visible pause
        // screen over a running game would pass on the panel alone.
        Assert.Equal(0f, Time.timeScale);
        game.PressKey(KeyCode.Escape);
        game.Step(2);
        Assert.False(manager.pauseScreen.activeInHierarchy);
        Assert.Equal(1f, Time.timeScale);
    }

    /// <summary>
    /// Drives with the real throttle key instead of calling the damage code, so collision, health
    /// and HUD are tested as one chain.
    /// </summary>
    [Fact]
    public void Tractor_DrivenIntoTheYardFence_LosesHealth()
    {
        using var game = new GameHarness();
        game.Start(SceneNames.TractorCareer, configure: hub => hub.levelNum = 2);
        game.StepSeconds(1.5f);
        // Closes the opening message so that it does not stand in the way of driving.
        game.Click("tutorialPanel (0)/tutorialPanel/Card/Play Button");
        var manager = game.FindComponent<LevelManager>();
        var tractor = manager.CurrentVehicle!;
        var health = tractor.GetComponent<HealthSyatem>()!;
        // Twelve metres south of the yard's south fence, facing it.
        tractor.transform.SetPositionAndRotation(new System.Numerics.Vector3(20f, 0.05f, -16f), Quaternion.Identity);
        // Lets the tractor settle on its wheels after being set down, before the throttle is
        // pressed.
        game.StepSeconds(1.5f);

        game.HoldKey(KeyCode.W);
        // Stops as soon as health has dropped, or after 8 s, so the range below judges the first
        // hit and not a series of them.
        game.StepUntil(() => health.totalHealth < HealthSyatem.FullHealth, 8f);
        game.ReleaseKey(KeyCode.W);
        Assert.InRange(health.totalHealth, 50f, 99.9f);
        // The hit shows on the HUD's health bar.
        Assert.Equal(health.totalHealth, health.healthSlider!.value);
    }

    /// <summary>
    /// Each hint is answered by one key: A for left, the right arrow for right, Space for brake.
    /// The mix of letter and arrow keys covers both ways of steering.
    /// </summary>
    [Theory]
    [InlineData(TutorialTrigger.TutorialType.Left, KeyCode.A)]
    [InlineData(TutorialTrigger.TutorialType.Right, KeyCode.RightArrow)]
    [InlineData(TutorialTrigger.TutorialType.Brake, KeyCode.Space)]
    public void SteeringHint_FreezesTime_UntilThePlayerDoesWhatItShows(TutorialTrigger.TutorialType hint, KeyCode key)
    {
        using var game = new GameHarness();
        game.Start(SceneNames.TractorCareer, configure: hub => hub.levelNum = 3);
        game.StepSeconds(1.5f);
        var manager = game.FindComponent<LevelManager>();
        // Anything other than Left or Right falls to the brake arrow, so a new hint type added to
        // the data needs its own case here.
        var arrow = hint switch { TutorialTrigger.TutorialType.Left => manager.leftBtnArrow!, TutorialTrigger.TutorialType.Right => manager.rightBtnArrow!, _ => manager.brakeBtnArrow! };
        // As a hint trigger leaves things when the tractor drives into it.
        arrow.SetActive(true);
        Time.timeScale = 0f;
        // Thirty frames without input show that the freeze holds by itself and does not wear off.
        game.Step(30);
        Assert.Equal(0f, Time.timeScale);

        game.HoldKey(key);
        // The key has to be noticed while the time scale is still 0, so the code that ends the
        // hint cannot depend on scaled time passing.
        game.Step(3);
        game.ReleaseKey(key);
        Assert.Equal(1f, Time.timeScale);
        Assert.False(arrow.activeSelf);
    }
}
