using Furrow.Engine;

namespace Furrow.Game.Settings;

/// <summary>
/// The settings panel of the main menu: every change is applied at once (volumes, window, UI scale, control
/// layout, graphics, keys) and the file is written when the panel closes. A key is rebound by pressing its button and
/// then the new key (Esc keeps the old one); the hints beside each action show the key now bound.
/// </summary>
public sealed class SettingsPanel : Behaviour
{
    /// <summary>The actions whose keys the panel lists and rebinds, in order.</summary>
    public static readonly string[] RebindableActions =
    {
        InputBindings.Throttle, InputBindings.Brake, InputBindings.SteerLeft, InputBindings.SteerRight,
        InputBindings.Handbrake, InputBindings.Interact, InputBindings.Pause,
    };

    /// <summary>What the panel calls each of <see cref="RebindableActions"/>.</summary>
    public static readonly string[] ActionLabels = { "Accelerate", "Brake / reverse", "Steer left", "Steer right", "Handbrake", "Use / board", "Pause" };

    public const string WaitingText = "Press a key…";
    /// <summary>Volume sliders run from 0 to this (whole steps), the mixer from 0 to 1.</summary>
    public const float VolumeSteps = 100f;

    public Slider? masterVolume, musicVolume, effectsVolume;
    public Toggle? fullscreen, vsync;
    public Dropdown? uiScale, controlLayout;
    public Dropdown? graphicsQuality, antiAliasing, renderScale;
    /// <summary>One button per rebindable action; its first text shows the bound key.</summary>
    public Button?[] keyButtons = Array.Empty<Button?>();
    /// <summary>The gamepad buttons of every action, listed (they are not rebound here).</summary>
    public Text? gamepadList;
    /// <summary>The panel shown again when this one closes.</summary>
    public GameObject? returnTo;

    /// <summary>The action waiting for its new key, or null.</summary>
    public string? rebinding;
    bool dirty, wired;

    static KeyCode[]? keyboardKeys;
    /// <summary>Keys no action takes: Esc keeps the old key, F11 and F12 belong to the window (full screen, screenshot).</summary>
    static readonly KeyCode[] Reserved = { KeyCode.Escape, KeyCode.F11, KeyCode.F12 };

    protected override void Awake() => Wire();

    void Wire()
    {
        if (wired) return;
        wired = true;
        masterVolume?.onValueChanged.AddListener(_ => VolumesChanged());
        musicVolume?.onValueChanged.AddListener(_ => VolumesChanged());
        effectsVolume?.onValueChanged.AddListener(_ => VolumesChanged());
        fullscreen?.onValueChanged.AddListener(_ => DisplayChanged());
        vsync?.onValueChanged.AddListener(_ => DisplayChanged());
        uiScale?.onValueChanged.AddListener(i =>
        {
            if ((uint)i >= (uint)GameSettings.UiScales.Length) return;
            SettingsStore.SetUiScale(GameSettings.UiScales[i]);
            dirty = true;
        });
        graphicsQuality?.onValueChanged.AddListener(_ => GraphicsChanged());
        antiAliasing?.onValueChanged.AddListener(_ => GraphicsChanged());
        renderScale?.onValueChanged.AddListener(_ => GraphicsChanged());
        controlLayout?.onValueChanged.AddListener(i =>
        {
            if ((uint)i >= (uint)GameSettings.ControlLayouts.Length) return;
            SettingsStore.SetControlLayout(GameSettings.ControlLayouts[i]);
            dirty = true;
        });
        for (int i = 0; i < keyButtons.Length && i < RebindableActions.Length; i++)
        {
            string action = RebindableActions[i];
            keyButtons[i]?.onClick.AddListener(() => BeginRebind(action));
        }
    }

    protected override void OnEnable()
    {
        var s = SettingsStore.Current;
        masterVolume?.SetValueWithoutNotify(s.masterVolume * VolumeSteps);
        musicVolume?.SetValueWithoutNotify(s.musicVolume * VolumeSteps);
        effectsVolume?.SetValueWithoutNotify(s.effectsVolume * VolumeSteps);
        fullscreen?.SetIsOnWithoutNotify(s.fullscreen);
        vsync?.SetIsOnWithoutNotify(s.vsync);
        uiScale?.SetValueWithoutNotify(NearestScale(s.uiScale));
        graphicsQuality?.SetValueWithoutNotify(Math.Max(0, Array.IndexOf(GraphicsOptions.Qualities, s.graphicsQuality)));
        antiAliasing?.SetValueWithoutNotify(Math.Max(0, Array.IndexOf(GraphicsOptions.AntiAliasingModes, s.antiAliasing)));
        renderScale?.SetValueWithoutNotify(Math.Max(0, Array.IndexOf(GraphicsOptions.RenderScales, s.renderScale)));
        controlLayout?.SetValueWithoutNotify(Math.Max(0, Array.IndexOf(GameSettings.ControlLayouts, s.controlLayout)));
        rebinding = null;
        RefreshKeys();
    }

    protected override void OnDisable()
    {
        rebinding = null;
        if (!dirty) return;
        dirty = false;
        SettingsStore.Save();
    }

    static int NearestScale(float scale)
    {
        int best = 0;
        for (int i = 1; i < GameSettings.UiScales.Length; i++)
            if (MathF.Abs(GameSettings.UiScales[i] - scale) < MathF.Abs(GameSettings.UiScales[best] - scale)) best = i;
        return best;
    }

    void VolumesChanged()
    {
        SettingsStore.SetVolumes(Volume(masterVolume), Volume(musicVolume), Volume(effectsVolume));
        dirty = true;
    }

    static float Volume(Slider? slider) => slider == null ? 1f : slider.value / VolumeSteps;

    void DisplayChanged()
    {
        SettingsStore.SetDisplay(fullscreen?.isOn ?? false, vsync?.isOn ?? true);
        dirty = true;
    }

    void GraphicsChanged()
    {
        SettingsStore.SetGraphics(new GraphicsOptions(
            Pick(graphicsQuality, GraphicsOptions.Qualities),
            Pick(antiAliasing, GraphicsOptions.AntiAliasingModes),
            Pick(renderScale, GraphicsOptions.RenderScales)));
        dirty = true;
    }

    static string Pick(Dropdown? dropdown, string[] names)
        => dropdown != null && (uint)dropdown.value < (uint)names.Length ? names[dropdown.value] : GraphicsOptions.Auto;

    /// <summary>Waits for the next key press to become <paramref name="action"/>'s key.</summary>
    public void BeginRebind(string action)
    {
        rebinding = action;
        Menus.MenuFocus.HoldCancel();
        RefreshKeys();
    }

    protected override void Update()
    {
        if (rebinding == null) return;
        // The key pressed now is the new key (or Esc to keep the old one), not a way back out of the panel.
        Menus.MenuFocus.HoldCancel();
        if (!Input.anyKeyDown) return;
        if (Input.GetKeyDown(KeyCode.Escape))
        {
            rebinding = null;
            RefreshKeys();
            return;
        }
        keyboardKeys ??= KeyboardKeys();
        foreach (var key in keyboardKeys)
        {
            if (!Input.GetKeyDown(key)) continue;
            SettingsStore.Rebind(rebinding, key);
            rebinding = null;
            dirty = true;
            RefreshKeys();
            return;
        }
    }

    /// <summary>Puts every key back to the built-in one.</summary>
    public void ResetKeys()
    {
        SettingsStore.ResetKeys();
        rebinding = null;
        dirty = true;
        RefreshKeys();
    }

    public void Close()
    {
        returnTo?.SetActive(true);
        gameObject.SetActive(false);
    }

    void RefreshKeys()
    {
        for (int i = 0; i < keyButtons.Length && i < RebindableActions.Length; i++)
        {
            var label = keyButtons[i]?.GetComponentInChildren<Text>(true);
            if (label == null) continue;
            string action = RebindableActions[i];
            label.text = action == rebinding ? WaitingText : Keys(action);
        }
        if (gamepadList != null) gamepadList.text = GamepadSummary();
    }

    /// <summary>The keyboard keys of an action as the panel shows them ("W / ↑").</summary>
    public static string Keys(string action)
    {
        var names = new List<string>();
        foreach (var key in InputBindings.Get(action))
            if (!GameSettings.IsGamepad(key) && key < KeyCode.Mouse0) names.Add(GameSettings.KeyName(key));
        return names.Count == 0 ? "—" : string.Join(" / ", names);
    }

    static string GamepadSummary()
    {
        var lines = new List<string>();
        for (int i = 0; i < RebindableActions.Length; i++)
        {
            string pad = GameSettings.PadLabel(RebindableActions[i]);
            if (pad.Length > 0) lines.Add(ActionLabels[i] + ": " + pad);
        }
        lines.Add("Drive: left stick  ·  Menus: d-pad, A to choose, B to go back");
        return string.Join("\n", lines);
    }

    static KeyCode[] KeyboardKeys()
    {
        var keys = new List<KeyCode>();
        foreach (var key in Enum.GetValues<KeyCode>())
            if (key != KeyCode.None && key < KeyCode.Mouse0 && Array.IndexOf(Reserved, key) < 0) keys.Add(key);
        return keys.ToArray();
    }
}
