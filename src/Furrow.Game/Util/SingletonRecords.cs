using Furrow.Engine;

namespace Furrow.Game.Util;

/// <summary>The record rules shared by the utility singletons; a destroyed record counts as none.</summary>
internal static class SingletonRecords
{
    /// <summary>The recorded instance, else one found in the loaded scenes, else a new object named after the type.</summary>
    public static T FindOrCreate<T>(ref T? record) where T : Behaviour, new()
    {
        if (record.IsAlive()) return record!;
        var found = EngineObject.FindObjectOfType<T>() ?? new GameObject(typeof(T).Name).AddComponent<T>();
        record = found;
        return found;
    }

    /// <summary>
    /// The persistent rule: the first instance is kept and survives scene loads; a later copy removes its own
    /// object. Returns true when <paramref name="self"/> is the kept one.
    /// </summary>
    public static bool ClaimPersistent<T>(ref T? record, T self) where T : Behaviour
    {
        if (record.IsAlive() && !ReferenceEquals(record, self))
        {
            EngineObject.Destroy(self.gameObject);
            return false;
        }
        record = self;
        EngineObject.DontDestroyOnLoad(self.gameObject);
        return true;
    }

    /// <summary>The scene-bound rule: record only when nothing (alive) is recorded; no persistence, no removal.</summary>
    public static void ClaimIfFree<T>(ref T? record, T self) where T : Behaviour
    {
        if (!record.IsAlive()) record = self;
    }
}
