using System.Numerics;
using Furrow.Engine;
using Furrow.Game.Cameras;
using Furrow.Game.Career;
using Furrow.Game.Core;
using Furrow.Game.UI;
using Furrow.Packages.DroneFlight;
using Furrow.Packages.Joystick;

namespace Furrow.Game.Drone;

/// <summary>
/// Flies the drone in use from every control a player has, taking the strongest: the on-screen stick (turn and
/// forward) and climb and descend buttons, the keys (W/S forward and back, A/D turn, Space or E up, Shift or Q
/// down; an E press that closes a card or works a tool button does not climb), the gamepad (left stick, bumpers
/// to climb and descend) and the lift axis the on-screen buttons share.
/// It also points the drone camera at the drone and passes look drags to it. While the level has the stick
/// switched off (the field's finishing moment) the drone holds still.
/// </summary>
public sealed class DroneFlightInput : Behaviour
{
    /// <summary>The virtual axis of climbing (+) and descending (-).</summary>
    public const string LiftAxis = "DroneLift";

    public Joystick? stick;
    public DriveButton? upButton, downButton;
    public DroneCamera? droneCamera;
    public Drone_MobileDrag? dragPad;

    GameObject? flown;
    DroneController? drone;
    CareerHudInput? hudInput;
    /// <summary>E went down to close a card or work a tool button: it does not climb until it is let go.</summary>
    bool climbKeyTaken;

    protected override void Awake() => Input.SetVirtualAxis(LiftAxis, 0f);

    protected override void Start() => hudInput = FindObjectOfType<CareerHudInput>();

    protected override void Update()
    {
        var manager = Game_Controller.Instance.ref_LevelManager;
        var vehicle = manager.IsAlive() ? manager!.CurrentVehicle : null;
        if (vehicle != flown)
        {
            flown = vehicle;
            drone = vehicle?.GetComponent<DroneController>();
            if (droneCamera != null && vehicle != null) droneCamera.target = vehicle.transform;
        }
        if (droneCamera != null && (dragPad == null || !dragPad.isPressing)) droneCamera.Look(CameraDrag.Read());
        // Watched every frame, so a press made while the stick is off is still known when it comes back.
        WatchClimbKey();
        if (drone == null) return;

        if (stick != null && !stick.enabled)
        {
            drone.moveInput = Vector2.Zero;
            drone.turnInput = drone.liftInput = 0f;
            return;
        }
        var pad = stick != null ? stick.value : Vector2.Zero;
        float forward = Strongest(Input.GetAxis("Vertical"), pad.Y);
        float turn = Strongest(Input.GetAxis("Horizontal"), pad.X);
        float lift = Input.GetAxisRaw(LiftAxis);
        lift = Strongest(lift, Pressed(upButton, KeyCode.Space, ClimbKey(), KeyCode.JoystickButton5) - Pressed(downButton, KeyCode.LeftShift, KeyCode.Q, KeyCode.JoystickButton4));
        drone.moveInput = new Vector2(0f, forward);
        drone.turnInput = turn;
        drone.liftInput = lift;
    }

    /// <summary>E, unless its press went to the HUD (it also closes cards and works the tool buttons).</summary>
    KeyCode ClimbKey() => climbKeyTaken ? KeyCode.None : KeyCode.E;

    void WatchClimbKey()
    {
        if (Input.GetKeyDown(KeyCode.E)) climbKeyTaken = hudInput != null && hudInput.InteractClaimed;
        else if (!Input.GetKey(KeyCode.E)) climbKeyTaken = false;
    }

    static float Pressed(DriveButton? button, KeyCode a, KeyCode b, KeyCode pad)
        => button is { held: true } || Input.GetKey(a) || Input.GetKey(b) || Input.GetKey(pad) ? 1f : 0f;

    static float Strongest(float a, float b) => MathF.Abs(b) > MathF.Abs(a) ? b : a;
}
