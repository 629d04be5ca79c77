using System.Numerics;
using Furrow.Engine;

namespace Furrow.Packages.Minimap;

/// <summary>
/// An object's icon on the minimap: a flat, unlit shape on the "Minimap" layer, held above the object and
/// lying level whatever the object's tilt. Enabling and disabling the component shows and hides the icon.
/// The minimap camera draws that layer; the main camera should leave it out of its culling mask.
/// </summary>
public sealed class MapIcon : Behaviour
{
    /// <summary>Layer used when the layer table has no "Minimap" layer.</summary>
    public const int FallbackLayer = 31;
    public const string IconObjectName = "MapIcon";

    Color colorField = new(1f, 0.85f, 0.2f);
    MapIconShape shapeField = MapIconShape.Circle;
    float sizeField = 8f;

    float heightField = 20f;
    bool rotateField;

    GameObject? icon;
    MeshRenderer? iconRenderer;
    MeshFilter? iconFilter;
    Material? material;
    int poseVersion = -1;

    public Color color
    {
        get => colorField;
        set { colorField = value; if (material != null) material.color = value; }
    }

    public MapIconShape shape
    {
        get => shapeField;
        set
        {
            shapeField = value;
            // Made now even on an inactive holder (a vehicle not yet boarded), so its mesh goes up with the scene's
            // rather than mid-play when the holder wakes.
            if (!icon.IsAlive()) Build();
            else if (iconFilter != null) iconFilter.mesh = MapIconMeshes.Get(value);
        }
    }

    /// <summary>Width of the icon in metres (world size, whatever the object's scale).</summary>
    public float size
    {
        get => sizeField;
        set { sizeField = float.IsFinite(value) && value > 0f ? value : sizeField; poseVersion = -1; }
    }

    /// <summary>Height of the icon above the object's origin, in metres.</summary>
    public float heightOffset
    {
        get => heightField;
        set { heightField = float.IsFinite(value) ? value : heightField; poseVersion = -1; }
    }

    /// <summary>Turns the icon with the object's heading (an arrow for a vehicle); otherwise it keeps north up.</summary>
    public bool rotateWithObject
    {
        get => rotateField;
        set { rotateField = value; poseVersion = -1; }
    }

    /// <summary>The icon's own object (created when first enabled), or null.</summary>
    public GameObject? iconObject => icon;

    /// <summary>The layer icons draw on.</summary>
    public static int MinimapLayer
    {
        get
        {
            int l = LayerMask.NameToLayer("Minimap");
            return l >= 0 ? l : FallbackLayer;
        }
    }

    protected override void OnEnable()
    {
        if (!icon.IsAlive()) Build();
        icon!.SetActive(true);
        poseVersion = -1;
        Place();
    }

    protected override void OnDisable()
    {
        if (icon.IsAlive()) icon!.SetActive(false);
    }

    protected override void LateUpdate()
    {
        if (transform.version != poseVersion) Place();
    }

    void Build()
    {
        icon = new GameObject(IconObjectName, transform) { layer = MinimapLayer };
        icon.SetActive(false);
        iconFilter = icon.AddComponent<MeshFilter>();
        iconFilter.mesh = MapIconMeshes.Get(shapeField);
        material ??= new Material(MaterialShading.Unlit, colorField, "MapIcon") { doubleSided = true };
        iconRenderer = icon.AddComponent<MeshRenderer>();
        iconRenderer.material = material;
    }

    // Keeps the icon level and at its world size under a moving, turning or scaled parent.
    void Place()
    {
        if (!icon.IsAlive()) return;
        var t = icon!.transform;
        t.position = transform.position + new Vector3(0f, heightField, 0f);
        float yaw = rotateField ? transform.eulerAngles.Y : 0f;
        t.rotation = Vectors.Euler(0f, yaw, 0f);
        var parentScale = transform.lossyScale;
        t.localScale = new Vector3(sizeField / NonZero(parentScale.X), 1f / NonZero(parentScale.Y), sizeField / NonZero(parentScale.Z));
        poseVersion = transform.version;
    }

    static float NonZero(float v) => MathF.Abs(v) < 1e-6f ? 1e-6f : v;
}
