using System.Globalization;
using Furrow.Engine;
using Furrow.Game.Util;
using Furrow.Packages.Ads;
using Furrow.Packages.Platform;

namespace Furrow.Game.Settings;

/// <summary>
/// The settings of this run: read from Application.configPath/settings.json on first use and applied at once
/// (volumes to the audio mixer, keys to the input bindings, the ad network's fill rate and latency, the event
/// log switch, the UI scale, and the window options through <see cref="DisplaySink"/>). A file that cannot be
/// read, or holds values that cannot be used, is never overwritten: it is moved aside under a timestamped name,
/// every problem is logged, the good values and the defaults are used, and <see cref="Notice"/> tells the player.
/// Main thread only.
/// </summary>
public static class SettingsStore
{
    public const string FileName = "settings.json";
    const int ProblemsLogged = 20;

    static GameSettings? current;
    static readonly List<string> problems = new();
    static string? movedAsidePath;
    static string? notice;
    static IDisplaySettingsSink? sink;
    static bool bindingsTouched;

    public static string FilePath => Path.Combine(Application.configPath, FileName);

    /// <summary>The settings in use (loaded on first access).</summary>
    public static GameSettings Current
    {
        get
        {
            EnsureLoaded();
            return current!;
        }
    }

    /// <summary>What was wrong with the file at the last load, one line each; empty when it read cleanly.</summary>
    public static IReadOnlyList<string> Problems => problems;

    /// <summary>Where an unusable file was moved at the last load, or null.</summary>
    public static string? MovedAsidePath => movedAsidePath;

    /// <summary>A message for the player about an unusable settings file, until <see cref="MarkNoticeShown"/>.</summary>
    public static string? Notice => notice;

    public static void MarkNoticeShown() => notice = null;

    /// <summary>The host's window options; setting one applies the current options to it at once.</summary>
    public static IDisplaySettingsSink? DisplaySink
    {
        get => sink;
        set
        {
            sink = value;
            if (value != null) PushDisplay();
        }
    }

    /// <summary>Loads and applies the settings if this run has not yet.</summary>
    public static void EnsureLoaded()
    {
        if (current == null) Load();
    }

    /// <summary>Reads the file again and applies it; a missing file gives the defaults and is written out for the player to find.</summary>
    public static void Load()
    {
        problems.Clear();
        movedAsidePath = null;
        notice = null;
        string path = FilePath;
        string? text = null;
        bool exists = Path.Exists(path);
        if (exists)
        {
            try { text = ContentFile.ReadText(path); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Unreadable is not bad: it stays where it is and the defaults serve this run.
                Debug.LogWarning($"Settings: {path} could not be read ({e.Message}); using the defaults for this run");
                notice = $"Your settings file could not be read, so the defaults are used for now. It is left as it was: {Path.GetFileName(path)}.";
                current = new GameSettings();
                Apply();
                return;
            }
        }
        current = text == null ? new GameSettings() : GameSettings.Read(FileName, text, problems);
        Apply();
        if (problems.Count > 0)
        {
            // A file broken everywhere still gives a short log: the first problems, then how many more.
            for (int i = 0; i < Math.Min(problems.Count, ProblemsLogged); i++) Debug.LogWarning("Settings: " + problems[i]);
            if (problems.Count > ProblemsLogged)
                Debug.LogWarning($"Settings: and {problems.Count - ProblemsLogged} more problems in {FileName}");
            movedAsidePath = MoveAside(path);
            notice = movedAsidePath != null
                ? $"Some settings could not be used and were reset. Your old file is kept as {Path.GetFileName(movedAsidePath)}."
                : "Some settings could not be used and were reset for this run.";
            // Only once the bad file is safe does a clean one take its place.
            if (movedAsidePath != null) Save();
        }
        else if (!exists) Save();
    }

    /// <summary>Pushes the current settings into the engine and the host.</summary>
    public static void Apply()
    {
        var s = current ??= new GameSettings();
        AudioMixer.masterVolume = s.masterVolume;
        AudioMixer.musicVolume = s.musicVolume;
        AudioMixer.effectsVolume = s.effectsVolume;
        UiScaling.Apply(s.uiScale);
        Logger.IsActivated = s.eventLog;
        if (s.keyBindings.Count > 0)
        {
            var errors = new List<string>();
            InputBindings.Import(s.keyBindings, errors);
            bindingsTouched = true;
            foreach (var e in errors) problems.Add($"{FileName}: 'controls.keys': {e}");
            // What the file now says is what the game uses, so a save writes the working keys back.
            s.keyBindings = InputBindings.Export();
        }
        var network = AdNetwork.Settings.Clone();
        network.fillRate = s.adFillRate;
        network.latencySeconds = s.adLatencySeconds;
        AdNetwork.Configure(network);
        PushDisplay();
    }

    static void PushDisplay()
    {
        if (sink == null || current == null) return;
        try
        {
            sink.ApplyDisplay(current.Display);
            sink.ApplyGraphics(current.Graphics);
        }
        catch (Exception e) { Debug.LogException(e, "Applying the window settings"); }
    }

    /// <summary>Writes the current settings; false (with a warning) when the file cannot be written.</summary>
    public static bool Save()
    {
        var s = Current;
        string path = FilePath;
        string temp = path + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllText(temp, s.ToJson());
            File.Move(temp, path, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"Settings: {path} could not be written ({e.Message}); the changes last until the game closes");
            try { File.Delete(temp); } catch (Exception) { }
            return false;
        }
    }

    // ---- changes from the settings panel: applied at once, saved when the panel closes ----

    public static void SetVolumes(float master, float music, float effects)
    {
        var s = Current;
        s.masterVolume = Math.Clamp(master, 0f, 1f);
        s.musicVolume = Math.Clamp(music, 0f, 1f);
        s.effectsVolume = Math.Clamp(effects, 0f, 1f);
        AudioMixer.masterVolume = s.masterVolume;
        AudioMixer.musicVolume = s.musicVolume;
        AudioMixer.effectsVolume = s.effectsVolume;
    }

    public static void SetDisplay(bool fullscreen, bool vsync)
    {
        var s = Current;
        s.fullscreen = fullscreen;
        s.vsync = vsync;
        PushDisplay();
    }

    /// <summary>Sets the picture choices; each must be one of its list in <see cref="GraphicsOptions"/>.</summary>
    public static void SetGraphics(GraphicsOptions options)
    {
        Check(options.quality, GraphicsOptions.Qualities, "quality");
        Check(options.antiAliasing, GraphicsOptions.AntiAliasingModes, "anti-aliasing");
        Check(options.renderScale, GraphicsOptions.RenderScales, "render scale");
        var s = Current;
        (s.graphicsQuality, s.antiAliasing, s.renderScale) = (options.quality, options.antiAliasing, options.renderScale);
        PushDisplay();

        static void Check(string value, string[] known, string what)
        {
            if (Array.IndexOf(known, value) < 0)
                throw new ArgumentException($"'{value}' is not a {what} setting; known: {string.Join(", ", known)}", nameof(options));
        }
    }

    /// <summary>Records a fullscreen change the host made itself (its own key), so the file keeps it.</summary>
    public static void NoteFullscreen(bool fullscreen) => Current.fullscreen = fullscreen;

    public static void SetUiScale(float scale)
    {
        Current.uiScale = Math.Clamp(scale, GameSettings.MinUiScale, GameSettings.MaxUiScale);
        UiScaling.Apply(Current.uiScale);
    }

    public static void SetControlLayout(string layout)
    {
        if (Array.IndexOf(GameSettings.ControlLayouts, layout) < 0)
            throw new ArgumentException($"'{layout}' is not a control layout; known: {string.Join(", ", GameSettings.ControlLayouts)}", nameof(layout));
        Current.controlLayout = layout;
    }

    /// <summary>
    /// Makes <paramref name="key"/> the first keyboard key of <paramref name="action"/>, keeping its other keys and
    /// gamepad buttons (a key may serve two actions, as Esc does for pause and back).
    /// </summary>
    public static void Rebind(string action, KeyCode key)
    {
        if (!InputBindings.Has(action)) throw new ArgumentException($"'{action}' is not an input action", nameof(action));
        if (key == KeyCode.None || GameSettings.IsGamepad(key) || key >= KeyCode.Mouse0)
            throw new ArgumentException($"{key} is not a keyboard key", nameof(action));
        var keys = new List<KeyCode>(InputBindings.Get(action));
        int first = keys.FindIndex(k => !GameSettings.IsGamepad(k) && k < KeyCode.Mouse0);
        keys.Remove(key);
        if (first >= 0 && first < keys.Count && !GameSettings.IsGamepad(keys[first])) keys[first] = key;
        else keys.Insert(0, key);
        InputBindings.Set(action, keys.ToArray());
        bindingsTouched = true;
        Current.keyBindings = InputBindings.Export();
    }

    /// <summary>Puts the keys back to the built-in ones.</summary>
    public static void ResetKeys()
    {
        InputBindings.ResetToDefaults();
        Current.keyBindings.Clear();
    }

    static string? MoveAside(string path)
    {
        if (!File.Exists(path)) return null;
        string stamp = GameClock.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string target = path + ".bad-" + stamp;
        for (int n = 2; File.Exists(target); n++) target = path + ".bad-" + stamp + "-" + n;
        try
        {
            File.Move(path, target);
            Debug.LogWarning($"Settings: the unusable file was moved to {target}; defaults fill its place");
            return target;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"Settings: {path} could not be moved aside ({e.Message}); it is left as it is and not written over");
            return null;
        }
    }

    internal static void ResetStatics()
    {
        current = null;
        problems.Clear();
        movedAsidePath = null;
        notice = null;
        sink = null;
        // Another run of the same process starts from the built-in keys, as a new process would.
        if (bindingsTouched) InputBindings.ResetToDefaults();
        bindingsTouched = false;
    }
}
