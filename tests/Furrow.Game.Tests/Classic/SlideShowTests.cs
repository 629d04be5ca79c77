/*
 * Drives the how-to-play slide show the way a player does, by clicking in a headless game, and
 * reads the result from the object tree. The first class opens the gallery from the level
 * selection scene and checks paging, timed advance, random effects and slides built at run time;
 * the second goes through the main menu and checks the galleries of three modes. In both, the page
 * being shown is the last child of the slide source. Clicks and component changes need frames
 * stepped after them wherever the code under test works over time.
 */
using Furrow.Engine;
using Furrow.Game.Core;
using Furrow.Game.Scenes;
using Furrow.Game.UI;
using Furrow.Testing;

namespace Furrow.Game.Tests.Classic;

public sealed class SlideShowTests : IDisposable
{
    readonly GameHarness game = new();

    public void Dispose() => game.Dispose();

    /// <summary>
    /// Goes to the gallery by its button, so the scene's own wiring is tested too. The step after
    /// the click gives the opened panel a frame before a test touches the show.
    /// </summary>
    UISlideShow Gallery()
    {
        game.Start(SceneNames.LevelSelection);
        game.Step();
        game.Click("Canvas/" + HowToPlay.ButtonName);
        game.Step();
        return game.FindComponent<UISlideShow>();
    }

    /// <summary>
    /// The page on top is the last child, so a page change is seen as another name at index
    /// childCount - 1. The show needs at least one slide, or the index would be -1.
    /// </summary>
    string Top(UISlideShow show) => show.slideSource!.transform.GetChild(show.slideSource.transform.childCount - 1).name;

    [Fact]
    public void Gallery_OpensOnTheFirstPage_AndNextTwiceInsideTheLockChangesOnce()
    {
        var show = Gallery();
        Assert.Equal("Slide 1", Top(show));
        game.Click("Canvas/" + HowToPlay.PanelName + "/Card/Next");
        // No frame is stepped between the two clicks, so the second falls inside the change that
        // the first began and is dropped: the top is Slide 2, not Slide 3.
        game.Click("Canvas/" + HowToPlay.PanelName + "/Card/Next");
        Assert.Equal("Slide 2", Top(show));
        // A tenth of a second more than the change takes, so the lock has ended and the next click
        // counts.
        game.StepSeconds(HowToPlay.ChangeSeconds + 0.1f);
        game.Click("Canvas/" + HowToPlay.PanelName + "/Card/Next");
        Assert.Equal("Slide 3", Top(show));
        game.StepSeconds(HowToPlay.ChangeSeconds + 0.1f);
        game.Click("Canvas/" + HowToPlay.PanelName + "/Card/Previous");
        Assert.Equal("Slide 2", Top(show));
    }

    [Fact]
    public void Gallery_AdvancesByItself_AndOnlyThePageOnTopShowsItsWords()
    {
        var show = Gallery();
        game.StepSeconds(show.slideShowTime + 0.2f);
        Assert.Equal("Slide 2", Top(show));
        // Lets the change run to its end first; the caption count and the full fill below hold for
        // a settled page.
        game.StepSeconds(HowToPlay.ChangeSeconds);
        int captions = 0;
        var slides = show.slideSource!.transform;
        for (int i = 0; i < slides.childCount; i++)
            if (slides.GetChild(i).Find("Caption")!.gameObject.activeSelf) captions++;
        Assert.Equal(1, captions);
        Assert.Equal(1f, show.slideSource.transform.Find("Slide 2")!.GetComponent<Image>()!.fillAmount);
    }

    [Fact]
    public void RandomEffect_NeverPicksRandomItself()
    {
        var show = Gallery();
        show.slideShowMethod = SlideShowEffects.Random;
        var seen = new HashSet<Image.FillMethod>();
        // Forty draws make a missed effect unlikely: if five effects were equally likely, a given
        // one would be absent with a chance of 0.8^40, about 0.013 %.
        for (int i = 0; i < 40; i++)
        {
            show.OnNextImage();
            seen.Add(show.currentObj!.GetComponent<Image>()!.fillMethod);
            // Clears the hold by hand, so that forty changes can follow one another without
            // stepping through each one's duration.
            show.onHoldNextClick = false;
        }
        Assert.Equal(5, seen.Count);
    }

    [Fact]
    public void EmptyShow_LogsThatItCannotStart_AndLoaderBuildsSlidesThenStarts()
    {
        var go = new GameObject("Show");
        // Kept inactive until slideSource is set, so the show wakes up with its container in place
        // and fails for having no slides in it.
        go.SetActive(false);
        var container = new GameObject("Slides", go.transform);
        var show = go.AddComponent<UISlideShow>();
        show.slideSource = container;
        go.SetActive(true);
        game.Step();
        Assert.True(game.LogContains("Slide show cannot start"));

        var template = new GameObject("Template");
        template.AddComponent<Image>();
        template.AddComponent<Animator>();
        template.SetActive(false);
        show.LoadingImagesAtRuntime = true;
        var loader = new GameObject("Loader").AddComponent<ImageLoader>();
        // The loader is already on an active object here, so its fields are filled after it is
        // added; the slides are built from them in the steps that follow.
        loader.slide = template;
        loader.slideSource = container;
        loader.slideImageCollection = new Sprite?[] { Prefabs.Hud.HudIcons.Coin, Prefabs.Hud.HudIcons.Star };
        game.Step(3);
        Assert.Equal(2, container.transform.childCount);
        // Index 1 holds the second sprite, so slides keep the order of the collection.
        Assert.Same(Prefabs.Hud.HudIcons.Star, container.transform.GetChild(1).GetComponent<Image>()!.sprite);
    }
}

/// <summary>The careers' and the harvester's level selections each open a gallery of their own mode.</summary>
public sealed class ModeGalleryTests : IDisposable
{
    readonly Menus.MenuGame menu = new();

    public void Dispose() => menu.Dispose();

    /// <summary>
    /// Each row gives the menu card to open, the level panel it leads to and the opening words of
    /// that mode's first caption, which tell the three galleries apart.
    /// </summary>
    [Theory]
    [InlineData("Tractor", MainMenuScene.TractorLevels, "Walk to your tractor")]
    [InlineData("Drone", MainMenuScene.DroneLevels, "Fly down onto the yellow pad")]
    [InlineData("Harvester", MainMenuScene.HarvesterLevels, "Drive the combine")]
    public void LevelSelection_HowToPlay_OpensThatModesGallery_AndGotItClosesIt(string card, string panel, string firstWords)
    {
        var game = menu.game;
        menu.StartMenu();
        menu.OpenLevels(card);
        string gallery = Menus.MenuGame.Root + panel + "/" + HowToPlay.PanelName;
        // Closed before the click, so the later check proves that the button opened it.
        Assert.False(menu.Shown(gallery));
        Assert.True(game.Click(Menus.MenuGame.Root + panel + "/" + HowToPlay.ButtonName));
        game.Step();
        Assert.True(menu.Shown(gallery));
        var show = game.Find(gallery).GetComponent<UISlideShow>()!;
        var slides = show.slideSource!.transform;
        var top = slides.GetChild(slides.childCount - 1);
        Assert.Equal("Slide 1", top.name);
        Assert.StartsWith(firstWords, top.Find("Caption")!.GetComponent<Text>()!.text, StringComparison.Ordinal);
        Assert.True(game.Click(gallery + "/Card/Close"));
        game.Step();
        Assert.False(menu.Shown(gallery));
        Assert.True(menu.Shown(Menus.MenuGame.Root + panel), "the level selection stays open under it");
    }
}
