using System.Numerics;
using Furrow.Engine;
using Furrow.Game.Career;
using Furrow.Game.Career.Content;
using Furrow.Game.Core;
using Furrow.Game.Scenes;
using Furrow.Packages.Vehicles;

namespace Furrow.Testing.Autopilot;

/// <summary>
/// Plays a tractor career level with the inputs a player has: it reads the screen and the world, then moves
/// the driving axes (as the on-screen controls and a gamepad stick do) and clicks the HUD's buttons through
/// the event system. It closes the message panels, walks to the parked tractor, follows the route to the stand,
/// sweeps the field in lanes until the task is done, returns the tool and drives to the end spot.
/// </summary>
public sealed class TractorAutopilot : Behaviour, ILevelPilot
{
    public enum Outcome { Playing, Won, Lost }

    /// <summary>Real seconds a panel stays on screen before the autopilot presses its button, as a reader would.</summary>
    public float readSeconds { get => screens.readSeconds; set => screens.readSeconds = value; }
    /// <summary>After a win, go on to the next level with the win screen's Next (the windowed demo).</summary>
    public bool continueAfterWin;

    public Outcome outcome => screens.outcome;
    /// <summary>Why the level was lost.</summary>
    public string lossReason => screens.lossReason;
    /// <summary>Game seconds from the level's start to its end.</summary>
    public float playedSeconds { get; private set; }
    /// <summary>What the autopilot is doing now, for logs.</summary>
    public string phase { get; private set; } = "starting";

    public bool AtWork => phase == WorkingTheField;

    const string WorkingTheField = "working the field";

    // Replaced for every level: its stuck and reversing timers must not carry one level's ending into the next.
    AutopilotDriver driver = new();
    readonly NavMeshPath navPath = new();
    readonly List<Vector3> plan = new(256);
    readonly Vector3[] corners = new Vector3[128];
    readonly List<Vector3> chunksLeft = new(256);

    readonly CareerScreenReader screens;
    CareerHudInput? hudInput;
    LevelManager? manager;
    CareerLevelData? level;

    float replanIn;
    Vector3 plannedTarget;
    bool sweeping, backingOut;
    int sweepRound;
    Vector2 lastStick;

    public TractorAutopilot() => screens = new(this);

    protected override void Update()
    {
        if (screens.TakeSceneLoad()) NewScene();
        screens.Tick();
        if (manager == null || !manager.IsAlive() || hudInput == null) return;
        var hud = hudInput.hud!;

        if (outcome == Outcome.Playing) playedSeconds += Time.deltaTime;
        if (screens.Read(hudInput, manager, continueAfterWin, ReasonOf) is { } onScreen) { Release(onScreen); return; }

        // A steering hint froze time: do what its arrow asks.
        if (Time.timeScale == 0f)
        {
            phase = "answering a hint";
            float h = hud.leftBtnArrow.activeSelf ? -1f : hud.rightBtnArrow.activeSelf ? 1f : 0f;
            float v = hud.brakeBtnArrow.activeSelf ? -1f : 0f;
            Write(new Vector2(h, v));
            return;
        }

        if (manager.gameWin || manager.gameOver) { Release("finishing"); return; }
        var vehicle = manager.CurrentVehicle;
        if (vehicle != null) Drive(vehicle);
        else if (manager.tpCharacter is { } walker && walker.activeInHierarchy) Walk(walker);
        else Release("waiting");
    }

    protected override void OnDestroy() => screens.Dispose();

    void NewScene()
    {
        hudInput = FindObjectOfType<CareerHudInput>();
        manager = Game_Controller.Instance.ref_LevelManager;
        int n = Game_Controller.Instance.levelNum;
        var levels = Env2Scene.Levels;
        level = (uint)(n - 1) < (uint)levels.Length ? levels[n - 1] : null;
        screens.NewLevel();
        playedSeconds = 0f;
        sweeping = false;
        backingOut = false;
        sweepRound = 0;
        driver = new AutopilotDriver();
        replanIn = 0f;
        plannedTarget = default;
    }

    static string ReasonOf(LevelManager.GameOverScenario s) => s switch
    {
        LevelManager.GameOverScenario.FuelEnd => "fuel",
        LevelManager.GameOverScenario.HealthEnd => "health",
        _ => "game over",
    };


    void Release(string why)
    {
        phase = why;
        Write(Vector2.Zero);
    }

    void Write(Vector2 stick) => AutopilotInput.MoveStick(ref lastStick, stick);

    // ---- on foot ----

    void Walk(GameObject walker)
    {
        phase = "walking to the tractor";
        var target = Game_Controller.Instance.ref_LevelMeta?.CurrentMarker;
        if (target == null) { Release("no target"); return; }
        Write(WalkStick(walker, target.transform.position, navPath));
    }

    /// <summary>The stick that walks <paramref name="walker"/> along the navigation mesh towards <paramref name="target"/> (zero when there is no way).</summary>
    internal static Vector2 WalkStick(GameObject walker, Vector3 target, NavMeshPath navPath)
    {
        var from = walker.transform.position;
        if (!NavMesh.CalculatePath(from, target, NavMesh.AllAreas, navPath) || navPath.cornerCount < 2) return Vector2.Zero;
        var next = navPath.cornerSpan[1];
        var dir = Vectors.Flat(next - from);
        if (dir.LengthSquared() < 1e-4f) return Vector2.Zero;
        dir = Vector3.Normalize(dir);
        // The walker moves relative to its camera's heading, as the stick does for a player.
        var cam = walker.GetComponent<Packages.Character.PlayerCharacter>()?.cameraTransform;
        float yaw = cam != null ? Vectors.ToEuler(cam.rotation).Y : 0f;
        var local = Vector3.Transform(dir, Vectors.Euler(0, -yaw, 0));
        return new Vector2(local.X, local.Z);
    }

    // ---- driving ----

    void Drive(GameObject vehicle)
    {
        var vc = vehicle.GetComponent<VehicleController>();
        if (vc == null) return;
        var meta = Game_Controller.Instance.ref_LevelMeta;
        var marker = meta?.CurrentMarker;
        var pos = vehicle.transform.position;
        MarkerSpot spot = level != null && meta != null && (uint)meta.checkPointnum < (uint)level.markers.Length ? level.markers[meta.checkPointnum] : MarkerSpot.end;

        // Just hitched, nose in the bay: back out the way it came, so nothing of the tractor enters the trigger again.
        if (spot != MarkerSpot.stand && (backingOut || InBay(pos, vehicle.transform.forward)))
        {
            backingOut = level != null && Vector3.Dot(pos - level.stand.Position, level.StandForward) > -CareerLevelData.StandLead - 1f;
            phase = "backing out of the stand";
            sweeping = false;
            driver.Clear();
            float speed = vc.forwardSpeed * 3.6f;
            Write(new Vector2(0f, speed < -8f ? 0f : -0.8f));
            return;
        }
        if (manager!.startMission && spot == MarkerSpot.field && level != null)
        {
            if (!sweeping || driver.PointCount == 0 || driver.Remaining(pos) < 1.5f) PlanSweep(vehicle);
            phase = WorkingTheField;
            driver.cruiseKmh = 15f;
            driver.bendKmh = 9f;
            driver.lookahead = 4.5f;
            Write(driver.Steer(pos, vehicle.transform.forward, vc.forwardSpeed * 3.6f, Time.deltaTime, stopAtEnd: false));
            return;
        }
        sweeping = false;
        if (marker == null) { Release("no target"); return; }
        var target = marker.transform.position;
        replanIn -= Time.deltaTime;
        if (replanIn <= 0f || Vector3.DistanceSquared(target, plannedTarget) > 1f || driver.PointCount == 0)
        {
            replanIn = 1f;
            plannedTarget = target;
            if (spot == MarkerSpot.stand && level != null) PlanIntoStand(pos);
            else PlanRoute(pos, target);
        }
        phase = spot switch { MarkerSpot.stand => manager.endMission ? "returning the tool" : "driving to the stand", MarkerSpot.end => "driving to the end spot", _ => "driving to the field" };
        driver.cruiseKmh = vc.topSpeed * 0.75f;
        driver.bendKmh = 12f;
        driver.lookahead = 7.5f;
        Write(driver.Steer(pos, vehicle.transform.forward, vc.forwardSpeed * 3.6f, Time.deltaTime));
    }

    /// <summary>How the career's sweep swings round at the headland.</summary>
    static readonly HeadlandStyle Headland = new(margin: 3.5f, bulgeScale: 0.8f, minBulge: 0f, fitToField: true);

    /// <summary>Into the stand's bay by its way in, up to the trigger at its far end.</summary>
    void PlanIntoStand(Vector3 from)
    {
        var d = level!;
        var ahead = d.StandForward;
        var local = from - d.stand.Position;
        float along = Vector3.Dot(local, ahead), side = Vector3.Dot(local, Vector3.Cross(Vector3.UnitY, ahead));
        // Already lined up in the bay: straight on in.
        bool inBay = MathF.Abs(side) < 2.5f && along > -CareerLevelData.StandLead - 1f && along < 0f;
        plan.Clear();
        if (inBay) plan.Add(from);
        else AppendPath(from, d.StandApproach);
        plan.Add(d.stand.Position + ahead * 3.5f);
        driver.SetPath(plan);
    }

    /// <summary>True while the tractor stands in the stand's bay facing in: it must back out before it turns.</summary>
    bool InBay(Vector3 pos, Vector3 forward)
    {
        if (level == null) return false;
        var ahead = level.StandForward;
        var local = pos - level.stand.Position;
        float along = Vector3.Dot(local, ahead), side = Vector3.Dot(local, Vector3.Cross(Vector3.UnitY, ahead));
        return MathF.Abs(side) < 4f && along > -CareerLevelData.StandLead + 1.5f && along < 6f && Vector3.Dot(Vectors.Flat(forward), ahead) > 0.5f;
    }

    void AppendPath(Vector3 from, Vector3 to) => AutopilotInput.AppendPath(plan, from, to, navPath, corners);

    void PlanRoute(Vector3 from, Vector3 to)
    {
        plan.Clear();
        AppendPath(from, to);
        // Run on a little past the marker, so the vehicle drives into its trigger rather than stopping short.
        AutopilotRoutes.RunOnPast(plan, 3f);
        driver.SetPath(plan);
    }

    /// <summary>
    /// Lanes over the field along its longer side, in a loop that pairs each lane with one half a field away, so
    /// every turn at the headland is wide. The first round covers every lane; later rounds visit what is left.
    /// </summary>
    void PlanSweep(GameObject vehicle)
    {
        var f = level!.field;
        var pos = vehicle.transform.position;
        plan.Clear();
        plan.Add(pos);
        var progress = Game_Controller.Instance.ref_LevelProgreass;
        if (sweeping && progress?.boxContainer != null)
        {
            // A later round: drive through the chunks still to count, nearest first.
            sweepRound++;
            var left = chunksLeft;
            left.Clear();
            var box = progress.boxContainer.transform;
            for (int i = 0; i < box.childCount; i++)
            {
                var chunk = box.GetChild(i);
                var col = chunk.GetComponent<BoxCollider>();
                if (chunk.gameObject.activeInHierarchy && (col == null || col.enabled)) left.Add(chunk.position);
            }
            AutopilotRoutes.NearestFirst(plan, left, pos);
            if (plan.Count < 2) plan.Add(new Vector3(f.x, 0, f.z));
            driver.SetPath(plan);
            return;
        }
        sweeping = true;
        AutopilotRoutes.Lanes(plan, new FieldGrid(f.x, f.z, f.width, f.depth, f.rows, f.columns), pos, Headland, navPath, corners);
        driver.SetPath(plan);
    }
}
