/*
 * Builds a complete demo scene in code from one call to Build. Still scenery goes under a single
 * yard object and is batched together; the tractor, tyre tracks, cameras, marker and HUD stay
 * outside it because they change while the scene runs. Small nested behaviours then animate the
 * scene: LoopDriver moves the tractor, TyreTracks samples its rear wheels, TopDownFollow keeps the
 * minimap camera above it, and HudStatus reads distance and track share into the widgets. The HUD
 * is built last, since its callbacks and bindings hold references to the finished tractor and
 * tracks. Field, lane, fence, rock and loop positions are separate literals that have to agree, so
 * moving one means checking the others.
 */
using System.Numerics;
using Furrow.Engine;
using Furrow.Game.Prefabs;
using Furrow.Game.UI;

namespace Furrow.Desktop.Demo;

/// <summary>
/// A small farm yard that shows what the renderer draws: vertex-coloured land, a field with crop rows, a barn,
/// fences, trees, rocks, a tractor driving a loop and leaving tyre tracks (a dynamic mesh rewritten in place),
/// dust, a route line and a marker, a minimap camera in a HUD corner, sun, sky, fog, and a HUD with every widget.
/// </summary>
public static class ShowcaseScene
{
    public const string Name = "Showcase";

    /// <summary>Radius of the flat ground around the yard; hills rise beyond it.</summary>
    const float FlatRadius = 55f;

    /// <summary>Crop rows sit on their own layer, so the minimap can leave them out (it shows the ploughed plot).</summary>
    static int CropLayer => Math.Max(0, LayerMask.NameToLayer("Crop"));

    public static void Build()
    {
        RenderSettings.ambientLight = new Color(0.42f, 0.46f, 0.55f);
        RenderSettings.skyTopColor = new Color(0.33f, 0.56f, 0.88f);
        RenderSettings.skyHorizonColor = new Color(0.80f, 0.87f, 0.93f);
        // The same value as the horizon colour, so that distant land fades into the sky without a
        // visible edge; change the two together.
        RenderSettings.fogColor = new Color(0.80f, 0.87f, 0.93f);
        RenderSettings.skyGroundColor = new Color(0.7f, 0.78f, 0.8f);
        RenderSettings.fogDensity = 0.0065f;
        RenderSettings.shadowStrength = 0.5f;
        // Uses the same FlatRadius as the land mesh in BuildLand, so that height queries agree
        // with the ground that is drawn.
        RenderSettings.groundHeight = static p => GroundModel.Height(p.X, p.Z, FlatRadius);

        var sun = new GameObject("Sun");
        sun.transform.rotation = Vectors.Euler(48f, -32f, 0f);
        var light = sun.AddComponent<Light>();
        light.color = new Color(1f, 0.95f, 0.86f);
        light.intensity = 0.9f;

        var yard = new GameObject("Yard");
        BuildLand(yard.transform);
        BuildField(yard.transform);
        BuildFarmstead(yard.transform);
        BuildSurroundings(yard.transform);
        // Comes after the four builders, because only what already hangs under the yard can be
        // combined. Anything that must move later belongs outside this object, as the tractor
        // does.
        StaticBatching.Combine(yard, 40f);

        var tractor = TractorModel.Build(null, Palette.TractorGreen);
        tractor.AddComponent<LoopDriver>();
        AddDust(tractor.transform, -TractorModel.TrackHalfWidth);
        AddDust(tractor.transform, TractorModel.TrackHalfWidth);
        var tracks = new GameObject("Tyre Tracks");
        // The vehicle is set after the component is added; TyreTracks.LateUpdate does nothing
        // while it is null.
        tracks.AddComponent<TyreTracks>().vehicle = tractor.transform;

        var cam = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        var c = cam.AddComponent<Camera>();
        c.fieldOfView = 50f;
        c.farClipPlane = 400f;
        cam.AddComponent<OrbitView>();

        var map = new GameObject("Minimap Camera");
        var mc = map.AddComponent<Camera>();
        mc.orthographic = true;
        mc.orthographicSize = 34f;
        mc.nearClipPlane = 1f;
        mc.farClipPlane = 200f;
        mc.depth = -1f;
        mc.clearFlags = CameraClearFlags.SolidColor;
        mc.backgroundColor = new Color(0.42f, 0.62f, 0.3f);
        mc.targetTexture = new RenderTexture(256, 256) { name = "Minimap" };
        mc.renderInterval = 3;
        // All bits set except the crop layer's. BuildField puts its rows on the layer from the
        // same property, so the two stay in step.
        mc.cullingMask = ~(1 << CropLayer);
        var follow = map.AddComponent<TopDownFollow>();
        follow.target = tractor.transform;
        // The texture is created here but handed to the follower, whose OnDestroy releases it. A
        // replacement texture has to be set in both places.
        follow.ownedTexture = mc.targetTexture;
        var view = map.AddComponent<MinimapView>();
        view.source = mc;
        view.corner = ScreenCorner.TopRight;
        view.size = 190f;

        BuildRouteAndMarker();
        BuildHud(tractor, tracks.GetComponent<TyreTracks>()!);
    }

    /// <summary>A route line from the field gate to the barn doors and a floating marker over the doors.</summary>
    static void BuildRouteAndMarker()
    {
        var route = new GameObject("Route");
        var line = route.AddComponent<LineRenderer>();
        line.material = new Material(MaterialShading.Unlit, Color.white, "Route");
        line.startColor = new Color(1f, 0.86f, 0.3f, 0.9f);
        line.endColor = new Color(1f, 0.62f, 0.2f, 0.9f);
        line.startWidth = 0.35f;
        line.endWidth = 0.6f;
        line.SetPositions(new[]
        {
            new Vector3(-6f, 0.15f, 6.3f), new Vector3(2f, 0.15f, 6.3f), new Vector3(7f, 0.15f, 7.2f),
            new Vector3(12f, 0.15f, 9.2f), new Vector3(16f, 0.15f, 10.8f),
        });

        var marker = new GameObject("Barn Marker");
        // Same x and z as the last point of the route line, so the marker floats over the line's
        // end. Set before Bob.Start runs, which takes this position as its rest point.
        marker.transform.position = new Vector3(16f, 3.2f, 10.8f);
        var sprite = marker.AddComponent<SpriteRenderer>();
        sprite.sprite = HudArt.Disc;
        sprite.color = new Color(1f, 0.62f, 0.2f, 0.95f);
        sprite.faceCamera = true;
        marker.transform.localScale = new Vector3(0.9f);
        marker.AddComponent<Bob>();
    }

    /// <summary>Floats an object gently up and down.</summary>
    sealed class Bob : Behaviour
    {
        /// <summary>
        /// Rest position taken once in Start. Update rewrites the whole position from it, so later
        /// moves made from elsewhere are lost unless this changes too. The swing is 0.25 either
        /// way, with a period of 2π / 2.2, about 2.9 seconds.
        /// </summary>
        Vector3 home;

        protected override void Start() => home = transform.position;

        protected override void Update()
            => transform.position = home + new Vector3(0f, MathF.Sin(Time.time * 2.2f) * 0.25f, 0f);
    }

    /// <summary>A status panel top left and a control panel bottom left, using every kind of widget once.</summary>
    static void BuildHud(GameObject tractor, TyreTracks tracks)
    {
        new GameObject("EventSystem").AddComponent<EventSystem>();
        var canvas = UiFactory.CreateCanvas("HUD");
        var driver = tractor.GetComponent<LoopDriver>()!;
        var panelColor = UiTheme.Cream.WithAlpha(0.9f);

        var status = UiFactory.CreatePanel(canvas.transform, "Status", panelColor);
        UiFactory.Place(status.rectTransform, new Vector2(0, 1), new Vector2(300, 132), new Vector2(16, -16));
        var title = UiFactory.CreateText(status.transform, "Title", "Sunny Acres", UiTheme.HudSize, TextAnchor.MiddleLeft);
        title.fontStyle = FontStyle.Bold;
        UiFactory.Place(title.rectTransform, new Vector2(0, 1), new Vector2(200, 34), new Vector2(18, -12));
        var fuelLabel = UiFactory.CreateText(status.transform, "Fuel Label", "Fuel", UiTheme.SmallSize, TextAnchor.MiddleLeft, UiTheme.InkSoft);
        UiFactory.Place(fuelLabel.rectTransform, new Vector2(0, 1), new Vector2(60, 24), new Vector2(18, -56));
        var fuel = UiFactory.CreateBar(status.transform, "Fuel", UiTheme.Wheat, new Vector2(120, 16));
        // CreateBar returns the inner fill image, which HudStatus later drives, so it is the
        // parent frame that has to be placed.
        UiFactory.Place(fuel.transform.parent!.GetComponent<RectTransform>()!, new Vector2(0, 1), new Vector2(120, 16), new Vector2(70, -60));
        var workLabel = UiFactory.CreateText(status.transform, "Work Label", "Field worked", UiTheme.SmallSize, TextAnchor.MiddleLeft, UiTheme.InkSoft);
        UiFactory.Place(workLabel.rectTransform, new Vector2(0, 1), new Vector2(170, 24), new Vector2(18, -92));
        var ringBack = UiFactory.CreateImage(status.transform, "Work Ring Back", HudArt.Disc, UiTheme.BarBackground);
        UiFactory.Place(ringBack.rectTransform, new Vector2(1, 0.5f), new Vector2(76, 76), new Vector2(-20, -4));
        // The ring is a radially filled disc between two others: the back disc shows the unfilled
        // part, and the cream hole made after it covers the middle, leaving a band. The percent
        // text sits inside the hole.
        var ring = UiFactory.CreateImage(ringBack.transform, "Work Ring", HudArt.Disc, UiTheme.LeafGreen);
        ring.type = Image.Type.Filled;
        ring.fillMethod = Image.FillMethod.Radial360;
        ring.fillOrigin = (int)Image.Origin360.Top;
        UiFactory.Stretch(ring.rectTransform);
        var hole = UiFactory.CreateImage(ringBack.transform, "Work Ring Hole", HudArt.Disc, UiTheme.Cream);
        hole.raycastTarget = false;
        UiFactory.Stretch(hole.rectTransform, 11f);
        var percent = UiFactory.CreateText(hole.transform, "Work Percent", "0%", UiTheme.SmallSize, TextAnchor.MiddleCenter);
        percent.fontStyle = FontStyle.Bold;
        UiFactory.Stretch(percent.rectTransform);

        var controls = UiFactory.CreatePanel(canvas.transform, "Controls", panelColor);
        UiFactory.Place(controls.rectTransform, new Vector2(0, 0), new Vector2(300, 336), new Vector2(16, 16));
        // Running top edge of the next row, counted downwards from the panel's top.
        float y = -14f;
        // Places a widget at y, then moves y down by its height plus a gap of 10, so the order of
        // calls is the order on screen. The six rows start at -14, -50, -88, -134, -184 and -238;
        // the last is 96 high and ends at -334, just inside the panel's 336. Another row needs a
        // taller panel.
        RectTransform Row(Component c, float height)
        {
            var rt = c.GetComponent<RectTransform>()!;
            UiFactory.Place(rt, new Vector2(0, 1), new Vector2(264, height), new Vector2(18, y));
            y -= height + 10f;
            return rt;
        }
        const int LabelSize = 20;
        var speedText = UiFactory.CreateText(controls.transform, "Speed Label", "Speed 15 km/h", LabelSize, TextAnchor.MiddleLeft);
        Row(speedText, 26);
        // The slider works in km/h and the driver in metres per second: 4.2 * 3.6 = 15.12, which
        // the label's starting text gives as 15. The listener is added after the set-up, so the
        // driver keeps exactly 4.2 until the slider is moved.
        var speed = UiFactory.CreateSlider(controls.transform, "Speed", 0f, 30f, LoopDriver.DefaultSpeed * 3.6f, size: new Vector2(264, 28));
        speed.wholeNumbers = true;
        Row(speed, 28);
        speed.onValueChanged.AddListener(v =>
        {
            driver.speed = v / 3.6f;
            speedText.text = $"Speed {v:0} km/h";
        });
        var dust = UiFactory.CreateToggle(controls.transform, "Dust", "Dust clouds", isOn: true);
        dust.GetComponentInChildren<Text>()!.fontSize = LabelSize;
        Row(dust, 36);
        dust.onValueChanged.AddListener(on =>
        {
            // Looks the emitters up at each change, which reaches both rear-wheel dust systems
            // because AddDust parents them to the tractor.
            foreach (var ps in tractor.GetComponentsInChildren<ParticleSystem>())
                if (on) ps.Play(); else ps.Stop();
        });
        var paint = UiFactory.CreateDropdown(controls.transform, "Paint", new[] { "Meadow green", "Barn red", "Sky blue" }, new Vector2(264, 40));
        paint.captionText!.fontSize = LabelSize;
        Row(paint, 40);
        paint.onValueChanged.AddListener(i =>
        {
            // The index follows the order of the option texts above: 1 is red, 2 is blue, and 0 or
            // anything else is green. Reordering the texts means reordering these cases.
            var color = i switch { 1 => Palette.TractorRed, 2 => Palette.TractorBlue, _ => Palette.TractorGreen };
            tractor.transform.Find("Body")!.GetComponent<MeshFilter>()!.mesh = TractorModel.BodyMesh(color);
        });
        var clear = UiFactory.CreateButton(controls.transform, "Clear Tracks", "Clear tracks", tracks.Clear, size: new Vector2(264, 44));
        Row(clear, 44);
        var jobs = UiFactory.CreateScrollView(controls.transform, "Jobs", size: new Vector2(264, 96));
        Row(jobs, 96);
        foreach (var job in new[] { "Plough the east field", "Sow the spring wheat", "Spray the young shoots", "Harvest the ripe rows", "Bale the straw", "Take the bales to the barn" })
        {
            var line = UiFactory.CreateText(jobs.content!, "Job", "\u2022 " + job, UiTheme.SmallSize, TextAnchor.MiddleLeft);
            line.rectTransform.sizeDelta = new Vector2(0, 26);
        }

        canvas.gameObject.AddComponent<HudStatus>().Bind(fuel, ring, percent, driver, tracks);
    }

    static void BuildLand(Transform parent)
    {
        // The callback picks a ground colour per position; null means no override at that point.
        var land = GroundModel.Land(220f, 60, FlatRadius, static (x, z) =>
        {
            // The farmyard in front of the barn and the track from it to the field.
            bool yard = x > 5f && x < 27f && z > 3f && z < 11.5f;
            // Overlaps the yard between x 5 and 6, so no strip of grass is left where the lane
            // joins it.
            bool lane = x > -7f && x < 6f && z > 4.5f && z < 8f;
            if (!yard && !lane) return null;
            float n = GroundModel.Noise(x * 0.5f, z * 0.5f);
            return Color.Lerp(Palette.Dirt, MeshBuilder.Shade(Palette.Dirt, 0.86f), n).ToColor32();
        });
        Shapes.Spawn("Land", land, parent, Vector3.Zero);
    }

    static void BuildField(Transform parent)
    {
        // The plot covers x -34 to -7 and z -4 to 26. The rock filter in BuildSurroundings repeats
        // this area with a margin, as plain numbers.
        const float x0 = -34f, z0 = -4f, width = 27f, depth = 30f;
        Shapes.Spawn("Field", GroundModel.FieldPlot(width, depth), parent, new Vector3(x0, 0f, z0));
        // 27 / 0.9 gives 30 rows, but the loop stops at 22. Row centres therefore run from x
        // -33.55 to -14.65, the strip towards the gate stays bare, and the first 12 rows are ripe.
        int rows = (int)(width / 0.9f);
        for (int i = 0; i < rows && i < 22; i++)
        {
            float x = x0 + (i + 0.5f) * 0.9f;
            var row = CropRowModel.Build(parent, new Vector3(x, 0.12f, z0 + 0.5f), depth - 1f, ripe: i < 12, seed: i + 1);
            row.layer = CropLayer;
        }
        // Fence along the south and east sides of the field, with a gate gap by the lane.
        FenceModel.Build(parent, new Vector3(x0 - 1f, 0, z0 - 1.5f), new Vector3(x0 + width + 1f, 0, z0 - 1.5f));
        // The east fence stands at x -6 and is built in two runs that leave z 4 to 9 open. The
        // lane (z 4.5 to 8) and the start of the route line (z 6.3) pass through that gap.
        FenceModel.Build(parent, new Vector3(x0 + width + 1f, 0, z0 - 1.5f), new Vector3(x0 + width + 1f, 0, 4f));
        FenceModel.Build(parent, new Vector3(x0 + width + 1f, 0, 9f), new Vector3(x0 + width + 1f, 0, z0 + depth + 1.5f));
    }

    static void BuildFarmstead(Transform parent)
    {
        BarnModel.Build(parent, new Vector3(16f, 0f, 17.5f));
        // Paddock fence east of the barn.
        var corners = new[] { new Vector3(22f, 0, 12.5f), new Vector3(34f, 0, 12.5f), new Vector3(34f, 0, 26f), new Vector3(22f, 0, 26f) };
        // Three runs for four corners: the side from the last corner back to the first, facing the
        // barn, stays open.
        for (int i = 0; i < 3; i++) FenceModel.Build(parent, corners[i], corners[i + 1]);
        // Round hay bales lying by the barn.
        var bales = new MeshBuilder();
        foreach (var (x, z, yaw) in new[] { (8.5f, 13.5f, 10f), (10.2f, 14.2f, -20f), (9.3f, 15.5f, 35f), (24f, 6f, 80f) })
        {
            // The 90 degree roll lays the cylinder on its side. Its centre height of 0.75 equals
            // its radius, so the bale touches the ground, and starting at -0.7 centres the 1.4
            // length on the pushed point. Each Push needs its Pop, or the next bale would build on
            // this one's transform.
            bales.Push(new Vector3(x, 0.75f, z), Vectors.Euler(0, yaw, 90));
            bales.Cylinder(new Vector3(0, -0.7f, 0), 0.75f, 1.4f, 14, Palette.Hay, MeshBuilder.Shade(Palette.Hay, 0.9f));
            bales.Pop();
        }
        var baleObj = Shapes.Spawn("Hay Bales", bales.ToMesh("Hay Bales"), parent, Vector3.Zero);
        baleObj.GetComponent<MeshRenderer>()!.castShadows = true;
        // A water trough and a few crates in the yard.
        var props = new MeshBuilder();
        props.Box(new Vector3(27f, 0.4f, 18f), new Vector3(0.9f, 0.8f, 2.6f), Palette.Metal, new Color32(90, 150, 200));
        props.Box(new Vector3(7.5f, 0.4f, 9.5f), new Vector3(0.8f, 0.8f, 0.8f), Palette.Wood, Palette.WoodLight);
        props.Box(new Vector3(8.4f, 0.35f, 9.9f), new Vector3(0.7f, 0.7f, 0.7f), Vectors.Euler(0, 20, 0), Palette.WoodLight);
        // Stacked on the crate before last: that one's top is at 0.8, and half of this one's 0.6
        // height puts the centre at 1.1.
        props.Box(new Vector3(7.9f, 1.1f, 9.6f), new Vector3(0.6f, 0.6f, 0.6f), Vectors.Euler(0, -15, 0), Palette.Wood);
        Shapes.Spawn("Yard Props", props.ToMesh("Yard Props"), parent, Vector3.Zero);
    }

    static void BuildSurroundings(Transform parent)
    {
        // A fixed seed gives the same scenery on every run. All the loops below draw from this one
        // sequence, so adding, removing or reordering a draw shifts everything placed after it.
        var rng = new Random(20240611);
        float R() => (float)rng.NextDouble();
        // A wood line to the north, loose groups east and west, a few single trees in the meadow.
        for (int i = 0; i < 16; i++)
            TreeModel.Build(parent, new Vector3(-46f + i * 6.2f + R() * 2.5f, 0, 36f + R() * 7f), seed: i, scale: 0.9f + R() * 0.35f);
        for (int i = 0; i < 7; i++)
            TreeModel.Build(parent, new Vector3(-50f + R() * 8f, 0, -12f + i * 6.5f), seed: 40 + i, scale: 0.9f + R() * 0.3f);
        for (int i = 0; i < 6; i++)
            TreeModel.Build(parent, new Vector3(40f + R() * 8f, 0, -8f + i * 7f), seed: 60 + i, scale: 0.9f + R() * 0.3f);
        for (int i = 0; i < 9; i++)
            TreeModel.Build(parent, new Vector3(-44f + i * 11f + R() * 4f, 0, -30f - R() * 8f), seed: 80 + i, scale: 0.9f + R() * 0.35f);
        // These seeds come out as 35, -22, 72 and -60, clear of the ranges used by the loops above
        // (0 to 15, 40 to 46, 60 to 65, 80 to 88).
        foreach (var (x, z, s) in new[] { (3f, 26f, 1.1f), (-2f, -16f, 1f), (28f, -12f, 1.2f), (-14f, -18f, 0.95f) })
            TreeModel.Build(parent, new Vector3(x, 0, z), seed: (int)(x * 3 + z), scale: s);
        for (int i = 0; i < 14; i++)
        {
            // Scatters rocks in a ring 14 to 46 from the point (6, 4). A rejected spot is not
            // tried again, so fewer than 14 rocks may appear. It also skips the size draw, so
            // changing a rejection test moves later rocks as well.
            float a = R() * MathF.Tau, r = 14f + R() * 32f;
            var p = new Vector3(6f + MathF.Cos(a) * r, 0, 4f + MathF.Sin(a) * r);
            bool inField = p.X < -5f && p.X > -36f && p.Z > -7f && p.Z < 28f;
            bool inYard = p.X > 4f && p.X < 36f && p.Z > 2f && p.Z < 27f;
            // Ellipse test around the tractor's loop: the same centre as LoopDriver.Center, with
            // its radii of 13 and 7.5 each widened by 3. Values below 1 lie inside, which also
            // keeps the middle of the loop free.
            float lx = (p.X - 9f) / 16f, lz = (p.Z + 1.5f) / 10.5f;
            bool onLoop = lx * lx + lz * lz < 1f;
            if (inField || inYard || onLoop) continue;
            RockModel.Build(parent, p, seed: i + 3, size: 0.5f + R() * 0.9f);
        }
    }

    static void AddDust(Transform tractor, float x)
    {
        var go = new GameObject("Dust", tractor);
        go.transform.localPosition = new Vector3(x, 0.15f, TractorModel.RearAxleZ - 0.6f);
        var ps = go.AddComponent<ParticleSystem>();
        ps.ApplyPreset(ParticlePreset.Dust);
        // Set after the preset, so that the preset can't replace it.
        ps.emissionRate = 14f;
    }

    /// <summary>Keeps the status panel's fuel bar and work ring up to date.</summary>
    sealed class HudStatus : Behaviour
    {
        /// <summary>
        /// One text per whole percent, 0% to 100%, indexed directly by the percentage.
        /// </summary>
        static readonly string[] Percents = BuildPercents();
        Image? fuel, ring;
        Text? percent;
        LoopDriver? driver;
        TyreTracks? tracks;

        /// <summary>
        /// Hands over the widgets and their sources. Update checks them for null, so a frame before
        /// this call changes nothing.
        /// </summary>
        public void Bind(Image fuelBar, Image workRing, Text workPercent, LoopDriver d, TyreTracks t)
        {
            fuel = fuelBar; ring = workRing; percent = workPercent; driver = d; tracks = t;
        }

        protected override void Update()
        {
            // A display effect only; the driver never runs out. The bar falls from 1 to 0.2 over
            // 600 metres and then jumps back to full: at 300 metres it shows 1 - 0.5 * 0.8 = 0.6.
            if (fuel != null && driver != null) fuel.fillAmount = 1f - Mathf.Repeat(driver.distance / 600f, 1f) * 0.8f;
            if (ring != null && tracks != null)
            {
                ring.fillAmount = tracks.share;
                // Texts from a table made once: the label changes without building strings each frame.
                if (percent != null) percent.text = Percents[Math.Clamp((int)(tracks.share * 100f), 0, 100)];
            }
        }

        static string[] BuildPercents()
        {
            var t = new string[101];
            for (int i = 0; i <= 100; i++) t[i] = i.ToString(System.Globalization.CultureInfo.InvariantCulture) + "%";
            return t;
        }
    }

    /// <summary>Drives the tractor round an oval through the yard and turns its wheels.</summary>
    sealed class LoopDriver : Behaviour
    {
        public const float DefaultSpeed = 4.2f;
        public float speed = DefaultSpeed;
        /// <summary>Metres driven since the start.</summary>
        public float distance;
        static readonly Vector3 Center = new(9f, 0f, -1.5f);
        /// <summary>
        /// Half-axes of the oval: with this centre the tractor runs through x -4 to 22 and z -9 to
        /// 6. BuildSurroundings keeps rocks away using its own copy of these numbers.
        /// </summary>
        const float Rx = 13f, Rz = 7.5f;
        float angle = MathF.PI * 0.85f;
        readonly Transform?[] wheels = new Transform?[4];

        protected override void Start()
        {
            // The order matters to Update: indices 0 and 1 are the rear wheels, and even indices
            // are the left ones. A wheel that isn't found stays null and is skipped.
            wheels[0] = transform.Find("WheelRL"); wheels[1] = transform.Find("WheelRR");
            wheels[2] = transform.Find("WheelFL"); wheels[3] = transform.Find("WheelFR");
            Place();
        }

        protected override void Update()
        {
            float dt = Time.deltaTime;
            // Advance by arc length so the speed is even round the oval.
            float dx = -Rx * MathF.Sin(angle), dz = Rz * MathF.Cos(angle);
            // The root is how far the tractor moves per radian, between 7.5 and 13 on this oval.
            // At speed 4.2 the angle grows by 0.56 rad/s at the east and west ends but only 0.32
            // at the north and south. The 0.1 floor guards the division should the radii be made
            // tiny.
            float rate = speed / MathF.Max(0.1f, MathF.Sqrt(dx * dx + dz * dz));
            angle += rate * dt;
            distance += speed * dt;
            Place();
            for (int i = 0; i < 4; i++)
            {
                var w = wheels[i];
                if (w == null) continue;
                float radius = i < 2 ? TractorModel.RearWheelRadius : TractorModel.FrontWheelRadius;
                // Distance rolled divided by radius gives radians, turned into degrees. The
                // smaller wheel thus spins faster, and right-hand wheels get the opposite sign
                // about their local X axis.
                float spin = speed * dt / radius * Mathf.Rad2Deg * (i % 2 == 0 ? 1f : -1f);
                w.Rotate(Vector3.UnitX, spin, Space.Self);
            }
        }

        void Place()
        {
            var p = Center + new Vector3(MathF.Cos(angle) * Rx, 0f, MathF.Sin(angle) * Rz);
            // The derivative of the position by angle, so the tractor faces the way it moves as
            // the angle grows.
            var heading = new Vector3(-Rx * MathF.Sin(angle), 0f, Rz * MathF.Cos(angle));
            transform.SetPositionAndRotation(p, Vectors.LookRotation(heading));
        }
    }

    /// <summary>
    /// Two tyre tracks behind the rear wheels in one dynamic mesh: a ring of quads whose arrays are rewritten
    /// in place, so the renderer updates its buffers without reallocating.
    /// </summary>
    sealed class TyreTracks : Behaviour
    {
        /// <summary>
        /// Quads shared by both tracks. A step uses two, so 1024 steps of at least 0.35 fit,
        /// roughly 358 metres, before the oldest marks are overwritten.
        /// </summary>
        const int Sections = 2048;
        const float MinStep = 0.35f, Width = 0.42f;
        static readonly Color32 Mark = new(70, 52, 36, 120);

        public Transform? vehicle;
        Mesh mesh = null!;
        /// <summary>
        /// next is the quad to write and used is how many hold marks. Until the ring is full the
        /// two are equal, so the filled quads are the first ones and used * 6 indices cover exactly
        /// those.
        /// </summary>
        int next, used;
        Vector3 lastL, lastR;
        bool haveLast;

        protected override void Awake()
        {
            mesh = new Mesh("Tyre Tracks");
            mesh.AllocateDynamic(Sections * 4, Sections * 6);
            var tri = mesh.triangles;
            for (int i = 0; i < Sections; i++)
            {
                // Quad i owns vertices 4i to 4i + 3 and indices 6i to 6i + 5; quad 3 has vertices
                // 12 to 15 and indices 18 to 23. These never change afterwards, so Add only has to
                // write positions and colours.
                int v = i * 4, t = i * 6;
                tri[t] = v; tri[t + 1] = v + 1; tri[t + 2] = v + 2;
                tri[t + 3] = v; tri[t + 4] = v + 2; tri[t + 5] = v + 3;
            }
            var n = mesh.normals;
            for (int i = 0; i < n.Length; i++) n[i] = Vector3.UnitY;
            mesh.SetCounts(Sections * 4, 0);
            // Fixed bounds, since nothing here recalculates them as vertices are rewritten. They
            // span 100 either way from the origin, which holds the whole loop; a longer route
            // would need larger ones.
            mesh.bounds = new Bounds(Vector3.Zero, new Vector3(200f, 2f, 200f));
            gameObject.AddComponent<MeshFilter>().mesh = mesh;
            gameObject.AddComponent<MeshRenderer>().material = Palette.TrackMarks;
        }

        /// <summary>Share of the ring in use, 0..1.</summary>
        public float share => used / (float)Sections;

        /// <summary>Wipes every mark.</summary>
        public void Clear()
        {
            // Written in place with nothing assigned back, which relies on the mesh handing out
            // its own arrays, as Awake and Add do too.
            Array.Clear(mesh.colors);
            next = used = 0;
            // Makes the next LateUpdate only take a fresh starting point, so no mark bridges from
            // the position before the wipe.
            haveLast = false;
            mesh.SetCounts(Sections * 4, 0);
        }

        protected override void LateUpdate()
        {
            if (vehicle == null) return;
            Vector3 l = Wheel(-1f), r = Wheel(1f);
            if (!haveLast) { lastL = l; lastR = r; haveLast = true; return; }
            // Only the left wheel's travel is tested, so both tracks gain a section together.
            // Shorter moves leave lastL alone and add up over frames until the step is reached.
            if (Vector3.DistanceSquared(l, lastL) < MinStep * MinStep) return;
            Add(lastL, l);
            Add(lastR, r);
            lastL = l; lastR = r;
            mesh.SetCounts(Sections * 4, used * 6);
        }

        Vector3 Wheel(float side)
        {
            var p = vehicle!.TransformPoint(new Vector3(side * TractorModel.TrackHalfWidth, 0f, TractorModel.RearAxleZ));
            // The axle's height is dropped for a fixed one just above the flat ground at 0, so the
            // marks don't coincide with the land's surface.
            return new Vector3(p.X, 0.035f, p.Z);
        }

        void Add(Vector3 from, Vector3 to)
        {
            Vector3 dir = Vectors.NormalizedOrZero(to - from);
            // A quarter turn of the direction in the ground plane, half a track wide: heading +Z
            // gives (0.21, 0, 0), so from - side is the left edge. If a wheel hasn't moved, the
            // direction is zero and the quad shrinks to nothing.
            Vector3 side = new Vector3(dir.Z, 0f, -dir.X) * (Width * 0.5f);
            int v = next * 4;
            var verts = mesh.vertices;
            var cols = mesh.colors;
            // Left edge first, corners clockwise from above.
            verts[v] = from - side; verts[v + 1] = to - side; verts[v + 2] = to + side; verts[v + 3] = from + side;
            cols[v] = cols[v + 1] = cols[v + 2] = cols[v + 3] = Mark;
            // After quad 2047 writing returns to 0 and replaces the oldest mark, while used stays
            // at 2048.
            next = (next + 1) % Sections;
            used = Math.Min(Sections, used + 1);
        }
    }

    /// <summary>Circles the yard slowly at a height, looking at its middle.</summary>
    sealed class OrbitView : Behaviour
    {
        static readonly Vector3 Focus = new(-3f, 1.5f, 6f);
        const float Distance = 44f, Height = 17f, DegreesPerSecond = 2.5f, StartAngle = 205f;

        protected override void LateUpdate()
        {
            // Worked out from the clock rather than added up, so no angle is stored. A full circle
            // takes 360 / 2.5 = 144 seconds, starting near (-21.6, 18.5, -33.9).
            float a = (StartAngle + Time.time * DegreesPerSecond) * Mathf.Deg2Rad;
            var p = Focus + new Vector3(MathF.Sin(a) * Distance, Height, MathF.Cos(a) * Distance);
            transform.position = p;
            transform.LookAt(Focus);
        }
    }

    /// <summary>Keeps a straight-down camera over its target, north up; frees its picture with the scene.</summary>
    sealed class TopDownFollow : Behaviour
    {
        public Transform? target;
        public RenderTexture? ownedTexture;

        protected override void OnDestroy()
        {
            if (ownedTexture != null) ownedTexture.Release();
        }

        protected override void LateUpdate()
        {
            var p = target != null ? target.position : Vector3.Zero;
            // North (+Z) serves as the up direction because the usual +Y is parallel to a
            // straight-down view and would leave the roll undefined. The height of 80 only has to
            // fit the camera's clip range of 1 to 200; with an orthographic view it doesn't change
            // the scale.
            transform.SetPositionAndRotation(new Vector3(p.X, 80f, p.Z), Vectors.LookRotation(-Vector3.UnitY, Vector3.UnitZ));
        }
    }
}
