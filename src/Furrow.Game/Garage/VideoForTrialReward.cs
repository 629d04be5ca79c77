using Furrow.Engine;
using Furrow.Game.Career;
using Furrow.Game.Core;

namespace Furrow.Game.Garage;

/// <summary>
/// The try-out offer on a career level's opening panel: for a rewarded video, one vehicle the player does not own,
/// picked at random, drives this level. The choice lasts one level: only the in-level selection key is written.
/// </summary>
public sealed class VideoForTrialReward : Behaviour
{
    /// <summary>Game seconds the plain Play button waits while the offer stands, and between the reward and the swap.</summary>
    public const float PlayButtonDelay = 2f, RewardDelaySeconds = 0.2f;

    public GameObject? playBtn;
    public GameObject? showVideoBtn;
    public GameObject? notShowVideoBtn;
    public Image? randomTractorImg;
    /// <summary>Pictures of the vehicles of the scene's kind, by vehicle index.</summary>
    public Sprite?[] randomTractor = Array.Empty<Sprite?>();
    /// <summary>The offered vehicle's index, or -1 when there is none to offer.</summary>
    public int index = -1;

    /// <summary>Draws the offered vehicle: seeded per run so the offer varies; a test sets its own seed.</summary>
    public static Random random = NewRandom();

    static Random NewRandom() => new(Environment.TickCount);

    protected override void Start()
    {
        var role = Game_Controller.Instance.Role;
        if (role is RoleType.Tractor or RoleType.Drone)
        {
            if (AllOwned(role)) ShowOffer(false);
            else GetRandomTractor();
        }
        // Play waits only while there is an offer to take: with every vehicle owned it shows at once.
        var meta = Game_Controller.Instance.ref_LevelMeta;
        if (meta != null && meta.showTrialReward && index >= 0 && CareerLinks.RewardedVideoAvailable()) Invoke(nameof(ShowPlayBtn), PlayButtonDelay);
        else ShowPlayBtn();
    }

    protected override void Update()
    {
        var hub = Game_Controller.Instance;
        bool offer = hub.ref_LevelMeta is { showTrialReward: true } && index >= 0 && CareerLinks.RewardedVideoAvailable();
        if (hub.Role is RoleType.Tractor or RoleType.Drone && AllOwned(hub.Role)) offer = false;
        ShowOffer(offer);
    }

    void ShowOffer(bool offer)
    {
        if (showVideoBtn != null && showVideoBtn.activeSelf != offer) showVideoBtn.SetActive(offer);
        if (notShowVideoBtn != null && notShowVideoBtn.activeSelf == offer) notShowVideoBtn.SetActive(!offer);
    }

    static IntKey[] OwnershipKeys(RoleType role) => role == RoleType.Drone ? StoredKeys.DroneOwned : StoredKeys.TractorOwned;

    // The first vehicle of each kind is the player's from the start, so it is never offered.
    static bool Owned(RoleType role, int vehicle)
    {
        var keys = OwnershipKeys(role);
        return vehicle == 0 || (uint)vehicle >= (uint)keys.Length || keys[vehicle].IsSet;
    }

    bool AllOwned(RoleType role)
    {
        int count = VehicleCount(role);
        for (int i = 0; i < count; i++)
            if (!Owned(role, i)) return false;
        return true;
    }

    static int VehicleCount(RoleType role)
    {
        var manager = Game_Controller.Instance.ref_LevelManager;
        int keys = OwnershipKeys(role).Length;
        return manager == null ? keys : Math.Min(keys, manager.allTractor.Length);
    }

    /// <summary>Picks a vehicle the player does not own, each with the same chance, and shows its picture.</summary>
    public void GetRandomTractor()
    {
        var role = Game_Controller.Instance.Role;
        index = -1;
        if (role is not (RoleType.Tractor or RoleType.Drone)) return;
        int count = VehicleCount(role), free = 0;
        for (int i = 0; i < count; i++)
            if (!Owned(role, i)) free++;
        if (free == 0) return;
        int pick = random.Next(free);
        for (int i = 0; i < count; i++)
        {
            if (Owned(role, i)) continue;
            if (pick-- == 0) { index = i; break; }
        }
        if (randomTractorImg != null && (uint)index < (uint)randomTractor.Length) randomTractorImg.sprite = randomTractor[index];
    }

    /// <summary>Shows the plain Play button.</summary>
    public void ShowPlayBtn() => playBtn?.SetActive(true);

    /// <summary>The offer button: shows a rewarded video when one is ready.</summary>
    public void ShowVideoForFreeTrail()
    {
        if (CareerLinks.RewardedVideoAvailable()) CareerLinks.ShowRewardedVideo(TractorAvailableForTrial);
    }

    /// <summary>The video's reward: the offered vehicle comes into the level shortly after.</summary>
    public void TractorAvailableForTrial() => Invoke(nameof(RewardDelay), RewardDelaySeconds);

    /// <summary>Puts the offered vehicle into the level and continues the opening sequence.</summary>
    public void RewardDelay()
    {
        var hub = Game_Controller.Instance;
        IntKey selection;
        if (hub.Role == RoleType.Tractor) selection = StoredKeys.TruckSelected;
        else if (hub.Role == RoleType.Drone) selection = StoredKeys.DroneSelected;
        else return;
        if (index < 0 || Owned(hub.Role, index)) return;
        selection.Set(index);
        var manager = hub.ref_LevelManager;
        var meta = hub.ref_LevelMeta;
        if (manager != null && meta?.truckPos != null)
        {
            manager.vehicleControl?.SetActive(true);
            manager.InitilizeTractor(meta.truckPos);
        }
        hub.ref_TutorialScreen?.CheckForNextTutorial();
    }

    protected override void OnDisable()
    {
        var hub = Game_Controller.Instance;
        var tools = hub.ref_ToolBehaviour;
        // Level 2 runs with the tool on from the start: the vehicle in use (perhaps the try-out) shows its first tool.
        if (hub.levelNum != 2 || !tools.IsAlive() || !tools!.gameObject.activeInHierarchy) return;
        int vehicle = hub.Role switch
        {
            RoleType.Tractor => StoredKeys.TruckSelected.Get(),
            RoleType.Drone => StoredKeys.DroneSelected.Get(),
            _ => 0,
        };
        tools.MountedTool(vehicle, 0)?.SetActive(true);
    }

    internal static void ResetStatics() => random = NewRandom();
}
