using Furrow.Engine;

namespace Furrow.Game.Career.Navigation;

/// <summary>Marks the end spot of a level; the route and the pointer arrow take its transform as the last target.</summary>
public sealed class ArrowEndSpotIdentifier : Behaviour
{
    /// <summary>The transform of the first active end-spot marker, or null when the scene shows none.</summary>
    public static Transform? FindActive() => FindObjectOfType<ArrowEndSpotIdentifier>()?.transform;
}
