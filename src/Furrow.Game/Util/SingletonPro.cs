namespace Furrow.Game.Util;

/// <summary>The persistent find-or-create singleton on the <see cref="ROL"/> base.</summary>
public abstract class SingletonPro<T> : ROL where T : SingletonPro<T>, new()
{
    public static T? instance;

    public static T Instance => SingletonRecords.FindOrCreate(ref instance);

    protected override void Awake() => SingletonRecords.ClaimPersistent(ref instance, (T)this);
}
