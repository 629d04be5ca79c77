using System.Numerics;
using Furrow.Engine;

namespace Furrow.Packages.Vehicles;

/// <summary>
/// The vehicle's third-person follow camera: it sits <see cref="distance"/> behind and <see cref="height"/> above
/// its target, eases after it, and orbits with the player's drag (<see cref="dragInput"/>, degrees), which eases
/// back behind the vehicle when the drag stops. The last enabled one is the active player camera.
/// </summary>
public class VehicleCamera : Behaviour
{
    public Transform? target;
    public float distance = 8f;
    public float height = 3f;
    /// <summary>How far above the target's origin the camera looks.</summary>
    public float lookHeight = 1f;
    /// <summary>Follow stiffness: higher catches up faster.</summary>
    public float damping = 6f;
    /// <summary>Degrees of orbit per unit of drag.</summary>
    public float dragSensitivity = 1f;
    /// <summary>Seconds after the last drag before the orbit swings back behind the vehicle.</summary>
    public float dragReturnDelay = 2f;
    /// <summary>Accumulated orbit from the player's drag: x yaw, y pitch (degrees).</summary>
    public Vector2 dragInput;

    float sinceDrag = float.MaxValue;

    /// <summary>The camera that drag events go to.</summary>
    public static VehicleCamera? active { get; private set; }

    /// <summary>Passes one drag event (pointer movement) to the active player camera.</summary>
    public static void Drag(Vector2 delta) => active?.OnDrag(delta);

    public void OnDrag(Vector2 delta)
    {
        if (!float.IsFinite(delta.X) || !float.IsFinite(delta.Y)) return;
        dragInput += delta * dragSensitivity;
        dragInput.Y = Math.Clamp(dragInput.Y, -10f, 60f);
        sinceDrag = 0f;
    }

    protected override void OnEnable() => active = this;

    protected override void OnDisable()
    {
        if (active == this) active = null;
    }

    protected override void LateUpdate()
    {
        if (target == null || target.IsDestroyed) return;
        float dt = Time.deltaTime;
        sinceDrag += dt;
        if (sinceDrag > dragReturnDelay) dragInput = Vector2.Lerp(dragInput, Vector2.Zero, Math.Clamp(dt * 2f, 0f, 1f));
        transform.position = Vector3.Lerp(transform.position, Desired(), Math.Clamp(dt * damping, 0f, 1f));
        transform.LookAt(target.position + new Vector3(0, lookHeight, 0));
    }

    /// <summary>Where the camera wants to be now.</summary>
    public Vector3 Desired()
    {
        if (target == null) return transform.position;
        float yaw = Vectors.ToEuler(target.rotation).Y + dragInput.X;
        var orbit = Vectors.Euler(dragInput.Y, yaw, 0f);
        return target.position + Vector3.Transform(new Vector3(0, 0, -distance), orbit) + new Vector3(0, height, 0);
    }

    /// <summary>Jumps to the follow position (after a teleport).</summary>
    public void Snap()
    {
        if (target == null) return;
        transform.position = Desired();
        transform.LookAt(target.position + new Vector3(0, lookHeight, 0));
    }
}
