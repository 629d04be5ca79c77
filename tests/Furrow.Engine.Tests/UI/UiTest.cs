/*
 * Gives UI tests a clean input state, a fixed screen size and a headless frame backend, and puts
 * the earlier backend back afterwards. The pointer helpers set a simulated pointer and then run
 * one frame, so a test can assert straight after each call. PointerProbe turns the events that
 * result into text a test can compare in order.
 */
using System.Numerics;
using Furrow.Engine.Tests.Core;

namespace Furrow.Engine.Tests.UI;

/// <summary>A fresh runtime with a 1280x720 screen and pointer helpers that step one frame per action.</summary>
public abstract class UiTest : EngineTest, IDisposable
{
    /// <summary>
    /// Field initialisers run before constructor bodies, so this holds the backend that was active
    /// before the constructor replaces it.
    /// </summary>
    readonly IFrameBackend savedBackend = Runtime.Backend;

    protected UiTest()
    {
        Input.Reset();
        Screen.SetSize(1280, 720);
        Runtime.Backend = new HeadlessBackend();
    }

    /// <summary>
    /// Listing IDisposable again on this class makes a call through the interface land here. The
    /// backend is restored first, then the inherited Dispose runs.
    /// </summary>
    void IDisposable.Dispose()
    {
        Runtime.Backend = savedBackend;
        Dispose();
    }

    /// <summary>A canvas whose units are screen pixels at 1280x720.</summary>
    protected static Canvas MakeCanvas(string name = "Canvas", int order = 0) => UiFactory.CreateCanvas(name, order);

    protected static Vector2 Center(Component c) => ((RectTransform)c.transform).worldRect.center;

    protected static void Press(Vector2 p) { Input.SimulatePointer(p, true); Runtime.Step(1); }
    /// <summary>
    /// The button stays down during the move, so this is a drag step and not a hover.
    /// </summary>
    protected static void MoveTo(Vector2 p) { Input.SimulatePointer(p, true); Runtime.Step(1); }
    protected static void Release(Vector2 p) { Input.SimulatePointer(p, false); Runtime.Step(1); }

    protected static void Click(Vector2 p)
    {
        Press(p);
        Release(p);
    }

    protected static void Click(Component c) => Click(Center(c));

    /// <summary>Press at <paramref name="from"/>, move there in steps, release at <paramref name="to"/>.</summary>
    protected static void Drag(Vector2 from, Vector2 to, int steps = 5)
    {
        Press(from);
        // With 5 steps the fractions are 0.2, 0.4 and so on to 1, so the pointer is already at the
        // end point before the release. The cast prevents integer division.
        for (int i = 1; i <= steps; i++) MoveTo(Vector2.Lerp(from, to, i / (float)steps));
        Release(to);
    }

    protected static Button MakeButton(Transform parent, string name, Vector2 anchoredPosition, Vector2 size, List<string> log)
    {
        var b = UiFactory.CreateButton(parent, name, name, () => log.Add(name), size: size);
        b.rectTransform.anchoredPosition = anchoredPosition;
        return b;
    }
}

/// <summary>Writes every pointer event it gets into a shared log, as "name.Event".</summary>
public sealed class PointerProbe : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler,
    IBeginDragHandler, IDragHandler, IEndDragHandler, IPointerEnterHandler, IPointerExitHandler
{
    /// <summary>
    /// Probes given the same list record their order relative to each other; the name prefix tells
    /// them apart.
    /// </summary>
    public List<string> log = new();
    public Vector2 dragged;

    void Note(string e) => log.Add(name + "." + e);
    public void OnPointerDown(PointerEventData e) => Note("Down");
    public void OnPointerUp(PointerEventData e) => Note("Up");
    public void OnPointerClick(PointerEventData e) => Note("Click");
    public void OnBeginDrag(PointerEventData e) => Note("BeginDrag");
    /// <summary>
    /// Drag is noted once per log however many frames it lasts, which keeps expected logs
    /// independent of the step count. The movement is still summed each time.
    /// </summary>
    public void OnDrag(PointerEventData e) { dragged += e.delta; if (!log.Contains(name + ".Drag")) Note("Drag"); }
    public void OnEndDrag(PointerEventData e) => Note("EndDrag");
    public void OnPointerEnter(PointerEventData e) => Note("Enter");
    public void OnPointerExit(PointerEventData e) => Note("Exit");
}
