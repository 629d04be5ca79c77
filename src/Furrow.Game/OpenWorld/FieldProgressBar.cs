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

    /// <summary>Closer than this (metres along the ground) the camera looks up at the bar from below: it is hidden, and the HUD's bar tells.</summary>
    public float hideWithin = 12f;

    Camera? cam;
    MeshRenderer[] parts = Array.Empty<MeshRenderer>();
    float shown = -1f;
    bool shownDone, hidden;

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

    protected override void Start()
    {
        cam = Camera.main;
        parts = GetComponentsInChildren<MeshRenderer>(true);
    }

    protected override void LateUpdate() => Refresh();

    /// <summary>Turns the bar to the camera and shows the field's progress; the frame's work, public for tests.</summary>
    public void Refresh()
    {
        // The driving camera can be swapped (pause, restart): look again only when the one held is gone.
        if (cam == null || !cam.isActiveAndEnabled) cam = Camera.main;
        bool near = false;
        if (cam != null)
        {
            var toCamera = Vectors.Flat(cam.transform.position - transform.position);
            near = toCamera.LengthSquared() < hideWithin * hideWithin;
            // Facing away from the camera keeps +x on the viewer's right, so the bar fills left to right.
            if (toCamera.LengthSquared() > 1e-4f) transform.rotation = Vectors.LookRotation(-toCamera);
        }

        // The crop choice can change what grows on the field.
        if (cropChip != null && trigger?.ref_CropsData is { } crops && (uint)crops.fieldType < (uint)cropColours.Length)
            cropChip.color = cropColours[(int)crops.fieldType];

        float f = Fraction;
        bool isDone = trigger != null && trigger.workDone;
        if (f == shown && isDone == shownDone && near == hidden) return;
        shown = f;
        shownDone = isDone;
        hidden = near;
        foreach (var part in parts) part.enabled = !near;
        if (fillPivot != null) fillPivot.localScale = new Vector3(MathF.Max(f, 0.001f), 1f, 1f);
        if (fill != null)
        {
            fill.enabled = !near && f > 0f;
            var look = isDone ? done : working;
            if (look != null) fill.material = look;
        }
    }
}
