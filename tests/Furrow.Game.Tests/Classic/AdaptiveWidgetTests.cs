/*
 * Checks three small interface parts: a button that counts taps, arrows that scroll a list while
 * held, and links that open a page. Button and Press serve the tap test: one builds a camera and a
 * button in front of it, the other plays a touch as pointer input over several frames. The scroll
 * and link tests build their own objects and step once, so that the components have started before
 * they are used.
 */
using System.Numerics;
using Furrow.Engine;
using Furrow.Game.Scenes;
using Furrow.Game.UI;
using Furrow.Packages.RichText;
using Furrow.Testing;

namespace Furrow.Game.Tests.Classic;

public sealed class AdaptiveWidgetTests : IDisposable
{
    readonly GameHarness game = new(registerGameScenes: false);

    public void Dispose() => game.Dispose();

    DialogButton Button(out List<GameObject> clicks)
    {
        var camGo = new GameObject("Cam") { tag = Camera.MainCameraTag };
        camGo.AddComponent<Camera>();
        // The camera looks at the origin from 10 units back, so the button there lies under the
        // middle of the screen.
        camGo.transform.position = new Vector3(0, 0, -10);
        var go = new GameObject("Dialog Button");
        go.AddComponent<BoxCollider>().size = new Vector3(1f, 1f, 0.1f);
        go.AddComponent<SpriteRenderer>();
        var b = go.AddComponent<DialogButton>();
        b.MultiresPosition = b.MultiresScale = false;
        var got = new List<GameObject>();
        b.TouchDown_Click_Event += got.Add;
        clicks = got;
        game.Step();
        return b;
    }

    void Press(Vector2 from, Vector2 to)
    {
        // Press at one point, move while held, release at the other. Two frames follow each change
        // so that the button can see it.
        game.Pointer(from, true);
        game.Step(2);
        game.Pointer(to, true);
        game.Step(2);
        game.Pointer(to, false);
        game.Step(2);
    }

    [Fact]
    public void DialogButton_CountsOnlyATapThatStartsAndEndsOnIt_EvenDisabled()
    {
        var b = Button(out var clicks);
        var on = new Vector2(Screen.width / 2f, Screen.height / 2f);
        var off = new Vector2(20f, 20f);
        Press(off, on);
        Press(on, off);
        Assert.Empty(clicks);
        b.SetDisable(true);
        Press(on, on);
        Assert.Equal(new[] { b.gameObject }, clicks);
        // A disabled button still reports its tap, but an inactive one does not, so the count
        // stays at 1.
        b.SetActive(false);
        Press(on, on);
        Assert.Single(clicks);
    }

    [Theory]
    [InlineData(true, 0.4f, 0f)]
    [InlineData(false, 0.6f, 1f)]
    public void ScrollArrows_StepPerFrameWhileHeld_AndStopAtTheEnd(bool towardsStart, float afterTen, float end)
    {
        var canvas = UiFactory.CreateCanvas("UI");
        var view = UiFactory.CreateRect("View", canvas.transform);
        var scroll = view.gameObject.AddComponent<ScrollRect>();
        var content = UiFactory.CreateRect("Content", view);
        // The content is far wider than the view, which gives the arrows room to scroll.
        content.sizeDelta = new Vector2(4000f, 100f);
        scroll.content = content;
        var arrows = view.gameObject.AddComponent<ScrollRectScript>();
        game.Step();
        scroll.horizontalNormalizedPosition = 0.5f;
        // The Up methods start the movement and the Down methods end it. Ten frames move 0.1, so
        // one frame moves 0.01; 80 more would pass the end, and the position stops at 0 or 1.
        if (towardsStart) arrows.RightUp(); else arrows.LeftUp();
        game.Step(10);
        Assert.Equal(afterTen, scroll.horizontalNormalizedPosition, 3);
        game.Step(80);
        Assert.Equal(end, scroll.horizontalNormalizedPosition, 3);
        if (towardsStart) arrows.RightDown(); else arrows.LeftDown();
        scroll.horizontalNormalizedPosition = 0.5f;
        game.Step(5);
        Assert.Equal(0.5f, scroll.horizontalNormalizedPosition, 3);
    }

    [Fact]
    public void LegalLinks_OpenTheirPage_AndAnUnknownNameOpensNothing()
    {
        var go = new GameObject("Links");
        go.AddComponent<LinkText>();
        var links = go.AddComponent<HrefManager>();
        links.hyperLinkDetails.Add(new HyperLinkDetails { hyperlinkName = "privacy", hyperlinkURL = "https://furrow.example/privacy" });
        game.Step();
        go.GetComponent<LinkText>()!.onHrefClick.Invoke("privacy");
        // Names match by exact case: "Privacy" is logged as a click but opens nothing.
        links.OnHrefClick("Privacy");
        Assert.Equal(new[] { new Uri("https://furrow.example/privacy") }, game.OpenedUrls);
        Assert.True(game.LogContains("Click on the Privacy"));
    }
}
