namespace Furrow.Engine;

/// <summary>A part of a game object; reaches its siblings through the object.</summary>
public abstract class Component : EngineObject
{
    GameObject? owner;

    /// <summary>The object this component belongs to; throws if read before the component was added.</summary>
    public GameObject gameObject => owner ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a game object");
    public Transform transform => gameObject.transformField;
    internal bool IsAttached => owner != null;

    public override string name { get => owner?.name ?? base.name; set { if (owner != null) owner.name = value; else base.name = value; } }
    public string tag { get => gameObject.tag; set => gameObject.tag = value; }

    internal virtual void Attach(GameObject go) => owner = go;

    public bool CompareTag(string t) => gameObject.tag == t;
    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public Component? GetComponent(Type type) => gameObject.GetComponent(type);
    public bool TryGetComponent<T>(out T component) where T : class => gameObject.TryGetComponent(out component);
    public T[] GetComponents<T>() where T : class => gameObject.GetComponents<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => gameObject.GetComponentInParent<T>();

    /// <summary>
    /// Engine-side hook for components that are not behaviours (colliders, renderers): called with true when the
    /// component is added to an active object or its object becomes active in the hierarchy, and with false when
    /// the object stops being active. Runs on the main thread inside the change; do not destroy objects from it.
    /// </summary>
    internal virtual void OnActiveChanged(bool active) { }

    /// <summary>Called by the runtime when the component is destroyed, before it leaves its object (engine-side cleanup).</summary>
    internal virtual void OnComponentDestroyed() { }

    public override string ToString() => owner == null ? GetType().Name : $"{owner.name} ({GetType().Name})";
}
