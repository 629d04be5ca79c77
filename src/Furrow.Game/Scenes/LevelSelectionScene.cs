using System.Numerics;
using Furrow.Engine;
using Furrow.Game.Classic;
using Furrow.Game.Core;
using Furrow.Game.Menus;
using Furrow.Game.Prefabs.Hud;
using Furrow.Game.Prefabs.Menus;
using Furrow.Game.UI;
using static Furrow.Game.Scenes.MenuUi;

namespace Furrow.Game.Scenes;

/// <summary>
/// "Level Selection", the classic levels' picker: ten level cards hang in a strip in front of the machine shed;
/// the player drags or pages the strip, taps a card to pick it and taps Drive to choose a truck. Locks follow
/// the classic levels' own progress.
/// </summary>
public static class LevelSelectionScene
{
    public const string StripName = "Level Strip", DriveName = "Drive", LeftName = "Left Arrow", RightName = "Right Arrow";
    public const float CardSpacing = 2.1f;
    /// <summary>Strip positions that centre levels 1 to 5 and 6 to 10 in the view.</summary>
    /// <summary>Distance of the paging arrows from the middle (either side of Drive), for a 3:2 screen.</summary>
    public const float ArrowX = 2.3f;
    const float ButtonRowY = -1.45f;
    public const float FirstPageX = -2f * CardSpacing, SecondPageX = -7f * CardSpacing;

    public static void Build()
    {
        ClassicArt.RegisterLevelPictures();
        var stage = MenuBackdrop.Build();
        // The strip hangs where the turntable's showpiece would stand, so the turntable is put away.
        stage.turntable.gameObject.SetActive(false);
        stage.camera.transform.position = new Vector3(0f, 2.2f, -7.6f);
        stage.camera.transform.LookAt(new Vector3(0f, 1.9f, 2f));

        var canvas = UiFactory.CreateCanvas("Canvas");
        var click = ClickSource(canvas.transform);
        var loading = ClassicUi.LoadingPanel(canvas.transform);

        var selectorGo = new GameObject("Level Selection");
        selectorGo.SetActive(false);
        var levels = selectorGo.AddComponent<LevelSelectionScript>();
        levels.olderLevelSet = true;
        levels.selectionType = LevelSelectionScript.SelectionType.TruckLevelSelection;
        levels.buttonclick = click;
        levels.loadingPanel = loading;

        // The strip: cards along x in front of the shed, each with its lock as its first child.
        var holder = new GameObject("Strip Holder");
        holder.transform.position = new Vector3(0f, 2.1f, 2f);
        var strip = new GameObject(StripName, holder.transform);
        strip.transform.localPosition = new Vector3(FirstPageX, 0f, 0f);
        levels.LevelImages = new GameObject?[ClassicLevels.Count];
        for (int i = 0; i < ClassicLevels.Count; i++)
        {
            var card = SpriteObject("Level " + (i + 1), ClassicArt.LevelCard(i + 1, lit: false), strip.transform, new Vector3(i * CardSpacing, 0f, 0f), 1.1f);
            var lockSprite = SpriteObject("Lock", ClassicArt.Lock, card.transform, new Vector3(0f, 0f, -0.03f), 1f, collider: false);
            lockSprite.transform.SetAsFirstSibling();
            levels.LevelImages[i] = card;
        }

        // The arrows flank Drive below the strip: at the strip's ends they covered a card on any screen wider
        // than the page of five. Placed for a 3:2 screen, they spread a little on wider ones.
        levels.rightBtn = SpriteObject(RightName, RoundSprite(true), holder.transform, new Vector3(ArrowX, ButtonRowY, -0.6f), 0.55f);
        levels.leftBtn = SpriteObject(LeftName, RoundSprite(false), holder.transform, new Vector3(-ArrowX, ButtonRowY, -0.6f), 0.55f);
        foreach (var arrow in new[] { levels.rightBtn, levels.leftBtn }) arrow.AddComponent<MultiResSprite>().MultiresScale = false;
        levels.leftBtn.SetActive(false);
        levels.driveBtn = SpriteObject(DriveName, DriveSprite, holder.transform, new Vector3(0f, ButtonRowY, -0.6f), 0.8f);
        // Only the pill takes taps: the picture's clear margin reaches up over the cards' lower edge.
        var pill = levels.driveBtn.GetComponent<BoxCollider>()!;
        pill.size = new Vector3(pill.size.X * DrivePillSize.X, pill.size.Y * DrivePillSize.Y, pill.size.Z);
        var look = levels.driveBtn.AddComponent<BtnScript>();
        look.normalBtnSprite = DriveSprite;
        look.pressBtnSprite = DrivePressedSprite;

        var input = selectorGo.AddComponent<ClassicStripInput>();
        input.levels = levels;
        input.view = stage.camera;
        input.strip = strip.transform;
        input.firstPageX = FirstPageX;
        input.secondPageX = SecondPageX;
        input.minX = SecondPageX - 1f;
        input.maxX = FirstPageX + 1f;

        var t = canvas.transform;
        Heading(t, "Heading", "Classic levels", Top, new Vector2(0f, -64f), UiTheme.TitleSize);
        // Below the play button, on open ground: higher up it would cross the strip's rail.
        Label(t, "Hint", "Drag the strip or tap the arrows. Tap a level, then the play button.", UiTheme.BodySize, Bottom, new Vector2(820f, 36f), new Vector2(0f, 120f), color: UiTheme.Paper, bold: true, pivot: new Vector2(0.5f, 0.5f))
            .gameObject.AddComponent<Outline>().effectColor = new Color(0f, 0f, 0f, 0.55f);
        var focus = Focus(canvas.gameObject, null);
        BackButton(t, () => SceneManager.LoadScene(SceneNames.MainMenu), focus);
        levels.lockDialog = Note(t, "LockDialog", "Locked! Finish the level before it first.", 0f, new Vector2(0f, -250f), UiTheme.BarnRed, 640f);
        HowToPlay.Place(t, HowToPlay.Gallery.Classic);
        loading.transform.SetAsLastSibling();
        selectorGo.SetActive(true);
    }

    /// <summary>A flat picture in the world facing the camera's way, with a thin box to tap.</summary>
    internal static GameObject SpriteObject(string name, Sprite sprite, Transform parent, Vector3 at, float scale, bool collider = true)
    {
        var go = new GameObject(name, parent);
        go.transform.localPosition = at;
        go.transform.localScale = new Vector3(scale);
        var sr = go.AddComponent<SpriteRenderer>();
        sr.sprite = sprite;
        if (collider)
        {
            var box = go.AddComponent<BoxCollider>();
            box.size = new Vector3(sr.size.X, sr.size.Y, 0.1f);
        }
        return go;
    }

    static Sprite RoundSprite(bool right) => IconCanvas.Cached("classic-arrow-" + (right ? "right" : "left"), c =>
    {
        c.Disc(new Vector2(0.5f, 0.5f), 0.46f, UiTheme.DeepGreen).Ring(new Vector2(0.5f, 0.5f), 0.44f, 0.04f, UiTheme.Cream);
        float s = right ? 1f : -1f;
        c.Line(new Vector2(0.5f - 0.1f * s, 0.7f), new Vector2(0.5f + 0.12f * s, 0.5f), 0.1f, UiTheme.Paper);
        c.Line(new Vector2(0.5f + 0.12f * s, 0.5f), new Vector2(0.5f - 0.1f * s, 0.3f), 0.1f, UiTheme.Paper);
    });

    /// <summary>The Drive pill's share of its square picture.</summary>
    static readonly Vector2 DrivePillSize = new(0.96f, 0.44f);

    static Sprite DriveSprite => DriveLook("classic-drive", UiTheme.DeepGreen);
    static Sprite DrivePressedSprite => DriveLook("classic-drive-pressed", UiTheme.LeafGreen);

    static Sprite DriveLook(string name, Color face) => IconCanvas.Cached(name, c =>
    {
        c.Box(new Vector2(0.5f, 0.5f), DrivePillSize / 2f, 0.2f, UiTheme.LeafGreen).Box(new Vector2(0.5f, 0.5f), new Vector2(0.45f, 0.19f), 0.18f, face);
        c.Polygon(UiTheme.Paper, 0.02f, new Vector2(0.4f, 0.38f), new Vector2(0.4f, 0.62f), new Vector2(0.62f, 0.5f));
    }, 256);
}
