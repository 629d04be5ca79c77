using System.Collections.Concurrent;
using System.Reflection;

namespace Furrow.Engine;

/// <summary>Which per-frame callbacks a behaviour type overrides, so the runtime calls only those.</summary>
internal sealed class BehaviourHooks
{
    public readonly bool Update, FixedUpdate, LateUpdate;

    /// <summary>
    /// Parameterless void methods of the type by name, as calls on any instance, made on first use: after that a
    /// delayed call by the same name allocates nothing. A name with no such method is kept as null.
    /// </summary>
    readonly Dictionary<string, Action<Behaviour>?> calls = new(StringComparer.Ordinal);
    readonly Type type;

    static readonly ConcurrentDictionary<Type, BehaviourHooks> Cache = new();
    static readonly ConcurrentDictionary<(Type, string), MethodInfo?> Methods = new();

    BehaviourHooks(Type t)
    {
        Update = Overrides(t, Behaviour.Hook.Update);
        FixedUpdate = Overrides(t, Behaviour.Hook.FixedUpdate);
        LateUpdate = Overrides(t, Behaviour.Hook.LateUpdate);
        type = t;
    }

    static readonly MethodInfo CallerMaker = typeof(BehaviourHooks).GetMethod(nameof(Caller), BindingFlags.Static | BindingFlags.NonPublic)!;

    static Action<Behaviour> Caller<T>(MethodInfo m) where T : Behaviour
    {
        var call = m.CreateDelegate<Action<T>>();
        return b => call((T)b);
    }

    /// <summary>The parameterless void method <paramref name="name"/> as a call on an instance of this type, or null.</summary>
    public Action<Behaviour>? Call(string name)
    {
        lock (calls)
        {
            if (calls.TryGetValue(name, out var known)) return known;
            var m = FindMethod(type, name);
            Action<Behaviour>? call = null;
            if (m != null && m.ReturnType == typeof(void) && !m.IsGenericMethodDefinition)
                call = (Action<Behaviour>)CallerMaker.MakeGenericMethod(type).Invoke(null, new object[] { m })!;
            calls.Add(name, call);
            return call;
        }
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
