namespace Furrow.Engine;

/// <summary>Whether a query reports trigger colliders.</summary>
public enum QueryTriggerInteraction { UseGlobal, Ignore, Collide }

/// <summary>How AddForce and AddTorque read their argument.</summary>
public enum ForceMode
{
    /// <summary>Newtons, applied over the fixed step; depends on mass.</summary>
    Force,
    /// <summary>m/s², applied over the fixed step; ignores mass.</summary>
    Acceleration,
    /// <summary>N·s, applied at once; depends on mass.</summary>
    Impulse,
    /// <summary>m/s, applied at once; ignores mass.</summary>
    VelocityChange,
}

/// <summary>World axes along or about which a rigid body may not move.</summary>
[Flags]
public enum RigidbodyConstraints
{
    None = 0,
    FreezePositionX = 1 << 1,
    FreezePositionY = 1 << 2,
    FreezePositionZ = 1 << 3,
    FreezeRotationX = 1 << 4,
    FreezeRotationY = 1 << 5,
    FreezeRotationZ = 1 << 6,
    FreezePosition = FreezePositionX | FreezePositionY | FreezePositionZ,
    FreezeRotation = FreezeRotationX | FreezeRotationY | FreezeRotationZ,
    FreezeAll = FreezePosition | FreezeRotation,
}

/// <summary>How a rigid body's transform shows it between fixed steps.</summary>
public enum RigidbodyInterpolation
{
    /// <summary>The pose of the last step, held until the next.</summary>
    None,
    /// <summary>Blended between the last two steps' poses each frame, one step behind.</summary>
    Interpolate,
}

/// <summary>How the friction or bounce of two touching colliders is combined.</summary>
public enum PhysicsMaterialCombine { Average, Minimum, Multiply, Maximum }

/// <summary>Surface friction and bounciness of a collider.</summary>
public sealed class PhysicsMaterial
{
    public string name = "";
    /// <summary>Coefficient of friction while sliding, 0 (ice) and up.</summary>
    public float dynamicFriction = 0.6f;
    /// <summary>0: no bounce, 1: keeps its speed.</summary>
    public float bounciness;
    public PhysicsMaterialCombine frictionCombine = PhysicsMaterialCombine.Average;
    public PhysicsMaterialCombine bounceCombine = PhysicsMaterialCombine.Average;

    public PhysicsMaterial() { }
    public PhysicsMaterial(string name) => this.name = name;

    internal static float Combine(float a, float b, PhysicsMaterialCombine ca, PhysicsMaterialCombine cb)
    {
        // The stronger rule of the two wins: Maximum over Multiply over Minimum over Average.
        var mode = (PhysicsMaterialCombine)Math.Max((int)ca, (int)cb);
        return mode switch
        {
            PhysicsMaterialCombine.Minimum => MathF.Min(a, b),
            PhysicsMaterialCombine.Multiply => a * b,
            PhysicsMaterialCombine.Maximum => MathF.Max(a, b),
            _ => (a + b) * 0.5f,
        };
    }
}

/// <summary>Spring of a suspension or joint: stiffness (N/m), damping (N·s/m) and rest point (0..1 of travel).</summary>
public struct JointSpring
{
    public float spring;
    public float damper;
    public float targetPosition;

    public JointSpring(float spring, float damper, float targetPosition)
    {
        this.spring = spring;
        this.damper = damper;
        this.targetPosition = targetPosition;
    }
}

/// <summary>Angle range of a hinge, in degrees relative to the pose at connection.</summary>
public struct JointLimits
{
    public float min;
    public float max;

    public JointLimits(float min, float max)
    {
        this.min = min;
        this.max = max;
    }
}
