using Furrow.Engine;

namespace Furrow.Game.Fieldwork;

/// <summary>The looks of the farm plot a scripted activity switches between.</summary>
public sealed class FarmAreaManager : Behaviour
{
    public GameObject? wheatField, plowedArea, UnPlowedArea;
}
