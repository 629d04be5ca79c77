using Furrow.Engine;

namespace Furrow.Game.Fieldwork;

/// <summary>On the finished-field look: when it shows, the field's earlier look goes.</summary>
public sealed class FieldLookSwap : Behaviour
{
    public GameObject? before;

    protected override void OnEnable() => before?.SetActive(false);
}
