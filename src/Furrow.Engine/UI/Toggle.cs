namespace Furrow.Engine;

/// <summary>An on/off control: flips on click or submit, shows <see cref="graphic"/> while on, optionally one of a group.</summary>
public class Toggle : Selectable, IPointerClickHandler, ISubmitHandler
{
    [Serializable]
    public sealed class ToggleEvent : UiEvent<bool> { }

    bool isOnField;
    ToggleGroup? groupField;

    /// <summary>The check mark: shown while on.</summary>
    public Graphic? graphic;
    public ToggleEvent onValueChanged = new();

    public ToggleGroup? group
    {
        get => groupField;
        set
        {
            groupField?.Unregister(this);
            groupField = value;
            if (value != null && isActiveAndEnabled) value.Register(this);
            if (value != null && isOnField && isActiveAndEnabled) value.NotifyOn(this);
        }
    }

    /// <summary>Setting it raises onValueChanged when it changes; inside a group, turning one on turns the others off.</summary>
    public bool isOn
    {
        get => isOnField;
        set => Set(value, true);
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    void Set(bool value, bool notify)
    {
        if (isOnField == value) { ShowGraphic(); return; }
        // A group that may not be empty keeps its last toggle on.
        if (!value && groupField != null && !groupField.allowSwitchOff && groupField.IsOnlyOn(this) && isActiveAndEnabled) { ShowGraphic(); return; }
        isOnField = value;
        if (value && groupField != null && isActiveAndEnabled) groupField.NotifyOn(this);
        ShowGraphic();
        if (notify) onValueChanged.Invoke(value);
    }

    internal void ForceOff()
    {
        if (!isOnField) return;
        isOnField = false;
        ShowGraphic();
        onValueChanged.Invoke(false);
    }

    void ShowGraphic()
    {
        if (graphic != null && graphic.IsAlive()) graphic.enabled = isOnField;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        if (groupField != null) { groupField.Register(this); if (isOnField) groupField.NotifyOn(this); }
        ShowGraphic();
    }

    protected override void OnDisable()
    {
        groupField?.Unregister(this);
        base.OnDisable();
    }

    void Flip()
    {
        if (!IsActive() || !IsInteractable()) return;
        isOn = !isOnField;
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button == PointerEventData.InputButton.Left) Flip();
    }

    public virtual void OnSubmit(BaseEventData eventData) => Flip();
}

/// <summary>Keeps at most one of its toggles on (exactly one unless switching off is allowed).</summary>
public class ToggleGroup : UIBehaviour
{
    readonly List<Toggle> toggles = new();

    public bool allowSwitchOff;

    internal void Register(Toggle t) { if (!toggles.Contains(t)) toggles.Add(t); }
    internal void Unregister(Toggle t) => toggles.Remove(t);

    internal void NotifyOn(Toggle on)
    {
        for (int i = 0; i < toggles.Count; i++)
            if (toggles[i] != on && toggles[i].isOn) toggles[i].ForceOff();
    }

    internal bool IsOnlyOn(Toggle t)
    {
        for (int i = 0; i < toggles.Count; i++)
            if (toggles[i] != t && toggles[i].isOn) return false;
        return t.isOn;
    }

    public bool AnyTogglesOn()
    {
        for (int i = 0; i < toggles.Count; i++) if (toggles[i].isOn) return true;
        return false;
    }

    /// <summary>The toggles of the group that are on.</summary>
    public IEnumerable<Toggle> ActiveToggles()
    {
        foreach (var t in toggles) if (t.isOn) yield return t;
    }

    public void SetAllTogglesOff(bool sendCallback = true)
    {
        bool old = allowSwitchOff;
        allowSwitchOff = true;
        for (int i = 0; i < toggles.Count; i++)
        {
            if (sendCallback) toggles[i].isOn = false;
            else toggles[i].SetIsOnWithoutNotify(false);
        }
        allowSwitchOff = old;
    }
}
