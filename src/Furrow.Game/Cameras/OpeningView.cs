using System.Numerics;
using Furrow.Engine;
using Furrow.Packages.Vehicles;

namespace Furrow.Game.Cameras;

/// <summary>
/// A level's first view while its opening card covers the middle of the screen: the camera stands behind and
/// beside the vehicle, looking out over the farm with the vehicle low in the frame, below the card. When the card
/// is closed the follow camera takes over from its usual place behind the vehicle.
/// </summary>
public sealed class OpeningView : Behaviour
{
    /// <summary>Where the camera stands, in the vehicle's frame (right, up, forward), metres.</summary>
    public Vector3 offset = new(-5f, 7f, -16f);
    /// <summary>How far above the vehicle's centre line the view is aimed, degrees, so the vehicle sits under the card.</summary>
    public float aboveVehicle = 22f;
    public Transform? vehicle;
    /// <summary>The card this view is for; the follow camera waits while it is up.</summary>
    public GameObject? card;

    VehicleCamera? follow;

    protected override void Awake() => follow = GetComponent<VehicleCamera>();

    bool seen;

    protected override void Update()
    {
        if (card != null && card.activeInHierarchy)
        {
            // Kept up every frame: the vehicle may still be settling onto its start.
            Hold();
            return;
        }
        // A card that has not come up yet is waited for; one that was shown and closed hands over.
        if (seen || card == null) Hand();
    }

    void Hold()
    {
        seen = true;
        if (vehicle == null) return;
        if (follow != null) follow.enabled = false;
        var at = vehicle.TransformPoint(offset);
        var aim = vehicle.position + new Vector3(0f, 1f, 0f) - at;
        float yaw = MathF.Atan2(aim.X, aim.Z) * 180f / MathF.PI;
        float down = MathF.Atan2(-aim.Y, new Vector2(aim.X, aim.Z).Length()) * 180f / MathF.PI;
        transform.SetPositionAndRotation(at, Vectors.Euler(down - aboveVehicle, yaw, 0f));
    }

    void Hand()
    {
        if (follow != null)
        {
            follow.enabled = true;
            follow.Snap();
        }
        enabled = false;
    }
}
