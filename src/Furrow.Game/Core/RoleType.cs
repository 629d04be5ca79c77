namespace Furrow.Game.Core;

/// <summary>The game mode the player chose; compared by value wherever the game branches on it.</summary>
public enum RoleType
{
    Tractor = 0,
    Drone = 1,
    /// <summary>The harvester mode.</summary>
    IOMode = 2,
}
