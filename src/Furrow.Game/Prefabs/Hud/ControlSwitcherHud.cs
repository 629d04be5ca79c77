using System.Numerics;
using Furrow.Engine;
using Furrow.Game.Settings;
using Furrow.Game.UI;
using static Furrow.Game.Prefabs.Hud.HudKit;

namespace Furrow.Game.Prefabs.Hud;

/// <summary>
/// The three driving layouts a HUD can switch between (steering left and pedals right; pedals left and steering
/// right; a joystick with the pedals), their switch button, and the input that feeds the driving axes from
/// whichever is on screen. Any driving HUD places the lot with <see cref="Place"/>.
/// </summary>
public static class ControlSwitcherHud
{
    /// <summary>The key that does each on-screen driving button's work, shown under the button.</summary>
    public readonly record struct DriveKeys(string Left, string Right, string Brake, string Accelerator)
    {
        public string Of(DriveButton.Control control) => control switch
        {
            DriveButton.Control.Left => Left,
            DriveButton.Control.Right => Right,
            DriveButton.Control.Brake => Brake,
            _ => Accelerator,
        };
    }

    /// <summary>
    /// Builds the layouts under <paramref name="hud"/> (a stretched HUD canvas or group), starting with the
    /// settings' layout, and returns the switcher. The switch button sits at <paramref name="switchAnchor"/>
    /// offset by <paramref name="switchPos"/>. A HUD that already has its own steering and pedal buttons passes
    /// them as <paramref name="firstLayout"/>, and one with its own stick passes that as
    /// <paramref name="joystickLayout"/>; its own input keeps reading them. With <paramref name="keys"/>, each
    /// button built here shows its key under it.
    /// </summary>
    public static ControlSwitcher Place(Transform hud, Vector2 switchAnchor, Vector2 switchPos, GameObject? firstLayout = null, GameObject? joystickLayout = null,
        DriveKeys? keys = null)
    {
        var root = UiFactory.CreateRect("Driving Layouts", hud);
        UiFactory.Stretch(root);
        var buttons = new List<DriveButton>();

        var first = firstLayout;
        if (first == null)
        {
            first = Layout(root, "BtnControls");
            Pair(first, buttons, DriveButton.Control.Left, DriveButton.Control.Right, V(0, 0), V(40, 40), V(196, 40), HudIcons.SteerLeft, HudIcons.SteerRight, 128, keys);
            Pair(first, buttons, DriveButton.Control.Brake, DriveButton.Control.Accelerator, V(1, 0), V(-332, 40), V(-176, 40), HudIcons.Brake, HudIcons.Accelerator, 128, keys);
        }

        var second = Layout(root, "newBtnControls");
        Pair(second, buttons, DriveButton.Control.Brake, DriveButton.Control.Accelerator, V(0, 0), V(40, 40), V(196, 40), HudIcons.Brake, HudIcons.Accelerator, 128, keys);
        Pair(second, buttons, DriveButton.Control.Left, DriveButton.Control.Right, V(1, 0), V(-332, 40), V(-176, 40), HudIcons.SteerLeft, HudIcons.SteerRight, 128, keys);

        var third = joystickLayout;
        if (third == null)
        {
            third = Layout(root, "joystickControl");
            // Sideways steers; the pedals beside it drive.
            HudKit.Stick(third.transform).logic.horizontalAxis = "Horizontal";
            Pair(third, buttons, DriveButton.Control.Brake, DriveButton.Control.Accelerator, V(1, 0), V(-332, 40), V(-176, 40), HudIcons.Brake, HudIcons.Accelerator, 128, keys);
        }

        var axes = root.gameObject.AddComponent<DriveAxes>();
        axes.buttons = buttons.ToArray();

        var switcher = root.gameObject.AddComponent<ControlSwitcher>();
        switcher.BtnControls = first;
        switcher.newBtnControls = second;
        switcher.joystickControl = third;
        var button = RoundButton(root, "Switch Controls", HudIcons.Restart, 78, switchAnchor, switchPos, UiTheme.DeepGreen);
        button.onClick.AddListener(switcher.SwitchControl);
        Label(button.transform, "Caption", "CONTROLS", 13, V(0.5f, 0f), V(110, 18), V(0, -12), TextAnchor.MiddleCenter, UiTheme.Paper);
        switcher.switchControlBtn = button;
        switcher.ShowLayout(SettingsStore.Current.controlLayout);
        return switcher;
    }

    static GameObject Layout(RectTransform root, string name)
    {
        var group = UiFactory.CreateRect(name, root);
        UiFactory.Stretch(group);
        group.gameObject.SetActive(false);
        return group.gameObject;
    }

    static void Pair(GameObject layout, List<DriveButton> all, DriveButton.Control a, DriveButton.Control b, Vector2 anchor, Vector2 posA, Vector2 posB,
        Sprite iconA, Sprite iconB, float size, DriveKeys? keys)
    {
        all.Add(Hold(RoundButton(layout.transform, a + " Button", iconA, size, anchor, posA), a));
        all.Add(Hold(RoundButton(layout.transform, b + " Button", iconB, size, anchor, posB), b));
        if (keys is not { } k) return;
        // A button's middle lies half its size in from the edge its anchor holds.
        float toMiddle = size * (0.5f - anchor.X);
        KeyHint(layout.transform, k.Of(a), anchor, V(posA.X + toMiddle, posA.Y - 12));
        KeyHint(layout.transform, k.Of(b), anchor, V(posB.X + toMiddle, posB.Y - 12));
    }

    static DriveButton Hold(Button button, DriveButton.Control control)
    {
        var hold = button.gameObject.AddComponent<DriveButton>();
        hold.control = control;
        return hold;
    }

}
