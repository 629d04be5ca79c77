using Furrow.Engine;

namespace Furrow.Game.Career;

#pragma warning disable CS8981 // the lower-case name is the one the scenes use
/// <summary>The attach and detach lever button: clicks when pressed.</summary>
public sealed class attachdettachscipt : Behaviour
{
    /// <summary>Carries the click sound.</summary>
    public GameObject? buttonclick;
    public Sprite? lever1, lever2;
    public int state;

    protected override void Start() => state = 0;

    public void Click()
    {
        CareerLinks.Click(buttonclick);
        Debug.Log("attach deattach");
    }
}
