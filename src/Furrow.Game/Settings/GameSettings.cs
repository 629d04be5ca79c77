using System.Text;
using System.Text.Json;
using Furrow.Engine;

namespace Furrow.Game.Settings;

/// <summary>
/// Everything settings.json holds: the store and privacy page addresses, volumes, window and graphics options, UI scale,
/// control layout and key bindings, the simulated ad network's fill rate and latency, and the event log switch.
/// A fresh instance holds the defaults.
/// </summary>
public sealed class GameSettings
{
    /// <summary>The driving layouts a career level can start with, by the name of their HUD object.</summary>
    public static readonly string[] ControlLayouts = { "BtnControls", "newBtnControls", "joystickControl" };
    /// <summary>What the settings panel calls each of <see cref="ControlLayouts"/>.</summary>
    public static readonly string[] ControlLayoutLabels = { "Arrow buttons", "Split buttons", "Joystick" };
    /// <summary>The UI scales the panel offers; a file may hold any value in range.</summary>
    public static readonly float[] UiScales = { 0.9f, 1f, 1.1f };
    public const float MinUiScale = 0.85f, MaxUiScale = 1.15f;
    public const float MaxAdLatency = 30f;

    /// <summary>Store page of the game; the application identifier is appended.</summary>
    public string storePageAddress = "https://furrow.example/store/";
    public string privacyPageAddress = "https://furrow.example/privacy";
    /// <summary>The "more games" button's page.</summary>
    public string moreGamesAddress = "https://furrow.example/games";

    public float masterVolume = 1f;
    public float musicVolume = 0.7f;
    public float effectsVolume = 1f;

    public bool fullscreen;
    public bool vsync = true;
    public float uiScale = 1f;

    /// <summary>One of <see cref="GraphicsOptions.Qualities"/>.</summary>
    public string graphicsQuality = GraphicsOptions.Auto;
    /// <summary>One of <see cref="GraphicsOptions.AntiAliasingModes"/>.</summary>
    public string antiAliasing = GraphicsOptions.Auto;
    /// <summary>One of <see cref="GraphicsOptions.RenderScales"/>.</summary>
    public string renderScale = GraphicsOptions.Auto;

    /// <summary>One of <see cref="ControlLayouts"/>.</summary>
    public string controlLayout = ControlLayouts[0];
    /// <summary>Keys per input action, by name; actions not listed keep their built-in keys.</summary>
    public Dictionary<string, string[]> keyBindings = new(StringComparer.Ordinal);

    /// <summary>Share of ad loads the simulated network fills, 0..1.</summary>
    public float adFillRate = 1f;
    /// <summary>Seconds the simulated network takes to answer a load.</summary>
    public float adLatencySeconds = 1.5f;

    /// <summary>Writes the event log file.</summary>
    public bool eventLog = true;

    public DisplayOptions Display => new(fullscreen, vsync);
    public GraphicsOptions Graphics => new(graphicsQuality, antiAliasing, renderScale);

    public GameSettings Clone()
    {
        var c = (GameSettings)MemberwiseClone();
        c.keyBindings = new Dictionary<string, string[]>(keyBindings, StringComparer.Ordinal);
        return c;
    }

    /// <summary>
    /// Reads settings from a file's text. Fields that are missing keep their defaults quietly; fields that are
    /// wrong keep their defaults and add a line each to <paramref name="problems"/>. Text that is not JSON gives
    /// all defaults and one problem.
    /// </summary>
    public static GameSettings Read(string fileName, string text, List<string> problems)
    {
        var s = new GameSettings();
        if (CheckedJson.Parse(fileName, text, problems) is not { } root) return s;
        root.OnlyFields("storePageAddress", "privacyPageAddress", "moreGamesAddress", "audio", "display", "graphics", "controls", "ads", "logging");
        s.storePageAddress = root.Get("storePageAddress").Address(s.storePageAddress);
        s.privacyPageAddress = root.Get("privacyPageAddress").Address(s.privacyPageAddress);
        s.moreGamesAddress = root.Get("moreGamesAddress").Address(s.moreGamesAddress);

        var audio = root.Get("audio");
        if (audio.IsObject())
        {
            audio.OnlyFields("master", "music", "effects");
            s.masterVolume = audio.Get("master").Number(0f, 1f, s.masterVolume);
            s.musicVolume = audio.Get("music").Number(0f, 1f, s.musicVolume);
            s.effectsVolume = audio.Get("effects").Number(0f, 1f, s.effectsVolume);
        }

        var display = root.Get("display");
        if (display.IsObject())
        {
            display.OnlyFields("fullscreen", "vsync", "uiScale");
            s.fullscreen = display.Get("fullscreen").Bool(s.fullscreen);
            s.vsync = display.Get("vsync").Bool(s.vsync);
            s.uiScale = display.Get("uiScale").Number(MinUiScale, MaxUiScale, s.uiScale);
        }

        var graphics = root.Get("graphics");
        if (graphics.IsObject())
        {
            graphics.OnlyFields("quality", "antiAliasing", "renderScale");
            s.graphicsQuality = graphics.Get("quality").Choice(GraphicsOptions.Qualities, s.graphicsQuality);
            s.antiAliasing = graphics.Get("antiAliasing").Choice(GraphicsOptions.AntiAliasingModes, s.antiAliasing);
            s.renderScale = graphics.Get("renderScale").Choice(GraphicsOptions.RenderScales, s.renderScale);
        }

        var controls = root.Get("controls");
        if (controls.IsObject())
        {
            controls.OnlyFields("layout", "keys");
            s.controlLayout = controls.Get("layout").Choice(ControlLayouts, s.controlLayout);
            foreach (var (action, keys) in controls.Get("keys").Fields())
            {
                var names = new List<string>();
                foreach (var key in keys.Items())
                {
                    string name = key.Text(40, "");
                    if (name.Length > 0) names.Add(name);
                }
                if (names.Count > 0) s.keyBindings[action] = names.ToArray();
            }
        }

        var ads = root.Get("ads");
        if (ads.IsObject())
        {
            ads.OnlyFields("fillRate", "latencySeconds");
            s.adFillRate = ads.Get("fillRate").Number(0f, 1f, s.adFillRate);
            s.adLatencySeconds = ads.Get("latencySeconds").Number(0f, MaxAdLatency, s.adLatencySeconds);
        }

        var logging = root.Get("logging");
        if (logging.IsObject())
        {
            logging.OnlyFields("eventLog");
            s.eventLog = logging.Get("eventLog").Bool(s.eventLog);
        }
        return s;
    }

    /// <summary>The settings as the file holds them (indented JSON, groups in a fixed order).</summary>
    public string ToJson()
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteString("storePageAddress", storePageAddress);
            w.WriteString("privacyPageAddress", privacyPageAddress);
            w.WriteString("moreGamesAddress", moreGamesAddress);
            w.WriteStartObject("audio");
            w.WriteNumber("master", Round(masterVolume));
            w.WriteNumber("music", Round(musicVolume));
            w.WriteNumber("effects", Round(effectsVolume));
            w.WriteEndObject();
            w.WriteStartObject("display");
            w.WriteBoolean("fullscreen", fullscreen);
            w.WriteBoolean("vsync", vsync);
            w.WriteNumber("uiScale", Round(uiScale));
            w.WriteEndObject();
            w.WriteStartObject("graphics");
            w.WriteString("quality", graphicsQuality);
            w.WriteString("antiAliasing", antiAliasing);
            w.WriteString("renderScale", renderScale);
            w.WriteEndObject();
            w.WriteStartObject("controls");
            w.WriteString("layout", controlLayout);
            w.WriteStartObject("keys");
            var actions = new List<string>(keyBindings.Keys);
            actions.Sort(StringComparer.Ordinal);
            foreach (var action in actions)
            {
                w.WriteStartArray(action);
                foreach (var key in keyBindings[action]) w.WriteStringValue(key);
                w.WriteEndArray();
            }
            w.WriteEndObject();
            w.WriteEndObject();
            w.WriteStartObject("ads");
            w.WriteNumber("fillRate", Round(adFillRate));
            w.WriteNumber("latencySeconds", Round(adLatencySeconds));
            w.WriteEndObject();
            w.WriteStartObject("logging");
            w.WriteBoolean("eventLog", eventLog);
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(stream.ToArray()) + "\n";
    }

    // Sliders give values like 0.700000048; the file shows them as a player would type them.
    static double Round(float v) => Math.Round(v, 3);

    /// <summary>The label of a layout name for the panel.</summary>
    public static string LayoutLabel(string layout)
    {
        int i = Array.IndexOf(ControlLayouts, layout);
        return i >= 0 ? ControlLayoutLabels[i] : layout;
    }

    /// <summary>The first keyboard key of an action as a short label for on-screen hints ("W", "Esc"), or "" when it has none.</summary>
    public static string KeyLabel(string action)
    {
        foreach (var key in InputBindings.Get(action))
            if (!IsGamepad(key) && key < KeyCode.Mouse0) return KeyName(key);
        return "";
    }

    /// <summary>The first gamepad button of an action ("A", "Start"), or "" when it has none.</summary>
    public static string PadLabel(string action)
    {
        foreach (var key in InputBindings.Get(action))
            if (IsGamepad(key)) return PadName(key);
        return "";
    }

    public static bool IsGamepad(KeyCode key) => key >= KeyCode.JoystickButton0;

    /// <summary>A key as a player reads it.</summary>
    public static string KeyName(KeyCode key) => key switch
    {
        KeyCode.Escape => "Esc",
        KeyCode.Return => "Enter",
        KeyCode.KeypadEnter => "Num Enter",
        KeyCode.UpArrow => "↑",
        KeyCode.DownArrow => "↓",
        KeyCode.LeftArrow => "←",
        KeyCode.RightArrow => "→",
        KeyCode.LeftControl => "Left Ctrl",
        KeyCode.RightControl => "Right Ctrl",
        KeyCode.LeftShift => "Left Shift",
        KeyCode.RightShift => "Right Shift",
        KeyCode.Backspace => "Backspace",
        >= KeyCode.Alpha0 and <= KeyCode.Alpha9 => ((char)('0' + (key - KeyCode.Alpha0))).ToString(),
        >= KeyCode.JoystickButton0 => PadName(key),
        _ => key.ToString(),
    };

    static readonly string[] PadNames = { "A", "B", "X", "Y", "LB", "RB", "Back", "Start", "L-stick", "R-stick" };

    static string PadName(KeyCode key)
    {
        int i = key - KeyCode.JoystickButton0;
        return (uint)i < (uint)PadNames.Length ? PadNames[i] : "Button " + i;
    }
}
