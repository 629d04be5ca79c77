namespace Furrow.Engine;

/// <summary>
/// Sounds made in code, by name (<c>SoundBank.Get("coin")</c>). A game registers a recipe for each at boot; a sound
/// is synthesised the first time it is asked for and cached. Registrations last for the process, through resets.
/// </summary>
public static class SoundBank
{
    /// <summary>The sample rate a sound is made at unless its registration says otherwise.</summary>
    public const int DefaultRate = 22050;

    sealed class Entry
    {
        public readonly bool loop;
        public readonly Func<float[]> render;
        public readonly Lazy<AudioClip> clip;

        public Entry(string name, Func<float[]> render, bool loop, int channels, int sampleRate)
        {
            this.render = render;
            this.loop = loop;
            clip = new Lazy<AudioClip>(() => AudioClip.Create(name, render(), channels, sampleRate), LazyThreadSafetyMode.ExecutionAndPublication);
        }
    }

    static readonly Dictionary<string, Entry> Entries = new(StringComparer.Ordinal);
    static readonly List<string> NameList = new();

    /// <summary>
    /// Adds the sound <paramref name="name"/>, whose samples (interleaved when stereo) <paramref name="render"/> makes
    /// on first use; <paramref name="loop"/> marks a sound made to repeat without a click. Registering a name again
    /// replaces its recipe.
    /// </summary>
    public static void Register(string name, Func<float[]> render, bool loop = false, int channels = 1, int sampleRate = DefaultRate)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(render);
        if (!Entries.ContainsKey(name)) NameList.Add(name);
        Entries[name] = new Entry(name, render, loop, channels, sampleRate);
    }

    /// <summary>Every sound the bank can make, in the order they were registered.</summary>
    public static IReadOnlyList<string> Names => NameList;

    public static bool Has(string name) => name != null && Entries.ContainsKey(name);

    /// <summary>True for sounds made to be played with <see cref="AudioSource.loop"/> on.</summary>
    public static bool IsLoop(string name) => name != null && Entries.TryGetValue(name, out var e) && e.loop;

    /// <summary>The named clip, made on first request; null with a warning for a name the bank does not know.</summary>
    public static AudioClip? Get(string name)
    {
        if (name == null || !Entries.TryGetValue(name, out var e))
        {
            Debug.LogWarning($"SoundBank: no sound named '{name}'");
            return null;
        }
        try { return e.clip.Value; }
        catch (ArgumentException ex)
        {
            Debug.LogError($"SoundBank: the recipe of '{name}' made no usable clip: {ex.Message}");
            return null;
        }
    }

    /// <summary>Registers every sound under "<paramref name="prefix"/>name" for <see cref="Resources.Load{T}"/>.</summary>
    public static void RegisterResources(string prefix = "Sounds/")
    {
        foreach (var name in NameList)
        {
            string n = name;
            Resources.Register(prefix + n, () => Get(n));
        }
    }

    /// <summary>Synthesises a sound afresh, bypassing the cache (determinism checks).</summary>
    internal static float[] Render(string name) => Entries[name].render();
}
