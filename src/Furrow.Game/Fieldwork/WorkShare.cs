namespace Furrow.Game.Fieldwork;

/// <summary>How much of a field's work is done, as a percentage of its counted pieces.</summary>
public static class WorkShare
{
    /// <summary>
    /// <paramref name="counted"/> of <paramref name="total"/> pieces in percent. A field with no pieces has nothing to
    /// measure, so the caller says what it stands for: done (<paramref name="emptyIsDone"/>, so a level cannot stall on
    /// it) or not begun.
    /// </summary>
    public static float Percent(int counted, int total, bool emptyIsDone) =>
        total > 0 ? counted * 100f / total : emptyIsDone ? 100f : 0f;
}
