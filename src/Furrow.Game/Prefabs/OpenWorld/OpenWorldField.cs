using System.Numerics;
using Furrow.Engine;
using Furrow.Game.Fieldwork;
using Furrow.Game.OpenWorld;
using Furrow.Game.Prefabs.Env2;
using Furrow.Packages.Minimap;

namespace Furrow.Game.Prefabs.OpenWorld;

/// <summary>
/// One open-world field: the root with its <see cref="CropsData"/>, the unworked plot, the finished look for each
/// crop, the grid of crop blocks, and the trigger with its highlight, map icon and bar.
/// </summary>
public static class OpenWorldField
{
    /// <summary>The map icon's colour for the crop growing on a field.</summary>
    public static Color CropColour(CropsData.FieldType crop) => crop switch
    {
        CropsData.FieldType.Wheat => new Color(0.95f, 0.8f, 0.3f),
        CropsData.FieldType.SunFlower => new Color(1f, 0.62f, 0.12f),
        _ => new Color(0.55f, 0.85f, 0.3f),
    };

    /// <summary>
    /// Flies the flag along the sun's path over the ground, so the sun meets both sides of the cloth at the same
    /// slant and neither side is left in shade.
    /// </summary>
    static Quaternion FlagHeading()
    {
        var along = RenderWorld.sun is { } sun ? sun.transform.forward : Vector3.UnitZ;
        along.Y = 0f;
        if (along.LengthSquared() < 1e-6f) return Quaternion.Identity;
        return Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(-along.Z, along.X));
    }

    public static CropsData Build(int id, OpenWorldContent.Field f, Transform parent, AllFieldReference records, Slider bar)
    {
        var root = new GameObject($"Field {id}: {f.name}", parent);
        root.SetActive(false);
        root.transform.position = new Vector3(f.x, 0, f.z);
        var t = root.transform;
        var crops = root.AddComponent<CropsData>();
        crops.fieldId = id;
        crops.fieldType = f.crop;
        crops.allFieldReference = records;

        var unworked = new GameObject("Unworked", t);
        Shapes.Spawn("Ground", Env2FieldModels.GroundMeshes(Env2FieldModels.Ground.Stubble, f.width, f.depth), unworked.transform, Vector3.Zero);

        var final = new GameObject("Final Crop", t);
        final.SetActive(false);
        final.AddComponent<FieldLookSwap>().before = unworked;
        final.AddComponent<FinalCropLook>().field = crops;
        var looks = new (string name, Mesh[] plants)[]
        {
            ("Wheat", Env2FieldModels.CropMeshes(Env2FieldModels.Crop.WheatYoung, f.width, f.depth)),
            ("Sunflower", Env2FieldModels.CropMeshes(Env2FieldModels.Crop.SunflowerSeedling, f.width, f.depth)),
            ("Corn", new[] { OpenWorldModels.CornRows(f.width, f.depth) }),
        };
        foreach (var (name, plants) in looks)
        {
            var look = new GameObject(name, final.transform);
            Shapes.Spawn("Ground", Env2FieldModels.GroundMeshes(Env2FieldModels.Ground.Furrows, f.width, f.depth), look.transform, new Vector3(0, 0.005f, 0));
            foreach (var m in plants) Shapes.Spawn("Plants", m, look.transform, Vector3.Zero);
        }

        var blocks = new GameObject("Crop Blocks", t);
        var size = new Vector2(f.width / f.columns, f.depth / f.rows);
        var stubble = f.blocks == CropDetectorOpenWorld.FieldType.Complex ? Env2FieldModels.WheatBlock(size.X * 0.8f, size.Y * 0.8f) : null;
        for (int row = 0; row < f.rows; row++)
            for (int col = 0; col < f.columns; col++)
            {
                var block = new GameObject($"Block {col},{row}", blocks.transform);
                block.transform.localPosition = new Vector3(-f.width / 2 + (col + 0.5f) * size.X, 0, -f.depth / 2 + (row + 0.5f) * size.Y);
                var box = block.AddComponent<BoxCollider>();
                box.isTrigger = true;
                box.size = new Vector3(size.X, 3f, size.Y);
                box.center = new Vector3(0, 1.5f, 0);
                block.AddComponent<CropDetectorOpenWorld>().fieldType = f.blocks;
                if (stubble != null) Shapes.Spawn("Stalks", stubble, block.transform, Vector3.Zero, CropShapes.Foliage).GetComponent<MeshRenderer>()!.castShadows = true;
            }

        var flag = Shapes.Spawn("Flag", OpenWorldModels.FieldFlag(CropColour(f.crop)), t, new Vector3(-f.width / 2 - 1.5f, 0, -f.depth / 2 - 1.5f), FlagHeading());
        flag.GetComponent<MeshRenderer>()!.castShadows = true;

        var triggerGo = new GameObject("Field Trigger", t);
        var tbox = triggerGo.AddComponent<BoxCollider>();
        tbox.isTrigger = true;
        tbox.size = new Vector3(f.width + 1f, 4f, f.depth + 1f);
        tbox.center = new Vector3(0, 2f, 0);
        triggerGo.AddComponent<MeshFilter>().mesh = Env2FieldModels.Highlight(f.width, f.depth);
        triggerGo.AddComponent<MeshRenderer>().material = Env2Props.Glow;
        var icon = triggerGo.AddComponent<MapIcon>();
        icon.shape = MapIconShape.Diamond;
        icon.color = Color.white;
        icon.size = 12f;
        var trigger = triggerGo.AddComponent<FieldTrigger>();
        trigger.progressSlider = bar;
        trigger.finalCrop = final;
        trigger.boxContainer = blocks;
        trigger.difficultyLvl = f.difficulty;
        trigger.ref_CropsData = crops;
        crops.fieldTrigger = trigger;
        BuildBar(trigger, f, t);
        return crops;
    }

    /// <summary>Metres above the ground that the bar over a field stands, clear of a tractor's cab.</summary>
    public const float BarHeight = 6f;
    const float BarWidth = 8f, BarThickness = 0.9f, BarBorder = 0.18f;

    static Material? barFrame, barTrack, barWorking, barDone, barMark;
    static Material Unlit(ref Material? cache, Color colour, string name) => cache ??= new Material(MaterialShading.Unlit, colour, name);

    /// <summary>
    /// The bar over the field: a dark frame, the fill growing from its left end, and a light tick where the work
    /// is done, floating over the middle of the field.
    /// </summary>
    static void BuildBar(FieldTrigger trigger, OpenWorldContent.Field f, Transform field)
    {
        var root = new GameObject("Progress Bar", field);
        root.transform.localPosition = new Vector3(0, BarHeight, 0);
        var white = Color.white;
        var frame = Unlit(ref barFrame, new Color(0.16f, 0.13f, 0.1f), "Field Bar Frame");
        Shapes.Spawn("Frame", Shapes.Box(new Vector3(BarWidth + 2 * BarBorder, BarThickness + 2 * BarBorder, 0.12f), white), root.transform, Vector3.Zero, frame);
        Shapes.Spawn("Track", Shapes.Box(new Vector3(BarWidth, BarThickness, 0.16f), white), root.transform, Vector3.Zero,
            Unlit(ref barTrack, new Color(0.42f, 0.38f, 0.33f), "Field Bar Track"));
        // A chip of the crop's own colour at the left end, as on the field's flag and map icon.
        float chip = BarThickness + 2 * BarBorder;
        var chipGo = Shapes.Spawn("Crop Chip", Shapes.Box(new Vector3(chip, chip, 0.16f), white), root.transform, new Vector3(-BarWidth / 2 - BarBorder - chip * 0.6f, 0, 0),
            new Material(MaterialShading.Unlit, CropColour(f.crop), "Field Bar Crop"));
        var pivot = new GameObject("Fill Pivot", root.transform);
        pivot.transform.localPosition = new Vector3(-BarWidth / 2, 0, 0);
        var fill = Shapes.Spawn("Fill", Shapes.Box(new Vector3(BarWidth, BarThickness, 0.2f), white), pivot.transform, new Vector3(BarWidth / 2, 0, 0),
            Unlit(ref barWorking, new Color(0.36f, 0.82f, 0.3f), "Field Bar Fill"));
        float mark = -BarWidth / 2 + BarWidth * Math.Clamp(f.difficulty, 0, 100) / 100f;
        Shapes.Spawn("Done Mark", Shapes.Box(new Vector3(0.12f, BarThickness + 2 * BarBorder + 0.3f, 0.26f), white), root.transform, new Vector3(mark, 0, 0),
            Unlit(ref barMark, new Color(0.98f, 0.95f, 0.85f), "Field Bar Mark"));
        var bar = root.AddComponent<FieldProgressBar>();
        bar.trigger = trigger;
        // Over the field (and just short of it) the HUD's bar for the field being worked takes over.
        bar.hideWithin = MathF.Max(f.width, f.depth) / 2f + 6f;
        bar.fillPivot = pivot.transform;
        bar.fill = fill.GetComponent<MeshRenderer>();
        bar.working = barWorking;
        bar.done = Unlit(ref barDone, new Color(1f, 0.78f, 0.2f), "Field Bar Done");
        bar.cropChip = chipGo.GetComponent<MeshRenderer>()!.material;
        bar.cropColours = new[] { CropColour(CropsData.FieldType.Wheat), CropColour(CropsData.FieldType.SunFlower), CropColour(CropsData.FieldType.Corn) };
    }
}
