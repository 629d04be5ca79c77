/*
 * Copies a game object tree in two passes, so that references can point forwards as well as back.
 * CopyStructure first builds inactive objects with newly constructed components, recording each
 * source and its copy in a map and the components in a list of pairs. CopyFields then fills each
 * pair through Remap, which swaps references by the map and recurses into containers, data
 * classes, closures and delegates. Clone finishes with name, parent, pose and activation, in that
 * order. The map lives for one call; the static caches keep only facts about types.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Furrow.Engine;

/// <summary>
/// Deep-copies an object tree. Every field of a copied component is copied, except engine bookkeeping and
/// fields marked [NonSerialized] (those keep what the new component's constructor gave them).
/// References into the source tree are remapped to the copy wherever they sit: plain fields, structs,
/// arrays, List/Dictionary/HashSet, [Serializable] data classes, delegates bound to copied components and
/// the closures of lambdas. Everything else (meshes, materials, objects outside the tree, other classes) is shared.
/// </summary>
internal static class Instantiator
{
    /// <summary>
    /// Reflection results by type, kept across calls because they depend on the type alone.
    /// </summary>
    static readonly ConcurrentDictionary<Type, FieldInfo[]> ComponentFields = new();
    static readonly ConcurrentDictionary<Type, FieldInfo[]> DataFields = new();
    static readonly ConcurrentDictionary<Type, bool> MayHoldReferences = new();

    /// <summary>
    /// Returns the counterpart of what was passed in: the new root for a game object, or the
    /// matching component on it. The rotation counts only together with a position.
    /// </summary>
    public static T Clone<T>(T template, Vector3? position, Quaternion? rotation, Transform? parent) where T : EngineObject
    {
        ArgumentNullException.ThrowIfNull(template);
        if (template.IsDestroyed) throw new ArgumentException($"Cannot instantiate destroyed '{template.name}'", nameof(template));
        if (parent is { IsDestroyed: true }) throw new ArgumentException($"Cannot instantiate '{template.name}' under destroyed '{parent.name}'", nameof(parent));
        GameObject source = template switch
        {
            GameObject g => g,
            Component c => c.gameObject,
            _ => throw new ArgumentException($"Cannot instantiate a {template.GetType().Name}", nameof(template)),
        };

        // Keys compare by identity, since data classes may define their own equality and two equal
        // but separate objects must get separate copies.
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var pairs = new List<(Component from, Component to)>();
        GameObject copy;
        try
        {
            // Built inactive and unparented, so no callback runs before every field is in place and a copy
            // placed under its own source does not copy itself.
            copy = CopyStructure(source, map, pairs);
            foreach (var (from, to) in pairs) CopyFields(from, to, map);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // CopyStructure maps the root as soon as it exists, so after a failure the half-built
            // copy can be found here and destroyed. There is nothing to destroy if the root was
            // never made.
            if (map.TryGetValue(source, out var partial)) Lifecycle.DestroyObject((GameObject)partial);
            throw new InvalidOperationException($"Instantiate of '{source.name}' failed: {e.Message}", e);
        }

        copy.name = source.name + "(Clone)";
        var t = copy.transformField;
        if (parent != null) t.SetParent(parent, false);
        // With neither position nor parent, the copy takes the source's own pose; otherwise a copy
        // of a nested object would keep only its local offset. With a parent but no position, the
        // copied local pose stands.
        if (position.HasValue) t.SetPositionAndRotation(position.Value, rotation ?? Quaternion.Identity);
        else if (parent == null) t.SetPositionAndRotation(source.transformField.position, source.transformField.rotation);

        // CopyStructure leaves the root's flag off, so this is where the copy can first become
        // active. It must come after fields, parent and pose, as callbacks may read them all.
        copy.activeSelfField = source.activeSelfField;
        Lifecycle.RefreshActivation(copy);
        // The map also covers transforms, so a template that is a Transform finds its copy here
        // too.
        return template is GameObject ? (T)(object)copy : (T)map[template];
    }

    /// <summary>
    /// Builds one object and, by recursion, its children, without reading component fields.
    /// Destroyed children and components are left out, so they have no map entry and references to
    /// them stay as they are.
    /// </summary>
    static GameObject CopyStructure(GameObject src, Dictionary<object, object> map, List<(Component, Component)> pairs)
    {
        var dst = new GameObject(src.name) { tag = src.tag, layer = src.layer };
        // The constructor makes the object active and registers it as a root. Both flags are
        // cleared directly, before anything is added, to keep the copy asleep.
        dst.activeSelfField = false;
        dst.activeInHierarchyField = false;
        map[src] = dst;

        var st = src.transformField;
        // Adding a specialised transform replaces the plain one, so transformField may only be
        // read and mapped after this.
        if (st.GetType() != typeof(Transform)) dst.AddComponent(st.GetType());
        var dt = dst.transformField;
        map[st] = dt;
        // A plain Transform needs no field pass: its pose is copied below, and ComponentFieldsOf
        // stops at that class. Only the fields a derived type adds go through the pairs.
        if (st.GetType() != typeof(Transform)) pairs.Add((st, dt));
        dt.SetLocalPositionAndRotation(st.localPosition, st.localRotation);
        dt.localScale = st.localScale;

        foreach (var c in src.components)
        {
            if (c is Transform || c.IsDestroyed) continue;
            // Built and attached directly rather than through AddComponent, which would run the
            // lifecycle step for an added component before its fields are copied. Non-public
            // constructors are accepted.
            var nc = (Component)Activator.CreateInstance(c.GetType(), nonPublic: true)!;
            dst.AttachComponent(nc);
            map[c] = nc;
            pairs.Add((c, nc));
        }
        var children = st.children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].gameObject;
            if (child.IsDestroyed) continue;
            var cc = CopyStructure(child, map, pairs);
            cc.transformField.SetParent(dt, false);
            // The child's own flag is restored only after parenting, so it is still off while
            // SetParent runs. The root's flag is left to Clone.
            cc.activeSelfField = child.activeSelfField;
        }
        return dst;
    }

    static void CopyFields(Component from, Component to, Dictionary<object, object> map)
    {
        // The enabled state belongs to Behaviour, whose fields ComponentFieldsOf leaves out, so it
        // is carried over separately.
        if (from is Behaviour fb) ((Behaviour)to).enabled = fb.enabled;
        foreach (var f in ComponentFieldsOf(from.GetType())) f.SetValue(to, Remap(f.GetValue(from), map));
    }

    // The engine's own bookkeeping in Behaviour and Transform belongs to each instance, never to the template.
    static FieldInfo[] ComponentFieldsOf(Type type) => ComponentFields.GetOrAdd(type, static t =>
    {
        var list = new List<FieldInfo>();
        // Walks up class by class because reflection on a derived type doesn't return the private
        // fields of its bases. For B : A : Behaviour it collects the fields of B, then those of A,
        // and stops.
        for (var k = t; k != null && k != typeof(Behaviour) && k != typeof(Transform) && k != typeof(Component); k = k.BaseType)
            foreach (var f in k.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (!NotCopied(f)) list.Add(f);
        return list.ToArray();
    });

    /// <summary>
    /// Structs keep their [NonSerialized] fields in the list. A struct is rewritten in a box that
    /// already carries the source's values, so skipping a field would leave its reference pointing
    /// into the source tree instead of at an initial value.
    /// </summary>
    static FieldInfo[] DataFieldsOf(Type type) => DataFields.GetOrAdd(type, static t =>
    {
        var list = new List<FieldInfo>();
        for (var k = t; k != null && k != typeof(object); k = k.BaseType)
            foreach (var f in k.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (!NotCopied(f) || t.IsValueType) list.Add(f);
        return list.ToArray();
    });

    /// <summary>
    /// Gives the value the copy should hold. The order of cases matters: engine objects are only
    /// looked up, never cloned here, and value types go before the map lookup because a box has no
    /// identity to share. For other objects the lookup keeps sharing intact, so two fields holding
    /// one list end up holding one new list.
    /// </summary>
    static object? Remap(object? value, Dictionary<object, object> map)
    {
        switch (value)
        {
            case null: return null;
            case string: return value;
            case EngineObject eo: return map.TryGetValue(eo, out var m) ? m : eo;
            case Delegate d: return RemapDelegate(d, map);
        }
        var type = value.GetType();
        if (type.IsValueType) return HoldsReferences(type) ? RemapStruct(value, type, map) : value;
        if (map.TryGetValue(value, out var done)) return done;
        if (value is Array arr) return RemapArray(arr, map);
        if (type.IsGenericType)
        {
            var def = type.GetGenericTypeDefinition();
            if (def == typeof(List<>)) return RemapList((IList)value, type, map);
            if (def == typeof(Dictionary<,>)) return RemapDictionary((IDictionary)value, type, map);
            if (def == typeof(HashSet<>)) return RemapSet(value, type, map);
        }
        // The attribute is read without inheritance, so a subclass of a [Serializable] class is
        // shared unless it is marked itself.
        if (IsClosure(type) || (type.IsDefined(typeof(SerializableAttribute), false) && !IsRuntimeType(type)))
            return CloneObject(value, type, map);
        return value;
    }

    static object RemapStruct(object boxed, Type type, Dictionary<object, object> map)
    {
        // The box is our own copy (from GetValue), so its fields can be rewritten in place.
        foreach (var f in DataFieldsOf(type)) f.SetValue(boxed, Remap(f.GetValue(boxed), map));
        return boxed;
    }

    static Array RemapArray(Array arr, Dictionary<object, object> map)
    {
        var elem = arr.GetType().GetElementType()!;
        var copy = (Array)arr.Clone();
        // Entered in the map before its elements are visited, so an array that contains itself,
        // directly or through other objects, ends the recursion. The list, dictionary, set and
        // object copies do the same.
        map[arr] = copy;
        // The shallow clone already finishes arrays such as int[], whose elements can't hold a
        // reference.
        if (arr.Rank == 1 && HoldsReferences(elem))
            for (int i = 0; i < arr.Length; i++) copy.SetValue(Remap(arr.GetValue(i), map), i);
        return copy;
    }

    static IList RemapList(IList list, Type type, Dictionary<object, object> map)
    {
        var copy = (IList)Activator.CreateInstance(type, list.Count)!;
        map[list] = copy;
        foreach (var item in list) copy.Add(Remap(item, map));
        return copy;
    }

    static IDictionary RemapDictionary(IDictionary dict, Type type, Dictionary<object, object> map)
    {
        // The comparer is passed on as it is, so a dictionary that ignores case still does so in
        // the copy.
        object? comparer = type.GetProperty("Comparer")!.GetValue(dict);
        var copy = (IDictionary)Activator.CreateInstance(type, comparer)!;
        map[dict] = copy;
        // Keys are remapped too: a dictionary keyed by components of the tree is keyed by their
        // copies.
        foreach (DictionaryEntry e in dict) copy[Remap(e.Key, map)!] = Remap(e.Value, map);
        return copy;
    }

    static object RemapSet(object set, Type type, Dictionary<object, object> map)
    {
        object? comparer = type.GetProperty("Comparer")!.GetValue(set);
        var copy = Activator.CreateInstance(type, comparer)!;
        map[set] = copy;
        // HashSet has no non-generic interface for adding, so Add is called by reflection, with
        // one argument array reused for all items.
        var add = type.GetMethod("Add")!;
        var args = new object?[1];
        foreach (var item in (IEnumerable)set)
        {
            args[0] = Remap(item, map);
            add.Invoke(copy, args);
        }
        return copy;
    }

    static object CloneObject(object value, Type type, Dictionary<object, object> map)
    {
        // A parameterless constructor, public or not, is run when there is one, which gives
        // [NonSerialized] fields their initial values. Without one the object starts zeroed and
        // those fields keep their defaults.
        object clone = type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) != null
            ? Activator.CreateInstance(type, nonPublic: true)!
            : RuntimeHelpers.GetUninitializedObject(type);
        map[value] = clone;
        foreach (var f in DataFieldsOf(type)) f.SetValue(clone, Remap(f.GetValue(value), map));
        return clone;
    }

    /// <summary>
    /// Rebinds each entry of the invocation list on its own and keeps their order. An entry bound
    /// to a component in the tree moves to the copy, a closure is cloned, and static methods and
    /// other targets stay. With one handler inside the tree and one outside, only the first is
    /// rebound.
    /// </summary>
    static Delegate RemapDelegate(Delegate d, Dictionary<object, object> map)
    {
        if (map.TryGetValue(d, out var done)) return (Delegate)done;
        Delegate? result = null;
        bool changed = false;
        foreach (var part in d.GetInvocationList())
        {
            var target = part.Target;
            object? mapped = target switch
            {
                null => null,
                EngineObject eo => map.TryGetValue(eo, out var m) ? m : eo,
                _ when IsClosure(target.GetType()) => Remap(target, map),
                _ => target,
            };
            var bound = ReferenceEquals(mapped, target) ? part : Delegate.CreateDelegate(part.GetType(), mapped, part.Method);
            changed |= !ReferenceEquals(bound, part);
            result = Delegate.Combine(result, bound);
        }
        // When no entry moved, the source's delegate itself is reused.
        var copy = changed ? result! : d;
        map[d] = copy;
        return copy;
    }

    /// <summary>
    /// Backing fields of auto-properties count as ordinary fields, so they are copied unless marked
    /// with [field: NonSerialized].
    /// </summary>
    static bool NotCopied(FieldInfo f) => f.IsDefined(typeof(NonSerializedAttribute), false);

    // The compiler keeps a lambda's captured variables in a generated "display class".
    static bool IsClosure(Type t) => t.Name.StartsWith("<>c__DisplayClass", StringComparison.Ordinal) && t.IsDefined(typeof(CompilerGeneratedAttribute), false);

    // Runtime library types are shared, not field-copied: their insides are not ours to clone.
    static bool IsRuntimeType(Type t)
        => t.Assembly == typeof(object).Assembly || t.Namespace == "System" || (t.Namespace?.StartsWith("System.", StringComparison.Ordinal) ?? false);

    static bool HoldsReferences(Type t) => MayHoldReferences.GetOrAdd(t, static type => Scan(type, 0));

    /// <summary>
    /// Looks through nested struct fields for anything that isn't a value type. Vector3 holds three
    /// floats and gives false, so Remap returns it untouched; a struct with a string field gives
    /// true and is walked, though the string itself comes back unchanged.
    /// </summary>
    static bool Scan(Type type, int depth)
    {
        if (!type.IsValueType) return true;
        if (type.IsPrimitive || type.IsEnum || depth > 8) return false;
        foreach (var f in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
            if (f.FieldType != type && Scan(f.FieldType, depth + 1)) return true;
        return false;
    }
}
