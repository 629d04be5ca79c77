/*
 * Builds the tractor garage and the drone garage, both as a canvas screen and as a stage on the
 * turntable, and records them on the shared Refs object. For either kind, Build adds the container
 * component to a switched-off stage, has BuildScreen fill the fields both kinds share, then hangs
 * the models, materials and effects on it. Array positions tie it together: price, data card,
 * model and materials at index i belong to vehicle i. MenuModes.Build has to run earlier, because
 * the level panels it stores on Refs are read here and are handed the finished garages by the
 * closing WireGarages call.
 */
using System.Globalization;
using System.Numerics;
using Furrow.Engine;
using Furrow.Game.Garage;
using Furrow.Game.Menus;
using Furrow.Game.Prefabs;
using Furrow.Game.Prefabs.Env2;
using Furrow.Game.Prefabs.Hud;
using Furrow.Game.Prefabs.Menus;
using static Furrow.Game.Scenes.MenuUi;

namespace Furrow.Game.Scenes;

/// <summary>
/// The two garages: each a screen (card, condition, price, buttons) and a stage on the turntable with the
/// vehicles and their damage and repair effects. The tractors are the career's own models.
/// </summary>
internal static class MenuGarage
{
    /// <summary>How a worn-out vehicle looks: its colours dulled towards rust.</summary>
    static Material? worn;
    /// <summary>
    /// Used for the card widths and again for the browse arrows, so an arrow moves along when its
    /// card is widened. The maintenance message and the repair button under the condition card
    /// spell out their own 310.
    /// </summary>
    const float SpecWidth = 330f, ConditionWidth = 310f;

    /// <summary>
    /// Made on first use and then kept in the static field, so the tractors and drones share one
    /// material. Changing its colour at run time changes all worn vehicles at once.
    /// </summary>
    static Material Worn => worn ??= new Material(MaterialShading.VertexColored, new Color(0.66f, 0.5f, 0.4f), "Worn Out");

    /// <summary>
    /// Needs the canvas, turntable, loading objects, music and click sound on r already, since
    /// BuildScreen copies them into the garages. It leaves the two garages and their screens on r.
    /// </summary>
    public static void Build(MainMenuScene.Refs r)
    {
        var content = MenuContent.Garage;

        var tractorStage = new GameObject("TractorGarage", r.turntable);
        // The stage goes off before the container is added, so nothing on it shows while it is
        // still half filled. Build never switches it back on.
        tractorStage.SetActive(false);
        var tractors = tractorStage.AddComponent<TractorContainer>();
        r.tractorGarage = tractors;
        r.tractorScreen = Screen(r.canvas, MainMenuScene.TractorGarage);
        tractors.tractorSelection = r.tractorScreen;
        tractors.levelSelectionScreen = r.tractorLevels;
        // The screen makes one price and one data card per offer, while the loop below makes one
        // model per Env2TractorModels entry. The offers therefore have to be listed in the same
        // order as the models.
        BuildScreen(r, tractors, r.tractorScreen, "Tractor garage", "Drive", content.tractors, content.tractorStats, tractors.RepairTractor);
        tractors.tractorPrice = Prices(content.tractors);
        tractors.tractors = new GameObject?[Env2TractorModels.Count];
        tractors.tractorMeshes = new GameObject?[Env2TractorModels.Count];
        for (int i = 0; i < Env2TractorModels.Count; i++)
        {
            var model = Env2TractorModels.Build(i, tractorStage.transform, "Tractor " + i);
            model.transform.localPosition = new Vector3(0f, MenuBackdrop.TurntableHeight, 0f);
            model.transform.localRotation = Vectors.Euler(0f, 210f, 0f);
            // Tractor 0 sets the measure for the others, so it gets null here and keeps its size.
            // The later ones can rely on slot 0, which the first pass has filled.
            KeepUnderTitle(model, i == 0 ? null : tractors.tractors[0]);
            model.SetActive(false);
            tractors.tractors[i] = model;
            // The lookup goes by path, so renaming either object in the model leaves this slot
            // null instead of raising an error.
            tractors.tractorMeshes[i] = model.transform.Find("Scaled/Body")?.gameObject;
        }
        Materials(tractors, Env2TractorModels.Count);
        // Sparks and smoke loop for as long as they are switched on, while the confetti plays once
        // per repair. Effect returns all three switched off.
        tractors.DamageParticals = Effect(tractorStage.transform, "DamageParticals", ParticlePreset.Sparks, new Vector3(0f, 1.4f, 0f), looping: true);
        tractors.DamageEffects = Effect(tractorStage.transform, "DamageEffects", ParticlePreset.Dust, new Vector3(0f, 2.2f, 0f), looping: true, smoke: true);
        tractors.repairSuccessParticals = Effect(tractorStage.transform, "RepairSuccess", ParticlePreset.Confetti, new Vector3(0f, 2.6f, 0f), looping: false);

        var droneStage = new GameObject("DroneGarage", r.turntable);
        droneStage.SetActive(false);
        var drones = droneStage.AddComponent<DroneContainer>();
        r.droneGarage = drones;
        r.droneScreen = Screen(r.canvas, MainMenuScene.DroneGarage);
        drones.DroneSelection = r.droneScreen;
        drones.levelSelectionScreen = r.droneLevels;
        BuildScreen(r, drones, r.droneScreen, "Drone hangar", "Fly", content.drones, content.droneStats, drones.RepairDrone);
        drones.DronePrice = Prices(content.drones);
        drones.Drones = new GameObject?[DroneModels.Count];
        // One row per drone, holding the parts that DroneModels.Build adds to the list passed in.
        // The list is new on each pass, so no drone ends up with another's parts.
        var meshes = new GameObject?[DroneModels.Count][];
        for (int i = 0; i < DroneModels.Count; i++)
        {
            var parts = new List<GameObject>();
            var model = DroneModels.Build(i, droneStage.transform, parts, "Drone " + i);
            model.transform.localPosition = new Vector3(0f, MenuBackdrop.TurntableHeight, 0f);
            // A drone is small beside a tractor: shown larger so the turntable frames it the same way.
            model.transform.localScale = new Vector3(1.9f);
            model.transform.localRotation = Vectors.Euler(0f, 200f, 0f);
            // Rotors are recognised by name alone, case included: a part called "rotor" would stay
            // still.
            foreach (var part in parts)
                if (part.name.StartsWith("Rotor", StringComparison.Ordinal)) part.AddComponent<RotorSpin>();
            model.SetActive(false);
            drones.Drones[i] = model;
            meshes[i] = parts.ToArray();
        }
        // The container has a separate field per drone instead of one array, so DroneModels.Count
        // must be at least 4 or these reads throw. A fifth drone would need a field and a line of
        // its own.
        drones.Drone1Meshes = meshes[0];
        drones.Drone2Meshes = meshes[1];
        drones.Drone3Meshes = meshes[2];
        drones.Drone4Meshes = meshes[3];
        Materials(drones, DroneModels.Count);
        drones.DamageEffects = Effect(droneStage.transform, "DamageEffects", ParticlePreset.Dust, new Vector3(0f, 2.2f, 0f), looping: true, smoke: true);
        drones.repairSuccessParticals = Effect(droneStage.transform, "RepairSuccess", ParticlePreset.Confetti, new Vector3(0f, 2.6f, 0f), looping: false);

        // Has to come last: it reads the screen and the container of both garages.
        MenuModes.WireGarages(r);
    }

    /// <summary>
    /// A big tractor is shrunk to a little above the first one's height, so under the garage camera its cab stays
    /// below the screen's title as the small ones do.
    /// </summary>
    static void KeepUnderTitle(GameObject model, GameObject? first)
    {
        if (first == null) return;
        // With a first tractor 2.0 high, 2.24 is allowed, so one of 2.8 is scaled by 2.24 / 2.8 =
        // 0.8. The factor multiplies the scale the model already has, and a lower model is never
        // enlarged.
        float allowed = Height(first) * 1.12f, height = Height(model);
        if (height > allowed) model.transform.localScale *= allowed / height;
    }

    /// <summary>
    /// Measures from the lowest to the highest point of all renderers together. Without a renderer
    /// the two limits keep their opposite start values, high is not above low, and the result is 0.
    /// </summary>
    static float Height(GameObject model)
    {
        float low = float.MaxValue, high = float.MinValue;
        // The true takes in inactive objects. It is needed because the stage is off, and so is
        // tractor 0 by the time the later ones are compared with it.
        foreach (var renderer in model.GetComponentsInChildren<Renderer>(true))
        {
            var b = renderer.bounds;
            low = MathF.Min(low, b.min.Y);
            high = MathF.Max(high, b.max.Y);
        }
        return high > low ? high - low : 0f;
    }

    /// <summary>
    /// Keeps the order of the offers, so price i is the price of offer i.
    /// </summary>
    static int[] Prices(VehicleOffer[] offers) => Array.ConvertAll(offers, o => o.price);

    /// <summary>
    /// The garage looks materials up per vehicle, but all slots hold the same two shared objects.
    /// Giving one vehicle its own look means replacing its slot, not editing the material.
    /// </summary>
    static void Materials(VehicleGarage garage, int count)
    {
        garage.mainMaterial = new Material?[count];
        garage.damagedMaterial = new Material?[count];
        for (int i = 0; i < count; i++)
        {
            garage.mainMaterial[i] = Palette.VertexLit;
            garage.damagedMaterial[i] = Worn;
        }
    }

    /// <summary>
    /// The object is switched off before the particle system is added, so nothing is emitted until
    /// the effect is shown. Loop, smoke values and duration are set after ApplyPreset so that the
    /// preset cannot overwrite them.
    /// </summary>
    static GameObject Effect(Transform parent, string name, ParticlePreset preset, Vector3 at, bool looping, bool smoke = false)
    {
        var go = new GameObject(name, parent);
        go.SetActive(false);
        go.transform.localPosition = at;
        var ps = go.AddComponent<ParticleSystem>();
        ps.ApplyPreset(preset);
        ps.loop = looping;
        // Turns the preset into smoke: dark grey that fades from 0.55 opacity to nothing, with
        // negative gravity so that it rises.
        if (smoke)
        {
            ps.emissionRate = 10f;
            ps.startColor = new Color(0.3f, 0.3f, 0.32f, 0.55f);
            ps.endColor = new Color(0.5f, 0.5f, 0.52f, 0f);
            ps.gravityModifier = -0.12f;
        }
        if (preset == ParticlePreset.Sparks) ps.duration = 1.1f;
        // A looping effect runs on by itself while shown, so only the one-shot kind gets this
        // component.
        if (!looping) go.AddComponent<ParticlesOnShow>();
        return go;
    }

    /// <summary>The garage screen of one vehicle kind; fills the shared fields of <paramref name="garage"/>.</summary>
    static void BuildScreen(MainMenuScene.Refs r, VehicleGarage garage, GameObject screen, string title, string go, VehicleOffer[] offers, VehicleStat[] stats, Action repairAction)
    {
        var t = screen.transform;
        var content = MenuContent.Garage;
        garage.ref_LoadingScreen = r.loading;
        garage.loadingImg = r.loadingPanel;
        garage.bgAudio = r.music.mainSource;
        garage.tractorClip = r.music.gameplayMusic;
        garage.mainMenuclip = r.music.mainMenuMusic;
        garage.buttonclick = r.click;
        garage.canvasObj = r.canvas.gameObject;
        // The canvas screen and the 3D stage are separate objects, so both are listed; code that
        // goes through r.screens would otherwise miss the vehicles.
        r.screens.Add(screen);
        r.screens.Add(garage.gameObject);

        Heading(t, "Heading", title, Top, new Vector2(0f, -104f), UiTheme.TitleSize);
        garage.coin = StoredCashBadge(t, "Cash", TopRight, new Vector2(-24f, -24f), 230f);

        garage.spec = new GameObject?[offers.Length];
        // All cards lie on the same spot and are created switched off, so the garage has to show
        // just the one of the current vehicle.
        for (int i = 0; i < offers.Length; i++) garage.spec[i] = SpecCard(t, i, offers[i], stats);

        // Condition: the health bar; when worn out the maintenance message and the repair button below it.
        var condition = Card(t, "Condition", TopRight, new Vector2(ConditionWidth, 120f), new Vector2(-24f, -170f));
        var ct = condition.transform;
        Label(ct, "Title", "Condition", UiTheme.HeadingSize - 8, Top, new Vector2(280f, 40f), new Vector2(0f, -14f), color: UiTheme.DeepGreen, bold: true);
        var bar = UiFactory.CreateBar(ct, "HealthBar", UiTheme.LeafGreen, new Vector2(190f, 26f));
        // CreateBar returns the fill, whose parent is the track. Position and size go to the
        // track, while the garage keeps the fill to set its amount.
        UiFactory.Place((RectTransform)bar.transform.parent!, Top, new Vector2(190f, 26f), new Vector2(-42f, -74f));
        garage.HealthBar = bar;
        garage.HealthPercentage = Label(ct, "HealthPercentage", "100 %", UiTheme.BodySize, Top, new Vector2(90f, 30f), new Vector2(104f, -72f), color: UiTheme.Ink, bold: true);

        var message = Card(t, "MaintanceMessage", TopRight, new Vector2(310f, 96f), new Vector2(-24f, -304f), new Color(0.99f, 0.9f, 0.86f));
        message.raycastTarget = false;
        var text = Label(message.transform, "Text", content.maintenanceMessage, UiTheme.SmallSize, Top, new Vector2(280f, 60f), new Vector2(0f, -12f), TextAnchor.UpperCenter, UiTheme.BarnRed, bold: true);
        text.lineSpacing = 1.1f;
        message.gameObject.SetActive(false);
        garage.MaintanceMessage = message.gameObject;
        var strip = UiFactory.CreateBar(t, "MaintanceTimeBar", UiTheme.BarnRed, new Vector2(270f, 8f));
        strip.fillAmount = 1f;
        var stripTrack = (RectTransform)strip.transform.parent!;
        UiFactory.Place(stripTrack, TopRight, new Vector2(270f, 8f), new Vector2(-44f, -380f));
        stripTrack.gameObject.SetActive(false);
        // The garage gets the track, not the fill, so that switching it hides the whole strip.
        garage.MaintanceTimeBar = stripTrack.gameObject;
        var repair = Button(t, "Repair", "Repair", repairAction, TopRight, new Vector2(310f, 68f), new Vector2(-24f, -414f), UiTheme.PrimaryButton, HudIcons.Wrench, UiTheme.BodySize);
        var repairLabel = repair.transform.Find("Text")!.GetComponent<Text>()!;
        // Clears the right end of the button for the price: 6 margin + 64 cost + 30 coin = 100.
        repairLabel.rectTransform.offsetMax = new Vector2(-100f, -8f);
        Icon(repair.transform, "Coin", HudIcons.Coin, Right, new Vector2(30f, 30f), new Vector2(-70f, 0f));
        garage.repairCostText = Label(repair.transform, "Cost", "300", UiTheme.BodySize, Right, new Vector2(64f, 40f), new Vector2(-6f, 0f), TextAnchor.MiddleLeft, UiTheme.Paper, bold: true);
        repair.gameObject.SetActive(false);
        garage.RepairButton = repair.gameObject;

        // Browsing.
        // Beside the side cards rather than the middle, so a narrow window cannot push them over a card.
        var left = IconButton(t, "Left", MenuIcons.Arrow(false), garage.ToggleLeft, Left, 80f, new Vector2(24f + SpecWidth + 16f, 20f), UiTheme.SecondaryButton);
        // The left arrow stands 24 + 330 + 16 = 370 from the left edge and this one 24 + 310 + 16
        // = 350 from the right: screen margin, card, gap.
        var right = IconButton(t, "Right", MenuIcons.Arrow(true), garage.ToggleRight, Right, 80f, new Vector2(-24f - ConditionWidth - 16f, 20f), UiTheme.SecondaryButton);
        garage.leftBtn = left.gameObject;
        garage.rightBtn = right.gameObject;

        // For sale: the padlock badge over the vehicle, the price and the buy button; owned: the drive button.
        var sale = Card(t, "Lock", MenuUi.Center, new Vector2(180f, 48f), new Vector2(0f, 150f), UiTheme.Wheat, 24f);
        sale.raycastTarget = false;
        Icon(sale.transform, "Padlock", MenuIcons.Padlock, Left, new Vector2(40f, 40f), new Vector2(8f, 0f));
        Label(sale.transform, "Text", "For sale", UiTheme.BodySize, Right, new Vector2(120f, 40f), new Vector2(-14f, 0f), TextAnchor.MiddleCenter, UiTheme.Ink, bold: true);
        sale.gameObject.SetActive(false);
        garage.lockImg = sale.gameObject;
        garage.price = CashBadge(t, "Price", Bottom, new Vector2(-120f, 44f), 210f);
        // CashBadge returns the amount text, so its parent is the whole badge. Switching that
        // hides the coin and the amount together.
        garage.coinBtn = garage.price.transform.parent!.gameObject;
        garage.coinBtn.SetActive(false);
        var buy = Button(t, "Buy", "Buy", garage.Purchase, Bottom, new Vector2(200f, 72f), new Vector2(120f, 36f), UiTheme.PrimaryButton, HudIcons.Check);
        buy.gameObject.SetActive(false);
        garage.purchaseBtn = buy.gameObject;
        // Spans -150 to 150 around the middle, across the price (-225 to -15) and the buy button
        // (20 to 220). It must never be shown together with them, which is why all three start
        // switched off.
        var next = Button(t, "Next", go, garage.Naxt, Bottom, new Vector2(300f, 80f), new Vector2(0f, 32f), UiTheme.PrimaryButton, HudIcons.Next, 36);
        next.gameObject.SetActive(false);
        garage.nextBtn = next.gameObject;
        garage.lowCoinMessage = Note(t, "LowCash", content.lowCashMessage, 0f, new Vector2(0f, 120f), UiTheme.BarnRed, 660f);

        var focus = Focus(screen, next.gameObject);
        BackButton(t, garage.Back, focus);
    }

    /// <summary>A vehicle's data card: name, line, and a bar per measure against its maximum.</summary>
    static GameObject SpecCard(Transform parent, int index, VehicleOffer offer, VehicleStat[] stats)
    {
        var card = Card(parent, "Spec" + index, Left, new Vector2(SpecWidth, 380f), new Vector2(24f, 10f));
        var t = card.transform;
        Label(t, "Name", offer.name, UiTheme.HeadingSize, Top, new Vector2(300f, 46f), new Vector2(0f, -18f), color: UiTheme.DeepGreen, bold: true);
        var line = Label(t, "Tagline", offer.tagline, UiTheme.SmallSize, Top, new Vector2(290f, 60f), new Vector2(0f, -70f), TextAnchor.UpperCenter, UiTheme.InkSoft);
        line.lineSpacing = 1.1f;
        // Stops at the shorter list, so an offer with fewer values than there are measures gets
        // fewer rows instead of an exception.
        for (int i = 0; i < stats.Length && i < offer.stats.Length; i++)
        {
            // Rows start at -150, -222 and -294, and the third bar ends at -340 in a card 380
            // high. A fourth row would start at -366 and run out of the card, so it needs a taller
            // card or a smaller step.
            float y = -150f - i * 72f;
            var stat = stats[i];
            Label(t, "Stat" + i, stat.label, UiTheme.SmallSize + 2, Top, new Vector2(150f, 28f), new Vector2(-65f, y), TextAnchor.MiddleLeft, UiTheme.Ink, bold: true);
            // At most two decimals and a point in any locale: 7.5 with unit "t" reads "7.5 t", and
            // an empty unit adds no trailing space.
            string value = offer.stats[i].ToString("0.##", CultureInfo.InvariantCulture) + (stat.unit.Length > 0 ? " " + stat.unit : "");
            Label(t, "Value" + i, value, UiTheme.SmallSize + 2, Top, new Vector2(130f, 28f), new Vector2(75f, y), TextAnchor.MiddleRight, UiTheme.Ink);
            var bar = UiFactory.CreateBar(t, "Bar" + i, UiTheme.Wheat, new Vector2(280f, 14f));
            UiFactory.Place((RectTransform)bar.transform.parent!, Top, new Vector2(280f, 14f), new Vector2(0f, y - 32f));
            // The floor keeps a sliver visible: 1 out of 100 gives 0.04, not 0.01. A value above
            // the maximum stops at a full bar, though the text beside it still shows the real
            // number.
            bar.fillAmount = Math.Clamp(offer.stats[i] / stat.max, 0.04f, 1f);
        }
        card.gameObject.SetActive(false);
        return card.gameObject;
    }
}
