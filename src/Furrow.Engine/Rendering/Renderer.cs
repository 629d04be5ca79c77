using System.Numerics;

namespace Furrow.Engine;

/// <summary>Base of what draws on an object: materials, shadow flags, draw order and the world-space box.</summary>
public abstract class Renderer : Behaviour, ISlotted
{
    static readonly Material[] NoMaterials = Array.Empty<Material>();

    Material[] materialsField = NoMaterials;

    int ISlotted.Slot { get; set; } = -1;

    /// <summary>Puts a soft blob shadow on the ground under the object.</summary>
    public bool castShadows { get; set; }
    /// <summary>Kept for the game's settings; every surface is lit the same way.</summary>
    public bool receiveShadows { get; set; } = true;
    /// <summary>Among transparent draws, higher orders draw later (on top).</summary>
    public int sortingOrder { get; set; }
    /// <summary>Whether any camera drew it in the last frame; written by the renderer.</summary>
    public bool isVisible { get; set; }

    /// <summary>The first material (shared, not copied), or null.</summary>
    public Material? material
    {
        get => materialsField.Length > 0 ? materialsField[0] : null;
        set
        {
            if (value == null) { materialsField = NoMaterials; return; }
            if (materialsField.Length == 0) materialsField = new Material[1];
            materialsField[0] = value;
        }
    }

    public Material? sharedMaterial { get => material; set => material = value; }

    /// <summary>Every material; each draws the whole mesh in turn (a second one overlays the first).</summary>
    public Material[] materials
    {
        get => materialsField;
        set => materialsField = value ?? NoMaterials;
    }

    public Material[] sharedMaterials { get => materials; set => materials = value; }

    /// <summary>Box around what this renderer draws, in world space.</summary>
    public abstract Bounds bounds { get; }

    /// <summary>The layer of the object, for camera culling masks.</summary>
    public int layer => gameObject.layer;

    protected sealed override void OnEnable()
    {
        ForgetCaches();
        RenderWorld.Renderers.Add(this);
    }

    /// <summary>Drops derived state (copies made by Instantiate arrive with the template's).</summary>
    internal virtual void ForgetCaches() { }
    protected sealed override void OnDisable() => RenderWorld.Renderers.Remove(this);

    /// <summary>The axis-aligned box around a local box carried by a transform.</summary>
    public static Bounds TransformBounds(Bounds local, Matrix4x4 m)
    {
        Vector3 c = Vector3.Transform(local.center, m);
        Vector3 e = local.extents;
        // Each world extent is the sum of the absolute rotated-and-scaled local extents.
        var ext = new Vector3(
            MathF.Abs(m.M11) * e.X + MathF.Abs(m.M21) * e.Y + MathF.Abs(m.M31) * e.Z,
            MathF.Abs(m.M12) * e.X + MathF.Abs(m.M22) * e.Y + MathF.Abs(m.M32) * e.Z,
            MathF.Abs(m.M13) * e.X + MathF.Abs(m.M23) * e.Y + MathF.Abs(m.M33) * e.Z);
        return new Bounds(c, ext * 2f);
    }
}
