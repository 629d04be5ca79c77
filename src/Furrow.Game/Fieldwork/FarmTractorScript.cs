using Furrow.Engine;

namespace Furrow.Game.Fieldwork;

/// <summary>The animated tractor's tools, switched by the activity being shown.</summary>
public sealed class FarmTractorScript : Behaviour
{
    public GameObject? waterTank, plower, cutter, seedThrower;
}
