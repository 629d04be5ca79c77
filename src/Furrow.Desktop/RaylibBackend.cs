using System.Numerics;
using Furrow.Desktop.Rendering;
using Furrow.Engine;
using Raylib_cs;
using static Raylib_cs.Raylib;
using ECamera = Furrow.Engine.Camera;
using RlColor = Raylib_cs.Color;
using Texture2D = Raylib_cs.Texture2D;

namespace Furrow.Desktop;

/// <summary>
/// The window side of a frame: reads the devices before it and draws after it. Cameras draw in depth order,
/// those with a render texture first (so a HUD corner can show them), then the minimap views, then the UI.
/// Create it after the window opens and dispose it before the window closes.
/// </summary>
public sealed unsafe class RaylibBackend : IFrameBackend, IEngineSystem, IDisposable
{
    readonly Shaders shaders = new();
    readonly MeshCache meshes = new();
    readonly TextureCache textures = new();
    readonly SceneRenderer scene;
    ECamera[] sorted = new ECamera[8];
    readonly HashSet<Engine.Mesh> keepScratch = new(ReferenceEqualityComparer.Instance);
    readonly List<MeshFilter> filterScratch = new();
    /// <summary>A scene was built since the last frame: its meshes go up before it draws, and the old scene's are freed.</summary>
    bool sceneChanged = true;
    string? screenshotPath;
    RenderBatch* batch;
    /// <summary>The 3D view below full resolution (render scale under 1), stretched onto the window before the HUD.</summary>
    RenderTexture2D scaled;

    // raylib's own batch has one vertex buffer; refilling it while queued draws still read it makes the software
    // rasteriser finish the whole frame so far first. A ring of buffers lets each flush in a frame use a fresh one.
    const int BatchBuffers = 32, BatchQuads = 2048;

    /// <summary>The backend drawing the current window, for widgets that show textures (a RawImage-like UI element).</summary>
    public static RaylibBackend? Current { get; private set; }

    /// <summary>Called just before the picture is shown (after the UI), with the file a screenshot was saved to, if any.</summary>
    public event Action<string>? ScreenshotSaved;

    /// <summary>Hook for the UI painter: draws after the 3D view and the minimap views.</summary>
    public Action? DrawOverlay { get; set; }

    /// <summary>Hook for the input reader: runs first in every frame.</summary>
    public Action? ReadInput { get; set; }

    /// <summary>Hook that runs after the picture is shown (the sound output syncs its voices here).</summary>
    public Action? AfterPresent { get; set; }

    /// <summary>The F3 overlay's and the --stats line's figures.</summary>
    internal FrameStats Stats { get; } = new();

    /// <summary>Main-thread time by stage, while the render bench asks for it.</summary>
    internal FrameStages Stages { get; } = new();

    public int DrawCalls => scene.DrawCalls;
    public int Triangles => scene.Triangles;
    public int MeshBufferAllocations => meshes.Allocations;

    internal SceneRenderer Scene => scene;
    internal MeshCache Meshes => meshes;
    internal Shaders ShaderSet => shaders;

    public RaylibBackend()
    {
        scene = new SceneRenderer(shaders, meshes, textures);
        batch = (RenderBatch*)System.Runtime.InteropServices.NativeMemory.Alloc((nuint)sizeof(RenderBatch));
        *batch = Rlgl.LoadRenderBatch(BatchBuffers, BatchQuads);
        Rlgl.SetRenderBatchActive(batch);
        shaders.Load();
        scene.Load();
        Current = this;
    }

    /// <summary>The GPU texture of an engine texture (row 0 is the bottom row: draw 2D with a negative source height).</summary>
    public Texture2D TextureFor(Engine.Texture2D texture) => textures.Get(texture);

    /// <summary>The picture a camera drew into <paramref name="target"/> (bottom row first, like <see cref="TextureFor(Engine.Texture2D)"/>).</summary>
    public Texture2D TextureFor(RenderTexture target) => textures.Get(target).Texture;

    /// <summary>Saves the next frame's picture (after the UI) as a PNG.</summary>
    public void RequestScreenshot(string path) => screenshotPath = path;

    public void PollInput()
    {
        Screen.SetSize(GetScreenWidth(), GetScreenHeight());
        ReadInput?.Invoke();
    }

    public void Render()
    {
        Stages.Mark(FrameStage.Logic);
        if (sceneChanged) TakeSceneMeshes();
        var plan = RenderQuality.Plan;
        shaders.UseVertexLighting(plan.perVertexLighting);
        scene.BeginFrame();
        int count = SortCameras();
        int fbW = GetRenderWidth(), fbH = GetRenderHeight();

        for (int i = 0; i < count; i++)
        {
            var cam = sorted[i];
            if (cam.targetTexture is not { IsDestroyed: false } target) continue;
            bool fresh = !textures.TryGetExisting(target, out _);
            if (!fresh && cam.renderInterval > 1 && scene.Frame % cam.renderInterval != 0) continue;
            var rt = textures.Get(target);
            BeginTextureMode(rt);
            scene.DrawCamera(cam, target.width, target.height);
            EndTextureMode();
        }
        Stages.Mark(FrameStage.TextureCameras);

        // The 3D view may draw at a share of the window's pixels (the cost of a CPU rasteriser is by the pixel);
        // the HUD and the minimap frames draw at full size on top, so text stays sharp.
        int viewW = Math.Max(1, (int)(fbW * plan.renderScale)), viewH = Math.Max(1, (int)(fbH * plan.renderScale));
        bool reduced = viewW < fbW && HasScreenCamera(count) && EnsureScaledTarget(viewW, viewH);
        if (reduced) BeginTextureMode(scaled);
        else BeginDrawing();
        bool any = false;
        for (int i = 0; i < count; i++)
        {
            var cam = sorted[i];
            if (cam.targetTexture != null) continue;
            if (!any && cam.clearFlags is CameraClearFlags.Depth or CameraClearFlags.Nothing) ClearBackground(RlColor.Black);
            any = true;
            if (reduced) scene.DrawCamera(cam, viewW, viewH);
            else scene.DrawCamera(cam, fbW, fbH);
        }
        if (!any) ClearBackground(new RlColor(24, 28, 34, 255));
        for (int i = 0; i < count; i++) sorted[i] = null!;
        if (reduced)
        {
            EndTextureMode();
            Stages.Mark(FrameStage.ViewCameras);
            BeginDrawing();
            // Render targets hold the bottom row first: a negative source height turns the picture upright. The
            // view covers the window, so it is copied unblended: blending would cost a read of every window pixel
            // and let last frame's picture show through wherever a transparent surface left alpha below one.
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableColorBlend();
            DrawTexturePro(scaled.Texture, new Rectangle(0, 0, viewW, -viewH), new Rectangle(0, 0, GetScreenWidth(), GetScreenHeight()), Vector2.Zero, 0f, RlColor.White);
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableColorBlend();
            Stages.Mark(FrameStage.Upscale);
        }
        else Stages.Mark(FrameStage.ViewCameras);

        DrawMinimapViews();
        Stages.Mark(FrameStage.Minimap);
        DrawOverlay?.Invoke();
        Stats.Draw();
        Stages.Mark(FrameStage.Ui);

        if (screenshotPath != null)
        {
            string path = screenshotPath;
            screenshotPath = null;
            SaveScreen(path);
        }
        EndDrawing();
        Stages.Mark(FrameStage.Present);
        Stats.FramePresented(scene.DrawCalls, scene.Triangles, scene.InstancedCalls, scene.InstancedSurfaces);
        AfterPresent?.Invoke();
        Housekeeping();
        Stages.Mark(FrameStage.AfterPresent);
    }

    /// <summary>What draws over the 3D view at full size: the minimap views, then the UI.</summary>
    internal void DrawHud()
    {
        DrawMinimapViews();
        DrawOverlay?.Invoke();
    }

    bool HasScreenCamera(int count)
    {
        for (int i = 0; i < count; i++) if (sorted[i].targetTexture == null) return true;
        return false;
    }

    /// <summary>Keeps the reduced 3D target at the asked size; false when the driver gives none (draw at full size then).</summary>
    bool EnsureScaledTarget(int w, int h)
    {
        if (scaled.Id != 0 && scaled.Texture.Width == w && scaled.Texture.Height == h) return true;
        if (scaled.Id != 0) UnloadRenderTexture(scaled);
        scaled = LoadRenderTexture(w, h);
        if (scaled.Id == 0 || !IsRenderTextureValid(scaled)) { scaled = default; return false; }
        SetTextureFilter(scaled.Texture, TextureFilter.Bilinear);
        return true;
    }

    int SortCameras()
    {
        int n = RenderWorld.cameraCount;
        if (sorted.Length < n) sorted = new ECamera[Math.Max(n, sorted.Length * 2)];
        for (int i = 0; i < n; i++) sorted[i] = RenderWorld.GetCamera(i);
        // Insertion sort: a handful of cameras, stable for equal depths, no allocation.
        for (int i = 1; i < n; i++)
        {
            var c = sorted[i];
            int j = i - 1;
            while (j >= 0 && sorted[j].depth > c.depth) { sorted[j + 1] = sorted[j]; j--; }
            sorted[j + 1] = c;
        }
        return n;
    }

    void DrawMinimapViews()
    {
        int sw = GetScreenWidth(), sh = GetScreenHeight();
        for (int i = 0; i < RenderWorld.minimapViewCount; i++)
        {
            var view = RenderWorld.GetMinimapView(i);
            if (view.source?.targetTexture is not { IsDestroyed: false } target || !textures.TryGetExisting(target, out var rt)) continue;
            var r = view.ScreenRectTopLeft(sw, sh);
            float k = MinimapView.Scale(sw, sh);
            float frame = view.frameWidth * k;
            var shadow = new Rectangle(r.x - frame + 2 * k, r.y - frame + 4 * k, r.width + 2 * frame, r.height + 2 * frame);
            var outer = new Rectangle(r.x - frame, r.y - frame, r.width + 2 * frame, r.height + 2 * frame);
            var fc = SceneRenderer.ToRl(view.frameColor);
            if (view.circular)
            {
                var c = new Vector2(r.x + r.width / 2, r.y + r.height / 2);
                DrawCircleV(c + new Vector2(2 * k, 4 * k), r.width / 2 + frame, new RlColor(0, 0, 0, 70));
                DrawCircleV(c, r.width / 2 + frame, fc);
            }
            else
            {
                DrawRectangleRounded(shadow, 0.12f, 8, new RlColor(0, 0, 0, 70));
                DrawRectangleRounded(outer, 0.12f, 8, fc);
            }
            TexturedRoundRect(rt.Texture, r, view.circular ? r.width / 2 : r.width * 0.1f);
        }
    }

    /// <summary>A texture drawn into a rounded rectangle (a disc when the radius is half the size), as a triangle fan.</summary>
    static void TexturedRoundRect(Texture2D tex, Engine.Rect r, float radius)
    {
        const int PerCorner = 8;
        radius = Math.Clamp(radius, 0f, MathF.Min(r.width, r.height) / 2);
        var center = new Vector2(r.x + r.width / 2, r.y + r.height / 2);
        // Textured triangles must go through quads in raylib's batch (a triangle draw resets its texture):
        // each fan triangle is a quad with a repeated corner.
        Rlgl.SetTexture(tex.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(255, 255, 255, 255);
        Vector2 first = default, prev = default;
        for (int corner = 0; corner < 4; corner++)
        {
            // Corners clockwise on screen from the top-right; arcs in screen angles (y down).
            Vector2 cc = corner switch
            {
                0 => new Vector2(r.x + r.width - radius, r.y + radius),
                1 => new Vector2(r.x + r.width - radius, r.y + r.height - radius),
                2 => new Vector2(r.x + radius, r.y + r.height - radius),
                _ => new Vector2(r.x + radius, r.y + radius),
            };
            float start = -90f + corner * 90f;
            for (int s = 0; s <= PerCorner; s++)
            {
                float a = (start + 90f * s / PerCorner) * Mathf.Deg2Rad;
                var p = cc + new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius;
                if (corner == 0 && s == 0) first = p;
                else FanTriangle(center, prev, p, r);
                prev = p;
            }
        }
        FanTriangle(center, prev, first, r);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    static void FanTriangle(Vector2 c, Vector2 a, Vector2 b, Engine.Rect r)
    {
        // Render targets hold the bottom row first: flip v.
        static void V(Vector2 p, Engine.Rect r)
        {
            Rlgl.TexCoord2f((p.X - r.x) / r.width, 1f - (p.Y - r.y) / r.height);
            Rlgl.Vertex2f(p.X, p.Y);
        }
        // raylib's 2D space culls clockwise-on-screen triangles: emit counter-clockwise.
        V(c, r); V(b, r); V(a, r); V(a, r);
    }

    void SaveScreen(string path)
    {
        Rlgl.DrawRenderBatchActive();
        var img = LoadImageFromScreen();
        try
        {
            // Written only into a folder that is there: a mistyped path must not grow folders anywhere.
            string full = Path.GetFullPath(path);
            if (ExportImage(img, full)) ScreenshotSaved?.Invoke(full);
            else Engine.Debug.LogError($"Screenshot could not be written to {full}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Engine.Debug.LogError($"Screenshot could not be written to {path}: {e.Message}");
        }
        finally { UnloadImage(img); }
    }

    /// <summary>
    /// Uploads every mesh the new scene's objects hold (inactive ones too: a pooled object or an animal that walks
    /// into view later must not make GPU buffers mid-play), with each one's light stand-in, and frees the meshes no
    /// object refers to any more.
    /// </summary>
    void TakeSceneMeshes()
    {
        sceneChanged = false;
        keepScratch.Clear();
        Runtime.Walk(go =>
        {
            filterScratch.Clear();
            go.GetComponents(filterScratch);
            foreach (var f in filterScratch)
            {
                if (f.mesh is not { } mesh) continue;
                keepScratch.Add(mesh);
                if (mesh.lowDetail != null) keepScratch.Add(mesh.lowDetail);
                for (var far = mesh.farDetail; far != null; far = far.farDetail) keepScratch.Add(far);
            }
            return true;
        }, includeInactive: true);
        filterScratch.Clear();
        meshes.Sweep(keepScratch);
        foreach (var mesh in keepScratch) meshes.Get(mesh, scene.Frame);
        keepScratch.Clear();
        textures.Sweep();
    }

    void Housekeeping()
    {
        if (scene.Frame % 60 != 0) return;
        meshes.Sweep(null);
        textures.Sweep();
    }

    // ---- engine system: scene changes ----

    public void FixedStep(float dt) { }

    public void SceneUnloaded()
    {
        RenderSettings.ResetToDefaults();
        sceneChanged = true;
    }

    public void Dispose()
    {
        if (scaled.Id != 0) UnloadRenderTexture(scaled);
        scaled = default;
        scene.Dispose();
        meshes.Dispose();
        textures.Dispose();
        shaders.Dispose();
        if (batch != null)
        {
            Rlgl.SetRenderBatchActive(null);
            Rlgl.UnloadRenderBatch(*batch);
            System.Runtime.InteropServices.NativeMemory.Free(batch);
            batch = null;
        }
        if (Current == this) Current = null;
    }
}
