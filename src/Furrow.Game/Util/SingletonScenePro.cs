namespace Furrow.Game.Util;

/// <summary>The scene-bound singleton on the <see cref="ROL"/> base.</summary>
public abstract class SingletonScenePro<T> : SingletonPro<T> where T : SingletonScenePro<T>, new()
{
    protected override void Awake() => SingletonRecords.ClaimIfFree(ref instance, (T)this);
}
