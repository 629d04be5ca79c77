using System.Numerics;
using Furrow.Engine;

namespace Furrow.Packages.DroneFlight;

/// <summary>
/// Follows the drone from behind at <see cref="distance"/> and <see cref="height"/> (both times <see cref="zoom"/>),
/// easing after it. A look drag (<see cref="Look"/>) swings the view round the drone; left alone, it swings back
/// behind it.
/// </summary>
public class DroneCamera : Behaviour
{
    public Transform? target;
    public float distance = 3f;
    public float height = 1.2f;
    public float damping = 5f;
    /// <summary>Scales distance and height, for drones larger than the ones the distances were tuned on.</summary>
    public float zoom = 1f;
    /// <summary>Degrees of swing per unit of look drag, and the seconds after the last drag before it swings back.</summary>
    public float lookSpeed = 4f, recenterDelay = 2f;
    /// <summary>How far the view is swung from straight behind, degrees.</summary>
    public float yawOffset;

    float sinceLook = float.PositiveInfinity;

    /// <summary>Swings the view by a drag (x: right).</summary>
    public void Look(Vector2 drag)
    {
        if (drag.X == 0f) return;
        yawOffset = (yawOffset + drag.X * lookSpeed) % 360f;
        sinceLook = 0f;
    }

    protected override void LateUpdate()
    {
        if (target == null || target.IsDestroyed) return;
        sinceLook += Time.deltaTime;
        if (sinceLook > recenterDelay) yawOffset = Mathf.MoveTowardsAngle(yawOffset, 0f, 90f * Time.deltaTime);
        float yaw = Vectors.ToEuler(target.rotation).Y + yawOffset;
        var want = target.position + Vector3.Transform(new Vector3(0, 0, -distance * zoom), Vectors.Euler(0, yaw, 0)) + new Vector3(0, height * zoom, 0);
        transform.position = Vector3.Lerp(transform.position, want, Math.Clamp(Time.deltaTime * damping, 0f, 1f));
        transform.LookAt(target.position);
    }
}
