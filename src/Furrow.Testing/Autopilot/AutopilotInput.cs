using System.Numerics;
using Furrow.Engine;

namespace Furrow.Testing.Autopilot;

/// <summary>What every mode's autopilot does the way a player does: click a control on screen, and find a way on the navigation mesh.</summary>
public static class AutopilotInput
{
    /// <summary>
    /// Clicks <paramref name="control"/> through the event system, only when it can take the click and lies on top
    /// at its centre; false when the click did not reach it.
    /// </summary>
    public static bool Click(Selectable? control)
    {
        if (control == null || !control.isActiveAndEnabled || !control.IsInteractable()) return false;
        if (control.transform is RectTransform rt)
        {
            Canvas.ForceUpdateCanvases();
            var hit = EventSystem.Raycast(rt.worldRect.center, includeWorld: false);
            if (ExecuteEvents.GetEventHandler<IPointerClickHandler>(hit.gameObject) != control.gameObject) return false;
        }
        ExecuteEvents.Execute(control.gameObject, new PointerEventData { button = PointerEventData.InputButton.Left }, ExecuteEvents.pointerClickHandler);
        return true;
    }

    /// <summary>
    /// Moves the driving stick (the "Horizontal" and "Vertical" axes) to <paramref name="stick"/>, writing only when it
    /// moved from <paramref name="held"/>, as a hand resting on a stick would.
    /// </summary>
    public static void MoveStick(ref Vector2 held, Vector2 stick)
    {
        if (stick == held) return;
        held = stick;
        Input.SetVirtualAxis("Horizontal", stick.X);
        Input.SetVirtualAxis("Vertical", stick.Y);
    }

    /// <summary>Adds the corners of the way from <paramref name="from"/> to <paramref name="to"/> to <paramref name="plan"/>, or the straight line when there is none.</summary>
    public static void AppendPath(List<Vector3> plan, Vector3 from, Vector3 to, NavMeshPath scratch, Vector3[] corners)
    {
        if (NavMesh.CalculatePath(from, to, NavMesh.AllAreas, scratch) && scratch.cornerCount >= 2)
        {
            int n = scratch.GetCornersNonAlloc(corners);
            for (int i = 0; i < n; i++) plan.Add(corners[i]);
        }
        else
        {
            plan.Add(from);
            plan.Add(to);
        }
    }
}
