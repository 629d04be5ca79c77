using System.Numerics;
using Furrow.Engine;

namespace Furrow.Game.AI;

/// <summary>
/// A background vehicle that moves itself (no physics forces) along a list of waypoints: it speeds up to its
/// limit, slows at each "signal" trigger on the way, and brakes for a hurdle or another truck in front.
/// </summary>
public sealed class WayPointDriver : Behaviour
{
    public const string SignalTag = "signal", HurdleTag = "Hardle", TruckTag = "Truck";
    /// <summary>The forward probes: how far they reach, how high they start and how far apart they sit.</summary>
    public const float ProbeLength = 5f, ProbeHeight = 0.5f, ProbeSpread = 0.6f;

    public float accel = 0.8f;
    public float inertia = 0.9f;
    public float speedLimit = 10f;
    public float minSpeed = 1f;
    public float rotationDamping = 6f;
    public bool smoothRotation = true;
    public GameObject? targetPoints;
    public Transform[] waypoints = Array.Empty<Transform>();
    public float currentSpeed;
    public int functionState;
    public Transform? waypoint;
    public int WPindexPointer;
    public RaycastHit hit;
    public Ray myRay;

    protected override void Start() => functionState = 0;

    protected override void Update()
    {
        var t = transform;
        var forward = t.forward;
        var raised = t.position + new Vector3(0, ProbeHeight, 0);
        Probe(raised + new Vector3(ProbeSpread, 0, 0), forward);
        Probe(raised, forward);
        if (!Probe(raised - new Vector3(ProbeSpread, 0, 0), forward)) functionState = 0;

        float dt = Time.deltaTime;
        if (functionState == 0)
        {
            if (waypoint != null && smoothRotation)
            {
                var to = waypoint.position - t.position;
                if (to.LengthSquared() > 1e-6f) t.rotation = Quaternion.Slerp(t.rotation, Vectors.LookRotation(Vector3.Normalize(to)), dt * rotationDamping);
            }
            currentSpeed += accel * accel;
            t.position += t.forward * (dt * currentSpeed);
            if (currentSpeed >= speedLimit) currentSpeed = speedLimit;
        }
        if (functionState == 1) Slow(dt);
        if (waypoints.Length > 0) waypoint = waypoints[Math.Clamp(WPindexPointer, 0, waypoints.Length - 1)];
    }

    /// <summary>One probe; true when it met anything. A hurdle or a truck puts the vehicle into slowing.</summary>
    bool Probe(Vector3 origin, Vector3 forward)
    {
        if (!Physics.Raycast(origin, forward, out hit, ProbeLength)) return false;
        var tag = hit.collider.gameObject.tag;
        if (tag == HurdleTag || tag == TruckTag) functionState = 1;
        return true;
    }

    void Slow(float dt)
    {
        currentSpeed *= inertia;
        transform.position += transform.forward * (dt * currentSpeed);
        if (currentSpeed <= minSpeed)
        {
            currentSpeed = 0;
            functionState = 0;
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag(SignalTag)) return;
        functionState = 1;
        if (waypoints.Length > 0) WPindexPointer = (WPindexPointer + 1) % waypoints.Length;
    }

    /// <summary>Fills the route from the children of <see cref="targetPoints"/>, in order.</summary>
    public void loadTargets()
    {
        if (targetPoints == null) return;
        var parent = targetPoints.transform;
        for (int i = 0; i < waypoints.Length && i < parent.childCount; i++) waypoints[i] = parent.GetChild(i);
    }

    /// <summary>One frame of slowing that keeps the current state (for a caller holding the vehicle back).</summary>
    public void Stop()
    {
        float dt = Time.deltaTime;
        currentSpeed *= inertia;
        transform.position += transform.forward * (dt * currentSpeed);
        if (currentSpeed <= minSpeed) currentSpeed = 0;
    }
}
