using Furrow.Engine;

namespace Furrow.Game.UI;

/// <summary>
/// Makes the HUD canvases invisible and deaf to the pointer while this result card is open, so only the dimmed
/// view and the card show (pieces peeking out round the card's edges read as clutter). The HUD keeps running:
/// its clock and readouts stay as they were for the card, and come back as they were when it closes.
/// </summary>
public sealed class HudAwayWhileOpen : Behaviour
{
    public CanvasGroup[] groups = Array.Empty<CanvasGroup>();

    float[] alphas = Array.Empty<float>();
    bool away;

    /// <summary>Adds the component to <paramref name="card"/>, with a group on each of <paramref name="canvases"/>.</summary>
    public static HudAwayWhileOpen On(GameObject card, params GameObject[] canvases)
    {
        var away = card.AddComponent<HudAwayWhileOpen>();
        away.groups = new CanvasGroup[canvases.Length];
        for (int i = 0; i < canvases.Length; i++)
            away.groups[i] = canvases[i].GetComponent<CanvasGroup>() ?? canvases[i].AddComponent<CanvasGroup>();
        away.alphas = new float[canvases.Length];
        return away;
    }

    protected override void OnEnable()
    {
        if (away) return;
        away = true;
        for (int i = 0; i < groups.Length; i++)
        {
            alphas[i] = groups[i].alpha;
            groups[i].alpha = 0f;
            groups[i].blocksRaycasts = false;
        }
    }

    protected override void OnDisable()
    {
        if (!away) return;
        away = false;
        for (int i = 0; i < groups.Length; i++)
        {
            if (!groups[i].IsAlive()) continue;
            groups[i].alpha = alphas[i];
            groups[i].blocksRaycasts = true;
        }
    }
}
