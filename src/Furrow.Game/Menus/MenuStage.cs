using System.Numerics;
using Furrow.Engine;

namespace Furrow.Game.Menus;

/// <summary>
/// The 3D stage behind the menus: while a garage is open the camera glides to the turntable and the garage shows
/// its vehicles; otherwise the camera frames the farmyard beside the menu and a showpiece stands on the turntable.
/// </summary>
public sealed class MenuStage : Behaviour
{
    /// <summary>Seconds the camera takes to settle (roughly) after a switch.</summary>
    public const float Smoothing = 0.35f;

    public Transform? cameraRig;
    public Vector3 menuPosition, garagePosition;
    public Vector3 menuLookAt, garageLookAt;
    /// <summary>The garage objects (tractor and drone stages).</summary>
    public GameObject?[] garages = Array.Empty<GameObject?>();
    /// <summary>Stands on the turntable while no garage is open.</summary>
    public GameObject? showpiece;

    Vector3 position, lookAt, positionSpeed, lookSpeed;
    bool placed;

    bool GarageOpen
    {
        get
        {
            foreach (var g in garages)
                if (g != null && g.activeInHierarchy) return true;
            return false;
        }
    }

    protected override void LateUpdate()
    {
        if (cameraRig == null) return;
        bool garage = GarageOpen;
        if (showpiece != null && showpiece.activeSelf == garage) showpiece.SetActive(!garage);
        var targetPosition = garage ? garagePosition : menuPosition;
        var targetLook = garage ? garageLookAt : menuLookAt;
        if (!placed)
        {
            placed = true;
            position = targetPosition;
            lookAt = targetLook;
        }
        float dt = Time.unscaledDeltaTime;
        position = Damp(position, targetPosition, ref positionSpeed, dt);
        lookAt = Damp(lookAt, targetLook, ref lookSpeed, dt);
        cameraRig.position = position;
        cameraRig.LookAt(lookAt);
    }

    static Vector3 Damp(Vector3 from, Vector3 to, ref Vector3 speed, float dt) => new(
        Mathf.SmoothDamp(from.X, to.X, ref speed.X, Smoothing, dt),
        Mathf.SmoothDamp(from.Y, to.Y, ref speed.Y, Smoothing, dt),
        Mathf.SmoothDamp(from.Z, to.Z, ref speed.Z, Smoothing, dt));
}
