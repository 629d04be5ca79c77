namespace Furrow.Engine;

/// <summary>
/// The game's sounds, synthesised in code on first use and cached by name (<c>SoundBank.Get("coin")</c>).
/// Everything is deterministic: the same name gives the same samples on every run. Loops repeat without a click.
/// Effects are cheap enough to make at start-up (<see cref="WarmUp"/>); the two music loops can be made in the background.
/// </summary>
public static partial class SoundBank
{
    /// <summary>Sample rate of the effects (mono).</summary>
    public const int EffectRate = 22050;
    /// <summary>Sample rate of the music loops (stereo).</summary>
    public const int MusicRate = 32000;

    sealed class Entry
    {
        public readonly string name;
        public readonly bool loop, music;
        public readonly Func<float[]> render;
        public Lazy<AudioClip> clip;

        public Entry(string name, bool loop, bool music, Func<float[]> render)
        {
            this.name = name; this.loop = loop; this.music = music; this.render = render;
            clip = NewLazy();
        }

        public Lazy<AudioClip> NewLazy() => new(() => AudioClip.Create(name, render(), music ? 2 : 1, music ? MusicRate : EffectRate), LazyThreadSafetyMode.ExecutionAndPublication);
    }

    static readonly Dictionary<string, Entry> Entries = new(StringComparer.Ordinal);
    static readonly List<string> NameList = new();

    static SoundBank()
    {
        Add("click", false, Click);
        Add("pop", false, Pop);
        Add("whoosh", false, Whoosh);
        Add("coin", false, Coin);
        Add("cash", false, CashRegister);
        Add("fanfare", false, Fanfare);
        Add("fail", false, Fail);
        Add("tick", true, Tick);
        Add("engine", true, Engine);
        Add("drone", true, DroneHum);
        Add("spray", true, Spray);
        Add("crash", false, Crash);
        Add("splash", false, Splash);
        Add("moo", false, Moo);
        Add("baa", false, Baa);
        Add("cluck", false, Cluck);
        Add("ratchet", false, Ratchet);
        Add("hydraulic", false, Hydraulic);
        Add("reverse_beep", true, ReverseBeep);
        Add("clatter", false, Clatter);
        Add("music_menu", true, MenuMusic, music: true);
        Add("music_game", true, GameMusic, music: true);
    }

    static void Add(string name, bool loop, Func<float[]> render, bool music = false)
    {
        Entries[name] = new Entry(name, loop, music, render);
        NameList.Add(name);
    }

    /// <summary>Every sound the bank can make.</summary>
    public static IReadOnlyList<string> Names => NameList;

    public static bool Has(string name) => name != null && Entries.ContainsKey(name);

    /// <summary>True for sounds made to be played with <see cref="AudioSource.loop"/> on.</summary>
    public static bool IsLoop(string name) => Entries.TryGetValue(name, out var e) && e.loop;

    /// <summary>The named clip, made on first request; null with a warning for a name the bank does not know.</summary>
    public static AudioClip? Get(string name)
    {
        if (name == null || !Entries.TryGetValue(name, out var e))
        {
            Debug.LogWarning($"SoundBank: no sound named '{name}'");
            return null;
        }
        return e.clip.Value;
    }

    /// <summary>Makes every effect now (a start-up step); music too when asked.</summary>
    public static void WarmUp(bool includeMusic = false)
    {
        foreach (var e in Entries.Values)
            if (includeMusic || !e.music) _ = e.clip.Value;
    }

    /// <summary>Starts making the music loops on a worker thread; a later <see cref="Get"/> waits for it only if it is not done yet.</summary>
    public static Task PrepareMusicInBackground() => Task.Run(static () =>
    {
        try
        {
            foreach (var e in Entries.Values)
                if (e.music) _ = e.clip.Value;
        }
        catch (Exception ex) { Debug.LogException(ex, "SoundBank music"); }
    });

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
