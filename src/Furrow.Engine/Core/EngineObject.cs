using System.Numerics;

namespace Furrow.Engine;

/// <summary>Base of everything that lives in a scene: names, destruction, copying and the global finds.</summary>
public abstract class EngineObject
{
    string objectName = "";

    public virtual string name
    {
        get => objectName;
        set => objectName = value ?? "";
    }

    /// <summary>True once destroyed; a destroyed object still answers reads but takes part in nothing.</summary>
    public bool IsDestroyed { get; internal set; }

    internal bool destroyQueued;   // waiting for the end-of-frame destroy pass

    /// <summary>True while the object exists and is not destroyed (null-safe form: <c>obj.IsAlive()</c>).</summary>
    public static bool Exists(EngineObject? o) => o is { IsDestroyed: false };

    /// <summary>Destroys at the end of this frame, or after <paramref name="delay"/> seconds of game time; OnDisable and OnDestroy run then.</summary>
    public static void Destroy(EngineObject? target, float delay = 0f) => Runtime.Destroy(target, delay);
    /// <summary>Destroys now, inside the caller's call; prefer <see cref="Destroy"/> inside callbacks.</summary>
    public static void DestroyImmediate(EngineObject? target) => Runtime.DestroyImmediate(target);
    /// <summary>Keeps the object's whole tree (from its root) alive across scene loads.</summary>
    public static void DontDestroyOnLoad(EngineObject target) => Runtime.DontDestroyOnLoad(target);

    /// <summary>
    /// Copies a game object (or a component's object, returning the copy's component) with its whole tree,
    /// named "Name(Clone)". References inside the tree point to the copy; the copy's callbacks start only once every
    /// field is in place, so its Awake already sees them. Fields marked [NonSerialized] keep their initial values.
    /// </summary>
    public static T Instantiate<T>(T template) where T : EngineObject => Instantiator.Clone(template, null, null, null);
    public static T Instantiate<T>(T template, Transform? parent) where T : EngineObject => Instantiator.Clone(template, null, null, parent);
    public static T Instantiate<T>(T template, Vector3 position, Quaternion rotation) where T : EngineObject => Instantiator.Clone(template, position, rotation, null);
    public static T Instantiate<T>(T template, Vector3 position, Quaternion rotation, Transform? parent) where T : EngineObject => Instantiator.Clone(template, position, rotation, parent);

    /// <summary>First active component of the type in the loaded scenes, or null.</summary>
    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : Component => Runtime.FindObjectOfType<T>(includeInactive);
    public static T[] FindObjectsOfType<T>(bool includeInactive = false) where T : Component => Runtime.FindObjectsOfType<T>(includeInactive);

    public override string ToString() => $"{name} ({GetType().Name})";
}

/// <summary>Null-and-destroyed checks that read like the game code wants them.</summary>
public static class EngineObjectExtensions
{
    /// <summary>True when the reference is set and the object is not destroyed.</summary>
    public static bool IsAlive(this EngineObject? o) => o is { IsDestroyed: false };
}
