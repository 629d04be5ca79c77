using System.Numerics;
using Furrow.Engine;

namespace Furrow.Game.Cameras;

/// <summary>
/// A slow fly-around of the level's start while neither the vehicle nor the walker camera is on (behind the
/// opening panel of a level whose tractor waits for it); it switches itself off while another camera draws.
/// </summary>
public sealed class PreviewCamera : Behaviour
{
    public Vector3 focus;
    public GameObject? vehicleCamera, walkerCamera;
    public float radius = 26f, height = 13f, degreesPerSecond = 6f;

    Camera? cam;
    float angle;

    protected override void Awake() => cam = GetComponent<Camera>();

    protected override void LateUpdate()
    {
        if (cam == null) return;
        bool other = (vehicleCamera != null && vehicleCamera.activeInHierarchy) || (walkerCamera != null && walkerCamera.activeInHierarchy);
        cam.enabled = !other;
        if (other) return;
        angle += degreesPerSecond * Time.unscaledDeltaTime;
        float a = angle * Mathf.Deg2Rad;
        transform.position = focus + new Vector3(MathF.Sin(a) * radius, height, MathF.Cos(a) * radius);
        transform.LookAt(focus + new Vector3(0, 1.5f, 0));
    }
}
