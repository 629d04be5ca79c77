using System.Numerics;
using Furrow.Engine;
using Furrow.Game.Career;
using Furrow.Game.Career.Content;
using Furrow.Game.Core;
using Furrow.Game.Drone;
using Furrow.Game.Scenes;

namespace Furrow.Testing.Autopilot;

/// <summary>
/// Flies a drone career level with the inputs a player has: the turn and forward axes (as the stick and the keys
/// write them), the lift axis of the climb and descend buttons, and clicks on the HUD through the event system.
/// It climbs to a safe height between jobs, comes straight down onto the pad, sweeps the field low in rows until
/// the task is done, takes the tool back and lands at the finish.
/// </summary>
public sealed class DroneAutopilot : Behaviour, ILevelPilot
{
    /// <summary>Height flown between jobs (above everything a level may build), and over the field.</summary>
    public const float CruiseHeight = DroneLevelLinter.CruiseHeight, WorkHeight = 2.5f;
    /// <summary>Height the drone comes down to on the pad and at the finish (inside their triggers).</summary>
    public const float PadHeight = 2f, FinishHeight = 1.5f;

    /// <summary>Real seconds a panel stays on screen before the autopilot presses its button.</summary>
    public float readSeconds { get => screens.readSeconds; set => screens.readSeconds = value; }
    /// <summary>After a win, go on to the next level with the win screen's Next (the windowed demo).</summary>
    public bool continueAfterWin;

    public TractorAutopilot.Outcome outcome => screens.outcome;
    /// <summary>Why the level was lost.</summary>
    public string lossReason => screens.lossReason;
    public float playedSeconds { get; private set; }
    public string phase { get; private set; } = "starting";

    public bool AtWork => phase == WorkingTheField;

    const string WorkingTheField = "working the field";

    readonly List<Vector3> lanes = new(64);
    readonly NavMeshPath navPath = new();
    readonly CareerScreenReader screens;
    CareerHudInput? hudInput;
    LevelManager? manager;
    CareerLevelData? level;
    int lane;
    bool sweeping;
    Vector3 lastStick;

    public DroneAutopilot() => screens = new(this);

    protected override void Update()
    {
        if (screens.TakeSceneLoad()) NewScene();
        screens.Tick();
        if (manager == null || !manager.IsAlive() || hudInput == null) return;

        if (outcome == TractorAutopilot.Outcome.Playing) playedSeconds += Time.deltaTime;
        if (screens.Read(hudInput, manager, continueAfterWin, ReasonOf) is { } onScreen) { Release(onScreen); return; }

        if (manager.gameWin || manager.gameOver) { Release("finishing"); return; }
        var drone = manager.CurrentVehicle;
        if (drone != null) Fly(drone);
        else if (manager.tpCharacter is { } walker && walker.activeInHierarchy && Game_Controller.Instance.ref_LevelMeta?.CurrentMarker is { } marker)
        {
            phase = "walking to the drone";
            var stick = TractorAutopilot.WalkStick(walker, marker.transform.position, navPath);
            Write(new Vector3(stick.X, stick.Y, 0f));
        }
        else Release("waiting for the drone");
    }

    protected override void OnDestroy() => screens.Dispose();

    void NewScene()
    {
        hudInput = FindObjectOfType<CareerHudInput>();
        manager = Game_Controller.Instance.ref_LevelManager;
        int n = Game_Controller.Instance.levelNum;
        var levels = DroneEnv3Scene.Levels;
        level = (uint)(n - 1) < (uint)levels.Length ? levels[n - 1] : null;
        screens.NewLevel();
        playedSeconds = 0f;
        sweeping = false;
        lanes.Clear();
    }

    static string ReasonOf(LevelManager.GameOverScenario s) => s switch
    {
        LevelManager.GameOverScenario.FuelEnd => "power",
        LevelManager.GameOverScenario.HealthEnd => "health",
        _ => "game over",
    };



    void Release(string why)
    {
        phase = why;
        Write(Vector3.Zero);
    }

    /// <summary>Turn (x), forward (y) and lift (z), written as the axes the stick, keys and lift buttons write.</summary>
    void Write(Vector3 stick)
    {
        if (stick == lastStick) return;
        lastStick = stick;
        Input.SetVirtualAxis("Horizontal", stick.X);
        Input.SetVirtualAxis("Vertical", stick.Y);
        Input.SetVirtualAxis(DroneFlightInput.LiftAxis, stick.Z);
    }

    // ---- flying ----

    void Fly(GameObject drone)
    {
        var meta = Game_Controller.Instance.ref_LevelMeta;
        if (meta == null || level == null) { Release("no level"); return; }
        int step = meta.checkPointnum;
        var spot = (uint)step < (uint)level.markers.Length ? level.markers[step] : MarkerSpot.end;
        var pos = drone.transform.position;
        switch (spot)
        {
            case MarkerSpot.stand:
                sweeping = false;
                phase = manager!.endMission ? "returning the tool" : "picking up the tool";
                GoTo(drone, level.stand.Position, PadHeight, 2f);
                break;
            case MarkerSpot.field:
                phase = WorkingTheField;
                if (manager!.endMission) { Release("finishing the field"); break; }
                Sweep(drone, pos);
                break;
            default:
                sweeping = false;
                phase = "flying to the finish";
                GoTo(drone, level.endSpot.Position, FinishHeight, 1.5f);
                break;
        }
    }

    /// <summary>The rows of the field, first row nearest the drone, each crossed from edge to edge, alternating.</summary>
    void PlanLanes(Vector3 from)
    {
        lanes.Clear();
        var f = level!.field;
        bool fromLow = MathF.Abs(from.Z - f.Min.Y) <= MathF.Abs(from.Z - f.Max.Y);
        bool leftFirst = MathF.Abs(from.X - f.Min.X) <= MathF.Abs(from.X - f.Max.X);
        for (int i = 0; i < f.rows; i++)
        {
            int row = fromLow ? i : f.rows - 1 - i;
            float z = f.ChunkCentre(0, row).Z;
            bool left = (i % 2 == 0) == leftFirst;
            float a = left ? f.Min.X - 1f : f.Max.X + 1f, b = left ? f.Max.X + 1f : f.Min.X - 1f;
            lanes.Add(new Vector3(a, WorkHeight, z));
            lanes.Add(new Vector3(b, WorkHeight, z));
        }
        lane = 0;
    }

    void Sweep(GameObject drone, Vector3 pos)
    {
        if (!sweeping)
        {
            sweeping = true;
            PlanLanes(pos);
        }
        var target = lanes[lane];
        // The first point is reached from the air; the rest are flown low.
        bool low = lane > 0;
        if (Flat(target - pos).Length() < 1.2f && (low || MathF.Abs(pos.Y - WorkHeight) < 0.5f))
        {
            // A missed chunk or two: sweep the rows again.
            lane = (lane + 1) % lanes.Count;
            target = lanes[lane];
        }
        if (low) Steer(drone, target, WorkHeight, climbFirst: false);
        else GoTo(drone, target, WorkHeight, 1.2f);
    }

    /// <summary>Flies to above <paramref name="at"/> at cruise height and comes straight down to <paramref name="height"/>.</summary>
    void GoTo(GameObject drone, Vector3 at, float height, float radius)
    {
        var pos = drone.transform.position;
        float dist = Flat(at - pos).Length();
        if (dist <= radius) Steer(drone, at, height, climbFirst: false, hold: true);
        else Steer(drone, at, CruiseHeight, climbFirst: true);
    }

    void Steer(GameObject drone, Vector3 at, float height, bool climbFirst, bool hold = false)
    {
        var pos = drone.transform.position;
        var fwd = Flat(drone.transform.forward);
        var to = Flat(at - pos);
        float dist = to.Length();
        float angle = dist < 0.3f || fwd.LengthSquared() < 1e-6f ? 0f : Vectors.SignedAngle(fwd, to, Vector3.UnitY);
        float turn = hold ? 0f : Math.Clamp(angle / 25f, -1f, 1f);
        float dy = height - pos.Y;
        float lift = MathF.Abs(dy) < 0.2f ? 0f : Math.Clamp(dy / 2f, -1f, 1f);
        float forward = 0f;
        // Up to a safe height before going anywhere, so nothing on the way can be hit.
        bool highEnough = !climbFirst || pos.Y > CruiseHeight - 3f;
        if (!hold && highEnough && MathF.Abs(angle) < 35f) forward = Math.Clamp(dist / 8f, 0.15f, 1f) * (1f - MathF.Abs(angle) / 45f);
        // Over the target: hold still while coming down.
        if (hold && dist > 0.6f)
        {
            // Drift in with small nudges of the stick rather than a turn (keeps the heading).
            float along = Vector3.Dot(to, Vector3.Normalize(fwd));
            forward = Math.Clamp(along / 4f, -0.3f, 0.3f);
        }
        Write(new Vector3(turn, forward, lift));
    }

    static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
