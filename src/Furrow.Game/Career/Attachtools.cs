/*
 * A click deactivates the button's own object, so showing it again is left to whoever activates
 * that object.
 */
using Furrow.Engine;

namespace Furrow.Game.Career;

/// <summary>The attach button: hides itself when pressed.</summary>
public sealed class Attachtools : Behaviour
{
    public static int state;

    protected override void Start() => state = 0;

    public void Click()
    {
        Debug.Log("attach");
        gameObject.SetActive(false);
    }

    internal static void ResetStatics() => state = 0;
}
