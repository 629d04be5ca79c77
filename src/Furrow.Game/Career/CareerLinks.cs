using Furrow.Engine;
using Furrow.Game.Ads;
using Furrow.Game.Career.Navigation;
using Furrow.Game.Core;
using Furrow.Game.Fieldwork;
using Furrow.Packages.DroneFlight;
using Furrow.Packages.Joystick;
using Furrow.Packages.Tween;
using Furrow.Packages.Vehicles;

namespace Furrow.Game.Career;

/// <summary>
/// Every reach of the career components into other subsystems (fader, route line, arrows, field painter,
/// vehicle and drone packages, advertising), in one place. Each step does nothing when its target is missing,
/// so a scene without one of them still plays.
/// </summary>
internal static class CareerLinks
{
    /// <summary>Collider tags with fixed meaning.</summary>
    public const string PlayerTag = "Player", TractorTag = "Tractor", BackColTag = "BackCol", DroneTag = "Drone", CutterTag = "Cutter";

    /// <summary>The career scene of a mode, or null for the harvester mode.</summary>
    public static string? CareerSceneOf(RoleType role) => role switch
    {
        RoleType.Tractor => SceneNames.TractorCareer,
        RoleType.Drone => SceneNames.DroneCareer,
        _ => null,
    };

    static Game_Controller Hub => Game_Controller.Instance;

    // ---- fader, sound, tweens ----

    /// <summary>A fade on the scene's fader, without start delay.</summary>
    public static void Fade(UIFader.FADE direction, float seconds)
    {
        var fader = Hub.ref_UIFader;
        if (fader.IsAlive()) fader!.Fade(direction, seconds, 0f);
    }

    /// <summary>Plays the click sound of a button's sound carrier.</summary>
    public static void Click(GameObject? carrier) => carrier?.GetComponent<AudioSource>()?.Play();

    /// <summary>Plays the attention animation set up on a HUD control.</summary>
    public static void PlayAttention(GameObject? control) => control?.GetComponent<AttentionAnimation>()?.Play();

    // ---- vehicles ----

    /// <summary>Gives the level manager's vehicles the driving input it was configured with (traffic keeps its own).</summary>
    public static void ApplyVehicleControls(LevelManager manager)
    {
        foreach (var vehicle in manager.allTractor)
        {
            var controller = vehicle != null ? vehicle.GetComponent<VehicleController>() : null;
            if (controller == null) continue;
            if (manager.ref_VehicleControl == LevelManager.VehicleControl.Keyboard) controller.controllerType = VehicleControllerType.Keyboard;
            else
            {
                controller.controllerType = VehicleControllerType.Mobile;
                controller.mobileInputMode = MobileInputMode.TouchScreen;
            }
        }
    }

    /// <summary>Shows <paramref name="vehicle"/> at <paramref name="pos"/> and hands the view and the controls over to it.</summary>
    public static void PlaceVehicle(GameObject vehicle, Transform pos, GameObject? vehicleCamera, GameObject? vehicleControl, GameObject? tpCamera)
    {
        vehicle.SetActive(true);
        vehicle.transform.position = pos.position;
        vehicle.transform.rotation = pos.rotation;
        vehicleCamera?.SetActive(true);
        vehicleControl?.SetActive(true);
        tpCamera?.SetActive(false);
    }

    static Rigidbody? BodyOf(GameObject? vehicle) => vehicle == null ? null : vehicle.GetComponent<Rigidbody>() ?? vehicle.GetComponentInChildren<Rigidbody>(true);

    /// <summary>Freezes the vehicle in place (true) or lets it move again.</summary>
    public static void SetKinematic(GameObject? vehicle, bool kinematic)
    {
        var body = BodyOf(vehicle);
        if (body != null) body.isKinematic = kinematic;
    }

    public static void SetDrag(GameObject? vehicle, float drag)
    {
        var body = BodyOf(vehicle);
        if (body != null) body.drag = drag;
    }

    /// <summary>The vehicle's speed in km/h, never negative (a reversing hit costs like a forward one).</summary>
    public static float SpeedOf(GameObject vehicle)
    {
        var controller = vehicle.GetComponent<VehicleController>();
        if (controller != null) return controller.currentSpeed;
        var body = BodyOf(vehicle);
        return body == null ? 0f : body.velocity.Length() * 3.6f;
    }

    /// <summary>The fuel tank of the vehicle in use: the level manager's vehicle, else (no manager) the first active one in the scene.</summary>
    public static VehicleController? FindFuelTank(LevelManager? manager)
    {
        if (manager != null) return manager.CurrentVehicle?.GetComponent<VehicleController>();
        return EngineObject.FindObjectOfType<VehicleController>();
    }

    /// <summary>Fills the tank of the vehicle in use.</summary>
    public static void Refuel(GameObject? vehicle)
    {
        var controller = vehicle?.GetComponent<VehicleController>() ?? EngineObject.FindObjectOfType<VehicleController>();
        controller?.Refill();
    }

    /// <summary>Full health again for the scene's tractor and drone health.</summary>
    public static void ResetHealth()
    {
        EngineObject.FindObjectOfType<Garage.HealthSyatem>()?.ResetHealth();
        EngineObject.FindObjectOfType<Drone.DroneHealthSystem>()?.ResetHealth();
    }

    // ---- drones ----

    /// <summary>Drone camera distance and forward and backward speeds over a field, and on the way.</summary>
    public const float FieldCameraDistance = 4.5f, FieldForwardSpeed = 6f, FieldBackwardSpeed = 3f;
    public const float TravelCameraDistance = 3f, TravelForwardSpeed = 10f, TravelBackwardSpeed = 5f;

    /// <summary>Lets go of the drone's stick as if the finger were lifted.</summary>
    public static void ReleaseDroneJoystick(GameObject joystickObject) => joystickObject.GetComponent<Joystick>()?.ReleaseTouch();

    /// <summary>Switches the drone's stick off (released) or on again.</summary>
    public static void SetDroneJoystick(LevelManager manager, bool enabled)
    {
        var stick = manager.droneJoyStick?.GetComponent<Joystick>();
        if (stick == null) return;
        stick.enabled = enabled;
        if (!enabled) stick.ReleaseTouch();
    }

    /// <summary>The drone's camera and speeds over a field (slow, close) or on the way (fast, farther).</summary>
    public static void SetDroneFieldSettings(bool onField)
    {
        var camera = EngineObject.FindObjectOfType<DroneCamera>();
        if (camera != null) camera.distance = onField ? FieldCameraDistance : TravelCameraDistance;
        var drone = Hub.ref_LevelManager?.CurrentVehicle?.GetComponent<DroneController>() ?? EngineObject.FindObjectOfType<DroneController>();
        if (drone == null) return;
        drone.forwardSpeed = onField ? FieldForwardSpeed : TravelForwardSpeed;
        drone.backwardSpeed = onField ? FieldBackwardSpeed : TravelBackwardSpeed;
    }

    public static void DroneMotorOff(GameObject drone) => drone.GetComponentInParent<DroneController>()?.MotorOff();

    /// <summary>A drone just moved by the level holds its new height instead of flying back to the old one.</summary>
    public static void SettleDrone(GameObject? drone)
    {
        var controller = drone?.GetComponent<DroneController>();
        if (controller == null) return;
        controller.MotorOn();
        if (controller.rigidBody is { } body) body.velocity = System.Numerics.Vector3.Zero;
    }

    /// <summary>Whether the drone tool's ground ray touches the ground now.</summary>
    public static bool DroneToolTouchesGround() => Hub.ref_LevelManager?.droneGroundHit ?? false;

    // ---- harvester panels ----

    /// <summary>The harvester held for its opening message may move: body dynamic, box collider on.</summary>
    public static void ReleaseHarvester()
    {
        var harvester = EngineObject.FindObjectOfType<VehicleController>();
        if (harvester == null) return;
        if (harvester.rigidBody != null) harvester.rigidBody.isKinematic = false;
        var box = harvester.GetComponent<BoxCollider>();
        if (box != null) box.enabled = true;
    }

    /// <summary>Brings up the harvester mode's joystick: the combine may be driven now.</summary>
    public static void ShowHarvesterJoystick()
    {
        if (Harvester.IOModeManager.Current?.joyStickCanvas is { } canvas) canvas.enabled = true;
    }

    /// <summary>Lets the dynamic (floating) touch sticks fade out completely while idle.</summary>
    public static void FadeOutTouchControl()
    {
        foreach (var stick in EngineObject.FindObjectsOfType<Joystick>())
            if (stick.floating) stick.idleOpacity = 0f;
    }

    // ---- field painter ----

    public static void SetPainting(GameObject? paintManager, bool drawing)
    {
        var painter = paintManager?.GetComponent<PaintDraw>();
        if (painter != null) painter.isDrawing = drawing;
    }

    /// <summary>Puts the painter's dust effect away, when it shows one.</summary>
    public static void HidePainterDust(GameObject? paintManager)
    {
        var painter = paintManager?.GetComponent<PaintDraw>();
        if (painter == null || !painter.isShowDust || painter.dustParticles == null) return;
        if (painter.dustParticles.transform.childCount > 0) painter.dustParticles.transform.GetChild(0).gameObject.SetActive(false);
    }

    // ---- route line and arrows ----

    static mapPathCreator? Route => Hub.ref_mapPathCreator.IsAlive() ? Hub.ref_mapPathCreator : null;

    /// <summary>The route line starts from <paramref name="start"/>.</summary>
    public static void RouteStart(Transform start)
    {
        var route = Route;
        if (route != null) route.StartTransform = start;
    }

    /// <summary>Points the route line at the first active end-spot marker (none: the line keeps its target).</summary>
    public static void RouteToEndSpot()
    {
        var route = Route;
        var target = ArrowEndSpotIdentifier.FindActive();
        if (route != null && target != null) route.SetTarget(target);
    }

    public static void EnableOnRoadLine(bool enable) => Route?.EnableOnRoadLineRenderer(enable);

    // The shown arrow first; a hidden one (the field hides it while worked) when none shows.
    static ArrowPointerTarget? PointerArrow() =>
        EngineObject.FindObjectOfType<ArrowPointerTarget>() ?? EngineObject.FindObjectOfType<ArrowPointerTarget>(includeInactive: true);

    /// <summary>The object of the scene's pointer arrow, or null.</summary>
    public static GameObject? PointerArrowObject() => PointerArrow()?.gameObject;

    /// <summary>Aims the scene's pointer arrow at <paramref name="target"/>.</summary>
    public static void PointArrowAt(Transform? target)
    {
        var arrow = PointerArrow();
        if (arrow != null) arrow.target = target;
    }

    // ---- advertising ----

    /// <summary>True when the advertising wrapper has a rewarded video ready.</summary>
    public static bool RewardedVideoAvailable() => AdsManagerWrapper.Instance?.IsRewardedVideoAvailable() ?? false;

    /// <summary>Shows a rewarded video; <paramref name="reward"/> runs only if it is watched to the end.</summary>
    public static void ShowRewardedVideo(Action reward) => AdsManagerWrapper.Instance?.ShowRewardedVideo(reward);
}
