namespace Furrow.Testing.Autopilot;

/// <summary>An autopilot at play: what it is doing, and whether that is its mode's steady work.</summary>
public interface IAutopilot
{
    /// <summary>What it is doing now, in a few words ("working the field").</summary>
    string phase { get; }

    /// <summary>
    /// True while it does the mode's main work (a field worked, lanes harvested, the road between tools driven): the
    /// stretch steady-play figures are taken in, once the walking, hitching and opening cards are behind it.
    /// </summary>
    bool AtWork { get; }
}
