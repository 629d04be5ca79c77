using System.Numerics;

namespace Furrow.Engine.Tests.Physics;

/// <summary>Fresh runtime per test, with helpers to build bodies and step fixed time.</summary>
public abstract class PhysicsTest : IDisposable
{
    /// <summary>The layers these tests name, as a game would register its own at boot.</summary>
    internal static readonly (int layer, string name)[] TestLayers =
    {
        (4, "Water"), (6, "HitAble"), (8, "Ground"), (9, "Vehicle"), (10, "Trigger"), (12, "Drone"),
    };

    protected readonly List<string> Errors = new();

    protected PhysicsTest()
    {
        foreach (var (layer, name) in TestLayers) LayerMask.SetLayerName(layer, name);
        Runtime.Reset();
        Debug.Logged += Capture;
    }

    void Capture(Debug.Level level, string text)
    {
        if (level == Debug.Level.Error) Errors.Add(text);
    }

    public void Dispose()
    {
        Debug.Logged -= Capture;
        Runtime.Reset();
        GC.SuppressFinalize(this);
    }

    /// <summary>Runs whole fixed steps: one 0.02 s frame per step.</summary>
    protected static void Steps(int count) => Runtime.Step(count, 0.02f);

    protected static void Seconds(float seconds) => Steps((int)MathF.Round(seconds / 0.02f));

    /// <summary>A static ground slab whose top is at y = 0.</summary>
    protected static BoxCollider Ground(float size = 200f, string name = "Ground")
    {
        var go = new GameObject(name);
        go.transform.position = new Vector3(0, -0.5f, 0);
        var c = go.AddComponent<BoxCollider>();
        c.size = new Vector3(size, 1f, size);
        return c;
    }

    protected static Rigidbody Crate(Vector3 at, float size = 1f, float mass = 1f, string name = "Crate")
    {
        var go = new GameObject(name);
        go.transform.position = at;
        go.AddComponent<BoxCollider>().size = new Vector3(size);
        var rb = go.AddComponent<Rigidbody>();
        rb.mass = mass;
        return rb;
    }

    /// <summary>A row of static trigger chunks far off, so the scene has many colliders at rest as a field does.</summary>
    protected static void RestingField(int count = 40)
    {
        for (int i = 0; i < count; i++) StaticBox(new Vector3(-100 + i * 2f, 0.5f, 100), new Vector3(1.8f, 1, 1.8f), trigger: true, name: "Chunk");
    }

    protected static BoxCollider StaticBox(Vector3 at, Vector3 size, bool trigger = false, string name = "Box", string tag = "Untagged")
    {
        var go = new GameObject(name) { tag = tag };
        go.transform.position = at;
        var c = go.AddComponent<BoxCollider>();
        c.size = size;
        c.isTrigger = trigger;
        return c;
    }
}

/// <summary>Records every contact callback it gets as "Kind:other" (other = collider object name).</summary>
public sealed class ContactLog : Behaviour
{
    public readonly List<string> events = new();
    public Action<ContactLog, Collider>? onTriggerEnter;
    public Action<ContactLog, Collision>? onCollisionEnter;
    public Collision? lastCollision;
    public ContactPoint lastContact;
    public Vector3 enterRelativeVelocity;

    public int Count(string entry) => events.Count(e => e == entry);

    protected override void OnTriggerEnter(Collider other) { events.Add("TriggerEnter:" + other.name); onTriggerEnter?.Invoke(this, other); }
    protected override void OnTriggerStay(Collider other) => events.Add("TriggerStay:" + other.name);
    protected override void OnTriggerExit(Collider other) => events.Add("TriggerExit:" + other.name);
    protected override void OnCollisionEnter(Collision c)
    {
        events.Add("CollisionEnter:" + c.gameObject.name);
        lastCollision = c;
        enterRelativeVelocity = c.relativeVelocity;
        if (c.contactCount > 0) lastContact = c.GetContact(0);
        onCollisionEnter?.Invoke(this, c);
    }
    protected override void OnCollisionStay(Collision c) => events.Add("CollisionStay:" + c.gameObject.name);
    protected override void OnCollisionExit(Collision c) => events.Add("CollisionExit:" + c.gameObject.name);
}
