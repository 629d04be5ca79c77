namespace Furrow.Engine;

/// <summary>A set of the 32 object layers, as a bit mask; also the table of layer names.</summary>
public struct LayerMask : IEquatable<LayerMask>
{
    static readonly string[] Names = new string[32];

    static LayerMask() => ResetNames();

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

    /// <summary>Names a layer (project set-up); layers 0 to 5 keep their built-in names.</summary>
    public static void SetLayerName(int layer, string layerName)
    {
        if ((uint)layer >= 32u) throw new ArgumentOutOfRangeException(nameof(layer), $"Layer {layer} is outside 0..31");
        if (layer <= 5 && layer != 3) throw new ArgumentException($"Layer {layer} is built in ('{Names[layer]}')", nameof(layer));
        int existing = NameToLayer(layerName);
        if (existing >= 0 && existing != layer) throw new ArgumentException($"Layer name '{layerName}' is already layer {existing}", nameof(layerName));
        Names[layer] = layerName ?? "";
    }

    /// <summary>The game's layer table: built-in layers 0..5 and the game's own from 6.</summary>
    internal static void ResetNames()
    {
        Array.Fill(Names, "");
        Names[0] = "Default";
        Names[1] = "TransparentFX";
        Names[2] = "Ignore Raycast";
        Names[4] = "Water";
        Names[5] = "UI";
        string[] game = { "HitAble", "Minimap", "Ground", "Vehicle", "Trigger", "Player", "Drone", "Obstacle", "Crop", "Road" };
        for (int i = 0; i < game.Length; i++) Names[6 + i] = game[i];
    }

    public readonly bool Contains(int layer) => (uint)layer < 32u && (mask & (1 << layer)) != 0;

    public readonly bool Equals(LayerMask other) => mask == other.mask;
    public override readonly bool Equals(object? obj) => obj is LayerMask m && m.mask == mask;
    public override readonly int GetHashCode() => mask;
    public override readonly string ToString() => $"LayerMask({mask})";
}
