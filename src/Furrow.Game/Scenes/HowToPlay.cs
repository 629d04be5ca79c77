/*
 * Builds a help panel of captioned pictures and the button that opens it, all within a single call
 * to Place. Place takes a mode's pages from PagesOf, makes one animated image per page under a
 * common strip, then hands that strip to a UISlideShow on the panel. From then on the slide show
 * turns the pages, by itself or through the arrow buttons, while the open and close buttons only
 * switch the panel on and off. Nothing is kept in static state, so each call makes its own panel.
 */
using System.Numerics;
using Furrow.Engine;
using Furrow.Game.Career.Content;
using Furrow.Game.Prefabs.Hud;
using Furrow.Game.Prefabs.Menus;
using Furrow.Game.UI;
using static Furrow.Game.Scenes.MenuUi;

namespace Furrow.Game.Scenes;

/// <summary>
/// Each mode's how-to-play gallery: a button on the mode's level selection opens a slide show of the steps of one
/// of its levels, drawn from the game's own icons.
/// </summary>
internal static class HowToPlay
{
    public const string PanelName = "How To Play", ButtonName = "HowToPlayButton", SlidesName = "Slides";
    /// <summary>
    /// Passed to the open, hide and show clips alike, so a slide that leaves takes as long as the
    /// one that arrives.
    /// </summary>
    public const float ChangeSeconds = 0.6f;

    /// <summary>The modes with a gallery.</summary>
    public enum Gallery { Classic, TractorCareer, DroneCareer, Harvester }

    /// <summary>
    /// Classic has no arm of its own: it falls to the last one, as would a new Gallery value until
    /// it gets its own pages. Pictures are delegates, so a sprite is only asked for when Place
    /// builds its slide. Captions are fixed text, not read from level data, so a change to the
    /// rules they describe must be made here too.
    /// </summary>
    static (string caption, Func<Sprite> picture)[] PagesOf(Gallery gallery) => gallery switch
    {
        Gallery.TractorCareer => new (string, Func<Sprite>)[]
        {
            ("Walk to your tractor and climb in (some levels start you at the wheel).", () => HudIcons.Tractor(0)),
            ("Follow the arrow to the tool stand and hitch the level's tool.", () => HudIcons.Tool(ToolKind.Hull)),
            ("Work the whole field until its bar is full.", () => HudIcons.Wheat),
            ("Take the tool back to its stand, then drive to the finish flag.", () => HudIcons.Flag),
            ("Every level wears the tractor a little: repair it in the garage.", () => HudIcons.Wrench),
        },
        Gallery.DroneCareer => new (string, Func<Sprite>)[]
        {
            ("Fly down onto the yellow pad to pick up the level's tool.", () => MenuIcons.Drone),
            ("Sweep low over the field row by row: the tool works only near the ground.", () => HudIcons.Tool(ToolKind.Watering)),
            ("Trees, poles, wires and ponds cost health; a knock counts once a second.", () => HudIcons.Heart),
            ("Thrust drains the battery and hovering is free; watch the power bar.", () => HudIcons.Fuel),
            ("Bring the tool back to its pad and land under the finish arch.", () => HudIcons.Flag),
        },
        Gallery.Harvester => new (string, Func<Sprite>)[]
        {
            ("Drive the combine through the crop to cut it, row after row.", () => MenuIcons.Harvester),
            ("Each full load joins the chain as a wagon behind you: turn wide.", () => HudIcons.Wheat),
            ("Rocks, bales, logs and crates wreck the combine.", () => HudIcons.Heart),
            ("From level 4 a rival combine works its own patch; what it cuts counts for nobody.", () => HudIcons.Sunflower),
            ("Fill the bar to win the level and its reward.", () => HudIcons.Coin),
        },
        _ => new (string, Func<Sprite>)[]
        {
            ("Pick an open level on the strip, then tap the play button.", () => ClassicArt.LevelCard(1, lit: true)),
            ("Choose one of four trucks: the stronger the engine, the faster it works.", () => HudIcons.Tractor(0)),
            ("Drive to the tool under the light beam to start the job.", () => HudIcons.Tool(ToolKind.Hull)),
            ("With the planer hitched, drive over the sand heaps until the ground is flat.", () => HudIcons.Tool(ToolKind.Planer)),
            ("Finish every job before the clock runs out. Esc pauses.", () => HudIcons.Timer),
        },
    };

    /// <summary>Puts the gallery button at the bottom left of <paramref name="screen"/> and the hidden gallery of <paramref name="gallery"/> over it.</summary>
    public static UISlideShow Place(Transform screen, Gallery gallery)
    {
        var pages = PagesOf(gallery);
        // Place never hides the panel itself; it relies on Screen returning it inactive, and the
        // button made at the end switches it on.
        var panel = Screen(screen, PanelName);
        var shade = UiFactory.CreateImage(panel.transform, "Shade", null, UiTheme.Shade);
        UiFactory.Stretch(shade.rectTransform);
        var card = Card(panel.transform, "Card", Center, new Vector2(720f, 520f), Vector2.Zero, UiTheme.Cream);
        Label(card.transform, "Title", "How to play", UiTheme.HeadingSize, Top, new Vector2(600f, 56f), new Vector2(0f, -16f), color: UiTheme.DeepGreen, bold: true);

        var slides = UiFactory.CreateRect(SlidesName, card.transform);
        UiFactory.Place(slides, Center, new Vector2(640f, 360f), new Vector2(0f, 0f));
        var controller = AnimatorPresets.Triggered("Slide", 0f,
            (UISlideShow.Open, ProceduralClips.Relative("open", ChangeSeconds, WrapMode.Once)),
            (UISlideShow.Hide, ProceduralClips.Relative("hide", ChangeSeconds, WrapMode.Once)),
            (UISlideShow.Show, ProceduralClips.Relative("show", ChangeSeconds, WrapMode.Once)));
        // The page on top is the last child and Next brings up the first one, so page 1 goes last and the rest in order.
        for (int n = 1; n <= pages.Length; n++)
        {
            // With five pages, n runs 1 to 5 and i gives 1, 2, 3, 4, 0, so the children are Slide
            // 2, 3, 4, 5 and then Slide 1.
            int i = n % pages.Length;
            var (caption, picture) = pages[i];
            var slide = UiFactory.CreateImage(slides, "Slide " + (i + 1), picture(), Color.white);
            UiFactory.Place(slide.rectTransform, Top, new Vector2(240f, 240f), Vector2.Zero);
            slide.type = Image.Type.Filled;
            slide.preserveAspect = true;
            slide.gameObject.AddComponent<Animator>().runtimeAnimatorController = controller;
            // The caption is a child of its slide, so it moves with it. The centred pivot puts its
            // middle 110 units below the picture's lower edge; being 90 high, it starts 65 below
            // that edge.
            var text = Label(slide.transform, "Caption", caption, UiTheme.BodySize, Bottom, new Vector2(620f, 90f), new Vector2(0f, -110f), color: UiTheme.Ink, pivot: new Vector2(0.5f, 0.5f));
            // Long captions shrink to fit the box, and the maximum below keeps short ones from
            // growing past the body size.
            text.resizeTextForBestFit = true;
            text.resizeTextMaxSize = UiTheme.BodySize;
            slide.gameObject.AddComponent<SlideFill>().caption = text.gameObject;
        }

        var show = panel.AddComponent<UISlideShow>();
        // The strip's children are the slides alone; the title and buttons hang from the card,
        // which keeps them out of the slide show's source.
        show.slideSource = slides.gameObject;
        show.slideShowMethod = SlideShowEffects.Random;
        show.autoSlideOn = true;
        show.slideShowTime = 5f;
        // The arrows come after the slide show because they bind to its methods, and after the
        // strip so that they draw above it where their edges overlap.
        IconButton(card.transform, "Previous", MenuIcons.Arrow(false), show.OnPreviousImage, Left, 72f, new Vector2(16f, 0f), UiTheme.SecondaryButton);
        IconButton(card.transform, "Next", MenuIcons.Arrow(true), show.OnNextImage, Right, 72f, new Vector2(-16f, 0f), UiTheme.SecondaryButton);
        // Closing only deactivates the panel, so the same slides are there when it is opened
        // again.
        var close = Button(card.transform, "Close", "Got it", () => panel.SetActive(false), Bottom, new Vector2(220f, 64f), new Vector2(0f, 20f), UiTheme.PrimaryButton, HudIcons.Check, UiTheme.BodySize);
        var focus = Focus(panel, close.gameObject);
        focus.back = close;

        // Parented to the screen, because as a child of the panel it would be hidden along with
        // it.
        Button(screen, ButtonName, "How to play", () => panel.SetActive(true), BottomLeft, new Vector2(230f, 60f), new Vector2(24f, 24f), UiTheme.Wheat, HudIcons.Flag, UiTheme.BodySize);
        return show;
    }
}
