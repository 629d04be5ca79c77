using System.Globalization;
using System.Numerics;
using Furrow.Engine;
using Furrow.Game.Classic;
using Furrow.Game.Core;
using Furrow.Game.Menus;
using Furrow.Game.Scenes;
using Furrow.Packages.Vehicles;

namespace Furrow.Testing.Autopilot;

/// <summary>
/// Plays a classic level through its scenes with a player's inputs: pointer taps on the level strip and the
/// screens' buttons, and the driving axes in the level. It picks the level on the strip (paging to it), drives
/// on, chooses the truck, starts the level, drives to each lit tool, waits while the scripted run works the
/// plot, sweeps the sand in passes for the planer, and reads the result scene.
/// </summary>
public sealed class ClassicAutopilot : Behaviour, IAutopilot
{
    public enum Outcome { Playing, Complete, TimeUp }

    /// <summary>The level to play (1 to 10) and the truck to choose (1 to 4).</summary>
    public int level = 1, truck = 1;
    /// <summary>In the window, go on with Next after each result.</summary>
    public bool continueAfterResult;
    /// <summary>Real seconds a screen shows before the autopilot acts on it, as a reader would.</summary>
    public float readSeconds { get => pacing.readSeconds; set => pacing.readSeconds = value; }

    public Outcome outcome { get; private set; }
    /// <summary>Game seconds spent in the level scene.</summary>
    public float playedSeconds { get; private set; }
    public string phase { get; private set; } = "starting";

    public bool AtWork => SceneManager.GetActiveScene().name == SceneNames.ClassicLevel && phase == DrivingToTheNextTool;

    const string DrivingToTheNextTool = "driving to the next tool";

    // Replaced with every scene, so no stuck or reversing timer carries over from the last level.
    AutopilotDriver driver = new();
    readonly List<Vector3> plan = new(64);
    readonly LevelPacing pacing;
    // On the scene's own clock: when the current screen was last acted on.
    float sceneSince;
    Vector2? tapAt;
    bool tapDown;
    Vector2 lastStick;
    GameObject? planFor;
    bool planIsSand;
    // Set once the result's Next or Restart is tapped: the result scene stays up until the load, and reading it
    // again would count the level twice.
    bool leavingResult;
    // The level's objects, found once per scene.
    GameObject? brief, tractor, steps;
    TimeUpOffer? offer;
    GameObject? sandOf, stepSand;
    static readonly string BriefPath = "HUD Canvas/" + ClassicHud.ObjectivesName, PlayPath = BriefPath + "/Card/" + ClassicHud.PlayName;
    static readonly string TractorPath = "Tractors/" + ClassicLevelScene.PlayerTractorName;

    /// <summary>The one result line: "classic level N: complete in S s" or "... time up after S s".</summary>
    public string Line => outcome == Outcome.Complete
        ? $"classic level {level}: complete in {Seconds} s"
        : $"classic level {level}: time up after {Seconds} s";

    string Seconds => playedSeconds.ToString("0.0", CultureInfo.InvariantCulture);

    public ClassicAutopilot() => pacing = new(this, 0.4f);

    protected override void Update()
    {
        var scene = SceneManager.GetActiveScene().name;
        if (pacing.TakeSceneLoad())
        {
            sceneSince = 0f;
            driver = new AutopilotDriver();
            sandOf = stepSand = null;
            tapAt = null;
            tapDown = false;
            planFor = null;
            brief = tractor = steps = null;
            offer = null;
            leavingResult = false;
            Write(Vector2.Zero);
        }
        pacing.Tick();
        // A tap is a press for one frame and a release the next, where a finger would be.
        if (tapAt is { } at)
        {
            if (!tapDown) { Input.SimulatePointer(at, true); tapDown = true; }
            else { Input.SimulatePointer(at, false); tapAt = null; tapDown = false; }
            return;
        }
        if (pacing.Clock - sceneSince < readSeconds) return;
        switch (scene)
        {
            case SceneNames.LevelSelection: PickLevel(); break;
            case SceneNames.TractorSelection: PickTruck(); break;
            case SceneNames.ClassicLevel: Play(); break;
            case SceneNames.GameOver: Result(); break;
        }
    }

    protected override void OnDestroy() => pacing.Dispose();

    /// <summary>
    /// A finger's tap at <paramref name="screen"/>. Without a window the pointer itself is pressed; a window polls
    /// the real mouse every frame, so there the tap goes where a pointer press would: the UI's event system, or
    /// the level strip's tap handler for what a ray from the camera hits.
    /// </summary>
    void Tap(Vector2 screen)
    {
        if (Runtime.Backend is HeadlessBackend) { tapAt = screen; return; }
        var ui = EventSystem.Raycast(screen, includeWorld: false);
        if (ExecuteEvents.GetEventHandler<IPointerClickHandler>(ui.gameObject) is { } handler)
        {
            ExecuteEvents.Execute(handler, new PointerEventData { button = PointerEventData.InputButton.Left, position = screen }, ExecuteEvents.pointerClickHandler);
            return;
        }
        var strip = FindObjectOfType<LevelSelectionScript>();
        if (strip != null && Camera.main is { } cam && Physics.Raycast(cam.ScreenPointToRay(screen), out var hit, 100f)) strip.myBtnUpFunctions(hit);
    }

    void TapButton(string path)
    {
        var go = GameObject.Find(path);
        if (go == null || !go.activeInHierarchy || go.transform is not RectTransform rt) return;
        Canvas.ForceUpdateCanvases();
        Tap(rt.worldRect.center);
    }

    void TapWorld(GameObject? target, Camera? cam)
    {
        if (target == null || cam == null || !target.activeInHierarchy) return;
        var p = cam.WorldToScreenPoint(target.transform.position);
        Tap(new Vector2(p.X, p.Y));
    }

    // ---- the level strip ----

    void PickLevel()
    {
        phase = "picking level " + level;
        var strip = FindObjectOfType<LevelSelectionScript>();
        var cam = Camera.main;
        if (strip == null || cam == null || strip.LevelImages.Length < level) return;
        if (strip.levelNum == level)
        {
            TapWorld(strip.driveBtn, cam);
            return;
        }
        var card = strip.LevelImages[level - 1]!;
        var p = cam.WorldToScreenPoint(card.transform.position);
        if (p.X < Screen.width * 0.1f) TapWorld(strip.leftBtn, cam);
        else if (p.X > Screen.width * 0.9f) TapWorld(strip.rightBtn, cam);
        else Tap(new Vector2(p.X, p.Y));
        // The strip slides for a moment after a page turn; look again once it has.
        sceneSince = pacing.Clock;
    }

    // ---- the truck ----

    void PickTruck()
    {
        phase = "choosing truck " + truck;
        var chooser = FindObjectOfType<ClassicTruckSelection>();
        if (chooser == null) return;
        TapButton(chooser.index == truck - 1 ? "Canvas/Next" : "Canvas/NextTruck");
        sceneSince = pacing.Clock;
    }

    // ---- the level ----

    void Play()
    {
        if (outcome == Outcome.Playing) playedSeconds += Time.deltaTime;
        brief ??= GameObject.Find(BriefPath);
        if (brief != null && brief.activeInHierarchy)
        {
            phase = "reading the objectives";
            TapButton(PlayPath);
            return;
        }
        offer ??= FindObjectOfType<TimeUpOffer>();
        if (offer?.panel is { activeInHierarchy: true })
        {
            phase = "out of time";
            TapButton("HUD Canvas/Time Up/Card/No");
            return;
        }
        tractor ??= GameObject.Find(TractorPath);
        if (tractor == null || !tractor.activeInHierarchy)
        {
            phase = "watching the work";
            Write(Vector2.Zero);
            return;
        }
        steps ??= GameObject.Find(ClassicLevelScene.StepsName);
        GameObject? step = null;
        if (steps != null)
            for (int i = 0; i < steps.transform.childCount && step == null; i++)
                if (steps.transform.GetChild(i).gameObject is { activeSelf: true, IsDestroyed: false } s) step = s;
        if (step == null) { phase = "waiting for the next step"; Write(Vector2.Zero); return; }

        if (sandOf != step)
        {
            sandOf = step;
            stepSand = step.transform.Find("Sand Heaps")?.gameObject;
        }
        var sand = stepSand;
        bool planing = sand != null && sand.activeSelf;
        if (planFor != step || planIsSand != planing) Plan(step, tractor, planing ? sand : null);
        var vc = tractor.GetComponent<VehicleController>();
        if (vc == null) return;
        phase = planing ? "levelling the sand" : DrivingToTheNextTool;
        var pos = tractor.transform.position;
        if (!planing && driver.Remaining(pos) < 1f) { Write(new Vector2(0f, vc.forwardSpeed > 0.5f ? -1f : 0f)); return; }
        if (planing && driver.Remaining(pos) < 2f) { Plan(step, tractor, sand); }
        Write(driver.Steer(pos, tractor.transform.forward, vc.forwardSpeed * 3.6f, Time.deltaTime, stopAtEnd: !planing));
    }

    /// <summary>A line to the step's tool, or passes along every row of heaps still standing.</summary>
    void Plan(GameObject step, GameObject tractor, GameObject? sand)
    {
        planFor = step;
        planIsSand = sand != null;
        plan.Clear();
        var from = tractor.transform.position;
        plan.Add(from);
        if (sand == null)
        {
            var tool = step.transform.Find("Tool");
            if (tool != null) plan.Add(tool.position);
        }
        else
        {
            // Rows by their z, each driven west to east, with a loop round the south of the field between passes.
            var rows = new SortedSet<float>();
            float minX = float.MaxValue, maxX = float.MinValue, minZ = float.MaxValue;
            for (int i = 0; i < sand.transform.childCount; i++)
            {
                var p = sand.transform.GetChild(i).position;
                rows.Add(MathF.Round(p.Z, 1));
                minX = MathF.Min(minX, p.X);
                maxX = MathF.Max(maxX, p.X);
                minZ = MathF.Min(minZ, p.Z);
            }
            float south = minZ - 9f;
            foreach (float z in rows)
            {
                plan.Add(new Vector3(minX - 8f, 0f, z));
                plan.Add(new Vector3(maxX + 4f, 0f, z));
                plan.Add(new Vector3(maxX + 8f, 0f, south));
                plan.Add(new Vector3(minX - 10f, 0f, south));
            }
        }
        driver.SetPath(plan);
    }

    // ---- the result ----

    void Result()
    {
        if (leavingResult) return;
        if (outcome == Outcome.Playing)
        {
            outcome = StoredKeys.GameOver.Get() == ClassicResult.LevelComplete ? Outcome.Complete : Outcome.TimeUp;
            phase = "result";
            Debug.Log(Line);
        }
        if (!continueAfterResult) return;
        var rate = GameObject.Find("Canvas/Rate Dialog");
        if (rate != null && rate.activeInHierarchy) { TapButton("Canvas/Rate Dialog/Card/Later"); return; }
        var next = GameObject.Find("Canvas/Result Card/Next");
        if (outcome == Outcome.Complete && next != null && next.activeInHierarchy) { level++; TapButton("Canvas/Result Card/Next"); }
        else TapButton("Canvas/Result Card/Restart");
        leavingResult = true;
        outcome = Outcome.Playing;
        playedSeconds = 0f;
    }

    void Write(Vector2 stick) => AutopilotInput.MoveStick(ref lastStick, stick);

    /// <summary>
    /// Plays <paramref name="level"/> from the level strip headless at fixed frames; <paramref name="vehicle"/> is
    /// the truck (0 to 3). The player is taken to have got as far as that level, as progress would have it.
    /// </summary>
    public static (string line, bool ok) RunHeadless(int level, int vehicle, float maxSeconds)
    {
        var pilot = Play(level, vehicle, maxSeconds);
        if (pilot.outcome == Outcome.Playing) return ($"classic level {level}: time up after {pilot.Seconds} s (stopped while {pilot.phase})", false);
        return (pilot.Line, pilot.outcome == Outcome.Complete);
    }

    /// <summary>The same run, handing back the autopilot; <paramref name="frameDone"/> (if given) sees every frame, for the bench.</summary>
    public static ClassicAutopilot Play(int level, int vehicle, float maxSeconds, Action? frameDone = null)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(level, 1);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(level, ClassicLevels.Count);
        GameScenes.RegisterAll();
        HeadlessRunner.Load(SceneNames.LevelSelection);
        var pilot = Attach(level, Math.Clamp(vehicle + 1, 1, 4), continueAfterResult: false);
        int max = (int)Math.Ceiling(maxSeconds / HeadlessRunner.FrameTime);
        for (int frame = 0; frame < max && pilot.outcome == Outcome.Playing && !Application.quitRequested; frame++)
        {
            HeadlessRunner.Frame();
            frameDone?.Invoke();
        }
        return pilot;
    }

    /// <summary>Puts the autopilot into the running game, kept across scene loads.</summary>
    public static ClassicAutopilot Attach(int level, int truck, bool continueAfterResult)
    {
        // As in the headless run, the player has got as far as the level asked for.
        if (StoredKeys.UnlockedLevel.Get() < level) StoredKeys.UnlockedLevel.Set(level);
        var pilot = AutopilotRunner.Carrier<ClassicAutopilot>("-Classic Autopilot");
        // A pilot kept from an earlier run starts this one afresh.
        pilot.level = level;
        pilot.truck = truck;
        pilot.continueAfterResult = continueAfterResult;
        pilot.outcome = Outcome.Playing;
        pilot.playedSeconds = 0f;
        return pilot;
    }
}
