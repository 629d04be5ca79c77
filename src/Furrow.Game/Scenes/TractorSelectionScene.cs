/*
 * Sets up the truck choice menu: backdrop and camera first, then the canvas, the chooser with its
 * truck models, and the buttons that call it. ClassicTruckSelection does the work once the scene
 * runs; Build only hands it its models, texts, click sound and loading panel. Its object therefore
 * stays inactive until the last line, when everything it refers to exists.
 */
using System.Numerics;
using Furrow.Engine;
using Furrow.Game.Classic;
using Furrow.Game.Menus;
using Furrow.Game.Prefabs.Env2;
using Furrow.Game.Prefabs.Hud;
using Furrow.Game.Prefabs.Menus;
using static Furrow.Game.Scenes.MenuUi;

namespace Furrow.Game.Scenes;

/// <summary>"TractorSelection": the four trucks of the classic levels on the turntable, one at a time, and Next to drive.</summary>
public static class TractorSelectionScene
{
    public static void Build()
    {
        var stage = MenuBackdrop.Build();
        stage.camera.transform.position = MenuBackdrop.GarageCamera;
        stage.camera.transform.LookAt(MenuBackdrop.GarageLookAt);
        stage.turntable.gameObject.AddComponent<Turntable>();

        // The card sits under the truck, which the camera frames by the window's height: the HUD scales by the
        // height too, so a wide window does not lift the card over the wheels.
        var canvas = UiFactory.CreateCanvas("Canvas", matchWidthOrHeight: 1f);
        var t = canvas.transform;
        var click = ClickSource(t);
        var loading = ClassicUi.LoadingPanel(t);

        // Inactive while it is being filled, so the component cannot start with empty fields.
        var chooserGo = new GameObject("Truck Selection");
        chooserGo.SetActive(false);
        var chooser = chooserGo.AddComponent<ClassicTruckSelection>();
        chooser.buttonclick = click;
        chooser.loading = loading;
        chooser.names = ClassicArt.TruckNames;
        chooser.trucks = new GameObject?[ClassicArt.TruckCount];
        for (int i = 0; i < ClassicArt.TruckCount; i++)
        {
            // Trucks are numbered from 1 but stored from 0: truck 1 sits in trucks[0].
            int truck = i + 1;
            var model = Env2TractorModels.Build(ClassicArt.ModelOf(truck), stage.turntable, "Truck " + truck);
            // Raised by the turntable's height so the wheels rest on its top; as a child of the
            // turntable, the truck turns with it.
            model.transform.localPosition = new Vector3(0f, MenuBackdrop.TurntableHeight, 0f);
            model.transform.localRotation = Vectors.Euler(0f, 210f, 0f);
            ClassicArt.Paint(truck, model.transform.Find("Scaled/Body")?.gameObject);
            // The models share one spot and would overlap, so each starts hidden and is left to
            // the chooser to show.
            model.SetActive(false);
            chooser.trucks[i] = model;
        }

        Heading(t, "Heading", "Choose your truck", Top, new Vector2(0f, -64f), UiTheme.TitleSize);
        var card = Card(t, "Truck Card", Bottom, new Vector2(520f, 120f), new Vector2(0f, 130f), UiTheme.Cream);
        // Both texts start blank, since their content depends on the truck being shown; the
        // chooser holds the references to fill them.
        chooser.nameText = Label(card.transform, "Name", "", UiTheme.HeadingSize, Top, new Vector2(480f, 52f), new Vector2(0f, -12f), color: UiTheme.DeepGreen, bold: true);
        chooser.powerText = Label(card.transform, "Power", "", UiTheme.BodySize, Bottom, new Vector2(480f, 40f), new Vector2(0f, 16f), color: UiTheme.InkSoft);
        IconButton(t, "Previous", MenuIcons.Arrow(false), chooser.PreviousTruck, Left, 96f, new Vector2(60f, 0f), UiTheme.SecondaryButton);
        IconButton(t, "NextTruck", MenuIcons.Arrow(true), chooser.NextTruck, Right, 96f, new Vector2(-60f, 0f), UiTheme.SecondaryButton);
        var go = Button(t, "Next", "Drive", chooser.Next, BottomRight, new Vector2(260f, 84f), new Vector2(-40f, 40f), UiTheme.PrimaryButton, HudIcons.Play, 34);
        // Created before the back button, which needs it as an argument.
        var focus = Focus(canvas.gameObject, go.gameObject);
        BackButton(t, chooser.Back, focus);
        // Later siblings are drawn on top. The panel was created before the card and buttons, so
        // it has to move to the end to cover them.
        loading.transform.SetAsLastSibling();
        chooserGo.SetActive(true);
    }
}
