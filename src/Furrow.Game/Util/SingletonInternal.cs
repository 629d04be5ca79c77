using Furrow.Engine;

namespace Furrow.Game.Util;

/// <summary>Records its first instance and nothing more; read <see cref="instance"/> directly.</summary>
public abstract class SingletonInternal<T> : Behaviour where T : SingletonInternal<T>
{
    public static T? instance;

    protected override void Awake() => SingletonRecords.ClaimIfFree(ref instance, (T)this);
}
