using Furrow.Engine;

namespace Furrow.Game.Util;

/// <summary>Raises one configured event list when its object is enabled and another when it is disabled.</summary>
public sealed class EnableDisableEvents : Behaviour
{
    public UiEvent onEnableEvents = new();
    public UiEvent onDisableEvents = new();

    protected override void OnEnable() => onEnableEvents.Invoke();
    protected override void OnDisable() => onDisableEvents.Invoke();
}
