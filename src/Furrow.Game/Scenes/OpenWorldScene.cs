using System.Numerics;
using Furrow.Engine;
using Furrow.Game.AI;
using Furrow.Game.Cameras;
using Furrow.Game.Career.Content;
using Furrow.Game.Core;
using Furrow.Game.Fieldwork;
using Furrow.Game.OpenWorld;
using Furrow.Game.Prefabs;
using Furrow.Game.Prefabs.Env2;
using Furrow.Game.Prefabs.OpenWorld;
using Furrow.Game.UI;
using Furrow.Packages.Minimap;
using Furrow.Packages.Vehicles;

namespace Furrow.Game.Scenes;

/// <summary>
/// The open world scene "OpenWorld": the farm with its fields read from the farm file, the three tractors with
/// the open world's tools, the track painter, the follow camera and minimap, and the HUD, wired to the open
/// world's components. The manager is switched on last, once everything it reaches is in place.
/// </summary>
public static class OpenWorldScene
{
    /// <summary>The open world's tools by task index (plough, smoothing, seeder), as career tool kinds.</summary>
    public static readonly ToolKind[] Tools = { ToolKind.Hull, ToolKind.Planer, ToolKind.Seeder };

    /// <summary>Where the farm file is read from; tests point it elsewhere.</summary>
    public static string ContentFile = "";

    /// <summary>The farm as last read, or null when its file could not be used (<see cref="ContentError"/> says why).</summary>
    public static OpenWorldContent? Content { get; private set; }
    public static string ContentError { get; private set; } = "";

    static OpenWorldContent? cached;
    static string cachedFrom = "";

    /// <summary>Back to a fresh start: the farm file is read again from the default place.</summary>
    public static void ResetStatics()
    {
        ContentFile = "";
        Content = null;
        ContentError = "";
        cached = null;
        cachedFrom = "";
    }

    static OpenWorldContent? Read()
    {
        string path = ContentFile.Length > 0 ? ContentFile : Path.Combine(Resources.ContentRoot, OpenWorldContent.Folder, OpenWorldContent.FileName);
        if (cached != null && cachedFrom == path) return cached;
        try
        {
            cached = OpenWorldContent.Read(path);
            cachedFrom = path;
            ContentError = "";
        }
        catch (OpenWorldContentException e)
        {
            cached = null;
            ContentError = e.Message;
        }
        return cached;
    }

    public static void Build()
    {
        var content = Content = Read();
        var fields = content?.fields ?? Array.Empty<OpenWorldContent.Field>();
        var records = AllFieldReference.Shared(fields.Length, content?.orders ?? Array.Empty<(string, bool)>());

        Util.AudioManager.PlayGameplayMusic();

        OpenWorldManager? manager = null;
        var hud = OpenWorldHud.Build(content, records, () => manager);
        OpenWorldWorld.Environment();
        OpenWorldWorld.Farm(fields, hud.orderPanel);
        NavMesh.AddNavMeshData(OpenWorldWorld.NavMeshFor(fields));

        var painter = Painter(records);
        var vehicles = new GameObject("Vehicles");
        var rigs = new Env2TractorRig[Env2TractorModels.Count];
        var toolSets = new ToolContainer[rigs.Length];
        for (int i = 0; i < rigs.Length; i++)
        {
            var rig = rigs[i] = Env2TractorRig.Build(i, vehicles.transform, Array.ConvertAll(Tools, k => (ToolKind?)k), null, null);
            rig.root.transform.SetPositionAndRotation(OpenWorldFarm.Start + new Vector3(0, 0.3f, 0), Vectors.Euler(0, OpenWorldFarm.StartYaw, 0));
            // No level to fail here: knocks cost nothing in the open world.
            rig.health.enabled = false;
            toolSets[i] = new ToolContainer { tractortool = Array.ConvertAll(Tools, k => rig.tools[(int)k]) };
            var icon = rig.root.AddComponent<MapIcon>();
            icon.shape = MapIconShape.Arrow;
            icon.rotateWithObject = true;
            icon.color = Color.white;
            icon.size = 10f;
        }
        painter.wheelColliderPool = Array.ConvertAll(rigs, r => new WheelColliderPool { rearLeftWheelCol = r.rearLeft, rearRightWheelCol = r.rearRight });
        painter.positionPool = Array.ConvertAll(rigs, r => new PositionPool { paintPoitions = r.paintPoints });

        var tools = new GameObject("Tractor Tool Container").AddComponent<TractorToolContainer>();
        tools.toolcontainer = toolSets;

        var fieldRoot = new GameObject("Fields");
        for (int i = 0; i < fields.Length; i++)
        {
            var bar = OpenWorldHud.FieldBar(hud, fields[i].name);
            var field = OpenWorldField.Build(i, fields[i], fieldRoot.transform, records, bar);
            hud.fieldView.Add(field.fieldTrigger!, fields[i].name);
        }

        PlaceHerds(fields, rigs);

        int chosen = Math.Clamp(StoredKeys.TruckSelected.Get(), 0, rigs.Length - 1);
        Cameras(rigs[chosen].root.transform);
        // No career tractor to follow here: the open world's tractor takes the walker's place under the minimap.
        Env2Scene.MinimapCamera(rigs[chosen].root.transform, 70f);
        OpenWorldWorld.Map(fields);

        var managerGo = new GameObject("Open World Manager");
        managerGo.SetActive(false);
        var m = managerGo.AddComponent<OpenWorldManager>();
        m.players = Array.ConvertAll(rigs, r => (GameObject?)r.root);
        m.pauseScreen = hud.pauseScreen;
        m.buttonclick = hud.buttonclick;
        m.cropSelectionScreen = hud.cropScreen;
        m.paintManager = painter.gameObject;
        manager = m;
        managerGo.SetActive(true);
        // The fields start after the manager is there, in id order, so the pool's order is the fields' order.
        for (int i = 0; i < fieldRoot.transform.childCount; i++) fieldRoot.transform.GetChild(i).gameObject.SetActive(true);

        if (content == null)
        {
            Debug.LogError("OpenWorld: the farm file cannot be used: " + ContentError);
            hud.instruction.PrintMessage("The farm's field plan is damaged, so no field can be worked: " + ContentError);
        }
        else hud.instruction.PrintMessage(OpenWorldManager.Hint);
        hud.fader.Fade(UIFader.FADE.FadeIn, 1.5f, 0f);
    }

    /// <summary>
    /// Herds graze the meadows between the fields. No traffic here: the tractor shares every road with its own work,
    /// and a vehicle stopped in front of it would only be in the way.
    /// </summary>
    static void PlaceHerds(IReadOnlyList<OpenWorldContent.Field> fields, Env2TractorRig[] rigs)
    {
        const float edge = OpenWorldFarm.FlatHalf - 20f, margin = 6f, hatch = 12f;
        var plan = FarmLife.PlanFor(new Vector2(-edge), new Vector2(edge), OpenWorldFarm.Roads, pastureCount: 9, seed: 7);
        // Pastures keep clear of lines, so each field is hatched across: none lands on a field, whatever its size.
        var keepClear = new List<Vector2[]>
        {
            new[] { OpenWorldFarm.YardMin, new(OpenWorldFarm.YardMax.X, OpenWorldFarm.YardMin.Y), OpenWorldFarm.YardMax, new(OpenWorldFarm.YardMin.X, OpenWorldFarm.YardMax.Y), OpenWorldFarm.YardMin },
        };
        foreach (var f in fields)
        {
            float x0 = f.x - f.width / 2 - margin, x1 = f.x + f.width / 2 + margin;
            for (float z = f.z - f.depth / 2 - margin; z <= f.z + f.depth / 2 + margin + hatch / 2; z += hatch)
                keepClear.Add(new[] { new Vector2(x0, z), new Vector2(x1, z) });
        }
        FarmLife.Populate(plan with { routes = Array.Empty<FarmLife.Route>(), runs = Array.Empty<FarmLife.Run>() }, keepClear,
            Array.ConvertAll(rigs, r => r.root), seed: 7);
    }

    static DrawField Painter(AllFieldReference records)
    {
        var go = new GameObject("Paint Manager");
        go.SetActive(false);
        var painter = go.AddComponent<DrawField>();
        painter.modeType = TrackPainter.ModeType.TractorMode;
        painter.allFieldReference = records;
        painter.isShowDust = true;
        painter.black = Env2FieldModels.TrackColour(ToolKind.Hull);
        painter.MARK_WIDTH = Env2ToolModels.ShapeOf(ToolKind.Hull).width;
        // The painter takes its material by level number; whichever level the menus last set, the track looks the same.
        int levels = Math.Max(1, Game_Controller.Instance.levelNum);
        var material = new Material(MaterialShading.Transparent, new Color(1, 1, 1, 0.85f), "Open World Track");
        painter.skidmarksMaterial = new Material?[levels];
        for (int i = 0; i < levels; i++) painter.skidmarksMaterial[i] = material;
        return painter;
    }

    static void Cameras(Transform target)
    {
        var go = Env2Scene.ViewCamera("Vehicle Camera", 0.3f);
        go.GetComponent<Camera>()!.farClipPlane = 800f;
        var follow = go.AddComponent<VehicleCamera>();
        follow.distance = 11f;
        follow.height = 4.8f;
        follow.lookHeight = 1.6f;
        follow.damping = 5f;
        follow.target = target;
        go.transform.position = target.position - Vector3.Transform(Vector3.UnitZ, Vectors.Euler(0, OpenWorldFarm.StartYaw, 0)) * 11f + new Vector3(0, 4.8f, 0);
        go.transform.LookAt(target.position + new Vector3(0, 1.6f, 0));
        // Drag to look around; it finds no career tractor here and leaves the target as set.
        go.AddComponent<VehicleCameraRig>();
        go.SetActive(true);
    }
}
