using System.Collections.Concurrent;
using System.Reflection;

namespace Furrow.Engine;

/// <summary>Which per-frame callbacks a behaviour type overrides, so the runtime calls only those.</summary>
internal sealed class BehaviourHooks
{
    public readonly bool Update, FixedUpdate, LateUpdate;

    /// <summary>
    /// The type's parameterless void methods by name (the most derived one of a name), as calls on any instance.
    /// Made once per type when its first instance is built, so a delayed call by name allocates nothing in play.
    /// </summary>
    readonly Dictionary<string, Action<Behaviour>> calls = new(StringComparer.Ordinal);

    static readonly ConcurrentDictionary<Type, BehaviourHooks> Cache = new();
    static readonly ConcurrentDictionary<(Type, string), MethodInfo?> Methods = new();

    BehaviourHooks(Type t)
    {
        Update = Overrides(t, Behaviour.Hook.Update);
        FixedUpdate = Overrides(t, Behaviour.Hook.FixedUpdate);
        LateUpdate = Overrides(t, Behaviour.Hook.LateUpdate);
        var callerFor = CallerMaker.MakeGenericMethod(t).CreateDelegate<Func<MethodInfo, Action<Behaviour>>>();
        for (var type = t; type != null && type != typeof(Behaviour); type = type.BaseType)
            foreach (var m in type.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (m.ReturnType != typeof(void) || m.IsGenericMethodDefinition || calls.ContainsKey(m.Name) || m.GetParameters().Length != 0) continue;
                calls.Add(m.Name, callerFor(m));
            }
    }

    static readonly MethodInfo CallerMaker = typeof(BehaviourHooks).GetMethod(nameof(Caller), BindingFlags.Static | BindingFlags.NonPublic)!;

    static Action<Behaviour> Caller<T>(MethodInfo m) where T : Behaviour
    {
        var call = m.CreateDelegate<Action<T>>();
        return b => call((T)b);
    }

    /// <summary>The parameterless void method <paramref name="name"/> as a call on an instance of this type, or null.</summary>
    public Action<Behaviour>? Call(string name) => calls.GetValueOrDefault(name);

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
