using System.Numerics;
using Furrow.Engine;

namespace Furrow.Game.Harvester;

/// <summary>
/// The rival combine: it drives its loop of waypoints on its own, steering its body towards a point a little
/// way down the loop, and takes every block its header runs into. What it takes is gone for the player and
/// counts for nobody. It can be run into; it pushes and is pushed like any heavy body.
/// </summary>
public sealed class OpponentHarvester : Behaviour
{
    /// <summary>The loop it drives, in world space.</summary>
    public Vector3[] route = Array.Empty<Vector3>();
    /// <summary>Cruising speed, m/s.</summary>
    public float speed = 3.5f;
    /// <summary>Metres ahead on the loop that it steers for.</summary>
    public float lookahead = 5f;
    /// <summary>How quickly it turns towards its aim, per second.</summary>
    public float turnRate = 1.6f;

    Rigidbody? body;
    int next;

    /// <summary>Blocks this opponent has taken.</summary>
    public int taken { get; private set; }

    protected override void Awake() => body = GetComponent<Rigidbody>();

    protected override void OnEnable()
    {
        // Start from the waypoint nearest to where it was put down.
        next = 0;
        float best = float.MaxValue;
        for (int i = 0; i < route.Length; i++)
        {
            float d = Vector3.DistanceSquared(Vectors.Flat(route[i]), Vectors.Flat(transform.position));
            if (d < best) { best = d; next = i; }
        }
    }

    protected override void FixedUpdate()
    {
        if (body == null || body.isKinematic || route.Length < 2) return;
        var pos = Vectors.Flat(transform.position);
        if (Vector3.Distance(pos, Vectors.Flat(route[next])) < lookahead) next = (next + 1) % route.Length;
        var to = Vectors.Flat(route[next]) - pos;
        var forward = Vectors.Flat(transform.forward);
        if (to.LengthSquared() < 1e-4f || forward.LengthSquared() < 1e-4f) return;
        float angle = Vectors.SignedAngle(Vector3.Normalize(forward), Vector3.Normalize(to), Vector3.UnitY);
        // Slow for sharp bends, so the loop's corners are driven rather than skidded.
        float pace = speed * Math.Clamp(1.2f - MathF.Abs(angle) / 90f, 0.35f, 1f);
        var v = body.velocity;
        var drive = Vector3.Normalize(forward) * pace;
        body.velocity = new Vector3(drive.X, v.Y, drive.Z);
        body.angularVelocity = new Vector3(0f, Math.Clamp(angle * Mathf.Deg2Rad * turnRate, -1.2f, 1.2f), 0f);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var block = other.GetComponent<HarvestBlock>();
        if (block == null || block.taken) return;
        block.TakenByOpponent();
        taken++;
    }
}
