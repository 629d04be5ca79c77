using System.Numerics;

namespace Furrow.Engine;

/// <summary>
/// Moves its object along paths on the navigation mesh: accelerates to <see cref="speed"/>, follows the path's
/// corners on the ground, turns toward its motion at <see cref="angularSpeed"/> and comes to rest within
/// <see cref="stoppingDistance"/> of the destination. Moves in Update with the frame's game time.
/// </summary>
public sealed class NavMeshAgent : Behaviour
{
    // Setting a destination this close to the last one keeps the path; moving it further than RepathDistance
    // recomputes at once, anything in between at most every RepathInterval seconds.
    internal const float DestinationEpsilon = 0.01f;
    internal const float RepathDistance = 0.5f;
    internal const float RepathInterval = 0.25f;
    // How far from the mesh an agent may start and still be put onto it.
    const float PlacementDistance = 2f;

    public float speed = 3.5f;
    /// <summary>Metres per second squared, for speeding up and braking.</summary>
    public float acceleration = 8f;
    /// <summary>Degrees per second the object turns toward its motion.</summary>
    public float angularSpeed = 120f;
    public float stoppingDistance;
    /// <summary>The agent's size, for game code; the clearance kept from obstacles is the mesh's baked agent radius.</summary>
    public float radius = 0.5f;
    /// <summary>Height of the object's origin above the mesh.</summary>
    public float baseOffset;
    public int areaMask = NavMesh.AllAreas;
    /// <summary>Slow down before the end of the path so the agent stops there instead of overshooting.</summary>
    public bool autoBraking = true;
    public bool updatePosition = true;
    public bool updateRotation = true;

    NavMeshPath path = new();
    float[] suffix = new float[8];
    int cornerIndex;
    bool hasPathField;
    bool stopped;
    float currentSpeed;
    Vector3 velocityField;

    // Where the agent stands on the mesh (without base offset) and on which mesh.
    NavMeshData? data;
    int placedGeneration = -1;
    Vector3 simulated;
    Vector3 lastWritten;
    bool placed;
    bool warnedOffMesh;

    Vector3 requested;
    bool hasRequest;
    Vector3 computedFor;
    bool computedOnce;
    bool repathPending;
    float computedAt;

    /// <summary>How many paths this agent has computed for itself (tests check that repeated destinations reuse the path).</summary>
    internal int pathComputations;

    /// <summary>The destination last asked for.</summary>
    public Vector3 destination
    {
        get => hasRequest ? requested : simulated;
        set => SetDestination(value);
    }

    public bool isStopped
    {
        get => stopped;
        set => stopped = value;
    }

    public bool hasPath => hasPathField;
    /// <summary>Paths are computed at once, so none is ever pending.</summary>
    public bool pathPending => false;
    public bool isOnNavMesh => EnsurePlaced();
    public Vector3 velocity => velocityField;
    public NavMeshPathStatus pathStatus => hasPathField ? path.status : NavMeshPathStatus.PathInvalid;
    /// <summary>The corners of the current path.</summary>
    public NavMeshPath currentPath => path;
    /// <summary>The corner the agent is heading for, or its position when it has no path.</summary>
    public Vector3 steeringTarget => hasPathField && cornerIndex < path.count ? path.buffer[cornerIndex] : simulated;

    /// <summary>Distance left along the path; 0 without a path.</summary>
    public float remainingDistance
    {
        get
        {
            if (!hasPathField || cornerIndex >= path.count) return 0f;
            var c = path.buffer[cornerIndex];
            return FlatDistance(simulated, c) + suffix[cornerIndex];
        }
    }

    /// <summary>The simulated position on the mesh (with base offset); setting it moves the agent without a path change.</summary>
    public Vector3 nextPosition
    {
        get => simulated + new Vector3(0, baseOffset, 0);
        set
        {
            if (!EnsurePlaced()) return;
            if (NavMesh.Place(value - new Vector3(0, baseOffset, 0), PlacementDistance, areaMask, out var d, out _, out var p))
            {
                data = d;
                simulated = p;
            }
        }
    }

    /// <summary>
    /// Heads for <paramref name="target"/>; false when the agent is not on the mesh (the target is kept for when it is).
    /// A target within a few centimetres of the last one keeps the path; one that moved less than half a metre is
    /// re-planned at most every quarter second, so setting a (slowly moving) destination every frame is cheap.
    /// </summary>
    public bool SetDestination(Vector3 target)
    {
        if (!NavMesh.IsFinite(target))
        {
            Debug.LogError($"NavMeshAgent '{name}' was sent to {target}, which is not a finite point; it keeps its path");
            return false;
        }
        if (!EnsurePlaced())
        {
            if (!warnedOffMesh) Debug.LogWarning($"NavMeshAgent '{name}' is not on a navigation mesh; its destination waits until it is");
            warnedOffMesh = true;
            requested = target;
            hasRequest = true;
            return false;
        }
        requested = target;
        hasRequest = true;
        float moved = Vector3.Distance(target, computedFor);
        if (!computedOnce || moved > RepathDistance) Recompute();
        else if (moved > DestinationEpsilon) repathPending = true;
        return true;
    }

    /// <summary>Computes a path from the agent with its area mask without following it.</summary>
    public bool CalculatePath(Vector3 targetPosition, NavMeshPath result)
    {
        ArgumentNullException.ThrowIfNull(result);
        if (!EnsurePlaced())
        {
            result.ClearCorners();
            return false;
        }
        return NavMesh.CalculatePath(simulated, targetPosition, areaMask, result);
    }

    public void Stop() => stopped = true;
    public void Resume() => stopped = false;

    /// <summary>Drops the path and the destination; the agent brakes to a halt.</summary>
    public void ResetPath()
    {
        hasPathField = false;
        hasRequest = false;
        computedOnce = false;
        repathPending = false;
        path.ClearCorners();
    }

    /// <summary>Moves the agent to the mesh point nearest <paramref name="newPosition"/> at once, keeping its destination.</summary>
    public bool Warp(Vector3 newPosition)
    {
        if (!NavMesh.Place(newPosition - new Vector3(0, baseOffset, 0), PlacementDistance, areaMask, out var d, out _, out var p)) return false;
        data = d;
        placed = true;
        placedGeneration = NavMesh.generation;
        simulated = p;
        currentSpeed = 0;
        velocityField = Vector3.Zero;
        WriteTransform();
        if (hasRequest) Recompute();
        return true;
    }

    protected override void OnEnable()
    {
        placed = false;
    }

    protected override void Update()
    {
        if (placed && updatePosition)
        {
            var now = transform.position;
            float pushed = Vector3.Distance(now, lastWritten);
            // Something else moved the object: carry on from there, with a new path if it went far.
            if (pushed > RepathDistance) Warp(now);
            else if (pushed > 1e-3f && NavMesh.Place(now - new Vector3(0, baseOffset, 0), PlacementDistance, areaMask, out var d, out _, out var p))
            {
                data = d;
                simulated = p;
                WriteTransform();
            }
        }
        if (!EnsurePlaced())
        {
            currentSpeed = 0;
            velocityField = Vector3.Zero;
            return;
        }
        float dt = Time.deltaTime;
        if (dt <= 0) return;

        if (hasRequest && (!computedOnce || (repathPending && Time.time - computedAt >= RepathInterval))) Recompute();

        var from = simulated;
        float remaining = remainingDistance;
        float target = hasPathField && !stopped && remaining > stoppingDistance ? MathF.Max(0, speed) : 0f;
        currentSpeed = Mathf.MoveTowards(currentSpeed, target, MathF.Max(0, acceleration) * dt);
        if (hasPathField && autoBraking && !stopped)
        {
            float brake = MathF.Sqrt(2f * MathF.Max(0, acceleration) * MathF.Max(0, remaining - stoppingDistance));
            currentSpeed = MathF.Min(currentSpeed, brake);
        }

        float step = currentSpeed * dt;
        if (hasPathField) step = MathF.Min(step, MathF.Max(0, remaining - stoppingDistance));
        if (hasPathField && step > 0) Advance(step);
        if (hasPathField && remainingDistance <= stoppingDistance + 1e-4f && !stopped) currentSpeed = 0;

        var moved = simulated - from;
        velocityField = new Vector3(moved.X, 0, moved.Z) / dt;
        if (updateRotation && velocityField.LengthSquared() > 1e-4f)
        {
            float yaw = MathF.Atan2(velocityField.X, velocityField.Z) * Mathf.Rad2Deg;
            float current = transform.eulerAngles.Y;
            transform.rotation = Vectors.Euler(0, Mathf.MoveTowardsAngle(current, yaw, MathF.Max(0, angularSpeed) * dt), 0);
        }
        WriteTransform();
    }

    void Advance(float step)
    {
        var d = data!;
        while (step > 0 && cornerIndex < path.count)
        {
            var c = path.buffer[cornerIndex];
            float dist = FlatDistance(simulated, c);
            if (dist <= step)
            {
                simulated = c;
                step -= dist;
                cornerIndex++;
                continue;
            }
            float t = step / dist;
            float x = simulated.X + (c.X - simulated.X) * t;
            float z = simulated.Z + (c.Z - simulated.Z) * t;
            int region = d.RegionAt(x, z);
            // Rounding can put a point on the path's edge a hair outside the mesh; keep the previous height then.
            float y = region >= 0 ? d.HeightAt(region, x, z) : simulated.Y + (c.Y - simulated.Y) * t;
            simulated = new Vector3(x, y, z);
            step = 0;
        }
        if (cornerIndex >= path.count && path.count > 0) simulated = path.buffer[path.count - 1];
    }

    void Recompute()
    {
        pathComputations++;
        computedFor = requested;
        computedOnce = true;
        repathPending = false;
        computedAt = Time.time;
        hasPathField = NavMesh.CalculatePath(simulated, requested, areaMask, path) && path.count > 0;
        cornerIndex = Math.Min(1, path.count - 1);
        if (!hasPathField) return;
        if (suffix.Length < path.count) suffix = new float[Math.Max(path.count, suffix.Length * 2)];
        // suffix[i]: length of the path from corner i to the end.
        suffix[path.count - 1] = 0;
        for (int i = path.count - 2; i >= 0; i--) suffix[i] = suffix[i + 1] + FlatDistance(path.buffer[i], path.buffer[i + 1]);
    }

    /// <summary>Puts the agent onto the mesh when it is not yet placed or the loaded meshes changed.</summary>
    bool EnsurePlaced()
    {
        if (placed && placedGeneration == NavMesh.generation) return true;
        bool wasPlaced = placed;
        placed = false;
        if (NavMesh.loadedCount == 0 || !IsAttached) return false;
        var origin = transform.position - new Vector3(0, baseOffset, 0);
        if (wasPlaced) origin = simulated;
        if (!NavMesh.Place(origin, PlacementDistance, areaMask, out var d, out _, out var p)) return false;
        data = d;
        simulated = p;
        placed = true;
        placedGeneration = NavMesh.generation;
        warnedOffMesh = false;
        WriteTransform();
        // A path from another mesh is stale; ask again for the same destination.
        if (hasRequest) computedOnce = false;
        hasPathField = hasPathField && wasPlaced;
        return true;
    }

    void WriteTransform()
    {
        if (!updatePosition) return;
        transform.position = simulated + new Vector3(0, baseOffset, 0);
        lastWritten = transform.position;
    }

    static float FlatDistance(Vector3 a, Vector3 b)
    {
        float dx = b.X - a.X, dz = b.Z - a.Z;
        return MathF.Sqrt(dx * dx + dz * dz);
    }
}
