using System.Numerics;
using Furrow.Engine;
using Furrow.Game.Core;
using Furrow.Game.Harvester;

namespace Furrow.Testing.Autopilot;

/// <summary>
/// Plays a harvester level with the inputs a player has: it closes the opening message with its button, then
/// drives the combine over the field in lanes one header wide (each lane paired with one two lanes or more away,
/// so the turn at the end leaves room for the chain), and afterwards drives through the blocks still standing.
/// It steers with the driving axes, as the on-screen joystick and a gamepad stick do, and presses the panels'
/// buttons through the event system.
/// </summary>
public sealed class HarvesterAutopilot : Behaviour, ILevelPilot
{
    /// <summary>Width of one lane: four columns of blocks, a little narrower than the header.</summary>
    public const float LaneWidth = 4 * PlotData.BlockSpacing;
    /// <summary>Metres the lanes run on past the field's edge before the turn.</summary>
    public const float Headland = 4.5f;

    /// <summary>Real seconds a panel stays on screen before the autopilot presses its button.</summary>
    public float readSeconds { get => pacing.readSeconds; set => pacing.readSeconds = value; }
    public bool continueAfterWin;

    public TractorAutopilot.Outcome outcome { get; private set; }
    public string lossReason { get; private set; } = "";
    public float playedSeconds { get; private set; }
    public string phase { get; private set; } = "starting";

    public bool AtWork => phase is HarvestingTheLanes or GleaningTheLastBlocks;

    const string HarvestingTheLanes = "harvesting the lanes", GleaningTheLastBlocks = "gleaning the last blocks";

    // Replaced for every level, so no stuck or reversing timer carries over from the last one.
    AutopilotDriver driver = new();
    readonly List<Vector3> plan = new(256);
    readonly LevelPacing pacing;
    HarvesterHudInput? input;
    IOModeManager? manager;
    HarvesterLevelData? level;
    bool swept, sweeping;
    Vector2 lastStick;

    public HarvesterAutopilot() => pacing = new(this, 0.6f);

    protected override void Update()
    {
        if (pacing.TakeSceneLoad()) NewScene();
        pacing.Tick();
        if (manager == null || !manager.IsAlive() || input?.hud == null) return;
        var hud = input.hud;
        if (outcome == TractorAutopilot.Outcome.Playing) playedSeconds += Time.deltaTime;

        if (hud.gameWinScreen.activeInHierarchy)
        {
            Release("won");
            outcome = TractorAutopilot.Outcome.Won;
            if (continueAfterWin && hud.winNext.gameObject.activeInHierarchy && Waited(hud.gameWinScreen)) Click(hud.winNext);
            return;
        }
        if (hud.gameOverScreen.activeInHierarchy)
        {
            Release("lost");
            if (outcome != TractorAutopilot.Outcome.Lost) lossReason = "wrecked";
            outcome = TractorAutopilot.Outcome.Lost;
            return;
        }
        var waiting = hud.ratePanel.activeInHierarchy ? hud.rateLater
            : hud.pauseScreen.activeInHierarchy ? hud.pauseResume
            : hud.messagePanel.activeInHierarchy ? hud.messageOk : null;
        if (waiting != null)
        {
            Release("reading a panel");
            if (Waited(waiting.gameObject)) Click(waiting);
            return;
        }
        var progress = IOModeLevelProgress.Current;
        var harvester = manager.PlayerHarvester;
        var body = harvester?.GetComponent<Rigidbody>();
        if (progress == null || progress.completed || harvester == null || !harvester.activeInHierarchy || body == null || body.isKinematic)
        {
            Release(progress is { completed: true } ? "finishing" : "waiting");
            return;
        }
        Drive(harvester, body);
    }

    protected override void OnDestroy() => pacing.Dispose();

    void NewScene()
    {
        input = FindObjectOfType<HarvesterHudInput>();
        manager = IOModeManager.Current;
        level = HarvesterLevels.Get(Game_Controller.Instance.levelNum);
        outcome = TractorAutopilot.Outcome.Playing;
        lossReason = "";
        playedSeconds = 0f;
        swept = sweeping = false;
        driver = new AutopilotDriver();
    }

    bool Waited(GameObject panel) => pacing.Waited(panel);

    void Click(Button button) => pacing.Click(button);

    void Release(string why)
    {
        phase = why;
        Write(Vector2.Zero);
    }

    void Write(Vector2 stick) => AutopilotInput.MoveStick(ref lastStick, stick);

    void Drive(GameObject harvester, Rigidbody body)
    {
        var pos = harvester.transform.position;
        if (!sweeping || driver.PointCount == 0 || driver.Remaining(pos) < 1.5f)
        {
            if (!swept) PlanSweep(pos);
            else PlanGleaning(pos);
        }
        phase = swept ? GleaningTheLastBlocks : HarvestingTheLanes;
        driver.cruiseKmh = 14f;
        driver.bendKmh = 8f;
        driver.arriveKmh = 8f;
        driver.lookahead = 5f;
        driver.fullLockAngle = 30f;
        float speed = Vector3.Dot(body.velocity, harvester.transform.forward) * 3.6f;
        Write(driver.Steer(pos, harvester.transform.forward, speed, Time.deltaTime, stopAtEnd: false));
    }

    /// <summary>The first plan: every lane of the player's part of the field, in the order that keeps the turns wide.</summary>
    void PlanSweep(Vector3 pos)
    {
        sweeping = true;
        swept = true;
        plan.Clear();
        plan.Add(pos);
        if (level == null) { driver.SetPath(plan); return; }
        var (min, max) = level.PlayerArea;
        int lanes = Math.Max(1, (int)MathF.Ceiling((max.X - min.X) / LaneWidth - 0.01f));
        float lo = min.Y - Headland, hi = max.Y + Headland;
        bool north = MathF.Abs(pos.Z - lo) <= MathF.Abs(pos.Z - hi);
        bool first = true;
        for (int nth = 0; nth < lanes; nth++)
        {
            int lane = AutopilotRoutes.LaneAt(lanes, nth);
            float x = min.X + (lane + 0.5f) * LaneWidth;
            var a = new Vector3(x, 0, north ? lo : hi);
            var b = new Vector3(x, 0, north ? hi : lo);
            if (!first) UTurn(plan[^1], a, north ? -1f : 1f);
            first = false;
            plan.Add(a);
            plan.Add(b);
            north = !north;
        }
        driver.SetPath(plan);
    }

    /// <summary>
    /// From the end of one lane to the start of the next: on a little, then round a half circle through the
    /// headland (widened when the lanes are close, so the combine's lock is enough), and back in.
    /// </summary>
    void UTurn(Vector3 from, Vector3 to, float outward)
    {
        float half = MathF.Abs(to.X - from.X) * 0.5f;
        float radius = MathF.Max(half, 5.5f);
        float side = MathF.Sign(to.X - from.X);
        var centre = new Vector3((from.X + to.X) * 0.5f, 0, from.Z + outward * 3f);
        for (int k = 0; k <= 8; k++)
        {
            float a = MathF.PI * k / 8f;
            // x runs from the lane just left to the next one, widened to the radius in between.
            float x = centre.X - side * MathF.Cos(a) * (k == 0 || k == 8 ? half : radius);
            plan.Add(new Vector3(x, 0, centre.Z + outward * MathF.Sin(a) * radius));
        }
    }

    /// <summary>After the lanes: a tour through the player's blocks still standing, nearest first.</summary>
    void PlanGleaning(Vector3 pos)
    {
        sweeping = true;
        plan.Clear();
        plan.Add(pos);
        var left = new List<Vector3>();
        foreach (var block in FindObjectsOfType<CropDetector>())
        {
            if (block.taken) continue;
            var p = block.transform.position;
            if (level != null && InRivalPlot(p)) continue;
            left.Add(p);
        }
        // Every block within a header's reach of a stop falls on the way to it.
        AutopilotRoutes.NearestFirst(plan, left, pos, gather: 2f);
        // Run on past the last block so the header goes through it.
        if (plan.Count >= 2) AutopilotRoutes.RunOnPast(plan, 6f);
        else plan.Add(pos + Vectors.Flat(Vector3.UnitZ) * 8f);
        driver.SetPath(plan);
    }

    bool InRivalPlot(Vector3 p)
    {
        foreach (var plot in level!.plots)
            if (plot.rival && plot.Contains(p, 1f)) return true;
        return false;
    }
}
