using Furrow.Engine;

namespace Furrow.Game.Career.Navigation;

/// <summary>
/// Leads through a chain of waypoints: when the current waypoint's object enters this trigger it is hidden and the
/// next one becomes current, wrapping to the first after the last. An <see cref="Arrow"/> looks at the current one.
/// </summary>
public sealed class ArrowCollider : Behaviour
{
    /// <summary>Object whose children are the waypoints (for <see cref="loadTargets"/>).</summary>
    public GameObject? targetObjects;
    public List<Transform?> waypoints = new();
    /// <summary>The current waypoint.</summary>
    public Transform? waypoint;
    /// <summary>Index of the current waypoint.</summary>
    public int WPindexPointer;

    protected override void Start()
    {
        WPindexPointer = 0;
        waypoint = waypoints.Count > 0 ? waypoints[0] : null;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (waypoint == null || waypoints.Count == 0 || other.gameObject != waypoint.gameObject) return;
        other.gameObject.SetActive(false);
        WPindexPointer = (WPindexPointer + 1) % waypoints.Count;
        waypoint = waypoints[WPindexPointer];
    }

    /// <summary>Sets each entry of <see cref="waypoints"/> to the child of <see cref="targetObjects"/> with its index.</summary>
    public void loadTargets()
    {
        if (targetObjects == null) return;
        var parent = targetObjects.transform;
        int n = Math.Min(waypoints.Count, parent.childCount);
        if (n < waypoints.Count)
            Debug.LogError($"ArrowCollider on '{name}': '{targetObjects.name}' has {parent.childCount} children for {waypoints.Count} waypoints; the rest keep their entries");
        for (int i = 0; i < n; i++) waypoints[i] = parent.GetChild(i);
    }
}
