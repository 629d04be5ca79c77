using System.Collections;
using System.Globalization;
using System.Numerics;
using Furrow.Engine;

namespace Furrow.Game.Util;

/// <summary>
/// Measures the frame rate every <see cref="frequency"/> seconds into <see cref="fps"/> and shows it in a small
/// label 100 px in from the right edge and 10 px below the top, 150 x 20 px.
/// </summary>
public sealed class MobileUtilsScript : Behaviour
{
    public int FramesPerSec;
    public float frequency = 1f;
    public string fps = "";

    /// <summary>The label showing <see cref="fps"/>, made at start on its own top-most pixel canvas.</summary>
    public Text? label;

    protected override void Start()
    {
        if (label == null) label = MakeLabel(transform);
        StartCoroutine(Measure());
    }

    protected override void Update()
    {
        if (label != null) label.text = fps;
    }

    static Text MakeLabel(Transform parent)
    {
        var go = new GameObject("FPS", parent);
        go.AddComponent<RectTransform>();
        // No scaler: one canvas unit is one pixel, as the label's placement is given in pixels.
        go.AddComponent<Canvas>().sortingOrder = short.MaxValue;
        var text = UiFactory.CreateText(go.transform, "Label", "", 14, TextAnchor.UpperLeft, Color.white);
        text.raycastTarget = false;
        UiFactory.Place(text.rectTransform, new Vector2(1f, 1f), new Vector2(150f, 20f), new Vector2(-100f, -10f), new Vector2(0f, 1f));
        return text;
    }

    IEnumerator Measure()
    {
        WaitForSeconds? wait = null;
        while (true)
        {
            int framesThen = Time.frameCount;
            float timeThen = Time.realtimeSinceStartup;
            if (wait == null || wait.seconds != frequency) wait = new WaitForSeconds(frequency);
            yield return wait;
            float span = Time.realtimeSinceStartup - timeThen;
            // No real time passed (a stalled clock): keep the last reading rather than divide by zero.
            if (span <= 0f) continue;
            FramesPerSec = (int)MathF.Round((Time.frameCount - framesThen) / span);
            fps = string.Format(CultureInfo.InvariantCulture, "FPS: {0}", FramesPerSec);
        }
    }
}
