using System.Numerics;
using Furrow.Engine;

namespace Furrow.Game.Cameras;

/// <summary>
/// The look drag of the frame for the cameras, in "Mouse X" / "Mouse Y" units. On a touch screen those axes move
/// only under a finger; on the desktop the pointer moves all the time, so a drag counts only while a mouse button
/// is held after a press that did not land on the HUD. The right stick turns the view at any time.
/// </summary>
internal static class CameraDrag
{
    static int readFrame = -1;
    static bool dragging;
    static Vector2 value;

    /// <summary>This frame's drag (x: right, y: up); every camera reading in one frame gets the same value.</summary>
    public static Vector2 Read()
    {
        if (readFrame == Time.frameCount) return value;
        readFrame = Time.frameCount;

        bool held = Input.GetMouseButton(0) || Input.GetMouseButton(1);
        bool pressed = held && (Input.GetMouseButtonDown(0) || Input.GetMouseButtonDown(1));
        if (!held) dragging = false;
        // A press on an on-screen control (pedal, steering button) must not also swing the view.
        else if (pressed) dragging = !EventSystem.IsPointerOverUI();

        // The press frame's movement is the jump to where the finger landed, not a drag.
        value = dragging && !pressed
            ? new Vector2(Input.GetAxis("Mouse X"), Input.GetAxis("Mouse Y"))
            : Input.rightStick * (Input.stickLookSpeed * Time.unscaledDeltaTime);
        return value;
    }

    internal static void Reset()
    {
        readFrame = -1;
        dragging = false;
        value = Vector2.Zero;
    }
}
