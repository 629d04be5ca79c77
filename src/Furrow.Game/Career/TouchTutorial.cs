using Furrow.Engine;

namespace Furrow.Game.Career;

/// <summary>A marker the touch hints' objects carry; it has no behaviour.</summary>
public sealed class TouchTutorial : Behaviour
{
}
