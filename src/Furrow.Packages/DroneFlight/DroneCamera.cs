using System.Numerics;
using Furrow.Engine;

namespace Furrow.Packages.DroneFlight;

/// <summary>Follows the drone from behind at <see cref="distance"/> and <see cref="height"/>, easing after it.</summary>
public class DroneCamera : Behaviour
{
    public Transform? target;
    public float distance = 3f;
    public float height = 1.2f;
    public float damping = 5f;

    protected override void LateUpdate()
    {
        if (target == null || target.IsDestroyed) return;
        float yaw = Vectors.ToEuler(target.rotation).Y;
        var want = target.position + Vector3.Transform(new Vector3(0, 0, -distance), Vectors.Euler(0, yaw, 0)) + new Vector3(0, height, 0);
        transform.position = Vector3.Lerp(transform.position, want, Math.Clamp(Time.deltaTime * damping, 0f, 1f));
        transform.LookAt(target.position);
    }
}
