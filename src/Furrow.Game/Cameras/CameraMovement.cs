using System.Numerics;
using Furrow.Engine;

namespace Furrow.Game.Cameras;

/// <summary>
/// Orbit camera around <see cref="target"/>, turned by dragging. When geometry on <see cref="layerMask"/> comes
/// between the target and the camera it jumps in front of the obstruction, then drifts back out once nothing blocks it.
/// Runs late in the frame, after the target has moved.
/// </summary>
public sealed class CameraMovement : Behaviour
{
    public Transform? target;
    /// <summary>Current distance from the target; the only memory of the obstacle test.</summary>
    public float distance = 10f;
    /// <summary>Yaw degrees per unit of horizontal drag.</summary>
    public float xSpeed = 10f;
    /// <summary>Pitch degrees per unit of vertical drag.</summary>
    public float ySpeed = 10f;
    public float yMinLimit = 10f;
    public float yMaxLimit = 80f;
    public float xMinLimit = -360f;
    public float xMaxLimit = 360f;
    public float distanceMin = 0.5f;
    /// <summary>Resting (farthest) distance.</summary>
    public float distanceMax = 10f;
    public float thinRadius = 0.15f;
    public float thickRadius = 0.3f;
    /// <summary>Layers that block the view.</summary>
    public LayerMask layerMask;
    /// <summary>Orbit rotation of the last frame.</summary>
    public Quaternion rotation = Quaternion.Identity;
    /// <summary>Kept for other components.</summary>
    public Vector3 position;
    /// <summary>Yaw, degrees.</summary>
    public float x;
    /// <summary>Pitch, degrees.</summary>
    public float y;

    protected override void Start()
    {
        var e = transform.eulerAngles;
        x = e.Y;
        // Euler angles come in [0, 360); a camera tilted up (say 340) is -20, not a steep 80 after the clamp.
        y = Mathf.DeltaAngle(0f, e.X);
    }

    protected override void LateUpdate()
    {
        if (!target.IsAlive()) return;
        var drag = CameraDrag.Read();
        x += drag.X * xSpeed;
        y -= drag.Y * ySpeed;
        x = ClampAngle(x, xMinLimit, xMaxLimit);
        y = ClampAngle(y, yMinLimit, yMaxLimit);

        rotation = Vectors.Euler(y, x, 0f);
        float dt = Time.deltaTime;
        if (distance < distanceMax) distance = Mathf.Lerp(distance, distanceMax, 2f * dt);

        Vector3 t = target!.position;
        Vector3 c = t + Vector3.Transform(new Vector3(0f, 0f, -distance), rotation);
        transform.SetPositionAndRotation(c, rotation);
        CameraCollision(t, c, dt);
        position = transform.position;
    }

    /// <summary>Wraps once past ±360, then clamps to [<paramref name="min"/>, <paramref name="max"/>].</summary>
    public static float ClampAngle(float angle, float min, float max)
    {
        if (angle < -360f) angle += 360f;
        if (angle > 360f) angle -= 360f;
        return Mathf.Clamp(angle, min, max);
    }

    void CameraCollision(Vector3 t, Vector3 c, float dt)
    {
        Vector3 u = Vectors.NormalizedOrZero(c - t);
        Vector3 thinPoint = GetDoubleSphereCastCollision(c, thinRadius, out _, true);
        Vector3 thickPoint = GetDoubleSphereCastCollision(c, thickRadius, out _, false);
        Vector3 rayPoint = GetRayCollisionPoint(c);

        // Project the thick hit onto the target-to-camera line, and measure how far past the thin radius it sits off it.
        Vector3 proj = t + u * Vector3.Dot(thickPoint - t, u);
        float side = Vector3.Distance(proj - Vectors.NormalizedOrZero(proj - thickPoint) * thinRadius, thickPoint);
        float thinDist = Vector3.Distance(thinPoint, t);
        float thickDist = Vector3.Distance(proj, t);
        float spread = thickRadius - thinRadius;
        float blend = Mathf.Lerp(thickDist, thinDist, spread > 0f ? side / spread : 1f);
        Vector3 local = transform.InverseTransformDirection(thickPoint - t);

        float wanted = thinDist < thickDist || local.Z > 0f ? thinDist : blend;
        // In at once (never see through a wall), out smoothly.
        if (wanted >= distance) wanted = Mathf.SmoothStep(distance, wanted, dt * 100f * MathF.Max(distance * 0.1f, 0.1f));
        distance = Mathf.Clamp(wanted, distanceMin, distanceMax);

        Vector3 placed = t + u * distance;
        if (thinDist > Vector3.Distance(rayPoint, t)) placed = rayPoint;
        transform.position = placed;
    }

    /// <summary>
    /// Sweeps a sphere of <paramref name="radius"/> from just beyond the target toward <paramref name="cameraPosition"/>;
    /// returns the hit point (pushed off the surface by the radius when <paramref name="pushAlongNormal"/>) or the
    /// camera position when the way is clear.
    /// </summary>
    public Vector3 GetDoubleSphereCastCollision(Vector3 cameraPosition, float radius, out Vector3 normal, bool pushAlongNormal)
    {
        normal = Vector3.Zero;
        if (!target.IsAlive()) return cameraPosition;
        Vector3 t = target!.position;
        Vector3 d = t - cameraPosition;
        if (Vector3.Dot(transform.forward, d) < 0f) d = -d;
        Vector3 dn = Vectors.NormalizedOrZero(d);
        if (dn == Vector3.Zero) return cameraPosition;

        // Start a little past the target, short of anything right behind it, so the sweep covers the target's surroundings.
        float reach = Physics.SphereCast(t, radius, dn, out var first, 1f, layerMask) ? first.distance : 1f;
        Vector3 b = t + dn * reach;
        Vector3 toCamera = cameraPosition - b;
        float length = toCamera.Length();
        if (length < 1e-6f || !Physics.SphereCast(b, radius, toCamera / length, out var hit, length, layerMask))
            return cameraPosition;
        normal = hit.normal;
        return pushAlongNormal ? hit.point + hit.normal * radius : hit.point;
    }

    /// <summary>A ray from the target to <paramref name="cameraPosition"/>: the hit point lifted 0.15 off the surface, or the camera position.</summary>
    public Vector3 GetRayCollisionPoint(Vector3 cameraPosition)
    {
        if (!target.IsAlive()) return cameraPosition;
        Vector3 t = target!.position;
        Vector3 d = cameraPosition - t;
        float length = d.Length();
        if (length < 1e-6f || !Physics.Raycast(t, d / length, out var hit, length, layerMask)) return cameraPosition;
        return hit.point + hit.normal * 0.15f;
    }
}
