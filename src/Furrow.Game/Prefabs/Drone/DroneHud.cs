using Furrow.Engine;
using Furrow.Game.Career;
using Furrow.Game.Core;
using Furrow.Game.Drone;
using Furrow.Game.Garage;
using Furrow.Game.Prefabs.Hud;
using Furrow.Game.Prefabs.Menus;
using Furrow.Game.UI;
using Furrow.Packages.DroneFlight;
using static Furrow.Game.Prefabs.Hud.HudKit;

namespace Furrow.Game.Prefabs.Drone;

/// <summary>The parts the drone HUD adds to the career HUD.</summary>
public sealed class DroneHudRefs
{
    /// <summary>The flying controls: stick, climb and descend buttons and the look pad (the level manager's vehicle controls).</summary>
    public GameObject controls = null!;
    public DroneJoystick stick = null!;
    public DriveButton up = null!, down = null!;
    public Drone_MobileDrag dragPad = null!;
    public DronePower power = null!;
    public DroneFlightInput input = null!;
}

/// <summary>
/// Turns the career HUD into the drone's: the health bar becomes the drone's, the fuel gauge its battery, the
/// pedals give way to a flying stick, climb and descend buttons and a look pad (each with its keys shown), and
/// the panels speak of drones.
/// </summary>
public static class DroneHud
{
    static void BarLabel(Slider bar, string name, string text)
    {
        var track = (RectTransform)bar.transform;
        Label(track.parent!, name, text, 13, V(0, 0.5f), track.sizeDelta, track.anchoredPosition, TextAnchor.MiddleCenter);
    }

    public static DroneHudRefs Extend(CareerHudRefs r, DroneCamera camera, bool usePower)
    {
        var d = new DroneHudRefs();
        // The battery: the fuel gauge's place, fed by thrust instead of a tank.
        if (r.fuelSlider.GetComponent<FuelConsumption>() is { } fuel) fuel.enabled = false;
        d.power = r.fuelSlider.gameObject.AddComponent<DronePower>();
        d.power.usePowerConsumption = usePower;
        d.power.fuelSlider = r.fuelSlider;
        // The two bars sit side by side, so each says what it measures across its own track.
        BarLabel(r.fuelSlider, "Power Label", "POWER");
        BarLabel(r.healthSlider, "Health Label", "HEALTH");

        var group = UiFactory.CreateRect("Drone Controls", r.hud.transform);
        UiFactory.Stretch(group);
        d.controls = group.gameObject;

        // The look pad lies under everything else on the right half: a drag there swings the camera.
        var pad = UiFactory.CreateImage(group, "Look Pad", null, new Color(1, 1, 1, 0f));
        At(pad.rectTransform, V(1, 0), V(560, 420), V(-300, 150), V(1, 0));
        d.dragPad = pad.gameObject.AddComponent<Drone_MobileDrag>();
        d.dragPad.droneCamera = camera;
        Label(group, "Look Hint", "Drag here or with the mouse to look around", 15, V(1, 0), V(420, 20), V(-320, 250), TextAnchor.MiddleRight, new Color(1, 1, 1, 0.6f));

        // The stick is the drone's joystick layout; the switcher adds the two button layouts, which steer and
        // drive through the same axes the flight input reads.
        var stickLayout = UiFactory.CreateRect("Drone Stick", group);
        UiFactory.Stretch(stickLayout);
        var (stickImg, knob) = HudKit.StickPad(stickLayout, "Drone Joystick");
        // The stick is read by the flight input with the keys and pad, so it drives no drone itself.
        d.stick = stickImg.gameObject.AddComponent<DroneJoystick>();
        d.stick.stick = DroneStick.MoveAndTurn;
        d.stick.radius = 70f;
        d.stick.idleOpacity = 0.55f;
        var view = stickImg.gameObject.AddComponent<JoystickView>();
        view.joystick = d.stick;
        view.knob = knob.rectTransform;
        // Each layout shows its own keys: this line goes with the stick, the button layouts mark every button.
        Label(stickLayout, "Stick Keys", "W/S forward · A/D turn", 15, V(0, 0), V(260, 20), V(30, 26), TextAnchor.MiddleLeft, new Color(1, 1, 1, 0.8f));

        // Climb and descend stay on screen in every layout, at the right edge beside the pedals.
        var up = WideButton(group, "Up Button", "↑ UP", UiTheme.SkyBlue, V(1, 0), V(136, 76), V(-24, 136));
        var down = WideButton(group, "Down Button", "↓ DOWN", UiTheme.Soil, V(1, 0), V(136, 76), V(-24, 48));
        d.up = up.gameObject.AddComponent<DriveButton>();
        d.down = down.gameObject.AddComponent<DriveButton>();
        // Over the climb button: under the buttons the line would run into the pedals' own keys.
        Label(group, "Lift Keys", "Space / E up · Shift / Q down · pad bumpers", 15, V(1, 0), V(360, 20), V(-24, 218), TextAnchor.MiddleRight, new Color(1, 1, 1, 0.8f));
        ControlSwitcherHud.Place(group, V(1, 0.5f), V(-24, 40), joystickLayout: stickLayout.gameObject, keys: new("A / ←", "D / →", "S / ↓", "W / ↑"));
        Speedometer(group, V(0.5f, 0), V(0, 24), () => Game_Controller.Instance.ref_LevelManager?.CurrentVehicle);
        group.gameObject.SetActive(false);

        var inputGo = new GameObject("Drone Flight Input");
        d.input = inputGo.AddComponent<DroneFlightInput>();
        d.input.stick = d.stick;
        d.input.upButton = d.up;
        d.input.downButton = d.down;
        d.input.droneCamera = camera;
        d.input.dragPad = d.dragPad;

        SpeakOfDrones(r);
        return d;
    }

    /// <summary>The career panels name the tractor; in the drone career they name the drone.</summary>
    static void SpeakOfDrones(CareerHudRefs r)
    {
        var icons = new Sprite?[DroneModels.Count];
        for (int i = 0; i < icons.Length; i++) icons[i] = MenuIcons.Drone;
        if (r.healthPanel.GetComponent<CurrentVehicleHealth>() is { } health)
        {
            health.vehicleImage = icons;
            if (health.currentVehicle != null) health.currentVehicle.sprite = MenuIcons.Drone;
        }
        SetText(r.healthPanel.transform.Find("Health Title"), "DRONE HEALTH");
        SetText(r.damageScreen.transform.Find("Card/Text"), "This drone needs a repair before it can fly another job.");
        SetText(r.messagePanels[0]?.transform.Find("tutorialPanel/Card/No Offer"), "Try-out drones come with a video.");
        r.trial.randomTractor = icons;
        if (r.trial.randomTractorImg != null) r.trial.randomTractorImg.sprite = MenuIcons.Drone;
        SetText(r.loadingScreen.transform.Find("Tip"), "Tip: climb high between jobs; trees, power lines and ponds cost the drone health.");
        var loadingTractor = r.loadingScreen.transform.Find("Tractor");
        if (loadingTractor?.GetComponent<Image>() is { } picture) picture.sprite = MenuIcons.Drone;
    }

    static void SetText(Transform? t, string text)
    {
        if (t?.GetComponent<Text>() is { } label) label.text = text;
    }
}
