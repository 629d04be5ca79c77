using System.Text.Json;
using Furrow.Engine;

namespace Furrow.Game.Settings;

/// <summary>
/// Reads a JSON file field by field for files a player or designer edits by hand (settings, menu content).
/// Nothing throws: every value that cannot be used adds one line naming the file and the field to the problem
/// list, and the read gives the caller's fallback, so the rest of the file still counts.
/// </summary>
public readonly struct CheckedJson
{
    readonly string file;
    readonly List<string> problems;
    readonly JsonElement value;
    readonly bool present;

    /// <summary>Dotted path of this field ("audio.music", "tractors[2].price"); empty for the file itself.</summary>
    public string Path { get; }

    CheckedJson(string file, string path, JsonElement value, bool present, List<string> problems)
    {
        this.file = file;
        Path = path;
        this.value = value;
        this.present = present;
        this.problems = problems;
    }

    /// <summary>
    /// Parses <paramref name="text"/>; null (with the reason in <paramref name="problems"/>) when it is not JSON
    /// or its top level is not an object. The document lives as long as the returned root is used.
    /// </summary>
    public static CheckedJson? Parse(string file, string text, List<string> problems)
    {
        ArgumentNullException.ThrowIfNull(problems);
        JsonDocument doc;
        try { doc = JsonDocument.Parse(text, ContentFile.JsonOptions); }
        catch (JsonException e)
        {
            problems.Add($"{file} {JsonWording.NotJson(e)}");
            return null;
        }
        // The root element is cloned so the document can go; these files are small.
        var root = doc.RootElement.Clone();
        doc.Dispose();
        var node = new CheckedJson(file, "", root, true, problems);
        if (root.ValueKind != JsonValueKind.Object)
        {
            problems.Add($"{file} must hold an object {{ ... }}, not {node.Describe()}");
            return null;
        }
        return node;
    }

    /// <summary>True when the field is in the file (and not null).</summary>
    public bool Exists => present;

    void Problem(string text) => problems.Add(Path.Length == 0 ? $"{file}: {text}" : $"{file}: '{Path}' {text}");

    /// <summary>Adds a problem about this field that the reader found itself (a wrong count, a rule across fields).</summary>
    public void Report(string text) => Problem(text);

    string ChildPath(string name) => Path.Length == 0 ? name : Path + "." + name;

    /// <summary>The field <paramref name="name"/> of this object; a missing one is a problem only when <paramref name="required"/>.</summary>
    public CheckedJson Get(string name, bool required = false)
    {
        if (present && value.ValueKind == JsonValueKind.Object && value.TryGetProperty(name, out var v) && v.ValueKind != JsonValueKind.Null)
            return new CheckedJson(file, ChildPath(name), v, true, problems);
        var missing = new CheckedJson(file, ChildPath(name), default, false, problems);
        if (required && present) missing.Problem("is missing");
        return missing;
    }

    /// <summary>Unknown fields named one by one before the rest are only counted, so a huge file gives a short report.</summary>
    const int UnknownFieldsNamed = 5;

    /// <summary>
    /// Reports fields of this object whose names are not in <paramref name="known"/> (nearly always misspellings),
    /// in one problem for the whole object.
    /// </summary>
    public void OnlyFields(params string[] known)
    {
        if (!present || value.ValueKind != JsonValueKind.Object) return;
        var named = new List<string>();
        int unknown = 0;
        foreach (var p in value.EnumerateObject())
        {
            if (Array.IndexOf(known, p.Name) >= 0) continue;
            if (unknown++ < UnknownFieldsNamed) named.Add("'" + ChildPath(p.Name) + "'");
        }
        if (unknown == 0) return;
        string list = string.Join(", ", named) + (unknown > named.Count ? $" and {unknown - named.Count} more" : "");
        string verb = unknown == 1 ? "is not a known field" : "are not known fields";
        problems.Add($"{file}: {list} {verb} (known: {string.Join(", ", known)})");
    }

    /// <summary>True for an object; a present field of another kind is a problem.</summary>
    public bool IsObject()
    {
        if (!present) return false;
        if (value.ValueKind == JsonValueKind.Object) return true;
        Problem("must be an object { ... }, not " + Describe());
        return false;
    }

    public float Number(float min, float max, float fallback)
    {
        if (!present) return fallback;
        if (value.ValueKind != JsonValueKind.Number || !value.TryGetDouble(out double d) || !double.IsFinite(d))
        {
            Problem($"must be a number from {Num(min)} to {Num(max)}, not {Describe()}; using {Num(fallback)}");
            return fallback;
        }
        // Compared as stored: the file's 1.15 is a hair above the float bound 1.15 when read as a double.
        float f = (float)d;
        if (!(f >= min && f <= max))
        {
            Problem($"must be from {Num(min)} to {Num(max)}, not {Num(d)}; using {Num(fallback)}");
            return fallback;
        }
        return f;
    }

    public int Int(int min, int max, int fallback)
    {
        if (!present) return fallback;
        if (value.ValueKind != JsonValueKind.Number || !value.TryGetInt64(out long i))
        {
            Problem($"must be a whole number from {min} to {max}, not {Describe()}; using {fallback}");
            return fallback;
        }
        if (i < min || i > max)
        {
            Problem($"must be from {min} to {max}, not {i}; using {fallback}");
            return fallback;
        }
        return (int)i;
    }

    public bool Bool(bool fallback)
    {
        if (!present) return fallback;
        if (value.ValueKind is JsonValueKind.True or JsonValueKind.False) return value.GetBoolean();
        Problem($"must be true or false, not {Describe()}; using {(fallback ? "true" : "false")}");
        return fallback;
    }

    /// <summary>A text of at most <paramref name="maxLength"/> characters; empty or blank text is a problem unless allowed.</summary>
    public string Text(int maxLength, string fallback, bool allowEmpty = false)
    {
        if (!present) return fallback;
        if (value.ValueKind != JsonValueKind.String)
        {
            Problem("must be a text in quotes, not " + Describe());
            return fallback;
        }
        string s = value.GetString() ?? "";
        if (!allowEmpty && s.Trim().Length == 0)
        {
            Problem("must not be empty");
            return fallback;
        }
        if (s.Length > maxLength)
        {
            Problem($"is {s.Length} characters long; at most {maxLength} fit");
            return fallback;
        }
        return s;
    }

    /// <summary>An http or https address (the only kinds the game opens).</summary>
    public string Address(string fallback)
    {
        string s = Text(500, fallback);
        if (!present || ReferenceEquals(s, fallback)) return s;
        if (Uri.TryCreate(s, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)) return s;
        Problem($"must be an http or https address, not \"{Clip(s)}\"; using {fallback}");
        return fallback;
    }

    /// <summary>One of <paramref name="names"/>, exactly as written there.</summary>
    public string Choice(string[] names, string fallback)
    {
        if (!present) return fallback;
        if (value.ValueKind == JsonValueKind.String && value.GetString() is { } s && Array.IndexOf(names, s) >= 0) return s;
        Problem($"must be one of {string.Join(", ", Array.ConvertAll(names, n => "\"" + n + "\""))}, not {Describe()}; using \"{fallback}\"");
        return fallback;
    }

    /// <summary>The entries of a list, or none (with a problem) when the field is something else.</summary>
    public List<CheckedJson> Items()
    {
        var items = new List<CheckedJson>();
        if (!present) return items;
        if (value.ValueKind != JsonValueKind.Array)
        {
            Problem("must be a list [ ... ], not " + Describe());
            return items;
        }
        int i = 0;
        foreach (var e in value.EnumerateArray())
        {
            var item = new CheckedJson(file, $"{Path}[{i++}]", e, e.ValueKind != JsonValueKind.Null, problems);
            // A null entry is a hole in the list, not a value: reading it as the fallback would hide the mistake.
            if (!item.present) item.Problem("is null; every entry needs a value");
            items.Add(item);
        }
        return items;
    }

    /// <summary>The fields of an object with their names, or none (with a problem) when the field is something else.</summary>
    public List<(string name, CheckedJson field)> Fields()
    {
        var fields = new List<(string, CheckedJson)>();
        if (!IsObject()) return fields;
        foreach (var p in value.EnumerateObject())
            fields.Add((p.Name, new CheckedJson(file, ChildPath(p.Name), p.Value, p.Value.ValueKind != JsonValueKind.Null, problems)));
        return fields;
    }

    /// <summary>Texts are cut after this many characters when a problem quotes them.</summary>
    const int QuotedLength = 32;

    string Describe() => !present ? "nothing" : JsonWording.Describe(value, QuotedLength);

    static string Clip(string s) => JsonWording.Clip(s, QuotedLength);
    static string Num(double d) => JsonWording.Number(d);
}
