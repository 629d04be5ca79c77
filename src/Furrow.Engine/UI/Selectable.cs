/*
 * Turns pointer, selection and navigation events into one visual state per control and shows it on
 * a target graphic. The pointer and selection handlers set flags and call RefreshState, which
 * derives the state from those flags and the interactability, and runs DoStateTransition only when
 * it differs from the state last shown. Enabled controls sit in the shared list All, which
 * FindSelectable scans for the neighbour that OnMove passes selection to. Select only asks the
 * current EventSystem; hasSelection turns on when OnSelect arrives.
 */
namespace Furrow.Engine;

/// <summary>The colours a selectable tints its target graphic with, per state.</summary>
public struct ColorBlock
{
    public Color normalColor;
    public Color highlightedColor;
    public Color pressedColor;
    public Color selectedColor;
    public Color disabledColor;
    /// <summary>
    /// Multiplies the state's colour before the fade. A block made with default instead of
    /// defaultColorBlock has 0 here.
    /// </summary>
    public float colorMultiplier;
    public float fadeDuration;

    public static ColorBlock defaultColorBlock => new()
    {
        normalColor = Color.white,
        highlightedColor = new Color(0.96f, 0.96f, 0.96f),
        pressedColor = new Color(0.78f, 0.78f, 0.78f),
        selectedColor = new Color(0.96f, 0.96f, 0.96f),
        disabledColor = new Color(0.78f, 0.78f, 0.78f, 0.5f),
        colorMultiplier = 1f,
        fadeDuration = 0.1f,
    };
}

/// <summary>Sprites a selectable shows per state in sprite-swap mode.</summary>
public struct SpriteState
{
    /// <summary>
    /// A null entry clears the image's override in that state, just as Normal does.
    /// </summary>
    public Sprite? highlightedSprite, pressedSprite, selectedSprite, disabledSprite;
}

/// <summary>How keyboard and gamepad navigation leaves a selectable.</summary>
public struct Navigation
{
    /// <summary>
    /// Limits which directions search for a neighbour when leaving. None also hides the control
    /// from other controls' searches, while a Horizontal one can still be reached from above or
    /// below.
    /// </summary>
    public enum Mode { None, Horizontal, Vertical, Automatic, Explicit }
    public Mode mode;
    /// <summary>
    /// Read only in Explicit mode, where a null means no move that way, without falling back to a
    /// search.
    /// </summary>
    public Selectable? selectOnUp, selectOnDown, selectOnLeft, selectOnRight;
    public static Navigation defaultNavigation => new() { mode = Mode.Automatic };
}

/// <summary>
/// Base of the controls the player presses or selects (buttons, toggles, sliders, drop-downs): interactable,
/// state colours or sprites on a target graphic, hover, press and keyboard/gamepad selection.
/// </summary>
public abstract class Selectable : UIBehaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler,
    ISelectHandler, IDeselectHandler, IMoveHandler
{
    /// <summary>How the state shows.</summary>
    public enum Transition { None, ColorTint, SpriteSwap }

    /// <summary>The visual state.</summary>
    public enum SelectionState { Normal, Highlighted, Pressed, Selected, Disabled }

    /// <summary>
    /// Filled by OnEnable and emptied by OnDisable or destruction. Its order settles ties in
    /// FindSelectable.
    /// </summary>
    internal static readonly List<Selectable> All = new();

    bool interactableField = true;
    Graphic? targetGraphicField;
    /// <summary>
    /// Stops repeated component lookups on an object without a graphic, and lets a target
    /// explicitly set to null stay null.
    /// </summary>
    bool targetLookedUp;
    /// <summary>
    /// -1 equals no real state, so the next RefreshState always applies its transition.
    /// </summary>
    SelectionState shownState = (SelectionState)(-1);

    public Transition transition = Transition.ColorTint;
    public ColorBlock colors = ColorBlock.defaultColorBlock;
    public SpriteState spriteState;
    public Navigation navigation = Navigation.defaultNavigation;

    protected bool isPointerInside { get; private set; }
    /// <summary>
    /// Leaving the control while holding the button does not clear this, so it stays Pressed until
    /// the release.
    /// </summary>
    protected bool isPointerDown { get; private set; }
    protected bool hasSelection { get; private set; }

    /// <summary>Off: ignores presses and clicks and shows the disabled colour.</summary>
    public bool interactable
    {
        get => interactableField;
        set
        {
            if (interactableField == value) return;
            interactableField = value;
            // The field is already false here, so a refresh triggered by the deselection resolves
            // to Disabled rather than flashing Normal.
            if (!value && EventSystem.current != null && EventSystem.current.currentSelectedGameObject == gameObject)
                EventSystem.current.SetSelectedGameObject(null);
            RefreshState(instant: false);
        }
    }

    /// <summary>The graphic the transition tints; the image on the same object unless set.</summary>
    public Graphic? targetGraphic
    {
        get
        {
            // Before attachment this returns null without marking the lookup as done, so a later
            // read tries again.
            if (targetGraphicField == null && !targetLookedUp && IsAttached) { targetGraphicField = GetComponent<Graphic>(); targetLookedUp = true; }
            return targetGraphicField;
        }
        // Forgetting the shown state makes the next RefreshState style the new graphic even if the
        // control's state is unchanged.
        set { targetGraphicField = value; targetLookedUp = true; shownState = (SelectionState)(-1); }
    }

    public Image? image { get => targetGraphic as Image; set => targetGraphic = value; }

    /// <summary>Interactable itself and not inside a canvas group that turns interaction off.</summary>
    public virtual bool IsInteractable() => interactableField && CanvasGroup.AllowsInteraction(transform);

    public SelectionState currentSelectionState
    {
        get
        {
            // The order of these tests is the priority. A control both hovered and selected shows
            // Selected, turns Pressed while held, and shows Disabled whatever its flags say.
            if (!IsInteractable()) return SelectionState.Disabled;
            if (isPointerDown) return SelectionState.Pressed;
            if (hasSelection) return SelectionState.Selected;
            if (isPointerInside) return SelectionState.Highlighted;
            return SelectionState.Normal;
        }
    }

    protected override void OnEnable()
    {
        UiSystem.EnsureRegistered();
        // Remove takes out one entry only, so a control must never be listed twice.
        if (!All.Contains(this)) All.Add(this);
        RefreshState(instant: true);
    }

    protected override void OnDisable()
    {
        All.Remove(this);
        // Cleared so that a control disabled while held does not come back Pressed if its release
        // never reached it.
        isPointerDown = isPointerInside = hasSelection = false;
        RefreshState(instant: true);
    }

    internal override void OnComponentDestroyed() => All.Remove(this);

    /// <summary>Applies the transition if the state changed (canvas groups change without telling us, so the event system polls).</summary>
    internal void RefreshState(bool instant)
    {
        var state = currentSelectionState;
        if (state == shownState) return;
        // Recorded before the transition runs, so a nested RefreshState in an override sees no
        // change and returns.
        shownState = state;
        DoStateTransition(state, instant);
    }

    protected virtual void DoStateTransition(SelectionState state, bool instant)
    {
        var g = targetGraphic;
        if (g == null) return;
        switch (transition)
        {
            case Transition.ColorTint:
                Color c = state switch
                {
                    SelectionState.Highlighted => colors.highlightedColor,
                    SelectionState.Pressed => colors.pressedColor,
                    SelectionState.Selected => colors.selectedColor,
                    SelectionState.Disabled => colors.disabledColor,
                    _ => colors.normalColor,
                };
                // An instant change uses a zero duration, so enabling and disabling do not fade.
                g.CrossFadeColor(c * colors.colorMultiplier, instant ? 0f : colors.fadeDuration, true, true);
                break;
            case Transition.SpriteSwap:
                // A target that is not an Image is left untouched in this mode.
                if (g is Image img)
                    img.overrideSprite = state switch
                    {
                        SelectionState.Highlighted => spriteState.highlightedSprite,
                        SelectionState.Pressed => spriteState.pressedSprite,
                        SelectionState.Selected => spriteState.selectedSprite,
                        SelectionState.Disabled => spriteState.disabledSprite,
                        _ => null,
                    };
                break;
        }
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        // Presses do not select: arrow keys also drive, so selection belongs to keyboard and gamepad navigation.
        if (eventData.button != PointerEventData.InputButton.Left) return;
        isPointerDown = true;
        RefreshState(false);
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        // Matches the filter in OnPointerDown, so releasing another button does not end a left
        // press.
        if (eventData.button != PointerEventData.InputButton.Left) return;
        isPointerDown = false;
        RefreshState(false);
    }

    /// <summary>
    /// While the control is pressed or selected, hovering changes the flag but not the resulting
    /// state, so nothing is redrawn.
    /// </summary>
    public virtual void OnPointerEnter(PointerEventData eventData) { isPointerInside = true; RefreshState(false); }
    public virtual void OnPointerExit(PointerEventData eventData) { isPointerInside = false; RefreshState(false); }
    public virtual void OnSelect(BaseEventData eventData) { hasSelection = true; RefreshState(false); }
    public virtual void OnDeselect(BaseEventData eventData) { hasSelection = false; RefreshState(false); }

    /// <summary>Makes this the selected object of the event system.</summary>
    public virtual void Select()
    {
        var es = EventSystem.current;
        // Avoids starting a second selection change from inside one still in progress.
        if (es == null || es.alreadySelecting) return;
        es.SetSelectedGameObject(gameObject);
    }

    public virtual void OnMove(AxisEventData eventData)
    {
        var next = eventData.moveDir switch
        {
            MoveDirection.Left => FindSelectableOnLeft(),
            MoveDirection.Right => FindSelectableOnRight(),
            MoveDirection.Up => FindSelectableOnUp(),
            MoveDirection.Down => FindSelectableOnDown(),
            _ => null,
        };
        // With no active neighbour the event stays unused and the selection stays where it is.
        if (next != null && next.IsActive())
        {
            eventData.Use();
            next.Select();
        }
    }

    /// <summary>
    /// Vertical and None yield null here; only Horizontal and Automatic search sideways.
    /// </summary>
    public virtual Selectable? FindSelectableOnLeft() => navigation.mode == Navigation.Mode.Explicit ? navigation.selectOnLeft
        : navigation.mode == Navigation.Mode.Horizontal || navigation.mode == Navigation.Mode.Automatic ? FindSelectable(new System.Numerics.Vector2(-1, 0)) : null;
    public virtual Selectable? FindSelectableOnRight() => navigation.mode == Navigation.Mode.Explicit ? navigation.selectOnRight
        : navigation.mode == Navigation.Mode.Horizontal || navigation.mode == Navigation.Mode.Automatic ? FindSelectable(new System.Numerics.Vector2(1, 0)) : null;
    public virtual Selectable? FindSelectableOnUp() => navigation.mode == Navigation.Mode.Explicit ? navigation.selectOnUp
        : navigation.mode == Navigation.Mode.Vertical || navigation.mode == Navigation.Mode.Automatic ? FindSelectable(new System.Numerics.Vector2(0, 1)) : null;
    public virtual Selectable? FindSelectableOnDown() => navigation.mode == Navigation.Mode.Explicit ? navigation.selectOnDown
        : navigation.mode == Navigation.Mode.Vertical || navigation.mode == Navigation.Mode.Automatic ? FindSelectable(new System.Numerics.Vector2(0, -1)) : null;

    /// <summary>
    /// The nearest interactable selectable on screen in a direction: candidates must lie within 60° of it, and
    /// nearer ones along the direction win (score = distance / cos²).
    /// </summary>
    public Selectable? FindSelectable(System.Numerics.Vector2 dir)
    {
        var from = rectTransform.worldRect.center;
        Selectable? best = null;
        float bestScore = float.MaxValue;
        for (int i = 0; i < All.Count; i++)
        {
            var s = All[i];
            if (s == this || !s.IsActive() || !s.IsInteractable() || s.navigation.mode == Navigation.Mode.None) continue;
            var to = s.rectTransform.worldRect.center - from;
            float dist = to.Length();
            if (dist < 1e-3f) continue;
            // This is a true cosine only if dir has unit length, as the four callers above pass.
            float cos = System.Numerics.Vector2.Dot(to / dist, dir);
            // Cosine of 60° is 0.5; this also rejects everything behind, where the cosine is
            // negative.
            if (cos < 0.5f) continue;
            // Straight ahead at 100 scores 100, while 60 away at 45° scores 60 / 0.5 = 120 and
            // loses despite being closer.
            float score = dist / (cos * cos);
            // The strict comparison keeps the earlier entry of All on equal scores.
            if (score < bestScore) { bestScore = score; best = s; }
        }
        // Null when no candidate qualified; navigation does not wrap around.
        return best;
    }
}
