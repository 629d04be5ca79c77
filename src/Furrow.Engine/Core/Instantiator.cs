using System.Collections;
using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;

namespace Furrow.Engine;

/// <summary>
/// Deep-copies an object tree. Fields of copied components are copied; references that point into the
/// source tree (objects, components, lists and arrays of them, delegates bound to them) are remapped to the copy,
/// references outside it (meshes, materials, other objects) are shared.
/// </summary>
internal static class Instantiator
{
    static readonly ConcurrentDictionary<Type, FieldInfo[]> FieldCache = new();

    public static T Clone<T>(T template, Vector3? position, Quaternion? rotation, Transform? parent) where T : EngineObject
    {
        ArgumentNullException.ThrowIfNull(template);
        if (template.IsDestroyed) throw new ArgumentException($"Cannot instantiate destroyed '{template.name}'", nameof(template));
        GameObject source = template switch
        {
            GameObject g => g,
            Component c => c.gameObject,
            _ => throw new ArgumentException($"Cannot instantiate a {template.GetType().Name}", nameof(template)),
        };

        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        // Build the copy inactive so no callbacks run before every field is in place.
        var copy = CopyStructure(source, parent, map);
        foreach (var (from, to) in map)
            if (from is Component fc and not Transform) CopyFields(fc, (Component)to, map);

        copy.name = source.name + "(Clone)";
        var t = copy.transformField;
        if (position.HasValue) t.SetPositionAndRotation(position.Value, rotation ?? Quaternion.Identity);
        else if (parent == null) t.SetPositionAndRotation(source.transformField.position, source.transformField.rotation);

        copy.activeSelfField = source.activeSelfField;
        Lifecycle.RefreshActivation(copy);
        return template is GameObject ? (T)(object)copy : (T)map[template];
    }

    static GameObject CopyStructure(GameObject src, Transform? parent, Dictionary<object, object> map)
    {
        var dst = new GameObject(src.name) { tag = src.tag, layer = src.layer };
        dst.activeSelfField = false;
        dst.activeInHierarchyField = false;
        if (parent != null) dst.transformField.SetParent(parent, false);
        map[src] = dst;

        var st = src.transformField;
        if (st.GetType() != typeof(Transform)) dst.AddComponent(st.GetType());
        var dt = dst.transformField;
        map[st] = dt;
        if (st.GetType() != typeof(Transform)) CopyFields(st, dt, map, skipBaseTransform: true);
        dt.SetLocalPositionAndRotation(st.localPosition, st.localRotation);
        dt.localScale = st.localScale;

        foreach (var c in src.components)
        {
            if (c is Transform || c.IsDestroyed) continue;
            var nc = (Component)Activator.CreateInstance(c.GetType())!;
            dst.AttachComponent(nc);
            map[c] = nc;
        }
        foreach (var child in st.children)
        {
            var cc = CopyStructure(child.gameObject, dt, map);
            cc.activeSelfField = child.gameObject.activeSelfField;
        }
        return dst;
    }

    static void CopyFields(Component from, Component to, Dictionary<object, object> map, bool skipBaseTransform = false)
    {
        foreach (var f in FieldsOf(from.GetType()))
        {
            if (skipBaseTransform && f.DeclaringType == typeof(Transform)) continue;
            f.SetValue(to, Remap(f.GetValue(from), map, f.FieldType));
        }
    }

    static FieldInfo[] FieldsOf(Type type) => FieldCache.GetOrAdd(type, static t =>
    {
        var list = new List<FieldInfo>();
        for (var k = t; k != null && k != typeof(Component) && k != typeof(EngineObject); k = k.BaseType)
            foreach (var f in k.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (!f.IsInitOnly || !IsEngineState(f)) list.Add(f);
        return list.ToArray();
    });

    // Engine bookkeeping of behaviours belongs to each instance, never to the template.
    static bool IsEngineState(FieldInfo f) => f.DeclaringType == typeof(Behaviour);

    static object? Remap(object? value, Dictionary<object, object> map, Type declared)
    {
        switch (value)
        {
            case null: return null;
            case EngineObject eo: return map.TryGetValue(eo, out var m) ? m : eo;
            case string: return value;
            case Delegate d: return RemapDelegate(d, map);
            case Array arr:
            {
                var elem = arr.GetType().GetElementType()!;
                var copy = Array.CreateInstance(elem, arr.Length);
                for (int i = 0; i < arr.Length; i++) copy.SetValue(Remap(arr.GetValue(i), map, elem), i);
                return copy;
            }
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
            {
                var elem = value.GetType().GetGenericArguments()[0];
                var copy = (IList)Activator.CreateInstance(value.GetType(), list.Count)!;
                foreach (var item in list) copy.Add(Remap(item, map, elem));
                return copy;
            }
        }
        var type = value.GetType();
        if (type.IsValueType || !type.IsDefined(typeof(SerializableAttribute), false) || map.ContainsKey(value)) return value;
        // Plain serializable data (level records, event holders) is copied so instances do not share state.
        var clone = Activator.CreateInstance(type, nonPublic: true)!;
        map[value] = clone;
        foreach (var f in AllFields(type)) f.SetValue(clone, Remap(f.GetValue(value), map, f.FieldType));
        return clone;
    }

    static IEnumerable<FieldInfo> AllFields(Type t)
    {
        for (var k = t; k != null && k != typeof(object); k = k.BaseType)
            foreach (var f in k.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                yield return f;
    }

    static Delegate? RemapDelegate(Delegate d, Dictionary<object, object> map)
    {
        Delegate? result = null;
        foreach (var part in d.GetInvocationList())
        {
            var target = part.Target;
            var mapped = target != null && map.TryGetValue(target, out var m)
                ? Delegate.CreateDelegate(part.GetType(), m, part.Method)
                : part;
            result = Delegate.Combine(result, mapped);
        }
        return result;
    }
}
