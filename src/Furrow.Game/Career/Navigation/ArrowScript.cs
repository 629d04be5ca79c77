using Furrow.Engine;

namespace Furrow.Game.Career.Navigation;

/// <summary>
/// A self-contained waypoint arrow over the first ten children of <see cref="targetObjects"/>: it looks at the
/// current one, and any object tagged "Target" entering its trigger is hidden and moves it on, wrapping after ten.
/// </summary>
public sealed class ArrowScript : Behaviour
{
    public const string TargetTag = "Target";
    public const int WaypointCount = 10;

    public GameObject? targetObjects;
    public List<Transform?> waypoints = new();
    public Transform? waypoint;
    public int WPindexPointer;

    protected override void Start()
    {
        waypoints = new List<Transform?>(WaypointCount);
        loadTargets();
        WPindexPointer = 0;
    }

    protected override void Update()
    {
        if (waypoints.Count == 0) return;
        waypoint = waypoints[WPindexPointer];
        if (waypoint.IsAlive()) transform.LookAt(waypoint!.position);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        // Any target advances the arrow, not only the one it points at.
        if (!other.CompareTag(TargetTag) || waypoints.Count == 0) return;
        other.gameObject.SetActive(false);
        WPindexPointer = (WPindexPointer + 1) % waypoints.Count;
    }

    /// <summary>Fills <see cref="waypoints"/> with the first ten children of <see cref="targetObjects"/>.</summary>
    public void loadTargets()
    {
        waypoints.Clear();
        if (targetObjects == null)
        {
            Debug.LogError($"ArrowScript on '{name}': no targetObjects; the arrow stays still");
            return;
        }
        var parent = targetObjects.transform;
        // Fewer children than ten make a shorter chain instead of a failed start.
        int n = Math.Min(WaypointCount, parent.childCount);
        if (n < WaypointCount)
            Debug.LogError($"ArrowScript on '{name}': '{targetObjects.name}' has {parent.childCount} children, {WaypointCount} expected; the chain has {n}");
        for (int i = 0; i < n; i++)
        {
            Debug.Log(" Object Num = " + i);
            waypoints.Add(parent.GetChild(i));
        }
    }
}
