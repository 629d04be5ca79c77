using Furrow.Engine;

namespace Furrow.Game.Career.Navigation;

/// <summary>The map markers of a level's stops, chosen by the stored "Level".</summary>
public sealed class MapScript : Behaviour
{
    public const string HudCameraName = "Hud Camera";

    public GameObject? startingPosition;
    public GameObject? endingPosition;
    public GameObject? gasStation;
    public GameObject? sleepingPoint;
    public GameObject? repairShop;
    public GameObject? hudCameraObj;

    protected override void Start() => hudCameraObj = GameObject.Find(HudCameraName);

    /// <summary>Shows the markers of the stored level's stops and hides the others ("Level" 20 leaves the repair shop as it is).</summary>
    public void setMap()
    {
        int level = LevelStops.StoredLevel;
        if (!LevelStops.TryGet(level, out var shown)) return;
        var untouched = level == LevelStops.LastRow ? LevelStop.RepairShop : LevelStop.None;
        foreach (var stop in LevelStops.Each)
        {
            if ((untouched & stop) != 0) continue;
            LevelStops.Pick(stop, startingPosition, endingPosition, gasStation, sleepingPoint, repairShop)?.SetActive((shown & stop) != 0);
        }
    }

    /// <summary>Kept for scene bindings; it does nothing.</summary>
    public void checkMapPoints() { }
}
