using System.Collections;
using Furrow.Engine;

namespace Furrow.Game.Career;

/// <summary>A row of hint pictures shown one at a time, moving on every two real seconds for as long as it lives.</summary>
public sealed class SuggestionHandler : Behaviour
{
    /// <summary>Game seconds before the first hint shows.</summary>
    public const float FirstDelay = 1f;
    /// <summary>Real seconds each hint shows.</summary>
    public const float CycleSeconds = 2f;

    public GameObject?[] hints = Array.Empty<GameObject?>();
    public int index;
    public int preIndex;

    protected override void Start() => StartCoroutine(Run());

    IEnumerator Run()
    {
        yield return new WaitForSeconds(FirstDelay);
        if (hints.Length == 0) yield break;
        if ((uint)index >= (uint)hints.Length) index = 0;
        hints[index]?.SetActive(true);
        while (true)
        {
            yield return new WaitForSecondsRealtime(CycleSeconds);
            index = index + 1 >= hints.Length ? 0 : index + 1;
            hints[index]?.SetActive(true);
            if ((uint)preIndex < (uint)hints.Length) hints[preIndex]?.SetActive(false);
            preIndex = index;
        }
    }
}
