using Furrow.Engine;

namespace Furrow.Game.UI;

/// <summary>Keyboard and gamepad focus for HUD panels that wait for a press: Enter and the arrows work the open one.</summary>
public static class ModalFocus
{
    /// <summary>The first of <paramref name="modals"/> on screen (or -1) and its first button from <paramref name="primaries"/>.</summary>
    public static int Active(GameObject?[] modals, Button?[] primaries, out Button? primary)
    {
        for (int i = 0; i < modals.Length; i++)
        {
            if (modals[i] is { } m && m.activeInHierarchy)
            {
                primary = primaries[i];
                return i;
            }
        }
        primary = null;
        return -1;
    }

    /// <summary>Puts the focus on <paramref name="primary"/> whenever it is nowhere inside <paramref name="modal"/>.</summary>
    public static void Keep(GameObject modal, Selectable? primary)
    {
        var es = EventSystem.current;
        if (es == null) return;
        es.KeepKeysForPanel();
        if (primary == null || !primary.gameObject.activeInHierarchy) return;
        var sel = es.currentSelectedGameObject;
        if (sel == null || !sel.activeInHierarchy || !sel.transform.IsChildOf(modal.transform)) es.SetSelectedGameObject(primary.gameObject);
    }
}
