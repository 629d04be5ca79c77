namespace Furrow.Game.Menus;

/// <summary>The main menu's chest: <see cref="msWait"/> seconds between openings; reads "Ready!" when it can open.</summary>
public sealed class ChestTimer : TimedChest
{
    public const string Ready = "Ready!";

    /// <summary>Seconds between two openings.</summary>
    public float msWait = 5f;

    protected override float WaitSeconds => msWait;
    protected override string ReadyText => Ready;
    protected override bool LogsReadinessAtStart => true;
}
