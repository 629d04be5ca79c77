/*
 * Walks the sorted canvases each frame and turns their graphics into raylib calls. DrawNode
 * recurses through the hierarchy, passing alpha down and narrowing the clip; DrawGraphic then
 * picks the text, image or raw texture path, and textured shapes end in Triangle. Draw sets
 * screenH first, because ToScreen and SetClip use it to turn y-up canvas coordinates into y-down
 * screen ones. The clip fields mirror raylib's scissor, so the scissor should change only through
 * SetClip. All state is static and belongs to the thread that draws the window.
 */
using System.Numerics;
using Furrow.Engine;
using Raylib_cs;
using static Raylib_cs.Raylib;
using EColor = Furrow.Engine.Color;
using EImage = Furrow.Engine.Image;
using EText = Furrow.Engine.Text;
using RlColor = Raylib_cs.Color;
using RlFont = Raylib_cs.Font;
using Transform = Furrow.Engine.Transform;

namespace Furrow.Desktop.Ui;

/// <summary>
/// Draws every active screen canvas over the 3D frame, in sorting order then hierarchy order: solid, rounded and
/// sprite images (simple, sliced, every fill type), raw textures, text with markup runs, shadows and outlines,
/// scroll-area clipping, canvas-group alpha, and an outline round the control chosen with keyboard or gamepad,
/// drawn with that control's canvas so that higher canvases (an ad) cover it.
/// Call <see cref="Load"/> after the window opens, <see cref="Draw"/> inside BeginDrawing after the 3D view,
/// <see cref="Unload"/> before the window closes. Allocation-free per frame.
/// </summary>
public static unsafe class UiPainter
{
    /// <summary>
    /// Pixel size at which glyphs are rasterised; text of other sizes is scaled from this atlas.
    /// </summary>
    const int AtlasSize = 64;
    const string FontDir = "/usr/share/fonts/truetype/dejavu/";

    static RlFont regular, bold;
    /// <summary>
    /// The own flags mark fonts loaded from a file, which Unload must free. The built-in font
    /// belongs to raylib, and bold may be the same handle as regular.
    /// </summary>
    static bool loaded, ownRegular, ownBold, fakeBold;
    static int screenH;
    /// <summary>
    /// Scratch space for one fill polygon, overwritten by each filled image, so its points must be
    /// used before the next one is built.
    /// </summary>
    static readonly Vector2[] poly = new Vector2[FillGeometry.MaxPoints];

    // The scissor in force (raylib's scissor does not nest, so nested masks intersect here).
    static bool clipOn;
    /// <summary>
    /// Held in canvas coordinates, unrounded, and meaningful only while clipOn is true.
    /// </summary>
    static Rect clipRect;

    /// <summary>Loads the UI fonts (DejaVu Sans regular and bold, else raylib's built-in font) and hands their metrics to the text layout.</summary>
    public static void Load()
    {
        if (loaded) return;
        var codepoints = Codepoints();
        ownRegular = TryLoad(FontPath("DejaVuSans.ttf"), codepoints, out regular);
        ownBold = TryLoad(FontPath("DejaVuSans-Bold.ttf"), codepoints, out bold);
        if (!ownRegular)
        {
            Engine.Debug.LogWarning("UI font DejaVuSans.ttf not found (install fonts-dejavu-core); using raylib's built-in font");
            regular = GetFontDefault();
        }
        // Sharing the regular handle leaves ownBold false, so the font is not freed twice, and
        // fakeBold makes DrawText thicken the glyphs instead.
        if (!ownBold) bold = regular;
        fakeBold = !ownBold;
        TextLayout.Metrics = new RaylibFontMetrics(regular, bold);
        loaded = true;
    }

    /// <summary>Frees the fonts; the text layout goes back to estimated widths.</summary>
    public static void Unload()
    {
        if (!loaded) return;
        if (ownBold) UnloadFont(bold);
        if (ownRegular) UnloadFont(regular);
        ownBold = ownRegular = false;
        TextLayout.Metrics = new EstimatedFontMetrics();
        // From here RegularFont returns the built-in font instead of a freed handle, and the next
        // Draw would load the fonts again.
        loaded = false;
    }

    static string FontPath(string file)
    {
        // A copy next to the game wins over the system one.
        string local = Path.Combine(AppContext.BaseDirectory, "Assets", "Fonts", file);
        return File.Exists(local) ? local : FontDir + file;
    }

    /// <summary>
    /// On false the font may be empty or invalid, so the caller has to replace it, as Load does.
    /// </summary>
    static bool TryLoad(string path, int[] codepoints, out RlFont font)
    {
        font = default;
        if (!File.Exists(path)) return false;
        font = LoadFontEx(path, AtlasSize, codepoints, codepoints.Length);
        if (!IsFontValid(font)) return false;
        // Mipmaps keep small HUD text smooth when the 64 px atlas is drawn at 14 px.
        GenTextureMipmaps(ref font.Texture);
        SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        return true;
    }

    static int[] Codepoints()
    {
        // Only the listed characters are rasterised, so a new symbol in UI text needs its code
        // point added here. The gap from 127 to 159 holds control codes.
        var list = new List<int>(260);
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 256; c++) list.Add(c);
        // Dashes, quotes, bullet, ellipsis, euro, arrows, check and cross marks, star.
        list.AddRange(new[] { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193, 0x2713, 0x2717, 0x2605, 0x00D7 });
        return list.ToArray();
    }

    /// <summary>The regular UI font (raylib's own until <see cref="Load"/> has run).</summary>
    internal static RlFont RegularFont => loaded ? regular : GetFontDefault();

    /// <summary>Draws the UI of this frame.</summary>
    public static void Draw()
    {
        if (!loaded) Load();
        screenH = GetScreenHeight();
        // Layout is brought up to date before any rectangle is read for clipping, drawing or the
        // focus outline.
        Canvas.ForceUpdateCanvases();
        var canvases = Canvas.SortedCanvases;
        // The focus outline belongs to its control's canvas: whatever is sorted above (an ad) covers it too.
        int focusAfter = FocusLayer.IndexIn(canvases, EventSystem.current?.currentSelectedGameObject);
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (c.renderMode != RenderMode.WorldSpace) DrawNode(c.transform, c, CanvasGroup.AlphaAt(c.transform));
            if (i != focusAfter) continue;
            // The outline lies just outside its control, so it must not be cut by a scissor.
            // Turning off a clip that is already off makes no raylib call.
            SetClip(false, default);
            DrawFocus();
        }
        SetClip(false, default);
    }

    static void DrawNode(Transform t, Canvas root, float alpha)
    {
        var go = t.gameObject;
        if (!go.activeInHierarchy) return;
        var comps = UiHierarchy.Components(go);
        bool clips = false;
        Rect clip = default;
        bool hideOwnGraphic = false;
        Shadow? effect = null;
        // The components are all read before anything is drawn, since a mask, group or shadow may
        // come after the graphic it affects.
        for (int i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                // The test against root lets a canvas be drawn when Draw starts from it; met
                // further down the tree, it is left out with all its children.
                case Canvas nested when t != root.transform && nested.overrideSorting && nested.isActiveAndEnabled:
                    return;   // drawn in its own place in the order
                case CanvasGroup g when g.enabled && t != root.transform:
                    // Alpha multiplies down the tree: a group at 0.5 under a parent at 0.5 gives
                    // 0.25, or 0.5 if it ignores parent groups. The root's own group is excluded
                    // because the starting alpha comes from AlphaAt.
                    alpha = g.ignoreParentGroups ? g.alpha : alpha * g.alpha;
                    break;
                case RectMask2D m when m.isActiveAndEnabled:
                    clips = true; clip = m.canvasRect;
                    break;
                case Mask m when m.isActiveAndEnabled:
                    clips = true; clip = m.rectTransform.worldRect; hideOwnGraphic = !m.showMaskGraphic;
                    break;
                case Shadow s when s.isActiveAndEnabled:
                    effect = s;
                    break;
            }
        }
        // The limit is about half a step of 8-bit alpha (0.5 / 255 is 0.00196), so what is dropped
        // here, children included, would be practically invisible.
        if (alpha <= 0.002f) return;

        if (!hideOwnGraphic)
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Graphic g && g.isActiveAndEnabled && !g.IsDestroyed) DrawGraphic(g, alpha, effect);

        // The node's own graphic is already drawn, so a mask clips its children and not itself.
        // The outer clip is remembered for restoring after them.
        bool hadClip = clipOn;
        Rect outer = clipRect;
        if (clips)
        {
            var inner = hadClip ? Rect.Intersect(outer, clip) : clip;
            // With no overlap no child can show, and returning before SetClip leaves the outer
            // scissor as it was.
            if (inner.width <= 0 || inner.height <= 0) return;
            SetClip(true, inner);
        }
        int kids = t.childCount;
        for (int i = 0; i < kids; i++) DrawNode(t.GetChild(i), root, alpha);
        // Siblings drawn next need the outer clip back, or none if there was none.
        if (clips) SetClip(hadClip, outer);
    }

    static void SetClip(bool on, Rect r)
    {
        if (!on)
        {
            if (clipOn) EndScissorMode();
            clipOn = false;
            return;
        }
        // Edges round outward so that partly covered pixels stay visible. With a screen 720 high,
        // y from 100.4 to 200.6 gives top 519 and bottom 620, a height of 101.
        int x = (int)MathF.Floor(r.xMin), top = (int)MathF.Floor(screenH - r.yMax);
        int w = (int)MathF.Ceiling(r.xMax) - x, h = (int)MathF.Ceiling(screenH - r.yMin) - top;
        BeginScissorMode(x, top, Math.Max(0, w), Math.Max(0, h));
        clipOn = true;
        clipRect = r;
    }

    static void DrawGraphic(Graphic g, float alpha, Shadow? effect)
    {
        var col = g.drawColor;
        col = col with { a = col.a * alpha };
        switch (g)
        {
            case EText text:
                if (col.a <= 0.002f && effect == null) return;
                // Effects are drawn first so that the text covers them.
                if (effect != null) DrawTextEffect(text, effect, alpha);
                DrawText(text, col, Vector2.Zero);
                break;
            case EImage img:
                // Only images without a sprite get a shadow, because it is drawn as a plain or
                // rounded rectangle and could not follow a sprite's outline.
                if (effect != null && img.activeSprite == null) DrawImageShadow(img, effect, alpha);
                if (col.a > 0.002f) DrawImage(img, col);
                break;
            case RawImage raw:
                if (col.a > 0.002f) DrawRaw(raw, col);
                break;
        }
    }

    // ---- images ----

    static Vector2 ToScreen(in Matrix4x4 m, float x, float y)
    {
        // On a screen 720 high, a point at y 700 lands 20 pixels below the top.
        var p = Vector3.Transform(new Vector3(x, y, 0), m);
        return new Vector2(p.X, screenH - p.Y);
    }

    /// <summary>
    /// Rotated, skewed and mirrored matrices fail this test; a half turn fails too, as M11 becomes
    /// negative. Code that uses raylib's upright rectangle calls depends on it.
    /// </summary>
    static bool AxisAligned(in Matrix4x4 m) => MathF.Abs(m.M12) < 1e-4f && MathF.Abs(m.M21) < 1e-4f && m.M11 > 0 && m.M22 > 0;

    static Rectangle ScreenRect(in Matrix4x4 m, Rect r)
    {
        // The top-left corner on screen is the one with the largest canvas y. Width and height
        // come out positive only for a matrix that passes AxisAligned.
        var a = ToScreen(m, r.xMin, r.yMax);
        var b = ToScreen(m, r.xMax, r.yMin);
        return new Rectangle(a.X, a.Y, b.X - a.X, b.Y - a.Y);
    }

    static void DrawImage(EImage img, EColor col)
    {
        var rt = img.rectTransform;
        var m = rt.localToWorldMatrix;
        Rect r = img.GetDrawRect();
        if (r.width <= 0 || r.height <= 0) return;
        var sprite = img.activeSprite;
        uint tex = 0;
        float tw = 1, th = 1;
        Rect src = new(0, 0, 1, 1);
        // Without a sprite or a backend the texture id stays 0, and the image is drawn as a solid
        // colour.
        if (sprite != null && RaylibBackend.Current is { } backend)
        {
            var t = backend.TextureFor(sprite.texture);
            tex = t.Id; tw = t.Width; th = t.Height;
            src = sprite.rect;
        }
        bool solid = tex == 0;
        // Raylib's default texture is a white pixel, so solid shapes can share the textured path
        // and show just the vertex colour.
        if (solid) tex = Rlgl.GetTextureIdDefault();
        var rl = ToRl(col);
        // The radius is scaled to screen pixels here because the rounded rectangle is drawn
        // directly in screen space. Half a pixel or less counts as square.
        float radius = solid ? img.cornerRadius * MathF.Abs(m.M11) : 0f;
        bool rounded = radius > 0.5f && AxisAligned(m);

        switch (img.type)
        {
            case EImage.Type.Filled:
            {
                // The points are fractions of the draw rectangle, and a count of 0 means there is
                // nothing to fill.
                int n = FillGeometry.Build(img.fillMethod, img.fillOrigin, img.fillClockwise, img.fillAmount, poly);
                if (n == 0) return;
                // Points 0 and 2 are used as opposite corners, so this relies on the order in
                // which Build lists a bar's corners. With x running from 0 to 0.25, a bar 200 wide
                // gets a part 50 wide.
                if (rounded && img.fillMethod is EImage.FillMethod.Horizontal or EImage.FillMethod.Vertical)
                {
                    // A bar: the filled part is a rectangle, drawn with the bar's rounded ends.
                    var part = new Rect(r.x + poly[0].X * r.width, r.y + poly[0].Y * r.height, (poly[2].X - poly[0].X) * r.width, (poly[2].Y - poly[0].Y) * r.height);
                    DrawRounded(ScreenRect(m, part), radius, rl);
                    return;
                }
                // A fan around the first point: 5 points give 3 triangles, and fewer than 3 give
                // none. Point order must therefore follow the polygon's edge.
                for (int i = 1; i + 1 < n; i++)
                    Triangle(tex, m, r, src, tw, th, poly[0], poly[i], poly[i + 1], rl);
                return;
            }
            // A texture was found, so the sprite cannot be null here. Sliced images without a
            // border fall through to the plain quad.
            case EImage.Type.Sliced when !solid && sprite!.border != Vector4.Zero:
                DrawSliced(tex, m, r, sprite, tw, th, rl);
                return;
            default:
                if (rounded) { DrawRounded(ScreenRect(m, r), radius, rl); return; }
                Triangle(tex, m, r, src, tw, th, new Vector2(0, 0), new Vector2(1, 0), new Vector2(1, 1), rl);
                Triangle(tex, m, r, src, tw, th, new Vector2(0, 0), new Vector2(1, 1), new Vector2(0, 1), rl);
                return;
        }
    }

    static void DrawRounded(Rectangle rect, float radius, RlColor col)
    {
        float shortest = MathF.Min(rect.Width, rect.Height);
        if (shortest <= 0) return;
        // Raylib takes roundness as a share of half the shorter side: radius 8 on a bar 40 high
        // gives 0.4. The cap at 1 turns a larger radius into a pill, and 0 segments lets raylib
        // choose the smoothness.
        DrawRectangleRounded(rect, MathF.Min(1f, 2f * radius / shortest), 0, col);
    }

    static void DrawImageShadow(EImage img, Shadow s, float alpha)
    {
        var m = img.rectTransform.localToWorldMatrix;
        if (!AxisAligned(m)) return;
        var r = img.GetDrawRect();
        // The offset is in the image's own units with y up, so a negative Y moves the shadow down,
        // and it scales with the canvas.
        r.x += s.effectDistance.X; r.y += s.effectDistance.Y;
        var col = ToRl(s.effectColor with { a = s.effectColor.a * alpha * img.drawColor.a });
        float radius = img.cornerRadius * MathF.Abs(m.M11);
        if (radius > 0.5f) DrawRounded(ScreenRect(m, r), radius, col);
        else DrawRectangleRec(ScreenRect(m, r), col);
    }

    // Nine-slice: corners keep their size, edges stretch one way, the middle both.
    static void DrawSliced(uint tex, in Matrix4x4 m, Rect r, Sprite sprite, float tw, float th, RlColor col)
    {
        Vector4 b = sprite.border;   // left, bottom, right, top in texels = canvas units
        Rect s = sprite.rect;
        // Each border is capped at half the size so that opposite corners never overlap: a border
        // of 20 on both sides of a width of 30 becomes 15 each. The source keeps all 20 texels, so
        // the corner is squeezed, not cut.
        float l = MathF.Min(b.X, r.width * 0.5f), rr = MathF.Min(b.Z, r.width * 0.5f);
        float bo = MathF.Min(b.Y, r.height * 0.5f), to = MathF.Min(b.W, r.height * 0.5f);
        // Four edges bound three columns or rows, and each pair of neighbours here matches the
        // same pair in the texel arrays below.
        Span<float> dx = stackalloc float[] { r.xMin, r.xMin + l, r.xMax - rr, r.xMax };
        Span<float> dy = stackalloc float[] { r.yMin, r.yMin + bo, r.yMax - to, r.yMax };
        Span<float> sx = stackalloc float[] { s.xMin, s.xMin + b.X, s.xMax - b.Z, s.xMax };
        Span<float> sy = stackalloc float[] { s.yMin, s.yMin + b.Y, s.yMax - b.W, s.yMax };
        for (int j = 0; j < 3; j++)
            for (int i = 0; i < 3; i++)
            {
                // Capped borders can use up the whole width, leaving the middle column empty, as
                // 15 to 15 does in a width of 30.
                if (dx[i + 1] - dx[i] <= 0 || dy[j + 1] - dy[j] <= 0) continue;
                var cell = Rect.MinMaxRect(dx[i], dy[j], dx[i + 1], dy[j + 1]);
                var cellSrc = Rect.MinMaxRect(sx[i], sy[j], sx[i + 1], sy[j + 1]);
                Triangle(tex, m, cell, cellSrc, tw, th, new Vector2(0, 0), new Vector2(1, 0), new Vector2(1, 1), col);
                Triangle(tex, m, cell, cellSrc, tw, th, new Vector2(0, 0), new Vector2(1, 1), new Vector2(0, 1), col);
            }
    }

    static void DrawRaw(RawImage raw, EColor col)
    {
        if (RaylibBackend.Current is not { } backend) return;
        Raylib_cs.Texture2D t;
        // A live render texture wins over a plain one, and a destroyed one is passed over so that
        // its GPU copy is not requested.
        if (raw.renderTexture is { IsDestroyed: false } rtex) t = backend.TextureFor(rtex);
        else if (raw.texture is { IsDestroyed: false } tex) t = backend.TextureFor(tex);
        else return;
        if (t.Id == 0) return;
        var m = raw.rectTransform.localToWorldMatrix;
        Rect r = raw.rectTransform.rect;
        var uv = raw.uvRect;
        // Triangle expects texels, so the fractions are scaled up and later divided again. A uv
        // width of 2 on a texture 64 wide becomes 128 texels and ends at u = 2, where the wrap
        // mode decides what shows.
        var src = new Rect(uv.x * t.Width, uv.y * t.Height, uv.width * t.Width, uv.height * t.Height);
        var rl = ToRl(col);
        Triangle(t.Id, m, r, src, t.Width, t.Height, new Vector2(0, 0), new Vector2(1, 0), new Vector2(1, 1), rl);
        Triangle(t.Id, m, r, src, t.Width, t.Height, new Vector2(0, 0), new Vector2(1, 1), new Vector2(0, 1), rl);
    }

    /// <summary>
    /// One textured triangle given in unit coordinates of <paramref name="r"/> (y up); texture rows are stored
    /// bottom first, so v follows the engine's y and needs no flip.
    /// </summary>
    static void Triangle(uint tex, in Matrix4x4 m, Rect r, Rect src, float tw, float th, Vector2 a, Vector2 b, Vector2 c, RlColor col)
    {
        var pa = ToScreen(m, r.x + a.X * r.width, r.y + a.Y * r.height);
        var pb = ToScreen(m, r.x + b.X * r.width, r.y + b.Y * r.height);
        var pc = ToScreen(m, r.x + c.X * r.width, r.y + c.Y * r.height);
        // raylib culls clockwise triangles: on a y-down screen counter-clockwise has a negative cross product.
        float cross = (pb.X - pa.X) * (pc.Y - pa.Y) - (pb.Y - pa.Y) * (pc.X - pa.X);
        // The cross product is twice the area in square pixels, so this drops triangles squashed
        // to a line or a point.
        if (MathF.Abs(cross) < 1e-6f) return;
        // Corners and unit coordinates swap together so that each corner keeps its texel. This
        // also lets mirrored matrices draw instead of being culled.
        if (cross > 0) { (pb, pc) = (pc, pb); (b, c) = (c, b); }
        // As a quad with the last corner repeated: raylib batches textured draws as quads, and a triangle-mode
        // entry would lose its texture when the batch switches modes.
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(tex);
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.Color4ub(col.R, col.G, col.B, col.A);
        Vertex(pa, a, src, tw, th);
        Vertex(pb, b, src, tw, th);
        Vertex(pc, c, src, tw, th);
        Vertex(pc, c, src, tw, th);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    static void Vertex(Vector2 p, Vector2 unit, Rect src, float tw, float th)
    {
        // Converts texels to the 0 to 1 range: a source starting at 32 and 16 wide, in a texture
        // 64 wide, ends at 48 / 64 = 0.75.
        Rlgl.TexCoord2f((src.x + unit.X * src.width) / tw, (src.y + unit.Y * src.height) / th);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    // ---- text ----

    static void DrawTextEffect(EText text, Shadow s, float alpha)
    {
        var c = s.effectColor with { a = s.effectColor.a * alpha * text.drawColor.a };
        var d = s.effectDistance;
        // Outline is also a Shadow, so it is tested first. It draws four copies at the diagonal
        // offsets, where a plain shadow draws one.
        if (s is Outline)
        {
            DrawText(text, c, new Vector2(d.X, d.Y), effect: true);
            DrawText(text, c, new Vector2(-d.X, d.Y), effect: true);
            DrawText(text, c, new Vector2(d.X, -d.Y), effect: true);
            DrawText(text, c, new Vector2(-d.X, -d.Y), effect: true);
        }
        else DrawText(text, c, d, effect: true);
    }

    static void DrawText(EText text, EColor baseColor, Vector2 offset, bool effect = false)
    {
        var layout = text.Layout();
        if (layout.runs.Count == 0) return;
        var m = text.rectTransform.localToWorldMatrix;
        // Length of the transformed y axis, which stays correct under rotation: a quarter turn at
        // scale 2 has M22 = 0 and M21 of size 2, giving 2. Rotation moves the glyph positions, but
        // each glyph is still drawn upright.
        float scale = MathF.Sqrt(m.M21 * m.M21 + m.M22 * m.M22);
        if (scale <= 1e-4f) return;
        Rect r = text.rectTransform.rect;
        string plain = layout.plainText;
        var metrics = TextLayout.Metrics;
        for (int ri = 0; ri < layout.runs.Count; ri++)
        {
            var run = layout.runs[ri];
            var c = baseColor;
            // A markup colour replaces the base colour but still fades with its alpha. Effect
            // passes ignore it so that a shadow keeps one colour.
            if (run.hasColor && !effect) c = run.color with { a = run.color.a * baseColor.a };
            if (c.a <= 0.002f) continue;
            var rl = ToRl(c);
            var font = run.bold ? bold : regular;
            // Only the glyph size is scaled here; x, top and the advances stay in local units, and
            // ToScreen scales them.
            float px = run.size * scale;
            float x = r.x + run.x + offset.X;
            // Centres the glyph box in its line: a line height of 24 with size 20 moves the text
            // down by 2, since y points up.
            float top = r.y + run.top - (run.lineHeight - run.size) * 0.5f + offset.Y;
            int end = run.start + run.length;
            for (int i = run.start; i < end; i++)
            {
                int cp = plain[i];
                // A surrogate pair is joined at its high half, and the low half is then kept from
                // drawing a glyph of its own.
                if (char.IsHighSurrogate(plain[i]) && i + 1 < end && char.IsLowSurrogate(plain[i + 1])) cp = char.ConvertToUtf32(plain[i], plain[i + 1]);
                float adv = metrics.Advance(cp, run.size, run.bold);
                // Spaces and control characters only move x.
                if (cp > ' ' && !char.IsLowSurrogate(plain[i]))
                {
                    var pos = ToScreen(m, x, top);
                    DrawTextCodepoint(font, cp, pos, px, rl);
                    // The second copy is shifted right by 4% of the size and at least 0.6 pixels:
                    // 0.6 at 14 pixels, 1.2 at 30.
                    if (run.bold && fakeBold) DrawTextCodepoint(font, cp, pos + new Vector2(MathF.Max(0.6f, px * 0.04f), 0), px, rl);
                }
                x += adv;
            }
        }
    }

    // ---- focus ----

    static void DrawFocus()
    {
        var es = EventSystem.current;
        var go = es?.currentSelectedGameObject;
        if (go == null || !go.activeInHierarchy || go.transform is not RectTransform rt) return;
        var r = rt.worldRect;
        const float pad = 3f;
        // Grows the control's rectangle by the padding on every side, so 100 by 40 becomes 106 by
        // 46.
        var rect = new Rectangle(r.xMin - pad, screenH - r.yMax - pad, r.width + 2 * pad, r.height + 2 * pad);
        float shortest = MathF.Min(rect.Width, rect.Height);
        if (shortest <= 0) return;
        // Adding the padding to the radius keeps the outline's curve parallel to the control's
        // corner; a control without an image gets a radius of 3.
        float radius = (go.GetComponent<EImage>()?.cornerRadius ?? 0f) * MathF.Abs(rt.localToWorldMatrix.M11) + pad;
        DrawRectangleRoundedLinesEx(rect, MathF.Min(1f, 2f * radius / shortest), 0, UiStyle.FocusWidth, ToRl(UiStyle.Focus));
    }

    static RlColor ToRl(EColor c) => new(ToByte(c.r), ToByte(c.g), ToByte(c.b), ToByte(c.a));

    /// <summary>
    /// Adding 0.5 rounds to the nearest step, so 0.5 becomes 128. The clamp stops values outside 0
    /// to 1 from wrapping round in the byte cast.
    /// </summary>
    static byte ToByte(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);
}
