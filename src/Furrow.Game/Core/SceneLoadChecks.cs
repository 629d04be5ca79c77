namespace Furrow.Game.Core;

/// <summary>
/// Questions a scene answers before it is loaded: whether what it would be built from (a level file, say) can be
/// used. A load that would only end in a half-built scene is refused with the reason, and the menu stays usable.
/// </summary>
public static class SceneLoadChecks
{
    static readonly Dictionary<string, Func<string?>> Checks = new(StringComparer.Ordinal);

    /// <summary>Sets the check of <paramref name="scene"/>: null when it can load, otherwise a sentence for the player.</summary>
    public static void Register(string scene, Func<string?> problem) => Checks[scene] = problem;

    /// <summary>Why <paramref name="scene"/> can't be loaded now, or null when it can (or has no check).</summary>
    public static string? ProblemWith(string scene) => Checks.TryGetValue(scene, out var check) ? check() : null;

    /// <summary>Forgets every check, with the scene list they belong to.</summary>
    internal static void ResetStatics() => Checks.Clear();
}
