using Furrow.Engine;

namespace Furrow.Game.Util;

/// <summary>Empty base component of the "Pro" singleton forms.</summary>
public class ROL : Behaviour
{
}
