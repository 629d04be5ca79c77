namespace Furrow.Game.Util;

/// <summary>Scene-bound singleton: the first instance is recorded, nothing persists and copies stay.</summary>
public abstract class SingletonScene<T> : SingletonPersistent<T> where T : SingletonScene<T>, new()
{
    protected override void Awake() => SingletonRecords.ClaimIfFree(ref instance, (T)this);
}
