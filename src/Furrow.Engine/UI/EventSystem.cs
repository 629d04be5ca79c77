using System.Numerics;

namespace Furrow.Engine;

/// <summary>
/// Routes input to UI handlers every frame. Each touch (the mouse is touch 0) is a pointer: the topmost raycast
/// target under it (by canvas sorting order, then hierarchy order, later siblings on top) gets enter/exit, down,
/// up and click; dragging past <see cref="pixelDragThreshold"/> turns the press into begin-drag/drag/end-drag and
/// cancels the click. A click needs press and release on the same handler. Keyboard and gamepad move a
/// selection among the selectables (Tab, arrows, d-pad; Enter or A submits, Escape or B cancels).
/// A canvas creates one if the scene has none.
/// </summary>
public sealed class EventSystem : Behaviour
{
    /// <summary>The active event system.</summary>
    public static EventSystem? current { get; private set; }

    /// <summary>
    /// Picks a scene object under a screen point (origin bottom-left) when no UI is hit, for world buttons.
    /// By default a ray from the main camera; null: only UI takes pointer events.
    /// </summary>
    public static Func<Vector2, GameObject?>? WorldRaycaster { get; set; } = CameraRaycast;

    /// <summary>
    /// The object under the point seen by the main camera, if it (or a parent) handles pointer presses or clicks.
    /// Plain scenery is passed over, so a press on the ground still turns the camera.
    /// </summary>
    public static GameObject? CameraRaycast(Vector2 screenPoint)
    {
        var cam = Camera.main;
        if (cam == null || !Physics.Raycast(cam.ScreenPointToRay(screenPoint), out var hit, cam.farClipPlane, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Collide))
            return null;
        for (var t = hit.collider.transform; t != null; t = t.parent)
            if (t.GetComponent<IPointerClickHandler>() != null || t.GetComponent<IPointerDownHandler>() != null) return t.gameObject;
        return null;
    }

    /// <summary>Pixels a press may move before it counts as a drag.</summary>
    public int pixelDragThreshold = 10;
    public bool sendNavigationEvents = true;
    /// <summary>Selected when keyboard or gamepad navigation starts and nothing is selected (menus set their first button).</summary>
    public GameObject? firstSelectedGameObject;
    /// <summary>Seconds before a held direction repeats, then seconds between repeats.</summary>
    public float repeatDelay = 0.5f, repeatRate = 0.1f;

    GameObject? selected;
    public GameObject? currentSelectedGameObject => selected.IsAlive() ? selected : null;
    public bool alreadySelecting { get; private set; }

    readonly List<PointerEventData> pointers = new(4);
    readonly List<PointerEventData> pointerPool = new(4);
    readonly List<GameObject> enterScratch = new(8);
    readonly BaseEventData baseData = new();
    readonly AxisEventData axisData = new();
    MoveDirection heldMove = MoveDirection.None;
    float nextMoveTime;
    float panelWantsKeysAt = float.NegativeInfinity;

    /// <summary>
    /// A panel that waits for a press calls this every frame it is open: its buttons then take the arrows, Tab and
    /// Enter even while a vehicle or walker is being driven.
    /// </summary>
    public void KeepKeysForPanel() => panelWantsKeysAt = Time.unscaledTime;

    /// <summary>
    /// True while play drives from the keys and no panel asked for them: no key moves, starts or presses the focus.
    /// </summary>
    public bool keysTakenByPlay => Input.drivingAxesInUse && Time.unscaledTime - panelWantsKeysAt > Input.DrivingReadHold;

    protected override void OnEnable()
    {
        if (current == null || !current.isActiveAndEnabled) current = this;
    }

    protected override void OnDisable()
    {
        if (current != this) return;
        ReleaseAllPointers();
        current = null;
    }

    internal override void OnComponentDestroyed()
    {
        if (current == this) current = null;
    }

    /// <summary>Creates a kept-alive event system if none is active (called when a canvas appears).</summary>
    public static void EnsureExists()
    {
        if (current != null && current.isActiveAndEnabled) return;
        var found = FindObjectOfType<EventSystem>();
        if (found != null) { current = found; return; }
        var go = new GameObject("EventSystem");
        go.AddComponent<EventSystem>();
        DontDestroyOnLoad(go);
    }

    protected override void Update()
    {
        if (current != this) return;
        Process();
    }

    /// <summary>One pass of input routing; runs in this component's Update.</summary>
    public void Process()
    {
        Canvas.ForceUpdateCanvases();
        RefreshSelectables();
        ProcessPointers();
        if (sendNavigationEvents) ProcessNavigation();
    }

    static void RefreshSelectables()
    {
        var all = Selectable.All;
        for (int i = 0; i < all.Count; i++) all[i].RefreshState(false);
    }

    // ---- ray casts ----

    /// <summary>
    /// The topmost UI raycast target under a screen point (origin bottom-left), or else what
    /// <see cref="WorldRaycaster"/> returns; an invalid result when nothing is there.
    /// </summary>
    public static RaycastResult Raycast(Vector2 screenPoint, bool includeWorld = true)
    {
        var canvases = Canvas.SortedCanvases;
        for (int i = canvases.Count - 1; i >= 0; i--)
        {
            var c = canvases[i];
            if (c.renderMode == RenderMode.WorldSpace) continue;
            var hit = RaycastTree(c.transform, screenPoint, c);
            if (hit != null) return new RaycastResult { gameObject = hit.gameObject, screenPosition = screenPoint, sortingOrder = c.sortingOrder };
        }
        if (includeWorld && WorldRaycaster != null)
        {
            GameObject? world = null;
            try { world = WorldRaycaster(screenPoint); }
            catch (Exception e) { Debug.LogException(e, "World ray cast for UI events"); }
            if (world != null) return new RaycastResult { gameObject = world, screenPosition = screenPoint, distance = 1f, sortingOrder = int.MinValue };
        }
        return default;
    }

    // Reverse drawing order: last child first, children before their parent.
    static Graphic? RaycastTree(Transform t, Vector2 p, Canvas root)
    {
        var go = t.gameObject;
        if (!go.activeInHierarchy) return null;
        if (t != root.transform)
        {
            var nested = go.GetComponent<Canvas>();
            if (nested != null && nested.overrideSorting && nested.isActiveAndEnabled) return null;
        }
        if (!CanvasGroup.BlocksRaycastsAt(t)) return null;
        if (RectMask2D.TryGetClip(go, out var clip) && !clip.Contains(p)) return null;
        var kids = t.children;
        for (int i = kids.Count - 1; i >= 0; i--)
        {
            var hit = RaycastTree(kids[i], p, root);
            if (hit != null) return hit;
        }
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Graphic g && g.raycastTarget && g.isActiveAndEnabled && g.rectTransform.ContainsWorldPoint(p))
                return g;
        }
        return null;
    }

    /// <summary>True when the mouse (or touch 0) is over a UI raycast target.</summary>
    public bool IsPointerOverGameObject() => IsPointerOverGameObject(0);

    /// <summary>True when that finger (0 is the mouse) is over a UI raycast target now.</summary>
    public bool IsPointerOverGameObject(int pointerId)
    {
        Vector2 pos;
        if (pointerId == 0) pos = new Vector2(Input.mousePosition.X, Input.mousePosition.Y);
        else
        {
            int n = Input.touchCount;
            int found = -1;
            for (int i = 0; i < n; i++) if (Input.GetTouch(i).fingerId == pointerId) { found = i; break; }
            if (found < 0) return false;
            pos = Input.GetTouch(found).position;
        }
        Canvas.ForceUpdateCanvases();
        return Raycast(pos, includeWorld: false).isValid;
    }

    /// <summary>True when the mouse or any touch is over UI; works without an event system.</summary>
    public static bool IsPointerOverUI()
    {
        Canvas.ForceUpdateCanvases();
        var m = Input.mousePosition;
        if (Input.mousePresent && Raycast(new Vector2(m.X, m.Y), includeWorld: false).isValid) return true;
        int n = Input.touchCount;
        for (int i = 0; i < n; i++)
            if (Raycast(Input.GetTouch(i).position, includeWorld: false).isValid) return true;
        return false;
    }

    // ---- pointers ----

    PointerEventData GetPointer(int id, out bool created)
    {
        for (int i = 0; i < pointers.Count; i++)
            if (pointers[i].pointerId == id) { created = false; return pointers[i]; }
        PointerEventData d;
        if (pointerPool.Count > 0) { d = pointerPool[^1]; pointerPool.RemoveAt(pointerPool.Count - 1); }
        else d = new PointerEventData();
        d.pointerId = id;
        d.pointerPress = d.rawPointerPress = d.pointerDrag = d.pointerClick = d.pointerEnter = null;
        d.dragging = false; d.eligibleForClick = false; d.useDragThreshold = true;
        d.delta = d.scrollDelta = Vector2.Zero;
        d.hovered.Clear();
        pointers.Add(d);
        created = true;
        return d;
    }

    void DropPointer(PointerEventData d)
    {
        pointers.Remove(d);
        pointerPool.Add(d);
    }

    void ProcessPointers()
    {
        var touches = Input.touches;
        bool mouseTouch = false;
        for (int i = 0; i < touches.Length; i++)
        {
            var t = touches[i];
            if (t.fingerId == 0) mouseTouch = true;
            var d = GetPointer(t.fingerId, out bool created);
            if (created) d.position = t.position;
            UpdatePosition(d, t.position);
            var hit = Raycast(t.position);
            d.pointerCurrentRaycast = hit;
            bool pressed = t.phase == TouchPhase.Began;
            bool released = t.phase is TouchPhase.Ended or TouchPhase.Canceled;
            UpdateHover(d, hit.gameObject);
            if (pressed) Press(d, hit);
            if (!released) ProcessDrag(d);
            else
            {
                Release(d, hit);
                // Touches leave when lifted; the mouse stays and goes on hovering.
                if (t.fingerId != 0 || !Input.mousePresent) { UpdateHover(d, null); DropPointer(d); }
            }
        }

        // Fingers that vanished without an Ended phase (focus loss) are released where they were.
        for (int i = pointers.Count - 1; i >= 0; i--)
        {
            var d = pointers[i];
            if (d.pointerId == 0 || HasTouch(touches, d.pointerId)) continue;
            Release(d, default);
            UpdateHover(d, null);
            DropPointer(d);
        }

        if (!mouseTouch && !Input.mousePresent)
        {
            // The mouse left the window: nothing is hovered any more.
            for (int i = 0; i < pointers.Count; i++)
                if (pointers[i].pointerId == 0) { UpdateHover(pointers[i], null); break; }
        }
        if (!mouseTouch && Input.mousePresent)
        {
            var m = Input.mousePosition;
            var mp = new Vector2(m.X, m.Y);
            var d = GetPointer(0, out bool created);
            if (created) d.position = mp;
            if (d.pointerPress != null || d.pointerDrag != null) Release(d, default);
            UpdatePosition(d, mp);
            var hit = Raycast(mp);
            d.pointerCurrentRaycast = hit;
            UpdateHover(d, hit.gameObject);
            var wheel = Input.mouseScrollDelta;
            if (wheel != Vector2.Zero && hit.gameObject != null)
            {
                d.scrollDelta = wheel;
                d.Reuse();
                ExecuteEvents.ExecuteHierarchy(hit.gameObject, d, ExecuteEvents.scrollHandler);
            }
            else d.scrollDelta = Vector2.Zero;
        }
    }

    static bool HasTouch(Touch[] touches, int id)
    {
        for (int i = 0; i < touches.Length; i++) if (touches[i].fingerId == id) return true;
        return false;
    }

    static void UpdatePosition(PointerEventData d, Vector2 p)
    {
        d.delta = p - d.position;
        d.position = p;
    }

    void Press(PointerEventData d, RaycastResult hit)
    {
        var go = hit.gameObject;
        d.Reuse();
        d.eligibleForClick = true;
        d.delta = Vector2.Zero;
        d.dragging = false;
        d.useDragThreshold = true;
        d.pressPosition = d.position;
        d.pointerPressRaycast = hit;
        d.button = PointerEventData.InputButton.Left;

        // A press elsewhere ends keyboard selection, unless it lands on the selected object itself.
        if (selected != null && (go == null || ExecuteEvents.GetEventHandler<ISelectHandler>(go) != selected))
            SetSelectedGameObject(null, d);

        var press = ExecuteEvents.ExecuteHierarchy(go, d, ExecuteEvents.pointerDownHandler);
        var click = ExecuteEvents.GetEventHandler<IPointerClickHandler>(go);
        press ??= click;

        float now = Time.unscaledTime;
        if (press != null && press == d.pointerPress && now - d.clickTime < 0.3f) d.clickCount++;
        else d.clickCount = 1;
        d.clickTime = now;

        d.pointerPress = press;
        d.pointerClick = click;
        d.rawPointerPress = go;
        d.pointerDrag = ExecuteEvents.GetEventHandler<IDragHandler>(go);
        if (d.pointerDrag != null) ExecuteEvents.Execute(d.pointerDrag, d, ExecuteEvents.initializePotentialDrag);
    }

    void Release(PointerEventData d, RaycastResult hit)
    {
        d.Reuse();
        if (d.pointerPress != null) ExecuteEvents.Execute(d.pointerPress, d, ExecuteEvents.pointerUpHandler);
        var clickHere = ExecuteEvents.GetEventHandler<IPointerClickHandler>(hit.gameObject);
        if (d.pointerPress != null && d.pointerPress == clickHere && d.eligibleForClick)
            ExecuteEvents.Execute(d.pointerPress, d, ExecuteEvents.pointerClickHandler);
        if (d.dragging && d.pointerDrag != null) ExecuteEvents.Execute(d.pointerDrag, d, ExecuteEvents.endDragHandler);
        d.eligibleForClick = false;
        d.dragging = false;
        d.pointerPress = null;
        d.rawPointerPress = null;
        d.pointerDrag = null;
        d.pointerClick = null;
    }

    void ProcessDrag(PointerEventData d)
    {
        if (d.pointerDrag == null) return;
        bool moving = d.delta != Vector2.Zero;
        if (!d.dragging)
        {
            if (!moving) return;
            bool past = !d.useDragThreshold || (d.position - d.pressPosition).LengthSquared() >= (float)pixelDragThreshold * pixelDragThreshold;
            if (!past) return;
            d.Reuse();
            ExecuteEvents.Execute(d.pointerDrag, d, ExecuteEvents.beginDragHandler);
            d.dragging = true;
            // A drag taken by another handler (a scroll area under a button) ends the press without a click.
            if (d.pointerPress != null && d.pointerPress != d.pointerDrag)
            {
                ExecuteEvents.Execute(d.pointerPress, d, ExecuteEvents.pointerUpHandler);
                d.pointerPress = null;
                d.rawPointerPress = null;
            }
            d.eligibleForClick = false;
        }
        if (d.dragging && moving && d.pointerDrag != null)
        {
            d.Reuse();
            ExecuteEvents.Execute(d.pointerDrag, d, ExecuteEvents.dragHandler);
        }
    }

    // Exits what the pointer left and enters what it reached, sparing the ancestors both share.
    void UpdateHover(PointerEventData d, GameObject? target)
    {
        var newEnter = target;
        if (newEnter == d.pointerEnter && (newEnter == null || newEnter.activeInHierarchy)) return;
        var hovered = d.hovered;
        enterScratch.Clear();
        for (Transform? t = newEnter?.transform; t != null; t = t.parent) enterScratch.Add(t.gameObject);

        d.Reuse();
        for (int i = 0; i < hovered.Count; i++)
        {
            var old = hovered[i];
            if (enterScratch.Contains(old)) continue;
            ExecuteEvents.Execute(old, d, ExecuteEvents.pointerExitHandler);
        }
        for (int i = enterScratch.Count - 1; i >= 0; i--)
        {
            var go = enterScratch[i];
            if (hovered.Contains(go)) continue;
            ExecuteEvents.Execute(go, d, ExecuteEvents.pointerEnterHandler);
        }
        hovered.Clear();
        hovered.AddRange(enterScratch);
        d.pointerEnter = newEnter;
    }

    void ReleaseAllPointers()
    {
        for (int i = pointers.Count - 1; i >= 0; i--)
        {
            var d = pointers[i];
            Release(d, default);
            UpdateHover(d, null);
            DropPointer(d);
        }
    }

    // ---- selection and navigation ----

    /// <summary>Selects an object (or nothing), sending deselect to the old and select to the new one.</summary>
    public void SetSelectedGameObject(GameObject? go, BaseEventData? data = null)
    {
        if (alreadySelecting) { Debug.LogError("SetSelectedGameObject called while selecting"); return; }
        if (go == selected) return;
        alreadySelecting = true;
        try
        {
            var e = data ?? baseData;
            e.Reuse();
            var old = selected;
            selected = go;
            if (old.IsAlive()) ExecuteEvents.Execute(old, e, ExecuteEvents.deselectHandler);
            if (go.IsAlive()) ExecuteEvents.Execute(go, e, ExecuteEvents.selectHandler);
        }
        finally { alreadySelecting = false; }
    }

    void ProcessNavigation()
    {
        if (selected != null && (!selected.IsAlive() || !selected.activeInHierarchy)) SetSelectedGameObject(null);
        if (keysTakenByPlay)
        {
            // A focus left on a HUD button would turn the next Enter or arrow into a press of it.
            if (selected != null) SetSelectedGameObject(null);
            heldMove = MoveDirection.None;
            return;
        }

        bool tab = Input.GetKeyDown(KeyCode.Tab);
        var dir = ReadMove();
        bool moveNow = false;
        float now = Time.unscaledTime;
        if (dir != heldMove) { heldMove = dir; moveNow = dir != MoveDirection.None; nextMoveTime = now + repeatDelay; }
        else if (dir != MoveDirection.None && now >= nextMoveTime) { moveNow = true; nextMoveTime = now + repeatRate; }

        if (selected == null)
        {
            // Arrow keys also drive: they start navigation only where a menu named its first button.
            // Tab and the d-pad are for menus only and always start it.
            bool dpad = moveNow && PadDirectionHeld();
            // A first button left behind by a screen that is gone names no menu.
            bool menuNamedFirst = firstSelectedGameObject.IsAlive() && firstSelectedGameObject!.activeInHierarchy;
            if (tab || dpad || (moveNow && menuNamedFirst))
            {
                var first = firstSelectedGameObject;
                if (first == null || !first.activeInHierarchy || first.GetComponent<Selectable>() is not { } fs || !fs.IsInteractable())
                    first = FirstInReadingOrder()?.gameObject;
                if (first != null) SetSelectedGameObject(first);
            }
            return;
        }

        if (tab)
        {
            bool back = Input.GetKey(KeyCode.LeftShift) || Input.GetKey(KeyCode.RightShift);
            var next = NextInReadingOrder(selected.GetComponent<Selectable>(), back);
            if (next != null) SetSelectedGameObject(next.gameObject);
        }
        else if (moveNow)
        {
            axisData.Reuse();
            axisData.moveDir = dir;
            axisData.moveVector = dir switch
            {
                MoveDirection.Left => new Vector2(-1, 0), MoveDirection.Right => new Vector2(1, 0),
                MoveDirection.Up => new Vector2(0, 1), MoveDirection.Down => new Vector2(0, -1), _ => Vector2.Zero,
            };
            ExecuteEvents.Execute(selected, axisData, ExecuteEvents.moveHandler);
        }

        if (selected == null) return;
        if (Input.GetKeyDown(KeyCode.Return) || Input.GetKeyDown(KeyCode.KeypadEnter) || Input.GetGamepadButtonDown(GamepadButton.A))
        {
            baseData.Reuse();
            ExecuteEvents.Execute(selected, baseData, ExecuteEvents.submitHandler);
        }
        else if (Input.GetKeyDown(KeyCode.Escape) || Input.GetGamepadButtonDown(GamepadButton.B))
        {
            baseData.Reuse();
            ExecuteEvents.Execute(selected, baseData, ExecuteEvents.cancelHandler);
        }
    }

    static bool PadDirectionHeld() => Input.GetGamepadButton(GamepadButton.DPadLeft) || Input.GetGamepadButton(GamepadButton.DPadRight)
        || Input.GetGamepadButton(GamepadButton.DPadUp) || Input.GetGamepadButton(GamepadButton.DPadDown);

    static MoveDirection ReadMove()
    {
        var stick = Input.gamepadConnected ? Input.leftStick : Vector2.Zero;
        if (Input.GetKey(KeyCode.LeftArrow) || Input.GetGamepadButton(GamepadButton.DPadLeft) || stick.X < -0.5f) return MoveDirection.Left;
        if (Input.GetKey(KeyCode.RightArrow) || Input.GetGamepadButton(GamepadButton.DPadRight) || stick.X > 0.5f) return MoveDirection.Right;
        if (Input.GetKey(KeyCode.UpArrow) || Input.GetGamepadButton(GamepadButton.DPadUp) || stick.Y > 0.5f) return MoveDirection.Up;
        if (Input.GetKey(KeyCode.DownArrow) || Input.GetGamepadButton(GamepadButton.DPadDown) || stick.Y < -0.5f) return MoveDirection.Down;
        return MoveDirection.None;
    }

    static bool Navigable(Selectable s) => s.IsActive() && s.IsInteractable() && s.navigation.mode != Navigation.Mode.None;

    // Reading order: top to bottom, then left to right, on screen.
    static int ReadingCompare(Selectable a, Selectable b)
    {
        var ca = a.rectTransform.worldRect.center;
        var cb = b.rectTransform.worldRect.center;
        if (MathF.Abs(ca.Y - cb.Y) > 4f) return cb.Y.CompareTo(ca.Y);
        return ca.X.CompareTo(cb.X);
    }

    static Selectable? FirstInReadingOrder()
    {
        Selectable? best = null;
        var all = Selectable.All;
        for (int i = 0; i < all.Count; i++)
            if (Navigable(all[i]) && (best == null || ReadingCompare(all[i], best) < 0)) best = all[i];
        return best;
    }

    static Selectable? NextInReadingOrder(Selectable? from, bool backwards)
    {
        if (from == null) return FirstInReadingOrder();
        Selectable? best = null, wrap = null;
        var all = Selectable.All;
        for (int i = 0; i < all.Count; i++)
        {
            var s = all[i];
            if (s == from || !Navigable(s)) continue;
            int c = ReadingCompare(s, from) * (backwards ? -1 : 1);
            if (c > 0 && (best == null || ReadingCompare(s, best) * (backwards ? -1 : 1) < 0)) best = s;
            if (wrap == null || ReadingCompare(s, wrap) * (backwards ? -1 : 1) < 0) wrap = s;
        }
        return best ?? wrap;
    }

    internal static void ResetStatics()
    {
        current = null;
        WorldRaycaster = CameraRaycast;
    }
}
