/*
 * Plays the main parts of each mode by writing sticks, triggers and buttons into the headless
 * input device, stepping the game and checking what moved or opened. The theory runs once per mode
 * name, and a switch sends each name to its own method, which starts the right scene and plays it
 * through. Input stays as written until it is changed, so the methods let go of sticks and held
 * buttons before checking anything that depends on rest. Where driving to a place would take long,
 * the vehicle or walker is set down there directly.
 */
using System.Numerics;
using Furrow.Engine;
using Furrow.Game.Career;
using Furrow.Game.Core;
using Furrow.Game.Drone;
using Furrow.Game.OpenWorld;
using Furrow.Game.Scenes;
using Furrow.Packages.Vehicles;
using Furrow.Testing;

namespace Furrow.Game.Tests.Testing;

/// <summary>
/// Every mode played with a gamepad alone: no key, no mouse, only sticks, triggers and buttons written to the
/// headless device the way the desktop backend writes a real pad. Each row plays the parts of one mode a pad
/// player must be able to do.
/// </summary>
public sealed class GamepadPlayTests : IDisposable
{
    readonly GameHarness game = new();

    /// <summary>
    /// Runs before the test method, so the pad is already connected when the first scene starts.
    /// </summary>
    public GamepadPlayTests() => Input.device.gamepadConnected = true;

    public void Dispose() => game.Dispose();

    // ---- the pad ----

    void Tap(GamepadButton button, int framesAfter = 2)
    {
        // The button's number is added to JoystickButton0, so GamepadButton has to keep the same
        // order as the joystick key codes.
        Input.device.Tap(KeyCode.JoystickButton0 + (int)button);
        game.Step(framesAfter);
    }

    /// <summary>
    /// Unlike Tap, this keeps the button down over any number of steps until it is called again
    /// with false.
    /// </summary>
    void Hold(GamepadButton button, bool down) => Input.device.SetGamepadButton(button, down);

    /// <summary>
    /// Each call writes all four inputs, and those left out go back to zero. Sticks() therefore
    /// lets go of everything, and steering while driving has to pass the throttle again.
    /// </summary>
    void Sticks(Vector2 left = default, Vector2 right = default, float throttle = 0f, float brake = 0f)
    {
        Input.device.leftStick = left;
        Input.device.rightStick = right;
        Input.device.rightTrigger = throttle;
        Input.device.leftTrigger = brake;
    }

    /// <summary>Presses A on whatever the open panel has in focus, after moving the focus there with the d-pad if nothing has it.</summary>
    void PressFocused()
    {
        // With nothing selected, A would have no target. The first d-pad press only gives the
        // panel a focus, and the assertion after it stops the test if that did not happen.
        if (EventSystem.current?.currentSelectedGameObject == null) Tap(GamepadButton.DPadDown);
        Assert.NotNull(EventSystem.current?.currentSelectedGameObject);
        Tap(GamepadButton.A);
    }

    // ---- the modes ----

    public static TheoryData<string> Modes() => new() { "menus", "tractor career", "drone career", "harvester", "open world", "classic level" };

    /// <summary>
    /// The mode names tie the rows to the switch: a row added to Modes without a matching case ends
    /// in the exception of the default branch.
    /// </summary>
    [Theory]
    [MemberData(nameof(Modes))]
    public void Gamepad_PlaysTheKeyPartsOfEveryMode(string mode)
    {
        switch (mode)
        {
            case "menus": Menus(); break;
            case "tractor career": TractorCareer(); break;
            case "drone career": DroneCareer(); break;
            case "harvester": Harvester(); break;
            case "open world": OpenWorld(); break;
            case "classic level": ClassicLevel(); break;
            default: throw new ArgumentOutOfRangeException(nameof(mode), mode, null);
        }
        // Runs after each mode, so an error logged along the way fails the row even when the
        // mode's own checks passed.
        game.AssertNoErrors();
    }

    void Menus()
    {
        Packages.Ads.AdNetwork.Scheduler = new Packages.Ads.ManualAdScheduler();
        game.Start(SceneNames.MainMenu);
        game.Step();
        string main = MainMenuScene.CanvasName + "/" + MainMenuScene.MainPanel;
        Tap(GamepadButton.DPadDown);
        var focus = EventSystem.current!.currentSelectedGameObject;
        Assert.NotNull(focus);
        // Down until Play is in focus, as a player would look for it.
        for (int i = 0; i < 8 && EventSystem.current.currentSelectedGameObject?.name != "Play"; i++) Tap(GamepadButton.DPadUp);
        Assert.Equal("Play", EventSystem.current.currentSelectedGameObject?.name);
        Tap(GamepadButton.A);
        // The press takes effect only after the menu's delay, so the test waits that long plus a
        // tenth of a second. B needs the same wait.
        game.StepSeconds(Menus_AssignDelay + 0.1f);
        Assert.True(game.Find(MainMenuScene.CanvasName + "/" + MainMenuScene.Modes).activeInHierarchy, "A on Play opens the mode selection");
        Tap(GamepadButton.B);
        game.StepSeconds(Menus_AssignDelay + 0.1f);
        Assert.True(game.Find(main).activeInHierarchy, "B goes back to the main menu");
    }

    /// <summary>
    /// Taken from the menu script itself, so the waits follow when the delay there is changed.
    /// </summary>
    static float Menus_AssignDelay => Furrow.Game.Menus.MainMenuScript.AssignDelaySeconds;

    void TractorCareer()
    {
        game.Start(SceneNames.TractorCareer, configure: hub => hub.levelNum = 1);
        game.StepSeconds(1.5f);
        var manager = game.FindComponent<LevelManager>();
        var hudInput = game.FindComponent<CareerHudInput>();
        // ActiveModal gives a negative number when no card is open. Each A may close one card and
        // the half second lets the next appear; the limit of four keeps a card that will not close
        // from looping forever.
        for (int i = 0; i < 4 && hudInput.ActiveModal(out _) >= 0; i++) { Tap(GamepadButton.A); game.StepSeconds(0.5f); }
        Assert.True(hudInput.ActiveModal(out _) < 0, "A closes the opening cards");

        var walker = manager.tpCharacter!;
        var from = walker.transform.position;
        Sticks(left: new Vector2(0, 1));
        game.StepSeconds(1f);
        Sticks();
        Assert.True(Vector3.Distance(from, walker.transform.position) > 1f, "the left stick walks the farmer");

        // Index 0 belongs to level 1, which was set on the hub at the start, so both have to
        // change together.
        var level = Env2Scene.Levels[0]!;
        // Put 2.5 units beside the tractor, the farmer gets in without a button press; the wait
        // below ends once the manager has a current vehicle.
        walker.transform.position = level.tractor.Position + new Vector3(2.5f, 0, 0);
        game.StepUntil(() => manager.CurrentVehicle != null, 10f);
        var tractor = manager.CurrentVehicle!;
        var controller = tractor.GetComponent<VehicleController>()!;
        game.StepSeconds(1f);
        Sticks(throttle: 1f);
        game.StepSeconds(2f);
        Assert.True(controller.currentSpeed > 5f, $"the right trigger drives ({controller.currentSpeed:0.0} km/h)");
        // The throttle stays on, since a tractor standing still would not turn. The yaw is noted
        // before the step and must differ after rounding to one decimal.
        Sticks(left: new Vector2(1, 0), throttle: 1f);
        float yaw = tractor.transform.eulerAngles.Y;
        game.StepSeconds(1f);
        Assert.NotEqual(yaw, tractor.transform.eulerAngles.Y, 1);
        // This call also lets the throttle go, so for 3 seconds only the left trigger and X act on
        // the tractor.
        Sticks(brake: 1f);
        Hold(GamepadButton.X, true);
        game.StepSeconds(3f);
        Hold(GamepadButton.X, false);
        Sticks();
        Assert.True(controller.currentSpeed < 2f, $"X and the left trigger stop it ({controller.currentSpeed:0.0} km/h)");

        // At the stand's mouth the hitch button shows; Y presses it.
        var body = tractor.GetComponent<Rigidbody>()!;
        // The speed is cleared before the move; otherwise the tractor would carry it along and
        // could roll away from the stand before the hitch button shows.
        body.velocity = Vector3.Zero;
        tractor.transform.SetPositionAndRotation(level.StandApproach + new Vector3(0, 0.05f, 0), level.stand.Rotation);
        game.StepUntil(() => manager.attachToolBtn!.activeInHierarchy, 3f);
        // Emptied just before the press, so that an "attach" line found afterwards can only have
        // come from it.
        game.ClearLog();
        Tap(GamepadButton.Y, framesAfter: 1);
        // The button's own answer to a press is its log line (the hitch itself happens in the bay).
        Assert.True(game.LogContains("attach"), "Y presses the hitch button");

        Tap(GamepadButton.Start);
        Assert.True(hudInput.hud!.pauseScreen.activeInHierarchy, "Start pauses");
        Tap(GamepadButton.Start);
        game.StepSeconds(0.5f);
        Assert.False(hudInput.hud.pauseScreen.activeInHierarchy, "Start resumes");
    }

    void DroneCareer()
    {
        // Role and level go in through the configure step because the scene reads the hub while it
        // is being built.
        game.Start(SceneNames.DroneCareer, configure: hub => { hub.Role = RoleType.Drone; hub.levelNum = 4; });
        game.StepSeconds(2f);
        var hudInput = game.FindComponent<CareerHudInput>();
        Tap(GamepadButton.A);
        Assert.True(hudInput.ActiveModal(out _) < 0, "A closes the opening card");
        // No walking up to the vehicle here: the drone is already the current vehicle once the
        // card is closed.
        var drone = game.FindComponent<LevelManager>().CurrentVehicle!;
        var start = drone.transform.position;
        Hold(GamepadButton.RightBumper, true);
        game.StepSeconds(2f);
        Hold(GamepadButton.RightBumper, false);
        // Kept as the mark for the descent at the end, which must finish more than 1 unit below
        // it.
        float high = drone.transform.position.Y;
        Assert.True(high > start.Y + 4f, "RB climbs");
        Sticks(left: new Vector2(0.6f, 0), throttle: 1f);
        float yaw = drone.transform.eulerAngles.Y;
        game.StepSeconds(1.5f);
        Sticks();
        Assert.NotEqual(yaw, drone.transform.eulerAngles.Y, 1);
        // Both positions are flattened first, so the height gained with RB does not count as
        // flying forward.
        Assert.True(Vector3.Distance(Vectors.Flat(drone.transform.position), Vectors.Flat(start)) > 2f, "the trigger flies forward");
        Hold(GamepadButton.LeftBumper, true);
        game.StepSeconds(1f);
        Hold(GamepadButton.LeftBumper, false);
        Assert.True(drone.transform.position.Y < high - 1f, "LB descends");
    }

    void Harvester()
    {
        game.Start(SceneNames.HarvesterMode, configure: hub => hub.levelNum = 1);
        game.StepSeconds(3f);
        var manager = game.FindComponent<Furrow.Game.Harvester.IOModeManager>();
        Tap(GamepadButton.Y); // the opening message
        game.StepSeconds(1f);
        var combine = manager.allTractor[0]!;
        var start = combine.transform.position;
        Sticks(left: new Vector2(0.5f, 0), throttle: 1f);
        game.StepSeconds(2f);
        Sticks();
        Assert.True(Vector3.Distance(start, combine.transform.position) > 3f, "the trigger and stick drive the combine");
        var follow = manager.FollowCamera!;
        // The drag value adds up, so the check is on the change: half a second of full right stick
        // must add more than 5.
        float before = follow.dragInput.X;
        Sticks(right: new Vector2(1, 0));
        game.StepSeconds(0.5f);
        Sticks();
        Assert.True(follow.dragInput.X > before + 5f, "the right stick swings the view round the combine");
        Tap(GamepadButton.Start);
        Assert.True(manager.pauseScreen!.activeInHierarchy, "Start pauses");
    }

    void OpenWorld()
    {
        game.Start(SceneNames.OpenWorld);
        game.StepSeconds(0.5f);
        var manager = OpenWorldManager.Current!;
        var tractor = manager.activePlayer!;
        var start = tractor.transform.position;
        Sticks(throttle: 1f);
        game.StepSeconds(2f);
        Sticks();
        Assert.True(Vector3.Distance(start, tractor.transform.position) > 3f, "the trigger drives");

        var body = tractor.GetComponent<Rigidbody>()!;
        body.velocity = Vector3.Zero;
        // Set down slightly above the pad with no speed left, then given three frames for the zone
        // to notice the tractor and show the board.
        tractor.transform.SetPositionAndRotation(Scenes.OpenWorldFarm.OrderBoardZone + new Vector3(0, 0.3f, 0), Quaternion.Identity);
        game.Step(3);
        // Inactive objects are included, so a board that stayed hidden is still found and fails on
        // the clear message below, not in the search.
        var board = game.FindComponent<OrderGenerator>(true);
        Assert.True(board.transform.parent!.gameObject.activeInHierarchy, "parked on the pad, the board shows");
        // The first press opens the list and the second picks the entry in focus. A pick shows in
        // two ways: the list closes and the caption no longer reads as the prompt.
        PressFocused();
        game.StepSeconds(0.3f);
        Assert.True(board.dropDown!.isExpanded, "A opens the order list");
        PressFocused();
        game.Step(2);
        Assert.False(board.dropDown.isExpanded);
        Assert.NotEqual(OrderGenerator.Prompt, board.dropDown.captionText!.text);
    }

    void ClassicLevel()
    {
        // The level is given twice, as the stored "level" key and as the hub's number, and the two
        // are kept equal.
        game.Start(SceneNames.ClassicLevel, new Dictionary<string, object> { ["level"] = 1 }, hub => hub.levelNum = 1);
        game.StepSeconds(1f);
        // A panel that is open holds the focus, so A is pressed until nothing is selected, three
        // times at most. The throttle comes only after that.
        for (int i = 0; i < 3 && EventSystem.current?.currentSelectedGameObject != null; i++) { Tap(GamepadButton.A); game.StepSeconds(0.5f); }
        var truck = EngineObject.FindObjectOfType<VehicleController>()!;
        var start = truck.transform.position;
        Sticks(throttle: 1f);
        game.StepSeconds(2f);
        Sticks();
        Assert.True(Vector3.Distance(start, truck.transform.position) > 3f, "the trigger drives the truck");
    }
}
