using Furrow.Engine;

namespace Furrow.Game.UI;

/// <summary>
/// Turns the held on-screen driving buttons into the driving axes, for every button layout a HUD carries.
/// Only changes are written, since the same axes carry the keys, the pad and the joystick.
/// </summary>
public sealed class DriveAxes : Behaviour
{
    /// <summary>The driving buttons of every layout; the hidden ones are never held.</summary>
    public DriveButton[] buttons = Array.Empty<DriveButton>();

    float lastVertical, lastHorizontal;

    protected override void Update()
    {
        bool accel = false, brake = false, left = false, right = false;
        foreach (var b in buttons)
        {
            if (!b.held) continue;
            switch (b.control)
            {
                case DriveButton.Control.Accelerator: accel = true; break;
                case DriveButton.Control.Brake: brake = true; break;
                case DriveButton.Control.Left: left = true; break;
                case DriveButton.Control.Right: right = true; break;
            }
        }
        float v = accel ? 1f : brake ? -1f : 0f;
        float h = (right ? 1f : 0f) - (left ? 1f : 0f);
        if (v != lastVertical) { Input.SetVirtualAxis("Vertical", v); lastVertical = v; }
        if (h != lastHorizontal) { Input.SetVirtualAxis("Horizontal", h); lastHorizontal = h; }
    }
}
