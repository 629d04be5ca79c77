using System.Numerics;
using Furrow.Engine;

namespace Furrow.Game.AI;

/// <summary>
/// Feels for fences and other obstacles with five short rays from the object (ahead, two turn probes, two
/// side-clearance probes) and publishes which way to turn and which turns to avoid, for a steering component.
/// </summary>
public sealed class AIFenceDetector : Behaviour
{
    public const string HitAbleLayer = "HitAble";

    public float rayLength = 2f;
    public float distanceFromFence = 15f;
    public int layer;
    public bool TurnRight, TurnLeft;
    public bool AvoidRightTurn, AvoidLeftTurn;
    public int mask = Physics.DefaultRaycastLayers;

    /// <summary>Casts made since the component started (the bench counts them).</summary>
    public int probeCasts { get; private set; }

    protected override void Start() => layer = LayerMask.GetMask(HitAbleLayer);

    protected override void Update()
    {
        var t = transform;
        var origin = t.position;
        var forward = t.forward;
        var right = t.right;

        if (!Cast(origin, forward, rayLength, out var ahead) || ahead.collider == null)
        {
            TurnRight = TurnLeft = false;
        }
        else
        {
            var toObstacle = ahead.collider.transform.position - origin;
            float a = Vectors.SignedAngle(toObstacle, forward, Vector3.UnitY);
            if (a > 0)
            {
                bool blocked = Cast(origin, right, rayLength, out _);
                TurnRight = !blocked;
                TurnLeft = blocked;
            }
            else if (a < 0)
            {
                bool blocked = Cast(origin, -right, rayLength, out _);
                TurnLeft = !blocked;
                TurnRight = blocked;
            }
        }

        if (Cast(origin, right, distanceFromFence, out _)) AvoidRightTurn = true;
        else if (Cast(origin, -right, distanceFromFence, out _)) AvoidLeftTurn = true;
        else AvoidRightTurn = AvoidLeftTurn = false;
    }

    bool Cast(Vector3 origin, Vector3 direction, float length, out RaycastHit hit)
    {
        probeCasts++;
        return Physics.Raycast(origin, direction, out hit, length, mask, QueryTriggerInteraction.Ignore);
    }
}
