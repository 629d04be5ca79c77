using System.Numerics;
using Furrow.Engine;

namespace Furrow.Game.Menus;

/// <summary>
/// The garage's turning platform: turns slowly by itself, and follows a sideways drag of the pointer that starts
/// off the menus, so the player can look the vehicle over.
/// </summary>
public sealed class Turntable : Behaviour
{
    /// <summary>Turning speed when left alone, degrees per second (clockwise seen from above).</summary>
    public float degreesPerSecond = 14f;
    /// <summary>Degrees per pixel of drag.</summary>
    public float dragDegrees = 0.35f;

    bool dragging;

    protected override void Update()
    {
        if (Input.GetMouseButtonDown(0)) dragging = !EventSystem.IsPointerOverUI();
        if (!Input.GetMouseButton(0)) dragging = false;
        float yaw = dragging ? -Input.mousePositionDelta.X * dragDegrees : degreesPerSecond * Time.deltaTime;
        if (yaw != 0f) transform.Rotate(new Vector3(0f, yaw, 0f));
    }
}
