using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Furrow.Engine;

// Shapes: the library's shapes of a collider or a rigid body built from the components, with the body's
// centre of mass and inertia worked out from its solid colliders.
internal sealed partial class PhysicsWorld
{
    void BuildHolderShapes(ColliderEntry e)
    {
        var b = e.body!;
        var jb = b.jb!;
        ReleaseShapes(e);
        e.trigger = e.collider.isTrigger;
        var t = e.tf;
        jb.Position = t.position.J();
        jb.Orientation = t.rotation.J();
        run.scratchShapes.Clear();
        e.collider.CreateShapes(new ShapeFrame(Vector3.Zero, Quaternion.Identity, t.lossyScale, false), e, run.scratchShapes);
        AddShapes(e, jb, run.scratchShapes);
        e.version = t.version;
        e.relScale = t.lossyScale;
        MarkMoved(e);
    }

    void AddShapes(ColliderEntry e, RigidBody jb, List<RigidBodyShape> shapes)
    {
        for (int i = 0; i < shapes.Count; i++)
        {
            var s = shapes[i];
            jb.AddShape(s, MassInertiaUpdateMode.Preserve);
            e.shapes.Add(s);
            run.shapeOwners[s.ShapeId] = e;
        }
        shapes.Clear();
    }

    /// <summary>Rebuilds a rigid body from its colliders: centre of mass, shapes around it, mass and inertia.</summary>
    void BuildBodyShapes(BodyEntry b)
    {
        var jb = b.jb!;
        var rb = b.rb!;
        b.shapesDirty = false;
        for (int i = 0; i < b.members.Count; i++) ReleaseShapes(b.members[i]);

        var bodyPos = b.tf.position;
        var bodyRot = b.tf.rotation;
        var inv = Quaternion.Inverse(bodyRot);
        // Shapes are placed from the transforms; a body showing a blended pose keeps its simulated one.
        bool keepPose = b.shown && b.tf.version == b.version;
        var (simPos, simRot) = keepPose ? PoseOf(b, jb) : (bodyPos, bodyRot);
        b.shown = keepPose;

        // Centre of mass from the solid colliders' volumes, unless the game set one.
        float volume = 0f;
        Vector3 weighted = Vector3.Zero;
        for (int i = 0; i < b.members.Count; i++)
        {
            var m = b.members[i];
            m.relPos = Vector3.Transform(m.tf.position - bodyPos, inv);
            m.relRot = Quaternion.Normalize(inv * m.tf.rotation);
            m.relScale = m.tf.lossyScale;
            m.version = m.tf.version;
            m.live = m.collider.IsLive;
            m.trigger = m.collider.isTrigger;
            if (!m.live || m.trigger || !m.collider.HasShapes) continue;
            float v = m.collider.MassVolume(m.relScale, out var local);
            if (v <= 0) continue;
            var frame = new ShapeFrame(m.relPos, m.relRot, m.relScale, true);
            volume += v;
            weighted += v * frame.Map(local);
        }
        Vector3 oldCom = b.com;
        b.com = rb.HasCustomCenterOfMass ? rb.CustomCenterOfMass : volume > 0 ? weighted / volume : Vector3.Zero;

        var inertia = JSymmetricMatrix.Zero;
        float shapeMass = 0f;
        for (int i = 0; i < b.members.Count; i++)
        {
            var m = b.members[i];
            if (!m.collider.HasShapes) continue;
            // Disabled solids leave the body (and its mass); disabled triggers stay, ignored, so switching them costs nothing.
            if (!m.live && !m.trigger) continue;
            run.scratchShapes.Clear();
            m.collider.CreateShapes(new ShapeFrame(m.relPos - b.com, m.relRot, m.relScale, true), m, run.scratchShapes);
            if (!m.trigger && m.collider is not MeshCollider)
            {
                for (int k = 0; k < run.scratchShapes.Count; k++)
                {
                    run.scratchShapes[k].CalculateMassInertia(out var I, out _, out float sm);
                    inertia = JSymmetricMatrix.Add(inertia, I);
                    shapeMass += sm;
                }
            }
            else if (m.collider is MeshCollider && !m.trigger && !rb.isKinematic)
                Debug.LogWarning($"Mesh collider '{m.go.name}' on moving body '{b.go.name}' adds no mass; use primitives on dynamic run.bodies");
            AddShapes(m, jb, run.scratchShapes);
        }

        float mass = rb.mass;
        if (shapeMass > 1e-9f) inertia = JSymmetricMatrix.Multiply(inertia, mass / shapeMass);
        else inertia = JSymmetricMatrix.Multiply(JSymmetricMatrix.Identity, mass * 0.4f);
        try { jb.SetMassInertia(inertia, mass); }
        catch (ArgumentException) { jb.SetMassInertia(JSymmetricMatrix.Multiply(JSymmetricMatrix.Identity, mass * 0.4f), mass); }

        jb.Position = (simPos + Vector3.Transform(b.com, simRot)).J();
        jb.Orientation = simRot.J();
        b.version = b.tf.version;
        if (Vector3.DistanceSquared(oldCom, b.com) > 1e-10f) MarkJointsOf(b);
    }
}
