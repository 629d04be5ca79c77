using System.Collections.Concurrent;
using System.Reflection;

namespace Furrow.Engine;

/// <summary>Which per-frame callbacks a behaviour type overrides, so the runtime calls only those.</summary>
internal sealed class BehaviourHooks
{
    public readonly bool Update, FixedUpdate, LateUpdate;

    static readonly ConcurrentDictionary<Type, BehaviourHooks> Cache = new();
    static readonly ConcurrentDictionary<(Type, string), MethodInfo?> Methods = new();

    BehaviourHooks(Type t)
    {
        Update = Overrides(t, Behaviour.Hook.Update);
        FixedUpdate = Overrides(t, Behaviour.Hook.FixedUpdate);
        LateUpdate = Overrides(t, Behaviour.Hook.LateUpdate);
    }

    public static BehaviourHooks For(Type t) => Cache.GetOrAdd(t, static type => new BehaviourHooks(type));

    /// <summary>A parameterless instance method by name, public or not, declared on the type or a base.</summary>
    public static MethodInfo? FindMethod(Type type, string name) => Methods.GetOrAdd((type, name), static key =>
    {
        for (var t = key.Item1; t != null && t != typeof(Behaviour); t = t.BaseType)
        {
            var m = t.GetMethod(key.Item2, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, null, Type.EmptyTypes, null);
            if (m != null) return m;
        }
        return null;
    });

    static bool Overrides(Type t, string method)
    {
        var m = t.GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, null, Type.EmptyTypes, null);
        return m != null && m.DeclaringType != typeof(Behaviour);
    }
}
