using System.Numerics;
using Furrow.Engine;

namespace Furrow.Game.Cameras;

/// <summary>
/// Camera rig that follows <see cref="Tracked"/> in position and heading. With <see cref="isRotateOnTouch"/> a drag
/// turns the inner pivot <see cref="CameraRotation"/>; once the player stops dragging for a while it returns to its rest angle.
/// </summary>
public sealed class CameraHandle : Behaviour
{
    /// <summary>The first live rig.</summary>
    public static CameraHandle? instance;

    public Transform? Tracked;
    public bool isRotateOnTouch;
    /// <summary>Follow rate of position and heading; the default snaps.</summary>
    public float Smoothing = 1000f;
    /// <summary>Degrees per unit of drag.</summary>
    public float RotSensitivity = 1f;
    public Transform? CameraRotation;
    /// <summary>Seconds without a drag before the pivot swings back.</summary>
    public float ReturnRotationDelay = 3f;
    /// <summary>Seconds the swing-back takes.</summary>
    public float ReturnRotationTime = 1f;
    /// <summary>Game time of the last drag.</summary>
    public float m_LastRotationTime;
    /// <summary>Pivot rotation at the last drag: where the swing-back starts.</summary>
    public Quaternion m_ReturnFrom = Quaternion.Identity;

    const float MinPitch = -10f, MaxPitch = 70f;

    protected override void Awake()
    {
        // A rig of a scene that has ended no longer counts.
        if (!instance.IsAlive()) instance = this;
    }

    protected override void LateUpdate()
    {
        float dt = Time.deltaTime;
        if (Tracked.IsAlive())
        {
            float k = Mathf.Clamp01(dt * Smoothing);
            var t = transform;
            var heading = Vectors.Euler(0f, Tracked!.eulerAngles.Y, 0f);
            t.SetPositionAndRotation(Vector3.Lerp(t.position, Tracked.position, k), Quaternion.Slerp(t.rotation, heading, k));
        }

        if (!isRotateOnTouch || !CameraRotation.IsAlive()) return;
        var drag = CameraDrag.Read();
        float now = Time.time;
        if (!Mathf.Approximately(drag.X, 0f) || !Mathf.Approximately(drag.Y, 0f))
        {
            m_LastRotationTime = now;
            var e = CameraRotation!.localEulerAngles;
            float pitch = Mathf.Clamp(Mathf.DeltaAngle(0f, e.X) - drag.Y * RotSensitivity, MinPitch, MaxPitch);
            float yaw = e.Y + drag.X * RotSensitivity;
            CameraRotation.localRotation = Vectors.Euler(pitch, yaw, 0f);
            m_ReturnFrom = CameraRotation.localRotation;
        }
        else if (now - m_LastRotationTime > ReturnRotationDelay)
        {
            float into = now - m_LastRotationTime - ReturnRotationDelay;
            float share = ReturnRotationTime > 0f ? Mathf.Clamp01(into / ReturnRotationTime) : 1f;
            CameraRotation!.localRotation = Quaternion.Slerp(m_ReturnFrom, Quaternion.Identity, share);
        }
    }

    internal static void ResetInstance() => instance = null;
}
