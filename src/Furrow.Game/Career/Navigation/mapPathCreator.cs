using System.Numerics;
using Furrow.Engine;
using Furrow.Game.Core;

namespace Furrow.Game.Career.Navigation;

/// <summary>
/// The route to the current target: a path on the navigation mesh from <see cref="StartTransform"/> to
/// <see cref="EndTransform"/>, recomputed every frame while the calculation is on, drawn twice: flat at
/// <see cref="MinimapHeight"/> for the minimap camera and at road height in the world.
/// </summary>
// The game's own lower-case name.
#pragma warning disable CS8981
public sealed class mapPathCreator : Behaviour
#pragma warning restore CS8981
{
    /// <summary>Height of the minimap line's points, below the world, where only the minimap camera sees it.</summary>
    public const float MinimapHeight = -120f;
    /// <summary>Layer of the minimap line's object.</summary>
    public const string MinimapLayer = "Minimap";
    /// <summary>Corners a route is given room for up front, so a longer route met in play makes no garbage.</summary>
    const int RouteCapacity = 32;
    /// <summary>How far above the start the road line floats with <see cref="showOnRoadLine"/>.</summary>
    public const float AboveStart = 0.1f;

    /// <summary>Raised once per calculation start, after its first redraw, with true and the road line.</summary>
    public static event Action<bool, LineRenderer?>? pathCalculationStartedEvent;

    /// <summary>Set once the path event has fired for this route, so listeners hear of it once.</summary>
    public bool pathEventInvoked;
    /// <summary>Lets the road line take the start's height rather than the fixed <see cref="onRoadYPosition"/>.</summary>
    public bool showOnRoadLine;
    public LineRenderer? minimapLineRenderer;
    public LineRenderer? onRoadLineRenderer;
    /// <summary>Height of the road line's points.</summary>
    public float onRoadYPosition;
    /// <summary>The last computed path (reused every frame).</summary>
    public NavMeshPath Drawpath = new();
    /// <summary>Corners of the last drawn path.</summary>
    public List<Vector3> wayPoint = new(RouteCapacity);
    public Transform? StartTransform;
    public Transform? EndTransform;
    /// <summary>Area mask of the path query; -1 allows every area.</summary>
    public int AreaNumber = NavMesh.AllAreas;
    /// <summary>Recompute the path every frame.</summary>
    public bool startCalculation = true;
    /// <summary>Width of the minimap line.</summary>
    public float width = 10f;
    /// <summary>Width of the road line.</summary>
    public float onRoadLineWidth = 5f;

    protected override void Awake()
    {
        Game_Controller.Instance.ref_mapPathCreator = this;
        Drawpath = new NavMeshPath();
        minimapLineRenderer?.EnsureCapacity(RouteCapacity);
        onRoadLineRenderer?.EnsureCapacity(RouteCapacity);
        if (minimapLineRenderer != null)
        {
            minimapLineRenderer.startWidth = minimapLineRenderer.endWidth = width;
            int layer = LayerMask.NameToLayer(MinimapLayer);
            if (layer >= 0) minimapLineRenderer.gameObject.layer = layer;
        }
        if (onRoadLineRenderer != null) onRoadLineRenderer.startWidth = onRoadLineRenderer.endWidth = onRoadLineWidth;
    }

    public void SetStart(Transform? newStart) => StartTransform = newStart;

    /// <summary>Routes to <paramref name="newTarget"/>: calculation on, both lines shown, the event armed again.</summary>
    public void SetTarget(Transform? newTarget)
    {
        startCalculation = true;
        pathEventInvoked = false;
        EnablePathLine(true);
        EndTransform = newTarget;
    }

    /// <summary>Switches the per-frame calculation; both lines are shown and the event armed again either way.</summary>
    public void StartCalculation(bool start)
    {
        startCalculation = start;
        pathEventInvoked = false;
        EnablePathLine(true);
    }

    public void EnablePathLine(bool enable)
    {
        if (minimapLineRenderer != null) minimapLineRenderer.enabled = enable;
        if (onRoadLineRenderer != null) onRoadLineRenderer.enabled = enable;
    }

    /// <summary>Shows or hides the road line alone (the minimap line stays).</summary>
    public void EnableOnRoadLineRenderer(bool enable)
    {
        if (onRoadLineRenderer != null) onRoadLineRenderer.enabled = enable;
    }

    /// <summary>Stops the calculation and empties both lines, leaving them enabled or not as they were.</summary>
    public void ResetPath()
    {
        startCalculation = false;
        if (minimapLineRenderer != null) minimapLineRenderer.positionCount = 0;
        if (onRoadLineRenderer != null) onRoadLineRenderer.positionCount = 0;
    }

    protected override void Update()
    {
        if (!startCalculation || !StartTransform.IsAlive() || !EndTransform.IsAlive()) return;
        var start = StartTransform!.position;
        NavMesh.CalculatePath(start, EndTransform!.position, AreaNumber, Drawpath);
        DoUpdate();

        var mini = minimapLineRenderer;
        var road = onRoadLineRenderer;
        if (!showOnRoadLine || mini == null || road == null || mini.positionCount <= 1) return;
        // The road line floats just above the vehicle instead of at a fixed road height.
        float y = start.Y + AboveStart;
        int n = Math.Min(mini.positionCount, road.positionCount);
        for (int i = 0; i < n; i++)
        {
            var p = mini.GetPosition(i);
            road.SetPosition(i, new Vector3(p.X, y, p.Z));
        }
    }

    /// <summary>
    /// Redraws both lines from <see cref="Drawpath"/>: one point per corner, the minimap's at
    /// <see cref="MinimapHeight"/>, the road's at <see cref="onRoadYPosition"/>. A path of fewer than two corners
    /// (none found, or start and end together) leaves both lines as they were.
    /// </summary>
    public void DoUpdate()
    {
        var corners = Drawpath.cornerSpan;
        if (corners.Length >= 2)
        {
            if (minimapLineRenderer != null) minimapLineRenderer.positionCount = corners.Length;
            if (onRoadLineRenderer != null) onRoadLineRenderer.positionCount = corners.Length;
            wayPoint.Clear();
            for (int i = 0; i < corners.Length; i++)
            {
                var c = corners[i];
                minimapLineRenderer?.SetPosition(i, new Vector3(c.X, MinimapHeight, c.Z));
                onRoadLineRenderer?.SetPosition(i, new Vector3(c.X, onRoadYPosition, c.Z));
                wayPoint.Add(c);
            }
        }
        if (!pathEventInvoked && pathCalculationStartedEvent is { } started)
        {
            pathEventInvoked = true;
            started(true, onRoadLineRenderer);
        }
    }

    internal static void ResetEvent() => pathCalculationStartedEvent = null;
}
