using Furrow.Engine;
using Furrow.Game.Settings;

namespace Furrow.Game.OpenWorld;

/// <summary>A farm file that cannot be used, naming the file and the field at fault.</summary>
public sealed class OpenWorldContentException(string fileName, string field, string problem)
    : ContentFormatException(fileName, field, problem);

/// <summary>
/// The open world's farm as data: its fields (where, how large, what grows, how their blocks count and when the
/// work is done), the orders on the board, and what the crop choice says for each crop and task.
/// </summary>
public sealed record OpenWorldContent(OpenWorldContent.Field[] fields, (string crop, bool available)[] orders,
    string[][] instructions, int[] firstTasks)
{
    /// <summary>One field: centre (x, z), size in metres, the crop growing, its grid of crop blocks and its threshold.</summary>
    public sealed record Field(string name, float x, float z, float width, float depth, CropsData.FieldType crop,
        CropDetectorOpenWorld.FieldType blocks, int columns, int rows, int difficulty);

    public const string Folder = "OpenWorld", FileName = "farm.json";
    /// <summary>Larger files are refused unread.</summary>
    public const long MaxBytes = 256 * 1024;
    public static readonly string[] CropNames = { "Wheat", "Sunflower", "Corn" };
    public static readonly string[] TaskNames = { "Plough", "SmoothGround", "Seeding" };

    /// <summary>Reads the farm file at <paramref name="path"/>; every problem is an <see cref="OpenWorldContentException"/>.</summary>
    public static OpenWorldContent Read(string path)
    {
        string name = Path.GetFileName(path);
        try
        {
            if (!Path.Exists(path)) throw new OpenWorldContentException(name, "", "is missing");
            return Parse(name, ContentFile.ReadText(path, (int)MaxBytes));
        }
        catch (IOException e) { throw new OpenWorldContentException(name, "", "cannot be read: " + e.Message); }
        catch (UnauthorizedAccessException e) { throw new OpenWorldContentException(name, "", "cannot be read: " + e.Message); }
    }

    /// <summary>Parses a farm file's text.</summary>
    public static OpenWorldContent Parse(string fileName, string json) =>
        StrictJson.Read(fileName, json, (file, field, problem) => new OpenWorldContentException(file, field, problem), Farm);

    static OpenWorldContent Farm(StrictJson root)
    {
        root.RequireObject();
        root.OnlyFields("fields", "orders", "instructions", "firstTask");
        var earlier = new List<Field>();
        var fields = root.Get("fields").Array(1, 16, f =>
        {
            var field = ReadField(f);
            for (int k = 0; k < earlier.Count; k++)
                if (Overlap(earlier[k], field, 4f)) throw f.Error($"lies within 4 m of fields[{k}] ({earlier[k].name})");
            earlier.Add(field);
            return field;
        });
        var orders = root.Get("orders").Array(1, 12, ReadOrder);
        var texts = root.Get("instructions");
        var first = root.Get("firstTask");
        texts.RequireObject();
        texts.OnlyFields(CropNames);
        first.RequireObject();
        first.OnlyFields(CropNames);
        var instructions = new string[CropNames.Length][];
        var firstTasks = new int[CropNames.Length];
        for (int c = 0; c < CropNames.Length; c++)
        {
            instructions[c] = texts.Get(CropNames[c]).Array(TaskNames.Length, TaskNames.Length, t => t.Text(1, TextLength));
            firstTasks[c] = first.Get(CropNames[c]).Choice(TaskNames);
        }
        return new OpenWorldContent(fields, orders, instructions, firstTasks);
    }

    /// <summary>Longest field name, order or instruction the farm file may hold.</summary>
    const int TextLength = 200;

    static readonly string[] BlockNames = { "Simple", "Complex" };

    static Field ReadField(StrictJson f)
    {
        f.RequireObject();
        f.OnlyFields("name", "x", "z", "width", "depth", "crop", "blocks", "columns", "rows", "difficulty");
        return new Field(
            f.Get("name").Text(1, TextLength),
            f.Get("x").Float(-200, 200), f.Get("z").Float(-200, 200),
            f.Get("width").Float(8, 80), f.Get("depth").Float(8, 80),
            (CropsData.FieldType)f.Get("crop").Choice(CropNames),
            (CropDetectorOpenWorld.FieldType)f.Get("blocks").Choice(BlockNames),
            f.Get("columns").Int(1, 24), f.Get("rows").Int(1, 24),
            f.Get("difficulty").Int(1, 100));
    }

    static (string, bool) ReadOrder(StrictJson o)
    {
        o.RequireObject();
        o.OnlyFields("crop", "available");
        return (o.Get("crop").Text(1, TextLength), o.Get("available").Bool());
    }

    /// <summary>True when two fields come closer than <paramref name="gap"/> metres.</summary>
    public static bool Overlap(Field a, Field b, float gap) =>
        MathF.Abs(a.x - b.x) < (a.width + b.width) / 2f + gap && MathF.Abs(a.z - b.z) < (a.depth + b.depth) / 2f + gap;
}
