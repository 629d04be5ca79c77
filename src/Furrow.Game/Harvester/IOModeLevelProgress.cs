using System.Collections;
using Furrow.Engine;
using Furrow.Game.Career;
using Furrow.Game.Core;
using Furrow.Packages.Vehicles;

namespace Furrow.Game.Harvester;

/// <summary>
/// Counts a level's cut blocks against its total and fills the bar with them. When enough are in, it brings the
/// combine to rest, lets the confetti and the fanfare go, and then opens the win screen (or, once, the rate panel).
/// </summary>
public sealed class IOModeLevelProgress : Behaviour
{
    /// <summary>Game seconds of the win sequence's steps.</summary>
    public const float SettleDelay = 0.1f, EffectsSeconds = 1.5f, FanfareSeconds = 1.5f;
    /// <summary>Drag that brings the harvester to a stop, and its driving drag.</summary>
    public const float StopDrag = 5f, DrivingDrag = 0.01f;
    /// <summary>The level that asks for a rating before its win screen, until the player has rated.</summary>
    public const int RateLevel = 3;

    public Slider? progressSlider;
    public GameObject? cropContainer;
    public int totalBox;
    public int visitedChunks;
    public float taskCompleteValue = 90f;

    /// <summary>True once the threshold was reached; the win sequence runs only once.</summary>
    public bool completed { get; private set; }

    /// <summary>The progress of the level being played, from the hub's registry.</summary>
    public static IOModeLevelProgress? Current => Game_Controller.Instance.ref_IOMode_LevelProgress is IOModeLevelProgress p && p.IsAlive() ? p : null;

    /// <summary>The harvested share in percent.</summary>
    // Divides before scaling, unlike WorkShare: the two orders differ in the last bit for many counts (3 of 5 is
    // 60.000004 here), so the harvester keeps its own to leave its bar and threshold exactly as they were.
    public float Percent => totalBox > 0 ? visitedChunks / (float)totalBox * 100f : 0f;

    /// <summary>What the bar shows: full when the share reaches the threshold.</summary>
    public float BarValue => Percent * 100f / taskCompleteValue;

    protected override void Start()
    {
        Game_Controller.Instance.ref_IOMode_LevelProgress = this;
        totalBox = cropContainer != null ? cropContainer.GetComponentsInChildren<CropDetector>().Length : 0;
        progressSlider = IOModeManager.Current?.levelProgressSlider;
        progressSlider?.gameObject.SetActive(true);
    }

    protected override void Update()
    {
        if (totalBox <= 0) return;
        if (completed)
        {
            if (progressSlider != null) progressSlider.value = 100f;
            return;
        }
        if (progressSlider != null) progressSlider.value = BarValue;
        if (Percent < taskCompleteValue) return;
        completed = true;
        if (progressSlider != null) progressSlider.value = 100f;
        CareerLinks.Fade(UIFader.FADE.FadeIn, IOModeManager.OpeningFade);
        StartCoroutine(WinSequence());
    }

    IEnumerator WinSequence()
    {
        var manager = IOModeManager.Current;
        yield return new WaitForSeconds(SettleDelay);
        var harvester = FindObjectOfType<VehicleController>()?.gameObject;
        CareerLinks.SetDrag(harvester, StopDrag);
        manager?.pauseBtn?.SetActive(false);
        if (manager?.joyStickCanvas != null) manager.joyStickCanvas.enabled = false;
        yield return new WaitForEndOfFrame();

        CareerLinks.SetKinematic(harvester, true);
        manager?.progressCompleteParticals?.SetActive(true);
        manager?.progressCompleteParticals1?.SetActive(true);
        yield return new WaitForSeconds(EffectsSeconds);

        manager?.TaskCompleteSound?.SetActive(true);
        yield return new WaitForSeconds(FanfareSeconds);

        progressSlider?.gameObject.SetActive(false);
        CareerLinks.SetDrag(harvester, DrivingDrag);
        manager?.vehicleControl?.SetActive(false);
        manager?.TaskCompleteSound?.SetActive(false);
        manager?.progressCompleteParticals?.SetActive(false);
        manager?.progressCompleteParticals1?.SetActive(false);
        CareerLinks.Fade(UIFader.FADE.FadeIn, IOModeManager.OpeningFade);
        GameDone();
    }

    /// <summary>Ends the level: the field and the harvester go, the win screen (or the rate panel) shows.</summary>
    public void GameDone()
    {
        var manager = IOModeManager.Current;
        if (manager == null) return;
        manager.activeLevel?.SetActive(false);
        manager.PlayerHarvester?.SetActive(false);
        if (Game_Controller.Instance.levelNum == RateLevel && StoredKeys.RateUs.Get() != 1) manager.ratePanel?.SetActive(true);
        else manager.gameWinScreen?.SetActive(true);
    }
}
