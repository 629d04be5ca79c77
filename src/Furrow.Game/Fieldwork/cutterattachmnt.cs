using Furrow.Engine;

namespace Furrow.Game.Fieldwork;

// The component keeps the game's own all-lower-case name.
#pragma warning disable CS8981

/// <summary>
/// Swaps the cutter models when a "cutter" collider touches it (shows "Cutter", hides "Cutterbn"), and watches a
/// 70 m ray along its right for a "cutter".
/// </summary>
public sealed class cutterattachmnt : Behaviour
#pragma warning restore CS8981
{
    public const string CutterTag = "cutter";
    public const string ShownName = "Cutter";
    public const string HiddenName = "Cutterbn";
    public const float RayLength = 70f;

    /// <summary>Last hit of the watch ray.</summary>
    public RaycastHit hit;

    bool rayOnCutter;

    protected override void OnTriggerEnter(Collider other)
    {
        Debug.Log("Trigger detected on cutter with object:" + other.name + " and with tag:" + other.tag);
        if (!other.CompareTag(CutterTag)) return;
        // The model to show is hidden, so a look-up of active objects alone would never find it.
        FindIncludingInactive(ShownName)?.SetActive(true);
        FindIncludingInactive(HiddenName)?.SetActive(false);
    }

    protected override void Update()
    {
        var t = transform;
        bool onCutter = Physics.Raycast(t.position, t.right, out hit, RayLength) && hit.collider != null && hit.collider.CompareTag(CutterTag);
        // Said once when the ray finds the cutter, not every frame it stays on it.
        if (onCutter && !rayOnCutter) Debug.Log("RayCast Hit startPosition");
        rayOnCutter = onCutter;
    }

    static GameObject? FindIncludingInactive(string objectName)
    {
        GameObject? found = null;
        Runtime.Walk(go =>
        {
            if (go.name != objectName) return true;
            found = go;
            return false;
        }, includeInactive: true);
        return found;
    }
}
