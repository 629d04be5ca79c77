using System.Text.Json;
using Furrow.Engine;

namespace Furrow.Game.OpenWorld;

/// <summary>A farm file that cannot be used, naming the file and the field at fault.</summary>
public sealed class OpenWorldContentException : Exception
{
    public OpenWorldContentException(string fileName, string field, string problem)
        : base(field.Length == 0 ? $"{fileName}: {problem}" : $"{fileName}: field '{field}' {problem}") { }
}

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
    public static OpenWorldContent Parse(string fileName, string json)
    {
        JsonDocument doc;
        try { doc = JsonDocument.Parse(json, ContentFile.JsonOptions); }
        catch (JsonException e) { throw new OpenWorldContentException(fileName, "", "is not valid JSON: " + e.Message); }
        using (doc)
        {
            var r = new Reader(fileName);
            var root = r.Object(doc.RootElement, "");
            var fieldList = r.Array(root, "fields", 1, 16);
            var fields = new Field[fieldList.Length];
            for (int i = 0; i < fields.Length; i++)
            {
                string at = $"fields[{i}]";
                var f = r.Object(fieldList[i], at);
                fields[i] = new Field(
                    r.Text(f, at + ".name"),
                    r.Number(f, at + ".x", -200, 200), r.Number(f, at + ".z", -200, 200),
                    r.Number(f, at + ".width", 8, 80), r.Number(f, at + ".depth", 8, 80),
                    (CropsData.FieldType)r.Choice(f, at + ".crop", CropNames),
                    (CropDetectorOpenWorld.FieldType)r.Choice(f, at + ".blocks", new[] { "Simple", "Complex" }),
                    r.Integer(f, at + ".columns", 1, 24), r.Integer(f, at + ".rows", 1, 24),
                    r.Integer(f, at + ".difficulty", 1, 100));
                for (int k = 0; k < i; k++)
                    if (Overlap(fields[k], fields[i], 4f))
                        throw new OpenWorldContentException(fileName, at, $"lies within 4 m of fields[{k}] ({fields[k].name})");
            }
            var orderList = r.Array(root, "orders", 1, 12);
            var orders = new (string, bool)[orderList.Length];
            for (int i = 0; i < orders.Length; i++)
            {
                var o = r.Object(orderList[i], $"orders[{i}]");
                orders[i] = (r.Text(o, $"orders[{i}].crop"), r.Bool(o, $"orders[{i}].available"));
            }
            var texts = r.Member(root, "instructions");
            var first = r.Member(root, "firstTask");
            var instructions = new string[CropNames.Length][];
            var firstTasks = new int[CropNames.Length];
            for (int c = 0; c < CropNames.Length; c++)
            {
                string at = "instructions." + CropNames[c];
                var lines = r.Array(texts, CropNames[c], TaskNames.Length, TaskNames.Length, at);
                instructions[c] = new string[lines.Length];
                for (int t = 0; t < lines.Length; t++)
                {
                    if (lines[t].ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(lines[t].GetString()))
                        throw new OpenWorldContentException(fileName, $"{at}[{t}]", "must be a text");
                    instructions[c][t] = lines[t].GetString()!;
                }
                firstTasks[c] = r.Choice(first, "firstTask." + CropNames[c], TaskNames);
            }
            return new OpenWorldContent(fields, orders, instructions, firstTasks);
        }
    }

    /// <summary>True when two fields come closer than <paramref name="gap"/> metres.</summary>
    public static bool Overlap(Field a, Field b, float gap) =>
        MathF.Abs(a.x - b.x) < (a.width + b.width) / 2f + gap && MathF.Abs(a.z - b.z) < (a.depth + b.depth) / 2f + gap;

    /// <summary>Field readers that name the file and field of every fault.</summary>
    readonly struct Reader
    {
        readonly string file;
        public Reader(string file) => this.file = file;

        OpenWorldContentException Fault(string field, string problem) => new(file, field, problem);

        static string Leaf(string path) => path[(path.LastIndexOf('.') + 1)..];

        JsonElement Get(JsonElement obj, string path)
        {
            if (!obj.TryGetProperty(Leaf(path), out var v)) throw Fault(path, "is missing");
            return v;
        }

        public JsonElement Object(JsonElement e, string path) =>
            e.ValueKind == JsonValueKind.Object ? e : throw Fault(path, "must be an object");

        public JsonElement Member(JsonElement obj, string path) => Object(Get(obj, path), path);

        public JsonElement[] Array(JsonElement obj, string name, int min, int max, string? path = null)
        {
            path ??= name;
            if (!obj.TryGetProperty(name, out var v)) throw Fault(path, "is missing");
            if (v.ValueKind != JsonValueKind.Array) throw Fault(path, "must be a list");
            int n = v.GetArrayLength();
            if (n < min || n > max) throw Fault(path, $"must have {min} to {max} entries, has {n}");
            var items = new JsonElement[n];
            int i = 0;
            foreach (var item in v.EnumerateArray()) items[i++] = item;
            return items;
        }

        public string Text(JsonElement obj, string path)
        {
            var v = Get(obj, path);
            if (v.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(v.GetString())) throw Fault(path, "must be a text");
            return v.GetString()!;
        }

        public bool Bool(JsonElement obj, string path)
        {
            var v = Get(obj, path);
            return v.ValueKind switch { JsonValueKind.True => true, JsonValueKind.False => false, _ => throw Fault(path, "must be true or false") };
        }

        public float Number(JsonElement obj, string path, float min, float max)
        {
            var v = Get(obj, path);
            if (v.ValueKind != JsonValueKind.Number || !v.TryGetDouble(out double d) || !double.IsFinite(d)) throw Fault(path, "must be a number");
            if (d < min || d > max) throw Fault(path, $"must lie in {min} to {max}, is {d}");
            return (float)d;
        }

        public int Integer(JsonElement obj, string path, int min, int max)
        {
            var v = Get(obj, path);
            if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out int i)) throw Fault(path, "must be a whole number");
            if (i < min || i > max) throw Fault(path, $"must lie in {min} to {max}, is {i}");
            return i;
        }

        public int Choice(JsonElement obj, string path, string[] names)
        {
            var v = Get(obj, path);
            int i = v.ValueKind == JsonValueKind.String ? System.Array.IndexOf(names, v.GetString()) : -1;
            if (i < 0) throw Fault(path, "must be one of " + string.Join(", ", names));
            return i;
        }
    }
}
