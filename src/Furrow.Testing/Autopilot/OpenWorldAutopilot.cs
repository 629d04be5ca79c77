using System.Numerics;
using Furrow.Engine;
using Furrow.Game.OpenWorld;
using Furrow.Game.Scenes;
using Furrow.Packages.Vehicles;

namespace Furrow.Testing.Autopilot;

/// <summary>
/// Plays the open world with the inputs a player has: it drives (through the driving axes) to each field in
/// turn, picks the field's crop and Continue on the crop screen (clicks through the event system), sweeps the
/// field in lanes until its bar is full, then takes an order at the board and works every field again. It
/// fills up at the pump when the tank runs low.
/// </summary>
public sealed class OpenWorldAutopilot : Behaviour, IAutopilot
{
    public enum Outcome { Playing, Done, Stuck }

    /// <summary>Real seconds a panel stays on screen before the autopilot answers it, as a reader would.</summary>
    public float readSeconds { get => pacing.readSeconds; set => pacing.readSeconds = value; }
    /// <summary>Game seconds without any progress before the run counts as stuck.</summary>
    public float stuckSeconds = 150f;
    /// <summary>Below this much fuel the next stop is the pump.</summary>
    public float refuelBelow = 22f;

    static readonly HeadlandStyle Headland = new(margin: 4f, bulgeScale: 1f, minBulge: 4f, fitToField: false);

    public Outcome outcome { get; private set; }
    public string stuckReason { get; private set; } = "";
    public float playedSeconds { get; private set; }
    public string phase { get; private set; } = "starting";

    public bool AtWork => phase.StartsWith("working", StringComparison.Ordinal);
    /// <summary>Fields whose work was finished after the order was taken.</summary>
    public int fieldsWorked { get; private set; }
    public int fieldCount { get; private set; }

    // Replaced for every visit, so no stuck or reversing timer carries over from the last one.
    AutopilotDriver driver = new();
    readonly LevelPacing pacing;
    readonly NavMeshPath navPath = new();
    readonly List<Vector3> plan = new(256);
    readonly Vector3[] corners = new Vector3[128];

    OpenWorldManager? manager;
    CropSelection? crops;
    OrderGenerator? orders;
    FieldTrigger?[] triggers = Array.Empty<FieldTrigger?>();
    string[] workingPhase = Array.Empty<string>(), drivingPhase = Array.Empty<string>();
    int target;
    bool orderTaken, refuelling, sweeping;
    float sinceProgress;
    int lastProgress = -1;
    float replanIn;
    Vector2 lastStick;

    public OpenWorldAutopilot() => pacing = new(this, 0.5f);

    protected override void Update()
    {
        if (pacing.TakeSceneLoad()) NewScene();
        pacing.Tick();
        if (manager == null || !manager.IsAlive() || outcome != Outcome.Playing) return;
        playedSeconds += Time.deltaTime;
        WatchProgress();
        if (outcome != Outcome.Playing) return;

        if (manager.pauseScreen != null && manager.pauseScreen.activeInHierarchy)
        {
            Release("resuming");
            if (Waited(manager.pauseScreen)) Click(manager.pauseScreen.transform.Find("Card/Resume Button")?.GetComponent<Button>());
            return;
        }
        if (manager.cropSelectionScreen != null && manager.cropSelectionScreen.activeInHierarchy)
        {
            AnswerCropChoice();
            return;
        }
        var tractor = manager.activePlayer;
        var vc = tractor != null ? tractor.GetComponent<VehicleController>() : null;
        if (tractor == null || vc == null) { Release("no tractor"); return; }

        if (refuelling || (vc.fuel < refuelBelow && !sweeping))
        {
            refuelling = vc.fuel < vc.fuelCapacity - 1f;
            if (refuelling) { DriveTo(tractor, vc, OpenWorldFarm.FuelPumpZone, "driving to the pump"); return; }
        }

        if (target >= triggers.Length)
        {
            if (orderTaken) { Finish(); return; }
            TakeOrder(tractor, vc);
            return;
        }
        var field = triggers[target];
        if (field == null || field.workDone)
        {
            sweeping = false;
            driver.Clear();
            target++;
            if (orderTaken && field != null) fieldsWorked++;
            return;
        }
        Work(tractor, vc, field);
    }

    protected override void OnDestroy() => pacing.Dispose();

    void NewScene()
    {
        manager = OpenWorldManager.Current;
        crops = FindObjectOfType<CropSelection>(true);
        orders = FindObjectOfType<OrderGenerator>(true);
        triggers = manager == null ? Array.Empty<FieldTrigger?>() : new FieldTrigger?[OpenWorldScene.Content?.fields.Length ?? 0];
        foreach (var t in FindObjectsOfType<FieldTrigger>(true))
            if (t.ref_CropsData is { } c && (uint)c.fieldId < (uint)triggers.Length) triggers[c.fieldId] = t;
        fieldCount = triggers.Length;
        // Made once: the phase is set every frame, and a steady frame allocates nothing.
        workingPhase = new string[fieldCount];
        drivingPhase = new string[fieldCount];
        for (int i = 0; i < fieldCount; i++)
        {
            workingPhase[i] = "working " + OpenWorldScene.Content!.fields[i].name;
            drivingPhase[i] = "driving to " + OpenWorldScene.Content.fields[i].name;
        }
        target = 0;
        fieldsWorked = 0;
        orderTaken = refuelling = sweeping = false;
        driver = new AutopilotDriver();
        replanIn = 0f;
        outcome = Outcome.Playing;
        playedSeconds = 0f;
        sinceProgress = 0f;
        lastProgress = -1;
        if (manager == null) return;
        if (fieldCount == 0) Stop("the farm has no fields");
    }

    void WatchProgress()
    {
        int progress = target * 1000 + (orderTaken ? 100000 : 0) + (refuelling ? 1 : 0);
        if (target < triggers.Length && triggers[target] is { } t) progress += t.visitedChunks * 2;
        if (progress != lastProgress) { lastProgress = progress; sinceProgress = 0f; return; }
        sinceProgress += Time.deltaTime;
        if (sinceProgress > stuckSeconds) Stop("no progress while " + phase);
    }

    void Stop(string reason)
    {
        Write(Vector2.Zero);
        stuckReason = reason;
        outcome = Outcome.Stuck;
    }

    void Finish()
    {
        Release("done");
        outcome = Outcome.Done;
    }

    // ---- the screens ----

    void AnswerCropChoice()
    {
        Release("choosing a crop");
        if (crops == null) return;
        if (crops.continueBtn != null && crops.continueBtn.activeInHierarchy)
        {
            if (Waited(crops.continueBtn)) Click(crops.continueBtn.GetComponent<Button>());
            return;
        }
        var field = manager!.activeCrop?.GetComponentInParent<CropsData>();
        string crop = field == null ? "Wheat" : OpenWorldContent.CropNames[(int)field.fieldType];
        var button = crops.transform.Find("Card/" + crop + " Button");
        if (button != null && Waited(button.gameObject)) Click(button.GetComponent<Button>());
    }

    void TakeOrder(GameObject tractor, VehicleController vc)
    {
        var panel = orders?.transform.parent?.gameObject;
        if (orders == null || panel == null) { Stop("no order board"); return; }
        if (!panel.activeInHierarchy)
        {
            DriveTo(tractor, vc, OpenWorldFarm.OrderBoardZone, "driving to the order board");
            return;
        }
        Release("taking an order");
        var dropdown = orders.dropDown;
        if (dropdown == null) return;
        if (!dropdown.isExpanded)
        {
            if (Waited(dropdown.gameObject)) Click(dropdown);
            return;
        }
        var list = dropdown.listObject;
        if (list == null || pacing.SinceLastClick < OrderGenerator.CollectDelay + readSeconds) return;
        foreach (var item in list.GetComponentsInChildren<Toggle>())
        {
            if (!item.IsInteractable()) continue;
            Click(item);
            orderTaken = true;
            target = 0;
            return;
        }
    }

    // ---- driving ----

    void Work(GameObject tractor, VehicleController vc, FieldTrigger field)
    {
        var pos = tractor.transform.position;
        var f = OpenWorldScene.Content!.fields[target];
        bool ready = field.ref_CropsData is { fieldReadyForWorking: true };
        bool inside = MathF.Abs(pos.X - f.x) < f.width / 2 + 2f && MathF.Abs(pos.Z - f.z) < f.depth / 2 + 2f;
        if (!sweeping || driver.PointCount == 0 || driver.Remaining(pos) < 1.5f)
        {
            // A field not yet started is entered along its first lane (the crop screen opens as the tractor drives in);
            // a field not yet full after a round gets another.
            PlanSweep(pos, f);
            sweeping = true;
        }
        phase = ready ? workingPhase[target] : drivingPhase[target];
        driver.cruiseKmh = ready && inside ? 14f : vc.topSpeed * 0.7f;
        driver.bendKmh = 9f;
        driver.lookahead = ready && inside ? 4.5f : 7f;
        Write(driver.Steer(pos, tractor.transform.forward, vc.forwardSpeed * 3.6f, Time.deltaTime, stopAtEnd: false));
    }

    void DriveTo(GameObject tractor, VehicleController vc, Vector3 to, string what)
    {
        sweeping = false;
        phase = what;
        var pos = tractor.transform.position;
        replanIn -= Time.deltaTime;
        if (replanIn <= 0f || driver.PointCount == 0)
        {
            replanIn = 2f;
            plan.Clear();
            AppendPath(pos, to);
            driver.SetPath(plan);
        }
        driver.cruiseKmh = vc.topSpeed * 0.6f;
        driver.bendKmh = 8f;
        driver.lookahead = 6f;
        Write(driver.Steer(pos, tractor.transform.forward, vc.forwardSpeed * 3.6f, Time.deltaTime));
    }

    /// <summary>Lanes through the field's block rows; the headland turns swing wide outside the field.</summary>
    void PlanSweep(Vector3 pos, OpenWorldContent.Field f)
    {
        AutopilotRoutes.Lanes(plan, new FieldGrid(f.x, f.z, f.width, f.depth, f.rows, f.columns), pos, Headland, navPath, corners);
        driver.SetPath(plan);
    }

    void AppendPath(Vector3 from, Vector3 to) => AutopilotInput.AppendPath(plan, from, to, navPath, corners);

    // ---- input ----

    bool Waited(GameObject panel) => pacing.Waited(panel);

    void Click(Selectable? control) => pacing.Click(control);

    void Release(string why)
    {
        phase = why;
        Write(Vector2.Zero);
    }

    void Write(Vector2 stick) => AutopilotInput.MoveStick(ref lastStick, stick);
}
