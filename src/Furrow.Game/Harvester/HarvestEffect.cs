using Furrow.Engine;

namespace Furrow.Game.Harvester;

/// <summary>Puffs of chaff from the header for every block the harvester takes.</summary>
public sealed class HarvestEffect : Behaviour
{
    public ParticleSystem? chaff;
    public int puffsPerBlock = 3;

    protected override void OnTriggerEnter(Collider other)
    {
        if (chaff != null && other.GetComponent<HarvestBlock>() != null) chaff.Emit(puffsPerBlock);
    }
}
