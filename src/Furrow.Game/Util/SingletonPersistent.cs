using Furrow.Engine;

namespace Furrow.Game.Util;

/// <summary>
/// Find-or-create singleton whose first instance survives scene loads; later copies remove their own object.
/// Unlike the hub's <see cref="Core.Singleton{T}"/>, it looks in the scene first and makes its own object when none is there.
/// </summary>
public abstract class SingletonPersistent<T> : Behaviour where T : SingletonPersistent<T>, new()
{
    /// <summary>The recorded instance (may name a destroyed component; <see cref="Instance"/> ignores that).</summary>
    public static T? instance;

    /// <summary>The recorded instance, else one in the loaded scenes, else a new object named after the type.</summary>
    public static T Instance => SingletonRecords.FindOrCreate(ref instance);

    protected override void Awake() => SingletonRecords.ClaimPersistent(ref instance, (T)this);
}
