using System.Text.Json;
using Furrow.Engine;

namespace Furrow.Game.Settings;

/// <summary>A content file that cannot be used, naming the file and the field at fault.</summary>
public abstract class ContentFormatException : Exception
{
    public string FileName { get; }
    /// <summary>Dotted path of the field ("field.columns", "markers[2]"), or "" for the file as a whole.</summary>
    public string Field { get; }

    protected ContentFormatException(string fileName, string field, string problem)
        : base(field.Length == 0 ? $"{fileName}: {problem}" : $"{fileName}: field '{field}' {problem}")
    {
        FileName = fileName;
        Field = field;
    }
}

/// <summary>
/// Reads a designer's content file (career levels, the open-world farm) field by field and refuses it at the
/// first fault, as the exception the caller's <c>fault</c> makes; nothing is guessed. Words each fault the
/// way <see cref="CheckedJson"/> does, from <see cref="JsonWording"/>.
/// </summary>
internal readonly struct StrictJson
{
    readonly string file;
    readonly string path;
    readonly JsonElement value;
    readonly Func<string, string, string, ContentFormatException> fault;

    StrictJson(string file, string path, JsonElement value, Func<string, string, string, ContentFormatException> fault)
    {
        this.file = file;
        this.path = path;
        this.value = value;
        this.fault = fault;
    }

    /// <summary>
    /// Parses <paramref name="json"/> and hands its root to <paramref name="read"/> while the document lives;
    /// text that is not JSON is refused with its line and column.
    /// </summary>
    public static T Read<T>(string file, string json, Func<string, string, string, ContentFormatException> fault, Func<StrictJson, T> read)
    {
        JsonDocument doc;
        try { doc = JsonDocument.Parse(json, ContentFile.JsonOptions); }
        catch (JsonException e) { throw fault(file, "", JsonWording.NotJson(e)); }
        using (doc) return read(new StrictJson(file, "", doc.RootElement, fault));
    }

    public ContentFormatException Error(string problem) => fault(file, path, problem);

    string Child(string name) => path.Length == 0 ? name : path + "." + name;

    StrictJson At(string childPath, JsonElement v) => new(file, childPath, v, fault);

    public void RequireObject()
    {
        if (value.ValueKind != JsonValueKind.Object) throw Error("must be an object { ... }, not " + Describe());
    }

    /// <summary>Refuses unknown field names, which are nearly always misspellings.</summary>
    public void OnlyFields(params string[] known)
    {
        foreach (var p in value.EnumerateObject())
            if (System.Array.IndexOf(known, p.Name) < 0)
                throw fault(file, Child(p.Name), "is not a known field (known: " + string.Join(", ", known) + ")");
    }

    public StrictJson Get(string name)
    {
        if (!value.TryGetProperty(name, out var v) || v.ValueKind == JsonValueKind.Null)
            throw fault(file, Child(name), "is missing");
        return At(Child(name), v);
    }

    public StrictJson? Optional(string name)
        => value.TryGetProperty(name, out var v) && v.ValueKind != JsonValueKind.Null ? At(Child(name), v) : null;

    public int Int(int min, int max)
    {
        if (value.ValueKind != JsonValueKind.Number || !value.TryGetInt32(out int i))
            throw Error($"must be a whole number from {min} to {max}, not {Describe()}");
        if (i < min || i > max) throw Error($"must be from {min} to {max}, not {i}");
        return i;
    }

    public float Float(float min, float max)
    {
        if (value.ValueKind != JsonValueKind.Number || !value.TryGetDouble(out double d) || !double.IsFinite(d))
            throw Error($"must be a number from {Num(min)} to {Num(max)}, not {Describe()}");
        if (d < min || d > max) throw Error($"must be from {Num(min)} to {Num(max)}, not {Num((float)d)}");
        return (float)d;
    }

    public bool Bool()
    {
        if (value.ValueKind is JsonValueKind.True or JsonValueKind.False) return value.GetBoolean();
        throw Error("must be true or false, not " + Describe());
    }

    public string Text(int minLength, int maxLength)
    {
        if (value.ValueKind != JsonValueKind.String) throw Error("must be a text in quotes, not " + Describe());
        string s = value.GetString() ?? "";
        if (s.Trim().Length < minLength) throw Error("must not be empty");
        if (s.Length > maxLength) throw Error($"is {s.Length} characters long; at most {maxLength} fit on the panel");
        return s;
    }

    /// <summary>The place of this text in <paramref name="names"/>, written exactly as there.</summary>
    public int Choice(string[] names)
    {
        int i = value.ValueKind == JsonValueKind.String && value.GetString() is { } s ? System.Array.IndexOf(names, s) : -1;
        if (i >= 0) return i;
        throw Error("must be one of " + string.Join(", ", System.Array.ConvertAll(names, n => "\"" + n + "\"")) + ", not " + Describe());
    }

    public T Enum<T>() where T : struct, System.Enum
    {
        var names = System.Enum.GetNames<T>();
        return System.Enum.Parse<T>(names[Choice(names)]);
    }

    public T[] Array<T>(int min, int max, Func<StrictJson, T> item)
    {
        if (value.ValueKind != JsonValueKind.Array) throw Error("must be a list [ ... ], not " + Describe());
        int n = value.GetArrayLength();
        if (n < min || n > max) throw Error(min == max ? $"must have {min} entries, not {n}" : $"must have {min} to {max} entries, not {n}");
        var result = new T[n];
        int i = 0;
        foreach (var e in value.EnumerateArray())
        {
            result[i] = item(At($"{path}[{i}]", e));
            i++;
        }
        return result;
    }

    // Content faults quote a text more briefly than the settings reader does.
    string Describe() => JsonWording.Describe(value, 24);

    static string Num(float f) => JsonWording.Number(f);
}
