using System.Reflection;
using Furrow.Engine;

namespace Furrow.Game.Tests.Testing;

/// <summary>Finds the object references a scene's components use but were left unset by the scene's builder.</summary>
internal static class SceneWiring
{
    /// <summary>
    /// Every public object field (and object array entry) of the components of <paramref name="types"/> in the scene
    /// that is null, unless <paramref name="skip"/> says the field is one the scene does not configure; a type with no
    /// component in the scene is named too.
    /// </summary>
    public static List<string> Missing(IEnumerable<Type> types, Func<Component, FieldInfo, int, bool> skip)
    {
        var missing = new List<string>();
        foreach (var type in types)
        {
            var found = Runtime.FindObjectsOfType<Component>(includeInactive: true).Where(c => c.GetType() == type).ToList();
            if (found.Count == 0) { missing.Add(type.Name + " (none in the scene)"); continue; }
            foreach (var c in found)
                foreach (var f in type.GetFields(BindingFlags.Public | BindingFlags.Instance))
                {
                    string name = type.Name + "." + f.Name;
                    var value = f.GetValue(c);
                    if (typeof(EngineObject).IsAssignableFrom(f.FieldType) && value == null && !skip(c, f, -1)) missing.Add($"{name} on '{c.gameObject.name}'");
                    if (value is Array a && f.FieldType.GetElementType() is { } el && typeof(EngineObject).IsAssignableFrom(el))
                        for (int i = 0; i < a.Length; i++)
                            if (a.GetValue(i) == null && !skip(c, f, i)) missing.Add($"{name}[{i}] on '{c.gameObject.name}'");
                }
        }
        return missing.Distinct().ToList();
    }
}
