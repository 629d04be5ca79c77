using System.Numerics;
using Furrow.Engine;

namespace Furrow.Game.Career.Navigation;

/// <summary>
/// The 3D pointer arrow: the object tagged "Destination" at start, later whatever the level points it at. It turns
/// its face to the camera and its tip to where the target lies across the ground, so from any view it reads as a
/// flat arrow: up the screen for ahead, sideways for a turn, down for behind.
/// </summary>
public sealed class ArrowPointerTarget : Behaviour
{
    public const string DestinationTag = "Destination";

    public Transform? target;

    // Where it last pointed across the ground: kept while there is no target or it lies right underneath.
    Vector3 way = Vector3.UnitZ;

    protected override void Start()
    {
        var destination = GameObject.FindWithTag(DestinationTag);
        if (destination != null) target = destination.transform;
    }

    protected override void LateUpdate()
    {
        var from = transform.position;
        if (target.IsAlive())
        {
            var toTarget = target!.position - from;
            toTarget.Y = 0;
            if (toTarget.LengthSquared() > 0.25f) way = toTarget;
        }
        var view = Camera.main is { } cam ? from - cam.transform.position : Vector3.Zero;
        transform.rotation = Facing(way, view);
    }

    /// <summary>
    /// The arrow's pose for a target <paramref name="toTarget"/> away seen along <paramref name="view"/>: face (+Z)
    /// back along the view, tip (+Y) along the ground direction to the target as it shows on the screen. Without a
    /// view it lies flat, face up and tip towards the target.
    /// </summary>
    public static Quaternion Facing(Vector3 toTarget, Vector3 view)
    {
        var ground = new Vector3(toTarget.X, 0, toTarget.Z);
        if (ground.LengthSquared() < 1e-8f) ground = Vector3.UnitZ;
        ground = Vector3.Normalize(ground);
        if (view.LengthSquared() < 1e-8f) return Vectors.LookRotation(Vector3.UnitY, ground);
        var v = Vector3.Normalize(view);
        var onScreen = ground - Vector3.Dot(ground, v) * v;
        // Looking level straight along the way (or back): ahead still shows as up the screen.
        if (onScreen.LengthSquared() < 1e-4f)
        {
            var up = Vector3.UnitY - Vector3.Dot(Vector3.UnitY, v) * v;
            onScreen = Vector3.Dot(ground, v) >= 0 ? up : -up;
        }
        return Vectors.LookRotation(-v, Vector3.Normalize(onScreen));
    }
}
