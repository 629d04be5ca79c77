namespace Furrow.Engine;

/// <summary>A node of the scene: a name, tag, layer, activation state, a transform and components.</summary>
public sealed class GameObject : EngineObject
{
    internal readonly List<Component> components = new(4);
    internal Transform transformField;
    internal bool activeSelfField = true;
    internal bool activeInHierarchyField;
    internal bool persistent;
    internal bool template;    // a root kept outside the scenes, only for copying
    internal bool destroying;
    internal int walking;              // activation walks in progress over this object's components
    internal bool hasDeadComponents;   // destroyed during such a walk, removed when it ends

    public string tag { get; set; } = "Untagged";
    public int layer { get; set; }

    public Transform transform => transformField;
    public bool activeSelf => activeSelfField;
    public bool activeInHierarchy => activeInHierarchyField;

    /// <summary>The scene the object belongs to; persistent objects report the kept-alive scene.</summary>
    public Scene scene => persistent ? Scene.Persistent : isTemplate ? new Scene("", -1) : SceneManager.GetActiveScene();

    public GameObject() : this("GameObject") { }

    /// <summary>Creates an active root object in the current scene.</summary>
    public GameObject(string name, Transform? parent = null) : this(name, parent, template: false) { }

    GameObject(string name, Transform? parent, bool template)
    {
        this.name = name;
        this.template = template;
        transformField = new Transform();
        transformField.AttachTo(this);
        components.Add(transformField);
        if (template) return; // outside every scene: never awake, never found, kept across loads
        activeInHierarchyField = true;
        Runtime.RegisterRoot(this);
        if (parent != null) transformField.SetParent(parent, false);
    }

    /// <summary>
    /// A root object outside the scenes, for building something to copy (what a path in <see cref="Resources"/> serves).
    /// It and everything added below it stay asleep and out of finds, and survive scene loads;
    /// <see cref="EngineObject.Instantiate{T}(T)"/> makes live copies that keep its activeSelf.
    /// </summary>
    public static GameObject CreateTemplate(string name) => new(name, null, template: true);

    /// <summary>True for a template root and everything below one.</summary>
    public bool isTemplate => transformField.root.gameObject.template;

    public bool CompareTag(string t) => tag == t;

    /// <summary>Shows or hides the object and its children; behaviours below get OnEnable/OnDisable as their activity changes.</summary>
    public void SetActive(bool value)
    {
        if (IsDestroyed || activeSelfField == value) return;
        activeSelfField = value;
        Lifecycle.RefreshActivation(this);
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(typeof(T));

    public Component AddComponent(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (IsDestroyed || destroying) throw new InvalidOperationException($"AddComponent<{type.Name}> on destroyed object '{name}'");
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.Name} is not a concrete component type", nameof(type));
        var c = (Component)Activator.CreateInstance(type)!;
        if (c is Transform t)
        {
            // A specialised transform (such as a rect transform) takes the place of the plain one.
            transformField.ReplaceWith(t);
            return t;
        }
        AttachComponent(c);
        Lifecycle.OnComponentAdded(c);
        return c;
    }

    internal void AttachComponent(Component c)
    {
        c.Attach(this);
        components.Add(c);
    }

    /// <summary>Takes a destroyed component off the list, or later if an activation walk is going over the list.</summary>
    internal void DetachComponent(Component c)
    {
        if (walking > 0) hasDeadComponents = true;
        else components.Remove(c);
    }

    internal void PurgeDeadComponents()
    {
        hasDeadComponents = false;
        components.RemoveAll(static c => c.IsDestroyed && c is not Transform);
    }

    public T? GetComponent<T>() where T : class
    {
        var list = components;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is T t && !list[i].IsDestroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in components)
            if (type.IsInstanceOfType(c) && !c.IsDestroyed) return c;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var result = new List<T>();
        GetComponents(result);
        return result.ToArray();
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed) results.Add(t);
    }

    /// <summary>First component of the type on this object or below it (depth first); inactive children only when asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchyField) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        var children = transformField.children;
        for (int i = 0; i < children.Count; i++)
        {
            var found = children[i].gameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var result = new List<T>();
        GetComponentsInChildren(includeInactive, result);
        return result.ToArray();
    }

    public void GetComponentsInChildren<T>(bool includeInactive, List<T> results) where T : class
    {
        if (!includeInactive && !activeInHierarchyField) return;
        GetComponents(results);
        foreach (var child in transformField.children) child.gameObject.GetComponentsInChildren(includeInactive, results);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (Transform? t = transformField; t != null; t = t.parent)
        {
            var c = t.gameObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>Finds an active object by path ("Canvas/Panel/Button") or by name among all loaded objects.</summary>
    public static GameObject? Find(string path) => Runtime.FindByPath(path);

    /// <summary>First active object with the tag, or null.</summary>
    public static GameObject? FindWithTag(string tag) => Runtime.FindWithTag(tag);
    public static GameObject? FindGameObjectWithTag(string tag) => Runtime.FindWithTag(tag);
    public static GameObject[] FindGameObjectsWithTag(string tag) => Runtime.FindAllWithTag(tag);

    public override string ToString() => name;
}
