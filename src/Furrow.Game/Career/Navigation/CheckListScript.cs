using Furrow.Engine;

namespace Furrow.Game.Career.Navigation;

/// <summary>
/// The checklist of a level's stops, chosen by the stored "Level": listed items show, the others are dimmed to
/// half-transparent black (for most levels). After start every item is white again, so only showing differs.
/// </summary>
public sealed class CheckListScript : Behaviour
{
    public const string HudCameraName = "Hud Camera";
    public static readonly Color Dimmed = new(0f, 0f, 0f, 0.5f);

    public GameObject? startingPosition;
    public GameObject? endingPosition;
    public GameObject? gasStation;
    public GameObject? sleepingPoint;
    public GameObject? repairShop;
    public GameObject? hudCameraObj;

    // Materials this checklist copied for its items (each item's own, see SetColour).
    [NonSerialized] readonly List<Material> owned = new();

    protected override void Start()
    {
        hudCameraObj = GameObject.Find(HudCameraName);
        setCheckList();
        foreach (var stop in LevelStops.Each) SetColour(Item(stop), Color.white);
    }

    /// <summary>
    /// Shows the stored level's items; the others are dimmed, except that "Level" 0 hides every item and 2 and 20
    /// leave the unlisted ones as they are.
    /// </summary>
    public void setCheckList()
    {
        int level = LevelStops.StoredLevel;
        if (!LevelStops.TryGet(level, out var shown)) return;
        bool dimOthers = level != 2 && level != LevelStops.LastRow;
        foreach (var stop in LevelStops.Each)
        {
            var item = Item(stop);
            if (item == null) continue;
            if (level == 0) item.SetActive(false);
            else if ((shown & stop) != 0) item.SetActive(true);
            else if (dimOthers) SetColour(item, Dimmed);
        }
    }

    /// <summary>Kept for scene bindings; it does nothing.</summary>
    public void checkListPoints() { }

    GameObject? Item(LevelStop stop) => LevelStops.Pick(stop, startingPosition, endingPosition, gasStation, sleepingPoint, repairShop);

    void SetColour(GameObject? item, Color colour)
    {
        var renderer = item?.GetComponent<Renderer>();
        if (renderer?.material is not { } material) return;
        // Items may share one material; each gets its own the first time, so dimming one leaves the others.
        if (!owned.Contains(material))
        {
            material = new Material(material);
            owned.Add(material);
            renderer.material = material;
        }
        material.color = colour;
    }
}
