using System.Numerics;
using Furrow.Engine;

namespace Furrow.Game.OpenWorld;

/// <summary>
/// The bar standing over an open-world field: it turns about the upright axis to face the camera and fills with
/// the share of the field's blocks counted, so the progress of every field reads from the driving seat.
/// </summary>
public sealed class FieldProgressBar : Behaviour
{
    /// <summary>The field whose blocks the bar counts.</summary>
    public FieldTrigger? trigger;
    /// <summary>Scaled along x from 0 to 1; its child is the fill, laid from the pivot towards +x.</summary>
    public Transform? fillPivot;
    public MeshRenderer? fill;
    /// <summary>The fill's look while work is going on, and once the field is done.</summary>
    public Material? working, done;
    /// <summary>The chip showing the crop chosen for the field (its own material), and the colour of each crop by <see cref="CropsData.FieldType"/>.</summary>
    public Material? cropChip;
    public Color[] cropColours = Array.Empty<Color>();

    Camera? cam;
    float shown = -1f;
    bool shownDone;

    /// <summary>The share of the bar filled, 0 to 1: the trigger's count, full once its work is done.</summary>
    public float Fraction
    {
        get
        {
            if (trigger == null) return 0f;
            if (trigger.workDone) return 1f;
            return trigger.totalBox > 0 ? Math.Clamp(trigger.visitedChunks / (float)trigger.totalBox, 0f, 1f) : 0f;
        }
    }

    protected override void Start() => cam = Camera.main;

    protected override void LateUpdate()
    {
        // The driving camera can be swapped (pause, restart): look again only when the one held is gone.
        if (cam == null || !cam.isActiveAndEnabled) cam = Camera.main;
        if (cam != null)
        {
            var toCamera = Vectors.Flat(cam.transform.position - transform.position);
            // Facing away from the camera keeps +x on the viewer's right, so the bar fills left to right.
            if (toCamera.LengthSquared() > 1e-4f) transform.rotation = Vectors.LookRotation(-toCamera);
        }

        // The crop choice can change what grows on the field.
        if (cropChip != null && trigger?.ref_CropsData is { } crops && (uint)crops.fieldType < (uint)cropColours.Length)
            cropChip.color = cropColours[(int)crops.fieldType];

        float f = Fraction;
        bool isDone = trigger != null && trigger.workDone;
        if (f == shown && isDone == shownDone) return;
        shown = f;
        shownDone = isDone;
        if (fillPivot != null) fillPivot.localScale = new Vector3(MathF.Max(f, 0.001f), 1f, 1f);
        if (fill != null)
        {
            fill.enabled = f > 0f;
            var look = isDone ? done : working;
            if (look != null) fill.material = look;
        }
    }
}
