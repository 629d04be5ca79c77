namespace Furrow.Engine;

/// <summary>The shape of a light: the sun (Directional), a lamp (Point) or a beam (Spot).</summary>
public enum LightType { Directional, Point, Spot }

/// <summary>Shadow setting of a light, kept for the game; shadows are blobs under casters.</summary>
public enum LightShadows { None, Hard, Soft }

/// <summary>A light source; the renderer lights the scene with the brightest directional one, shining along the object's forward.</summary>
public sealed class Light : Behaviour, ISlotted
{
    int ISlotted.Slot { get; set; } = -1;

    public LightType type { get; set; } = LightType.Directional;
    public Color color { get; set; } = Color.white;
    public float intensity { get; set; } = 1f;
    /// <summary>Reach of point and spot lights in metres (kept for the game; only the sun lights surfaces).</summary>
    public float range { get; set; } = 10f;
    public LightShadows shadows { get; set; } = LightShadows.Soft;

    protected override void OnEnable() => RenderWorld.Lights.Add(this);
    protected override void OnDisable() => RenderWorld.Lights.Remove(this);
}
