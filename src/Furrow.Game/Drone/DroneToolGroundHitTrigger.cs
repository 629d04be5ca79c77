using Furrow.Engine;
using Furrow.Game.Career;
using Furrow.Game.Core;
using Furrow.Game.Fieldwork;
using Furrow.Packages.DroneFlight;

namespace Furrow.Game.Drone;

/// <summary>
/// The ray under a drone's tool: it finds the field chunk below, counts it when the drone works low enough,
/// tells the painter where the spray lands and lowers or raises the tool as the drone comes down or climbs.
/// </summary>
public sealed class DroneToolGroundHitTrigger : Behaviour
{
    public enum ToolType { Hull = 0, Smoothner = 1, Watener = 2, Seeder = 3, Cutter = 4 }

    /// <summary>Highest the watering and seeding tools work from, in metres above the ground.</summary>
    public const float WorkingHeight = 4f;
    /// <summary>The tag of field chunks the ray works on.</summary>
    public const string PlaneTag = "plane";

    public ToolType toolType;
    /// <summary>Length of the ray down from the tool.</summary>
    public float rayRange = 0.1f;
    public RaycastHit hit;
    /// <summary>Passed to the painter: its tracks raise dust.</summary>
    public bool isShowDustParticles;
    /// <summary>The ray hit something this frame.</summary>
    public bool groundHit;
    /// <summary>Kept with the tool's settings; this build has no debug view to draw the ray in.</summary>
    public bool isDrawRay;
    /// <summary>The drone this tool hangs under; its height decides whether the tool works.</summary>
    public DroneController? droneController;
    public PaintDraw? ref_PaintDraw;
    /// <summary>Layers the ray sees (the field's chunks and the ground).</summary>
    public int rayMask = Physics.DefaultRaycastLayers;

    /// <summary>The tool ray that woke last: the one in use.</summary>
    public static DroneToolGroundHitTrigger? Dronefarming;

    protected override void Awake() => Dronefarming = this;

    internal static void ResetStatics() => Dronefarming = null;

    protected override void Start()
    {
        if (toolType is ToolType.Watener or ToolType.Seeder) droneController ??= GetComponentInParent<DroneController>();
        if (ref_PaintDraw == null) return;
        if (toolType == ToolType.Watener) ref_PaintDraw.isDrawMeshForSpray = true;
        ref_PaintDraw.isShowDust = isShowDustParticles;
    }

    protected override void Update()
    {
        var hub = Game_Controller.Instance;
        var manager = hub.ref_LevelManager;
        if (!Physics.Raycast(transform.position, Vector3Down, out hit, rayRange, rayMask, QueryTriggerInteraction.Collide))
        {
            groundHit = false;
            if (manager != null) manager.droneGroundHit = false;
            return;
        }
        groundHit = true;
        bool low = droneController != null && droneController.heightAboveGround <= WorkingHeight;
        bool onPlane = hit.collider != null && hit.collider.CompareTag(PlaneTag);
        if (toolType == ToolType.Watener && low)
        {
            if (onPlane && hub.ref_LevelProgreass is { isDrawPaint: true })
            {
                if (ref_PaintDraw != null) ref_PaintDraw.drawPosition = hit.point;
                Note("Its drone work");
                Progress(hub);
            }
            if (manager != null) manager.droneGroundHit = true;
        }
        else if (toolType == ToolType.Seeder && low)
        {
            Note(onPlane ? "Drone work triger the plane" : "Drone work less then 5");
            if (onPlane) Progress(hub);
        }
        else if (toolType is ToolType.Watener or ToolType.Seeder)
        {
            if (manager != null) manager.droneGroundHit = false;
            hub.ref_ToolBehaviour?.PlayToolAnimation();
        }
        else if (manager != null) manager.droneGroundHit = true;
    }

    string? lastNote;

    // The ray runs every frame: a line goes to the log when what it does changes, not sixty times a second.
    void Note(string what)
    {
        if (ReferenceEquals(what, lastNote)) return;
        lastNote = what;
        Debug.Log(what);
    }

    static readonly System.Numerics.Vector3 Vector3Down = -System.Numerics.Vector3.UnitY;

    void Progress(Game_Controller hub)
    {
        hit.collider?.GetComponent<Detector>()?.DetectCooliderByRay();
        hub.ref_ToolBehaviour?.PlayToolAnimationBack();
    }
}
