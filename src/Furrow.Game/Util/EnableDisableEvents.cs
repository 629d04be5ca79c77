using Furrow.Engine;

namespace Furrow.Game.Util;

/// <summary>Raises one configured event list when its object is enabled and another when it is disabled.</summary>
public sealed class EnableDisableEvents : Behaviour
{
    public UiEvent onEnableEvents = new();
    public UiEvent onDisableEvents = new();

    protected internal override void OnEnable() => onEnableEvents.Invoke();
    protected internal override void OnDisable() => onDisableEvents.Invoke();
}
