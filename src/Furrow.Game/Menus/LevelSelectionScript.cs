using System.Collections;
using System.Numerics;
using Furrow.Engine;
using Furrow.Game.Ads;
using Furrow.Game.Core;
using Furrow.Packages.Notifications;

namespace Furrow.Game.Menus;

/// <summary>
/// A mode's level picker: ten levels, open as far as the player has got and locked beyond. An open pick leads to
/// that vehicle kind's garage (the harvester goes straight to its scene); a locked one only says so. Watching a
/// video opens one more level, and each pick comes with an ad offer worth 100 cash.
/// </summary>
public sealed class LevelSelectionScript : Behaviour
{
    /// <summary>The panel's mode; each name is also the stored key of that mode's progress.</summary>
    public enum SelectionType { TruckLevelSelection = 0, DroneLevelSelection = 1, HarvesterLevelSelection = 2 }

    public const int LevelCount = 10;
    /// <summary>Cash of the interstitial offered on a level choice.</summary>
    public const int LevelChoiceReward = 100;
    /// <summary>Game seconds the lock message shows, and from a harvester level choice to its loading.</summary>
    public const float LockMessageSeconds = 2f, HarvesterLoadDelay = 0.1f;
    /// <summary>Where the world-space strip's level pictures are loaded from (the level number follows).</summary>
    public const string LevelSpritePath = "2D/LevelSelection/Levels/";

    public LoadingScreen? ref_LoadingScreen;
    public SelectionType selectionType;
    public GameObject? TractorSelectionPanel, TractorContainer, DroneSelectionPanel, DroneContainer;
    /// <summary>Key of the highest unlocked level; set when the panel is enabled.</summary>
    public string checkUnlockedLevel = "";
    /// <summary>Key of the selected level (the mode key written twice); set when the panel is enabled.</summary>
    public string SaveLevelPref = "";
    public GameObject? ModeSelection;
    public GameObject? loadingPanel;
    public GameObject? watchVideoButton;
    /// <summary>The level after the numbered ones (a career's eleventh): shown once all of those are won.</summary>
    public GameObject? encoreButton;
    public GameObject? buttonclick;
    /// <summary>The level pictures in order; each one's first child is its lock overlay.</summary>
    public GameObject?[] LevelImages = Array.Empty<GameObject?>();
    /// <summary>World-space tap targets, one per level.</summary>
    public GameObject?[] Buttons = Array.Empty<GameObject?>();
    public GameObject? leftBtn, rightBtn, backBtn, driveBtn;
    public GameObject? lockDialog;
    /// <summary>The area of the screen (pixels, origin top-left) where a horizontal drag scrolls the strip.</summary>
    public Rect touchRect;
    /// <summary>The level last chosen on this panel, 1-based.</summary>
    public int levelNum = 1;
    /// <summary>The highest unlocked level as read at start.</summary>
    public int unlockLevelNum;
    public bool isMove;
    /// <summary>
    /// The strip of the older level set: it opens as far as "UnlockedLevel" and the picked level is that set's
    /// current "level"; the careers' keys on the game hub are left alone.
    /// </summary>
    public bool olderLevelSet;

    RoleType Mode => selectionType switch
    {
        SelectionType.DroneLevelSelection => RoleType.Drone,
        SelectionType.HarvesterLevelSelection => RoleType.IOMode,
        _ => RoleType.Tractor,
    };

    IntKey Progress => olderLevelSet ? StoredKeys.UnlockedLevel : StoredKeys.UnlockedLevelsOf(Mode);
    IntKey PickedLevel => olderLevelSet ? StoredKeys.level : StoredKeys.PickedLevelOf(Mode);

    /// <summary>The stored progress at which nothing is left to open: every harvester level, or every career level won.</summary>
    int FullProgress => selectionType == SelectionType.HarvesterLevelSelection ? LevelCount : LevelCount + 1;

    protected override void OnEnable()
    {
        checkUnlockedLevel = Progress.Name;
        SaveLevelPref = PickedLevel.Name;
        if (!olderLevelSet)
        {
            var hub = Game_Controller.Instance;
            hub.unlockLevelPref = checkUnlockedLevel;
            hub.levelSelectedPref = SaveLevelPref;
        }
        if (Progress.Get() >= FullProgress) watchVideoButton?.SetActive(false);
    }

    protected override void Start()
    {
        var progress = Progress;
        if (progress.Get() == 0) progress.Set(1);
        unlockLevelNum = progress.Get();
        touchRect = new Rect(Utils.getX(0), Utils.getY(90), Utils.getX(820), Utils.getY(240));
        setLevelDefault();
        unlockLevels(unlockLevelNum);
        if (unlockLevelNum >= FullProgress) watchVideoButton?.SetActive(false);
        encoreButton?.SetActive(unlockLevelNum >= FullProgress);
        // The strip starts on the furthest open level, lit, so Drive goes straight on from where the player got to.
        if (olderLevelSet) Pick(Math.Clamp(unlockLevelNum, 1, LevelImages.Length > 0 ? LevelImages.Length : 1) - 1);
    }

    /// <summary>A level button: <paramref name="level"/> is the 0-based index.</summary>
    public void levelSelect(int level)
    {
        levelNum = level + 1;
        PickedLevel.Set(levelNum);
        ChangeLevelColor(level);
        OpenModSelection();
    }

    /// <summary>Marks the chosen level with its button's pressed colour; the others go back to white.</summary>
    public void ChangeLevelColor(int index)
    {
        for (int i = 0; i < LevelImages.Length; i++)
        {
            var image = LevelImages[i]?.GetComponent<Image>();
            if (image == null) continue;
            var button = LevelImages[i]!.GetComponent<Button>();
            image.color = i == index && button != null ? button.colors.pressedColor : Color.white;
        }
        Debug.Log("ChangeLevelColor" + index);
    }

    /// <summary>Goes on with the picked level, or tells the player it is still locked.</summary>
    public void OpenModSelection()
    {
        Click();
        if (unlockLevelNum < levelNum)
        {
            StartCoroutine(ShowLockDialogue());
            return;
        }
        var hub = Game_Controller.Instance;
        hub.levelNum = levelNum;
        switch (hub.Role)
        {
            case RoleType.Tractor:
                TractorSelectionPanel?.SetActive(true);
                TractorContainer?.SetActive(true);
                gameObject.SetActive(false);
                break;
            case RoleType.Drone:
                DroneSelectionPanel?.SetActive(true);
                DroneContainer?.SetActive(true);
                gameObject.SetActive(false);
                break;
            case RoleType.IOMode:
                Invoke(nameof(IOModeLevelClicked), HarvesterLoadDelay);
                break;
        }
        AdsManagerWrapper.Instance?.ShowRewardedInterStitialHandler(CoinsAdded);
    }

    public void IOModeLevelClicked()
    {
        loadingPanel?.SetActive(true);
        if (ref_LoadingScreen != null) ref_LoadingScreen.sceneName = SceneNames.HarvesterMode;
        gameObject.SetActive(false);
    }

    public IEnumerator ShowLockDialogue()
    {
        lockDialog?.SetActive(true);
        yield return new WaitForSeconds(LockMessageSeconds);
        lockDialog?.SetActive(false);
    }

    public void Back()
    {
        Click();
        ModeSelection?.SetActive(true);
        gameObject.SetActive(false);
    }

    // ---- rewards ----

    public void WatchRewardedVideo()
    {
        var ads = AdsManagerWrapper.Instance;
        if (ads != null && ads.IsRewardedVideoAvailable()) ads.ShowRewardedVideo(OnRewardedVideoComplete);
    }

    /// <summary>Reward of the unlock video: one more level open.</summary>
    public void OnRewardedVideoComplete()
    {
        int value = Progress.Add(1);
        unlockLevels(value);
        unlockLevelNum = value;
        if (value >= FullProgress) watchVideoButton?.SetActive(false);
        encoreButton?.SetActive(value >= FullProgress);
    }

    /// <summary>Reward of the interstitial offered on a level choice.</summary>
    public void CoinsAdded() => StoredKeys.Cash.Add(LevelChoiceReward);

    public void setLevelDefault() => PickedLevel.Set(1);

    /// <summary>Hides the lock overlays of the first <paramref name="num"/> levels; at ten or more the daily reminders stop.</summary>
    public void unlockLevels(int num)
    {
        if (num <= 0) return;
        for (int i = 0; i < num && i < LevelImages.Length; i++)
        {
            var level = LevelImages[i];
            if (level != null && level.transform.childCount > 0) level.transform.GetChild(0).gameObject.SetActive(false);
        }
        if (num > 9) Notifications.CancelAll();
    }

    // ---- the world-space strip ----

    /// <summary>True when a touch position (pixels, origin bottom-left) lies in <see cref="touchRect"/>.</summary>
    public bool isInBounds(Vector2 position) => touchRect.Contains(new Vector2(position.X, Screen.height - position.Y));

    /// <summary>Scrolls <paramref name="targetObj"/> sideways with a horizontal drag inside <see cref="touchRect"/>.</summary>
    public void onScreenTouchObjectTranslateFunction(GameObject targetObj)
    {
        if (Input.touchCount > 0)
        {
            var touch = Input.GetTouch(0);
            if (touch.phase == TouchPhase.Moved && isInBounds(touch.position))
                targetObj.transform.Translate(new Vector3(touch.deltaPosition.X * 0.01f, 0f, 0f));
        }
        isMove = false;
    }

    public void myBtnDownFunctions(RaycastHit mhit) { }

    /// <summary>A tap on the world-space strip.</summary>
    public void myBtnUpFunctions(RaycastHit mhit)
    {
        Click();
        var hit = mhit.collider?.gameObject;
        if (hit == null) return;
        for (int i = 0; i < Buttons.Length; i++)
            if (Buttons[i] == hit) levelSelect(i);
        if (!isMove)
        {
            for (int i = 0; i < LevelImages.Length; i++)
                if (LevelImages[i] == hit) Pick(i);
        }
        if (hit == leftBtn)
        {
            leftBtn!.SetActive(false);
            rightBtn?.SetActive(true);
        }
        else if (hit == rightBtn)
        {
            rightBtn!.SetActive(false);
            leftBtn?.SetActive(true);
        }
        if (hit == driveBtn)
        {
            Click();
            if (unlockLevelNum >= levelNum)
            {
                // The hub's career level follows the furthest level opened; the older set plays its picked "level".
                Game_Controller.Instance.levelNum = unlockLevelNum;
                loadingPanel?.SetActive(true);
                SceneManager.LoadScene(SceneNames.TractorSelection);
            }
            else if (olderLevelSet) StartCoroutine(ShowLockDialogue());
        }
    }

    /// <summary>Picks strip level <paramref name="index"/> (0-based): its number is stored and its picture lit.</summary>
    void Pick(int index)
    {
        if ((uint)index >= (uint)LevelImages.Length || LevelImages[index] is not { } image) return;
        levelNum = index + 1;
        PickedLevel.Set(levelNum);
        if (olderLevelSet) StoredKeys.Flush();
        var renderer = image.GetComponent<SpriteRenderer>();
        if (renderer != null)
        {
            // The lit picture replaces the plain one; the card lit before gets its plain picture back.
            if (litRenderer != renderer)
            {
                if (litRenderer != null) litRenderer.sprite = plainOfLit;
                plainOfLit = renderer.sprite;
                litRenderer = renderer;
            }
            renderer.sprite = Resources.Load<Sprite>(LevelSpritePath + levelNum);
        }
        Debug.Log("Level Number " + levelNum + " is Clicked ");
    }

    SpriteRenderer? litRenderer;
    Sprite? plainOfLit;

    void Click() => buttonclick?.GetComponent<AudioSource>()?.Play();
}
