using Furrow.Engine;

namespace Furrow.Game.Fieldwork;

/// <summary>Tells the career painter, whenever this object is enabled, whether its track raises dust.</summary>
public sealed class PlayDustParticle : Behaviour
{
    public PaintDraw? ref_PaintDraw;
    public bool isShowDustParticles;

    protected override void OnEnable()
    {
        if (ref_PaintDraw.IsAlive()) ref_PaintDraw!.isShowDust = isShowDustParticles;
    }
}
