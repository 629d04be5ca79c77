namespace Furrow.Game.Menus;

/// <summary>
/// The same chest with its wait in milliseconds (5000 by default, so five seconds): the ready test and the
/// countdown both use <see cref="msWait"/> / 1000 seconds, so the countdown shows the time really left.
/// Reads "Ready" when it can open; it shares "LastChestOpen" with <see cref="ChestTimer"/>.
/// </summary>
public sealed class ChestObj : TimedChest
{
    public const string Ready = "Ready";

    /// <summary>Milliseconds between two openings.</summary>
    public float msWait = 5000f;

    protected override float WaitSeconds => msWait / 1000f;
    protected override string ReadyText => Ready;
}
