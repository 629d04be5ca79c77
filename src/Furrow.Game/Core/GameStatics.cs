using System.Reflection;

namespace Furrow.Game.Core;

/// <summary>Puts the game's process-wide statics back to their start values, as a fresh program start would.</summary>
public static class GameStatics
{
    static Action[]? resets;

    /// <summary>Runs every <see cref="ResetsWithRunAttribute"/> method of the game assembly.</summary>
    public static void ResetForNewRun()
    {
        resets ??= FindResets();
        foreach (var reset in resets) reset();
    }

    static Action[] FindResets()
    {
        var found = new List<Action>();
        foreach (var type in typeof(GameStatics).Assembly.GetTypes())
        {
            if (type.ContainsGenericParameters) continue;
            foreach (var m in type.GetMethods(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (m.GetCustomAttribute<ResetsWithRunAttribute>() == null) continue;
                if (m.GetParameters().Length != 0 || m.ReturnType != typeof(void))
                    throw new InvalidOperationException($"{type.Name}.{m.Name} is marked to reset with the run but is not a parameterless void method");
                found.Add((Action)Delegate.CreateDelegate(typeof(Action), m));
            }
        }
        return found.ToArray();
    }
}
