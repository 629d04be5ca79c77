using System.Numerics;

namespace Furrow.Engine;

/// <summary>
/// What a behaviour learns about a solid contact: the other collider, its body, the contact points and how hard
/// they met. The same instance is reused for a pair while it touches; copy what you need to keep.
/// </summary>
public sealed class Collision
{
    internal const int MaxContacts = 8;
    internal readonly ContactPoint[] points = new ContactPoint[MaxContacts];
    internal int count;

    /// <summary>The collider that was hit (the other side).</summary>
    public Collider collider { get; internal set; } = null!;
    public GameObject gameObject => collider.gameObject;
    public Transform transform => collider.transform;
    /// <summary>The other side's rigid body, or null when it is static.</summary>
    public Rigidbody? rigidbody { get; internal set; }
    /// <summary>Velocity of this side minus the other at the contact, in m/s (before the touch was resolved on enter).</summary>
    public Vector3 relativeVelocity { get; internal set; }
    /// <summary>Total impulse of the contact in the last step (N·s), along the normal pushing this side.</summary>
    public Vector3 impulse { get; internal set; }

    public int contactCount => count;

    public ContactPoint GetContact(int index)
    {
        if ((uint)index >= (uint)count) throw new ArgumentOutOfRangeException(nameof(index), $"The collision has {count} contacts, no contact {index}");
        return points[index];
    }

    /// <summary>A copy of the contact points (allocates; prefer GetContact in per-step code).</summary>
    public ContactPoint[] contacts => points.AsSpan(0, count).ToArray();
}

/// <summary>One point of a solid contact, seen from the side that receives it.</summary>
public readonly struct ContactPoint
{
    public ContactPoint(Vector3 point, Vector3 normal, float separation, Collider thisCollider, Collider otherCollider)
    {
        this.point = point;
        this.normal = normal;
        this.separation = separation;
        this.thisCollider = thisCollider;
        this.otherCollider = otherCollider;
    }

    public Vector3 point { get; }
    /// <summary>Unit normal pointing from the other collider towards this one.</summary>
    public Vector3 normal { get; }
    /// <summary>Negative while the shapes overlap.</summary>
    public float separation { get; }
    public Collider thisCollider { get; }
    public Collider otherCollider { get; }
}

/// <summary>Result of a ray or sphere cast.</summary>
public struct RaycastHit
{
    public Vector3 point { get; internal set; }
    /// <summary>Surface normal at the hit, facing the caster.</summary>
    public Vector3 normal { get; internal set; }
    public float distance { get; internal set; }
    public Collider collider { get; internal set; }
    public Rigidbody? rigidbody => collider?.attachedRigidbody;
    /// <summary>The rigid body's transform when the collider has one, else the collider's.</summary>
    public Transform transform => rigidbody?.transform ?? collider?.transform!;
}
