namespace Furrow.Engine;

/// <summary>
/// Action names to the keys (and mouse or gamepad buttons) that trigger them. The driving axes read these, so
/// rebinding Throttle or SteerLeft changes "Vertical" and "Horizontal" too. Settings export and import them by name.
/// </summary>
public static class InputBindings
{
    public const string Throttle = "Throttle";
    public const string Brake = "Brake";
    public const string SteerLeft = "SteerLeft";
    public const string SteerRight = "SteerRight";
    public const string Handbrake = "Handbrake";
    public const string Pause = "Pause";
    public const string Interact = "Interact";
    public const string Submit = "Submit";
    public const string Cancel = "Cancel";
    public const string Jump = "Jump";
    public const string Fire1 = "Fire1";

    static readonly Dictionary<string, KeyCode[]> Table = new(StringComparer.Ordinal);

    /// <summary>Bumps on every change, so cached lookups can refresh.</summary>
    public static int version { get; private set; }

    static InputBindings() => ResetToDefaults();

    /// <summary>Every action with a binding, in no particular order.</summary>
    public static IEnumerable<string> actions => Table.Keys;

    public static void ResetToDefaults()
    {
        Table.Clear();
        Table[Throttle] = new[] { KeyCode.W, KeyCode.UpArrow };
        Table[Brake] = new[] { KeyCode.S, KeyCode.DownArrow };
        Table[SteerLeft] = new[] { KeyCode.A, KeyCode.LeftArrow };
        Table[SteerRight] = new[] { KeyCode.D, KeyCode.RightArrow };
        Table[Handbrake] = new[] { KeyCode.Space, KeyCode.JoystickButton2 };
        Table[Pause] = new[] { KeyCode.Escape, KeyCode.JoystickButton7 };
        Table[Interact] = new[] { KeyCode.E, KeyCode.Return, KeyCode.JoystickButton3 };
        Table[Submit] = new[] { KeyCode.Return, KeyCode.KeypadEnter, KeyCode.JoystickButton0 };
        Table[Cancel] = new[] { KeyCode.Escape, KeyCode.JoystickButton1 };
        Table[Jump] = new[] { KeyCode.Space, KeyCode.JoystickButton3 };
        Table[Fire1] = new[] { KeyCode.LeftControl, KeyCode.Mouse0, KeyCode.JoystickButton0 };
        version++;
    }

    /// <summary>The keys of an action; empty for an unknown one.</summary>
    public static IReadOnlyList<KeyCode> Get(string action)
        => Table.TryGetValue(action, out var keys) ? keys : Array.Empty<KeyCode>();

    public static bool Has(string action) => Table.ContainsKey(action);

    /// <summary>Binds an action (new or existing) to exactly these keys.</summary>
    public static void Set(string action, params KeyCode[] keys)
    {
        if (string.IsNullOrWhiteSpace(action)) throw new ArgumentException("An action needs a name", nameof(action));
        ArgumentNullException.ThrowIfNull(keys);
        Table[action] = (KeyCode[])keys.Clone();
        version++;
    }

    /// <summary>Names of keys per action, for a settings file.</summary>
    public static Dictionary<string, string[]> Export()
    {
        var result = new Dictionary<string, string[]>(StringComparer.Ordinal);
        foreach (var (action, keys) in Table)
        {
            var names = new string[keys.Length];
            for (int i = 0; i < keys.Length; i++) names[i] = keys[i].ToString();
            result[action] = names;
        }
        return result;
    }

    /// <summary>
    /// Applies saved bindings. A name that is no key is reported in <paramref name="errors"/> and skipped; an action
    /// left with no usable key keeps its current binding, so a bad file never unbinds the controls.
    /// </summary>
    public static void Import(IReadOnlyDictionary<string, string[]> saved, List<string> errors)
    {
        ArgumentNullException.ThrowIfNull(saved);
        foreach (var (action, names) in saved)
        {
            if (string.IsNullOrWhiteSpace(action) || names == null) { errors.Add($"binding '{action}' has no keys"); continue; }
            var keys = new List<KeyCode>(names.Length);
            foreach (var n in names)
            {
                if (Enum.TryParse<KeyCode>(n, ignoreCase: true, out var k) && Enum.IsDefined(k) && k != KeyCode.None && !int.TryParse(n, out _)) keys.Add(k);
                else errors.Add($"binding '{action}': '{n}' is not a key");
            }
            if (keys.Count > 0) Set(action, keys.ToArray());
            else errors.Add($"binding '{action}' kept its keys: none of the saved ones is usable");
        }
    }
}
