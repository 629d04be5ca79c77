namespace Furrow.Engine;

/// <summary>
/// A set of the 32 object layers, as a bit mask; also the table of layer names. The engine names only its
/// built-in layers; a game names its own at boot (<see cref="SetLayerName"/>), and the names last for the process.
/// </summary>
public struct LayerMask : IEquatable<LayerMask>
{
    static readonly string[] Names = BuiltInNames();

    int mask;

    public LayerMask(int value) => mask = value;

    public int value { readonly get => mask; set => mask = value; }

    public static implicit operator int(LayerMask m) => m.mask;
    public static implicit operator LayerMask(int m) => new(m);

    /// <summary>Layer index of a name, or -1 when no layer has it.</summary>
    public static int NameToLayer(string layerName)
    {
        if (string.IsNullOrEmpty(layerName)) return -1;
        for (int i = 0; i < Names.Length; i++)
            if (Names[i] == layerName) return i;
        return -1;
    }

    /// <summary>Name of a layer, or "" for an unnamed or out-of-range index.</summary>
    public static string LayerToName(int layer) => (uint)layer < 32u ? Names[layer] : "";

    /// <summary>Mask of the named layers; unknown names are skipped, as in a layer picker.</summary>
    public static int GetMask(params string[] layerNames)
    {
        ArgumentNullException.ThrowIfNull(layerNames);
        int m = 0;
        foreach (var n in layerNames)
        {
            int l = NameToLayer(n);
            if (l >= 0) m |= 1 << l;
        }
        return m;
    }

    /// <summary>Names a layer (project set-up: a game at boot); the built-in layers keep their names.</summary>
    public static void SetLayerName(int layer, string layerName)
    {
        if ((uint)layer >= 32u) throw new ArgumentOutOfRangeException(nameof(layer), $"Layer {layer} is outside 0..31");
        if (IsBuiltIn(layer)) throw new ArgumentException($"Layer {layer} is built in ('{Names[layer]}')", nameof(layer));
        int existing = NameToLayer(layerName);
        if (existing >= 0 && existing != layer) throw new ArgumentException($"Layer name '{layerName}' is already layer {existing}", nameof(layerName));
        Names[layer] = layerName ?? "";
    }

    static bool IsBuiltIn(int layer) => layer is 0 or 1 or 2 or 5;

    // The usual first layers of an engine; of these only "Ignore Raycast" means something here (queries skip it
    // by default). Every other layer is the game's to name.
    static string[] BuiltInNames()
    {
        var names = new string[32];
        Array.Fill(names, "");
        names[0] = "Default";
        names[1] = "TransparentFX";
        names[2] = "Ignore Raycast";
        names[5] = "UI";
        return names;
    }

    public readonly bool Contains(int layer) => (uint)layer < 32u && (mask & (1 << layer)) != 0;

    public readonly bool Equals(LayerMask other) => mask == other.mask;
    public override readonly bool Equals(object? obj) => obj is LayerMask m && m.mask == mask;
    public override readonly int GetHashCode() => mask;
    public override readonly string ToString() => $"LayerMask({mask})";
}
