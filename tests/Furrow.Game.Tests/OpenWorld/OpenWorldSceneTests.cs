/*
 * Checks the open world as data, by reading its farm file, and as a running scene driven headless
 * through OpenWorldGame. A scene test creates the harness, sets what the scene will read, calls
 * Start, then places the tractor, presses keys or clicks, and steps frames before asserting on the
 * outcome. Time.timeScale and OpenWorldScene.Content are static, so they outlive a single object
 * and the time scale is checked again after scene changes. The round trip through the menu uses
 * the helpers ChooseOn, Gone and EnterFromTheModeSelection to choose crops, snapshot blocks and
 * come back in.
 */
using System.Numerics;
using Furrow.Engine;
using Furrow.Game.Core;
using Furrow.Game.Garage;
using Furrow.Game.OpenWorld;
using Furrow.Game.Scenes;
using Furrow.Packages.Minimap;
using Furrow.Packages.Vehicles;
using Furrow.Testing.Autopilot;

namespace Furrow.Game.Tests.OpenWorld;

/// <summary>The real "OpenWorld" scene: its farm file, its wiring, the pause menu, a broken farm file, and the autopilot's run.</summary>
public sealed class OpenWorldSceneTests
{
    const string PauseButton = "HUD Canvas/" + Furrow.Game.Prefabs.Hud.HudKit.BelowBannerName + "/Pause Button";

    /// <summary>
    /// Reads the file straight from the content root and starts no game, so a failure here points
    /// at the data or its reader and not at the scene.
    /// </summary>
    [Fact]
    public void FarmFile_HasFiveOrMoreFieldsOfEveryCrop_BothBlockKinds_ClearOfTheRoadsAndYard()
    {
        var content = OpenWorldContent.Read(Path.Combine(Resources.ContentRoot, OpenWorldContent.Folder, OpenWorldContent.FileName));
        var fields = content.fields;
        Assert.True(fields.Length >= 5);
        // Enum.GetValues returns the crops in value order, so the distinct crops are sorted before
        // the comparison; without OrderBy the result would depend on the order of fields in the
        // file.
        Assert.Equal(Enum.GetValues<CropsData.FieldType>(), fields.Select(f => f.crop).Distinct().OrderBy(c => c));
        Assert.Equal(2, fields.Select(f => f.blocks).Distinct().Count());
        // As many distinct areas as fields means that no two fields share an area. Swapping width
        // and depth does not make a new one: 20 x 16 and 16 x 20 are both 320.
        Assert.Equal(fields.Length, fields.Select(f => f.width * f.depth).Distinct().Count());
        Assert.Contains(content.orders, o => o.available);
        foreach (var f in fields)
        {
            // Corners and edge midpoints: no road or yard runs through a field.
            for (int i = -1; i <= 1; i++)
                for (int k = -1; k <= 1; k++)
                    Assert.False(OpenWorldFarm.OnRoad(new Vector2(f.x + i * f.width / 2, f.z + k * f.depth / 2), 1f), f.name + " lies on a road");
            // The position is the field's centre, so half the size is added to get the outer edge:
            // a field at x = -40 with width 20 reaches 50 from the middle. That edge must stay
            // more than 10 inside the flat ground.
            Assert.True(MathF.Abs(f.x) + f.width / 2 < OpenWorldFarm.FlatHalf - 10 && MathF.Abs(f.z) + f.depth / 2 < OpenWorldFarm.FlatHalf - 10, f.name);
        }
    }

    public static TheoryData<string, string> BrokenFiles() => new()
    {
        { "{", "is not valid JSON (line 1, column 2)" },
        { OpenWorldGame.ThreeFields.Replace("\"rows\": 4, \"difficulty\": 80 },\n    { \"name\": \"B\"", "\"rows\": 4, \"difficulty\": 80 }\n    { \"name\": \"B\""), "is not valid JSON (line 4, column " },
        { "[]", "must be an object { ... }, not a list" },
        { OpenWorldGame.ThreeFields.Replace("\"difficulty\": 80", "\"difficulty\": 0"), "field 'fields[0].difficulty' must be from 1 to 100, not 0" },
        { OpenWorldGame.ThreeFields.Replace("\"width\": 20", "\"width\": \"wide\""), "field 'fields[0].width' must be a number from 8 to 80, not \"wide\"" },
        { OpenWorldGame.ThreeFields.Replace("\"crop\": \"Corn\",", "\"crop\": \"Rice\","), "field 'fields[2].crop' must be one of \"Wheat\", \"Sunflower\", \"Corn\", not \"Rice\"" },
        { OpenWorldGame.ThreeFields.Replace("\"x\": 0,", "\"x\": -38,"), "field 'fields[1]' lies within 4 m of fields[0] (A)" },
        { OpenWorldGame.ThreeFields.Replace("\"sun 0\", ", ""), "field 'instructions.Sunflower' must have 3 entries, not 2" },
        { OpenWorldGame.ThreeFields.Replace("\"sun 0\"", "\" \""), "field 'instructions.Sunflower[0]' must not be empty" },
        { OpenWorldGame.ThreeFields.Replace("\"Corn\": \"Seeding\"", "\"Corn\": \"Water\""), "field 'firstTask.Corn' must be one of \"Plough\", \"SmoothGround\", \"Seeding\", not \"Water\"" },
        { OpenWorldGame.ThreeFields.Replace("\"available\": true", "\"available\": \"yes\""), "field 'orders[0].available' must be true or false, not \"yes\"" },
        { OpenWorldGame.ThreeFields.Replace("\"orders\"", "\"order\""), "field 'order' is not a known field" },
        { OpenWorldGame.ThreeFields.Replace(", \"available\": false", ""), "field 'orders[1].available' is missing" },
    };

    /// <summary>
    /// An empty field list is valid JSON but breaks the rule of 1 to 16 entries, so this covers a
    /// file that parses and is then refused.
    /// </summary>
    [Fact]
    public void ABrokenFarmFile_StillOpensTheWorld_AndSaysWhy()
    {
        using var ow = new OpenWorldGame("{ \"fields\": [] }");
        ow.Start();
        Assert.Contains(ow.game.Errors, e => e.Contains("farm.json: field 'fields' must have 1 to 16 entries", StringComparison.Ordinal));
        // The world must still give the player a tractor, and the HUD must tell of the damage, so
        // the log is not the only place that does.
        Assert.True(ow.Tractor.activeSelf);
        Assert.Contains("damaged", ow.game.Hub.ref_PrintInstruction!.instructionTxt!.text);
        // Running on for two seconds lets the scene's updates work without a usable farm file; an
        // exception that reaches the test from one of them would fail it.
        ow.game.StepSeconds(2f);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    public void Scene_BringsOutTheChosenTractor_AndWiresEveryField(int vehicle)
    {
        using var ow = new OpenWorldGame();
        // The choice has to be stored before Start, because the scene picks the tractor while it
        // is being set up.
        StoredKeys.TruckSelected.Set(vehicle);
        ow.Start();
        var m = ow.Manager;
        Assert.Same(m, ow.game.Hub.ref_OpenWorldManager);
        // Three checks together tie the choice down: the active player is the chosen one, it is
        // the single active tractor, and the tool container uses the same index. A mismatch in the
        // last would put the tools of another tractor in use.
        Assert.Same(m.players[vehicle], m.activePlayer);
        Assert.Single(m.players, p => p!.activeSelf);
        Assert.Equal(vehicle, TractorToolContainer.Current!.tractorIndex);
        Assert.NotNull(m.pauseScreen);
        Assert.NotNull(m.cropSelectionScreen);
        // A missing paintManager makes the whole expression null, so this one assertion covers
        // both the object and its DrawField.
        Assert.NotNull(m.paintManager?.GetComponent<DrawField>());

        // The count comes from the content the scene loaded, so the test keeps up when fields are
        // added to the farm file.
        int count = OpenWorldScene.Content!.fields.Length;
        Assert.Equal(count, m.allFieldPool.Count);
        for (int id = 0; id < count; id++)
        {
            // The pool follows the field ids, which the pool operations rely on.
            Assert.Equal(id, m.allFieldPool[id].GetComponentInParent<CropsData>()!.fieldId);
            var trigger = ow.Trigger(id);
            Assert.NotNull(trigger.progressSlider);
            Assert.NotNull(trigger.finalCrop);
            Assert.True(trigger.totalBox > 0);
            Assert.NotNull(trigger.GetComponent<MapIcon>());
            Assert.NotNull(trigger.GetComponent<MeshRenderer>());
            // A block must refer to the field it lies in; a wrong reference would connect work on
            // this field to another one.
            foreach (var block in trigger.boxContainer!.GetComponentsInChildren<CropDetectorOpenWorld>())
                Assert.Same(ow.Field(id), block.ref_CropsData);
        }
        // Each tool of the open world has its pose animator on its first child, and all start hidden.
        for (int tool = 0; tool < 3; tool++)
        {
            // Tool looks in the set of the current tractor, so these checks cover the tools of the
            // chosen vehicle.
            Assert.False(ow.Tool(tool).activeSelf);
            Assert.NotNull(ow.Tool(tool).transform.GetChild(0).GetComponent<Animator>());
        }
        ow.game.AssertNoErrors();
    }

    /// <summary>
    /// Cloth is seen from both sides, so the mesh needs normals on both, with some on either side
    /// leaning towards the sun. The test measures the best-lit vertex of each side, in world space.
    /// </summary>
    [Fact]
    public void EveryFieldFlag_HasClothTurnedToTheSunOnBothSides()
    {
        using var ow = new OpenWorldGame();
        ow.Start();
        // A light's forward is the way its rays travel, so the negated vector points from the
        // ground to the sun.
        var toSun = -Vector3.Normalize(RenderWorld.sun!.transform.forward);
        // Flags are found by the object name "Flag", inactive ones included; renaming the object
        // makes the count below fail.
        var flags = EngineObject.FindObjectsOfType<MeshFilter>(true).Where(f => f.gameObject.name == "Flag").ToList();
        Assert.Equal(OpenWorldScene.Content!.fields.Length, flags.Count);
        foreach (var flag in flags)
        {
            var mesh = flag.mesh!;
            var t = flag.transform;
            // -1 is the lowest dot product of two unit vectors, so a side that has no vertices
            // keeps it and fails the threshold.
            float front = -1f, back = -1f;
            for (int i = 0; i < mesh.vertexCount; i++)
            {
                // The cloth only: the pole and its knob stand within a hand's width of the flag's origin.
                if (mesh.vertices[i].X < 0.15f) continue;
                // The normals are stored in the mesh's own space and have to be turned with the
                // flag before they can be compared with the sun's direction.
                var n = t.TransformDirection(mesh.normals[i]);
                float sun = Vector3.Dot(n, toSun);
                // The sign against the flag's forward decides the side. Only the highest value per
                // side is kept, so folds that turn away from the sun do no harm.
                if (Vector3.Dot(n, t.forward) > 0f) front = MathF.Max(front, sun);
                else back = MathF.Max(back, sun);
            }
            // A dot product of 0.15 is an angle of about 81 degrees, so a side passes when at
            // least one of its cloth vertices is turned nearer to the sun than that.
            Assert.True(front > 0.15f && back > 0.15f, $"{PathOf(flag.gameObject)}: best sun on its sides {front:0.00} / {back:0.00}");
        }
    }

    [Fact]
    public void FuelGauge_FollowsTheTank_WithoutFailing_AndThePumpFillsIt()
    {
        using var ow = new OpenWorldGame();
        ow.Start();
        var tank = ow.Tractor.GetComponent<VehicleController>()!;
        var gauge = ow.game.FindComponent<FuelConsumption>();
        Assert.Equal(FuelConsumption.ModeType.OpenWorld, gauge.modeType);
        // The fuel is written straight to the vehicle and the gauge follows when the game steps,
        // hence the two frames before the slider is read.
        tank.fuel = 3f;
        ow.game.Step(2);
        Assert.Equal(3f, gauge.fuelSlider!.value);
        // Place puts the tractor in the zone and steps three frames, and the tank must be filled
        // exactly to its capacity within them.
        ow.Place(OpenWorldFarm.FuelPumpZone);
        Assert.Equal(tank.fuelCapacity, tank.fuel);
    }

    /// <summary>
    /// Goes through the pause twice, by key and by button, then leaves it by Restart and by Menu.
    /// The time scale is static, so a way out that left it at 0 would freeze the scene that
    /// follows.
    /// </summary>
    [Fact]
    public void PauseMenu_PausesAndResumesWithEsc_AndMenuGoesBackToTheMainMenu()
    {
        using var ow = new OpenWorldGame();
        ow.Start();
        ow.game.PressKey(KeyCode.Escape);
        ow.game.Step(2);
        Assert.True(ow.Manager.pauseScreen!.activeSelf);
        Assert.Equal(0f, Time.timeScale);
        ow.game.PressKey(KeyCode.Escape);
        ow.game.Step(2);
        Assert.False(ow.Manager.pauseScreen.activeSelf);
        Assert.Equal(1f, Time.timeScale);

        // Click reports whether it worked, so asserting on it catches a renamed or hidden button
        // at the step where it happens.
        Assert.True(ow.game.Click(PauseButton));
        Assert.True(ow.game.Click("Panel Canvas/Pause Screen/Card/Rate Button"));
        Assert.Equal(1, StoredKeys.RateUs.Get());
        Assert.Single(ow.game.OpenedUrls);
        Assert.True(ow.game.Click("Panel Canvas/Pause Screen/Card/Restart Button"));
        ow.game.Step(2);
        Assert.Equal(SceneNames.OpenWorld, ow.game.ActiveScene);
        Assert.Equal(1f, Time.timeScale);
        // The restart loaded the scene anew with the pause menu closed, so it has to be opened
        // again before Menu can be clicked.
        Assert.True(ow.game.Click(PauseButton));
        Assert.True(ow.game.Click("Panel Canvas/Pause Screen/Card/Menu Button"));
        ow.game.Step(2);
        Assert.Equal(SceneNames.MainMenu, ow.game.ActiveScene);
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void LeavingByThePauseMenu_AndComingBackThroughTheModeSelection_KeepsTheFieldsAsTheyWereLeft()
    {
        using var menu = new Menus.MenuGame();
        // The open world borrows the menu's harness, so both run in one game and its records can
        // survive the scene changes. Disposal runs in reverse order: ow resets the content file
        // and deletes its folder, then menu is disposed.
        using var ow = new OpenWorldGame(OpenWorldGame.ThreeFields, menu.game);
        menu.StartMenu();
        EnterFromTheModeSelection(menu);
        // Field 1 worked to the end, field 2 (blocks that leave the field) only partly, field 0 never chosen.
        ChooseOn(ow, 1, "Corn");
        // Work returns when the field is no longer ready for working, but workDone comes after a
        // delay, so FinishDelay has to pass before it is checked.
        ow.Work(1);
        menu.game.StepSeconds(FieldTrigger.FinishDelay + 0.1f);
        Assert.True(ow.Trigger(1).workDone);
        ChooseOn(ow, 2, "Corn");
        // The stop condition is checked between blocks, and one pass may take several, so the
        // count can end above 5. The range below allows up to 12, still short of the 16 blocks of
        // a 4 x 4 grid.
        ow.Work(2, () => ow.Trigger(2).visitedChunks >= 5);
        menu.game.Step(2);
        // The reference is kept to prove later that the very same record object serves after the
        // return, not an equal copy.
        var records = ow.Records;
        Assert.Equal(FieldStages.SeedingStage, records.Field(1)!.feildstages);
        int partCount = ow.Trigger(2).visitedChunks;
        Assert.InRange(partCount, 5, 12);
        // The snapshot is taken before leaving, since the blocks compared later belong to the
        // newly loaded scene.
        bool[] gone = Gone(ow.Trigger(2));
        float partBar = ow.Trigger(2).progressSlider!.value;

        Assert.True(menu.game.Click(PauseButton));
        Assert.True(menu.game.Click("Panel Canvas/Pause Screen/Card/Menu Button"));
        menu.game.StepUntil(() => menu.game.ActiveScene == SceneNames.MainMenu, 10f);
        menu.game.StepSeconds(0.5f);
        menu.SitThroughOffer();
        Assert.True(menu.Shown(Menus.MenuGame.Root + MainMenuScene.MainPanel));
        Assert.Equal(1f, Time.timeScale);

        EnterFromTheModeSelection(menu);
        Assert.Same(records, ow.Records);
        Assert.Equal((FieldStages.SeedingStage, SelectedCrop.Corn), (records.Field(1)!.feildstages, records.Field(1)!.selectedCrop));
        // Field 1 is a sunflower field in the farm file, so finding corn here shows that the
        // player's choice was put back over the file's crop.
        Assert.Equal(CropsData.FieldType.Corn, ow.Field(1).fieldType);
        Assert.Equal(FieldStages.DefaultStage, records.Field(0)!.feildstages);

        // The finished field shows finished: its chosen crop grows, its blocks are gone and both bars are full.
        var done = ow.Trigger(1);
        Assert.True(done.workDone);
        Assert.False(ow.Field(1).fieldReadyForWorking);
        Assert.True(done.finalCrop!.activeSelf);
        Assert.True(done.finalCrop.transform.Find("Corn")!.gameObject.activeSelf);
        Assert.False(done.finalCrop.transform.Find("Wheat")!.gameObject.activeSelf);
        Assert.False(done.boxContainer!.activeSelf);
        Assert.Equal(100f, done.progressSlider!.value);
        Assert.Equal(1f, done.GetComponentInParent<CropsData>()!.GetComponentInChildren<FieldProgressBar>()!.Fraction);
        // The half-worked field has the same blocks counted and gone, and goes on from there.
        var part = ow.Trigger(2);
        Assert.Equal(partCount, part.visitedChunks);
        // Arrays are compared element by element, so the same blocks must be gone, not merely as
        // many of them.
        Assert.Equal(gone, Gone(part));
        Assert.Equal(partBar, part.progressSlider!.value, 3);
        Assert.True(ow.Field(2).fieldReadyForWorking);
        Assert.False(part.finalCrop!.activeSelf);

        // A worked field asks nothing; a field never chosen still asks for its crop.
        ow.Place(ow.Centre(1));
        Assert.False(ow.Manager.cropSelectionScreen!.activeSelf);
        // The tractor is first set down 20 south of the centre. The field is 16 deep, so its edge
        // is 8 away and the tractor stands 12 clear of it; the next move is then a real entry into
        // the field.
        ow.Place(ow.Outside(0));
        ow.Place(ow.Centre(0));
        Assert.True(ow.Manager.cropSelectionScreen.activeSelf);
    }

    /// <summary>
    /// Standing on the field's centre is what brings up the crop selection, so this fits a field
    /// that has no choice yet; on a worked one the click would fail. The step in between lets the
    /// game take in the crop before Continue confirms it.
    /// </summary>
    static void ChooseOn(OpenWorldGame ow, int field, string crop)
    {
        ow.Place(ow.Centre(field));
        Assert.True(ow.game.Click($"Panel Canvas/Crop Selection/Card/{crop} Button"));
        ow.game.Step();
        Assert.True(ow.game.Click("Panel Canvas/Crop Selection/Card/Continue Button"));
        ow.game.Step(2);
    }

    /// <summary>
    /// The result follows child order, so two snapshots can be compared only when the blocks are
    /// created in the same order in both scenes.
    /// </summary>
    static bool[] Gone(FieldTrigger trigger)
    {
        var blocks = trigger.boxContainer!.transform;
        var gone = new bool[blocks.childCount];
        for (int i = 0; i < gone.Length; i++) gone[i] = !blocks.GetChild(i).gameObject.activeSelf;
        return gone;
    }

    /// <summary>
    /// Takes the player's way in from the menu. The scene loads over several frames, so it steps
    /// until the world is active, for at most 10 seconds, and then half a second more to let it
    /// settle.
    /// </summary>
    static void EnterFromTheModeSelection(Menus.MenuGame menu)
    {
        menu.OpenLevels("OpenWorld");
        menu.game.StepUntil(() => menu.game.ActiveScene == SceneNames.OpenWorld, 10f);
        menu.game.StepSeconds(0.5f);
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void Autopilot_WorksEveryFieldThenAnOrder_WithThePlayersInputs()
    {
        // The harness is not passed to the runner; it is held here so that the game stays open
        // while the runner plays and while the records are read afterwards.
        using var game = new Furrow.Testing.GameHarness();
        var (line, ok, pilot) = OpenWorldAutopilotRunner.Play(1, 1500f);
        Assert.True(ok, line);
        int n = OpenWorldScene.Content!.fields.Length;
        Assert.StartsWith($"open world: {n} of {n} fields worked in ", line);
        // After the order every field carries its turn of task and crop.
        var records = OpenWorldManager.Current!.allFieldPool[0].GetComponentInParent<CropsData>()!.allFieldReference!;
        // Stages go round in threes by field number: fields 0, 1 and 2 end on stages 1, 2 and 3,
        // and field 3 is back on stage 1.
        for (int j = 0; j < n; j++) Assert.Equal((FieldStages)(j % 3 + 1), records.Field(j)!.feildstages);
        Assert.Equal(1f, Time.timeScale);
        Assert.Equal(OpenWorldAutopilot.Outcome.Done, pilot.outcome);
    }

    /// <summary>
    /// Gives the parent's name and the object's own, which is enough to tell apart flags that share
    /// one name; an object at the root gives its name alone.
    /// </summary>
    static string PathOf(GameObject go) => go.transform.parent is { } p ? p.gameObject.name + "/" + go.name : go.name;
}
