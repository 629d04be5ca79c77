namespace Furrow.Game.Core;

/// <summary>
/// Marks a static parameterless method that puts a type's statics back to their start values; every marked
/// method runs when a new run starts in the same process (test harness, headless runs).
/// </summary>
[AttributeUsage(AttributeTargets.Method, AllowMultiple = false, Inherited = false)]
public sealed class ResetsWithRunAttribute : Attribute
{
}
