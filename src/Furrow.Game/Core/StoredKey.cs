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

/// <summary>An integer key; flags are integers with 1 meaning set.</summary>
public sealed class IntKey : StoredKey
{
    readonly int fixedDefault;
    readonly Func<int>? defaultSource;

    public IntKey(string name, int defaultValue = 0) : base(name) => fixedDefault = defaultValue;

    /// <summary>A key whose default is read at the time of each read.</summary>
    public IntKey(string name, Func<int> defaultSource) : base(name) => this.defaultSource = defaultSource;

    public override StoredKind Kind => StoredKind.Int;
    public int Default => defaultSource?.Invoke() ?? fixedDefault;
    public override object DefaultValue => Default;

    public int Get() => PlayerPrefs.GetInt(Name, Default);
    public void Set(int value) => PlayerPrefs.SetInt(Name, value);
    /// <summary>Adds <paramref name="delta"/> to the stored value (the default when missing) and returns the sum.</summary>
    public int Add(int delta)
    {
        int value = Get() + delta;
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
