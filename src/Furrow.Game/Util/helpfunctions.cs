using Furrow.Engine;

namespace Furrow.Game.Util;

#pragma warning disable CS8981 // the lower-case name is the one the scenes use
/// <summary>A button target that shows the objective panel.</summary>
public sealed class helpfunctions : Behaviour
{
    public GameObject? objective;

    public void Click() => objective?.SetActive(true);
}
