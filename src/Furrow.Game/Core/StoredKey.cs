using Furrow.Engine;

namespace Furrow.Game.Core;

/// <summary>The kind of value a stored key holds; the game stores only integers and strings.</summary>
public enum StoredKind { Int, String }

/// <summary>A key of the persistent store with its kind and the value a read gives when it is missing.</summary>
public abstract class StoredKey
{
    /// <summary>The key as stored; case-sensitive.</summary>
    public readonly string Name;

    protected StoredKey(string name) => Name = name;

    public abstract StoredKind Kind { get; }
    /// <summary>The value a read of a missing key gives, boxed for listing.</summary>
    public abstract object DefaultValue { get; }

    public bool Exists => PlayerPrefs.HasKey(Name);
    public void Delete() => PlayerPrefs.DeleteKey(Name);

    public override string ToString() => Name;
    public static implicit operator string(StoredKey key) => key.Name;
}

/// <summary>An integer key; flags are integers with 1 meaning set. A key may have a range its values keep to.</summary>
public sealed class IntKey : StoredKey
{
    readonly int fixedDefault;
    readonly Func<int>? defaultSource;
    bool outOfRangeReported;

    /// <summary>The values the key may hold; a stored value outside is read as the nearest end.</summary>
    public int Min { get; init; } = int.MinValue;
    public int Max { get; init; } = int.MaxValue;

    public IntKey(string name, int defaultValue = 0) : base(name) => fixedDefault = defaultValue;

    /// <summary>A key whose default is read at the time of each read.</summary>
    public IntKey(string name, Func<int> defaultSource) : base(name) => this.defaultSource = defaultSource;

    public override StoredKind Kind => StoredKind.Int;
    public int Default => defaultSource?.Invoke() ?? fixedDefault;
    public override object DefaultValue => Default;

    /// <summary>The stored value (the default when missing), brought into the key's range; a value outside it is logged once.</summary>
    public int Get()
    {
        int value = PlayerPrefs.GetInt(Name, Default);
        if (value >= Min && value <= Max) return value;
        int clamped = Math.Clamp(value, Min, Max);
        if (!outOfRangeReported)
        {
            outOfRangeReported = true;
            Debug.LogWarning($"Stored {Name} is {value}, outside {Min}..{Max}; using {clamped}");
        }
        return clamped;
    }

    /// <summary>Stores <paramref name="value"/> brought into the key's range.</summary>
    public void Set(int value) => PlayerPrefs.SetInt(Name, Math.Clamp(value, Min, Max));

    /// <summary>
    /// Adds <paramref name="delta"/> to the stored value (the default when missing) and returns the sum, which stops
    /// at the ends of the key's range instead of wrapping round.
    /// </summary>
    public int Add(int delta)
    {
        int value = (int)Math.Clamp((long)Get() + delta, Min, Max);
        Set(value);
        return value;
    }

    public bool IsSet => Get() == 1;
}

/// <summary>A string key.</summary>
public sealed class StringKey : StoredKey
{
    public StringKey(string name, string defaultValue = "") : base(name) => Default = defaultValue;

    public override StoredKind Kind => StoredKind.String;
    public string Default { get; }
    public override object DefaultValue => Default;

    public string Get() => PlayerPrefs.GetString(Name, Default);
    public void Set(string value) => PlayerPrefs.SetString(Name, value);
}
