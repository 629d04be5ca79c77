namespace Furrow.Engine;

/// <summary>Templates and content loaded by path: registered factories first, then files under the content folder.</summary>
public static class Resources
{
    static readonly Dictionary<string, Func<object?>> Factories = new(StringComparer.Ordinal);
    static readonly Dictionary<string, object?> Cache = new(StringComparer.Ordinal);

    /// <summary>Folder that content files are read from; defaults to "Content" beside the program.</summary>
    public static string ContentRoot { get; set; } = Path.Combine(AppContext.BaseDirectory, "Content");

    /// <summary>Registers what a path loads; the factory runs once and its result is cached.</summary>
    public static void Register(string path, Func<object?> factory)
    {
        Factories[Normalize(path)] = factory;
        Cache.Remove(Normalize(path));
    }

    /// <summary>The object at the path, or null (with a warning) when nothing is registered or the factory fails.</summary>
    public static T? Load<T>(string path) where T : class
    {
        string key = Normalize(path);
        // A cached object that was destroyed (by a scene load or Destroy) is rebuilt by its factory.
        if (!Cache.TryGetValue(key, out var value) || value is EngineObject { IsDestroyed: true })
        {
            if (!Factories.TryGetValue(key, out var factory))
            {
                Debug.LogWarning($"Resources.Load: nothing at '{path}'");
                return null;
            }
            try { value = factory(); }
            catch (Exception e)
            {
                Debug.LogException(e, $"Resources.Load('{path}')");
                value = null;
            }
            Cache[key] = value;
        }
        if (value is T t && value is not EngineObject { IsDestroyed: true }) return t;
        if (value != null) Debug.LogWarning($"Resources.Load: '{path}' is a {value.GetType().Name}, not a {typeof(T).Name}");
        return null;
    }

    public static object? Load(string path) => Load<object>(path);

    public static bool Has(string path) => Factories.ContainsKey(Normalize(path));

    /// <summary>
    /// Reads a text file below the content folder; null if it is missing. Paths may not leave the folder, and the
    /// file must be a regular one of bounded size (<see cref="ContentFileException"/> otherwise).
    /// </summary>
    public static string? LoadText(string relativePath)
    {
        string full = ContentPath(relativePath);
        return Path.Exists(full) ? ContentFile.ReadText(full) : null;
    }

    /// <summary>The full path of a content file, refusing paths that would leave the content folder.</summary>
    public static string ContentPath(string relativePath)
    {
        string root = Path.GetFullPath(ContentRoot);
        string full = Path.GetFullPath(Path.Combine(root, relativePath));
        if (!full.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            throw new ArgumentException($"Content path '{relativePath}' leaves the content folder", nameof(relativePath));
        return full;
    }

    /// <summary>Forgets cached results (they are rebuilt on the next load); registrations stay.</summary>
    public static void UnloadUnusedAssets() => Cache.Clear();

    public static void Reset()
    {
        Factories.Clear();
        Cache.Clear();
    }

    static string Normalize(string path) => path.Replace('\\', '/').Trim('/');
}
