using System.Numerics;
using Furrow.Engine;
using Raylib_cs;
using static Raylib_cs.Raylib;
using EColor = Furrow.Engine.Color;
using EMaterial = Furrow.Engine.Material;
using RlColor = Raylib_cs.Color;
using Texture2D = Raylib_cs.Texture2D;
using Image = Raylib_cs.Image;
using RlMaterial = Raylib_cs.Material;

namespace Furrow.Desktop.Rendering;

/// <summary>One camera's pass as drawn: its matrices, viewport, surface draws, sky and blob shadows.</summary>
internal sealed record RecordedPass(RenderTexture? Target, int Interval, Matrix4x4 View, Matrix4x4 Projection, int X, int Y, int Width, int Height, Vector3 ClearColor)
{
    public List<(GpuMesh mesh, Matrix4x4 model, EMaterial material)> Draws { get; } = new();
    /// <summary>Opaque draws made in one instanced call: the mesh, its material and every copy's model matrix (raylib's layout).</summary>
    public List<(GpuMesh mesh, EMaterial material, Matrix4x4[] models)> Instanced { get; } = new();
    public List<(GpuMesh mesh, Matrix4x4 model, EMaterial material)> Transparent { get; } = new();
    /// <summary>Sprites, lines and particles as the quads they were drawn with, in order.</summary>
    public List<RecordedQuads> Quads { get; } = new();
    /// <summary>Each shadow quad's centre, half axes and alpha.</summary>
    public List<(Vector3 center, Vector3 ax, Vector3 az, byte alpha)> Shadows { get; } = new();
    /// <summary>The sky quad's lower edge at the left and right of the view, when the sky was drawn.</summary>
    public (float left, float right)? Sky { get; set; }
}

/// <summary>One immediate-mode batch of textured quads: the texture, whether it blends additively, and its corners.</summary>
internal sealed record RecordedQuads(uint TextureId, bool Additive)
{
    public List<(Vector3 position, Vector2 uv, RlColor color)> Corners { get; } = new();
}

/// <summary>
/// Draws the scene as one camera sees it: sky, opaque surfaces, blob shadows, then transparent surfaces,
/// sprites and lines far to near, then particles. Opaque copies of one mesh with one material go out in a single
/// instanced call. Every buffer is kept between frames, so a steady frame allocates nothing.
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    const int CullFront = 0, CullBack = 1;

    struct Deferred
    {
        public Engine.Renderer renderer;
        public EMaterial? material;
        public float distance;
        public int order;
    }

    /// <summary>Lower sorting orders first, then far to near.</summary>
    static bool DrawsBefore(in Deferred a, in Deferred b)
        => a.order != b.order ? a.order < b.order : a.distance > b.distance;

    /// <summary>
    /// Insertion sort: the framework's span sort wraps a comparer in a fresh delegate per call, and the
    /// transparent list is short.
    /// </summary>
    static void SortDeferred(Deferred[] items, int count)
    {
        for (int i = 1; i < count; i++)
        {
            var item = items[i];
            int j = i - 1;
            while (j >= 0 && DrawsBefore(item, items[j])) { items[j + 1] = items[j]; j--; }
            items[j + 1] = item;
        }
    }

    readonly Shaders shaders;
    readonly MeshCache meshes;
    readonly TextureCache textures;
    readonly EMaterial fallback = new(MaterialShading.Lit, new EColor(0.8f, 0.8f, 0.8f), "Default");

    RlMaterial rlMaterial;
    Texture2D softDot, blob, white;
    internal Texture2D BlobTexture => blob;
    /// <summary>An opaque surface waiting for its group; <c>next</c> links the members of one group.</summary>
    struct OpaqueDraw
    {
        public GpuMesh gpu;
        public EMaterial material;
        public Matrix4x4 model;
        public int next;
    }

    /// <summary>Same mesh and material: the key of an instanced group (reference identity for both).</summary>
    readonly struct GroupKey(GpuMesh gpu, EMaterial material) : IEquatable<GroupKey>
    {
        readonly GpuMesh gpu = gpu;
        readonly EMaterial material = material;
        public bool Equals(GroupKey other) => ReferenceEquals(gpu, other.gpu) && ReferenceEquals(material, other.material);
        public override bool Equals(object? obj) => obj is GroupKey k && Equals(k);
        public override int GetHashCode() => HashCode.Combine(System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(gpu), System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(material));
    }

    // A screen pass is split for the rasteriser by its last frame's opaque triangles (texture passes never are).
    PassFlush passFlush;
    int lastScreenOpaqueTriangles;

    OpaqueDraw[] opaque = new OpaqueDraw[512];
    int opaqueCount;
    readonly Dictionary<GroupKey, int> groupOf = new(256);
    int[] groupFirst = new int[256], groupLast = new int[256], groupSize = new int[256];
    int groupCount;
    Matrix4x4[] instanceModels = new Matrix4x4[256];

    Deferred[] deferred = new Deferred[128];
    int deferredCount;
    Vector3[] ribbonLeft = new Vector3[64], ribbonRight = new Vector3[64];
    Color32[] ribbonColors = new Color32[64];
    bool batchPending;
    RecordedQuads? recordingQuads;
    RlColor quadColor;

    // Per-camera state.
    Vector3 eye, camRight, camUp;
    Frustum frustum;

    public int Frame;
    /// <summary>Surface draws issued in the last frame, an instanced call counting once (immediate-mode batches not counted).</summary>
    public int DrawCalls;
    /// <summary>Of those, the instanced calls, and the surfaces they drew.</summary>
    public int InstancedCalls, InstancedSurfaces;
    /// <summary>Triangles of those draws.</summary>
    public int Triangles;
    /// <summary>When set, every camera pass and its opaque surface draws are recorded (the bench replays them in a bare loop).</summary>
    public List<RecordedPass>? Recording;

    public SceneRenderer(Shaders shaders, MeshCache meshes, TextureCache textures)
    {
        this.shaders = shaders;
        this.meshes = meshes;
        this.textures = textures;
    }

    public void Load()
    {
        rlMaterial = LoadMaterialDefault();
        if (shaders.Valid) rlMaterial.Shader = shaders.Surface.Shader;
        white = new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        softDot = RadialTexture(64, 1.6f);
        blob = RadialTexture(64, 1.2f);
    }

    /// <summary>A white disc whose alpha falls off smoothly to the rim.</summary>
    static Texture2D RadialTexture(int size, float sharpness)
    {
        var px = new RlColor[size * size];
        float c = (size - 1) * 0.5f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float d = MathF.Sqrt((x - c) * (x - c) + (y - c) * (y - c)) / c;
                float a = Math.Clamp(1f - d, 0f, 1f);
                a = MathF.Pow(a * a * (3f - 2f * a), sharpness);
                px[y * size + x] = new RlColor((byte)255, (byte)255, (byte)255, (byte)(a * 255f));
            }
        fixed (RlColor* p = px)
        {
            var img = new Image { Data = p, Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            var t = LoadTextureFromImage(img);
            SetTextureFilter(t, TextureFilter.Bilinear);
            return t;
        }
    }

    /// <summary>Starts a frame: every renderer is unseen until a camera draws it.</summary>
    public void BeginFrame()
    {
        Frame++;
        DrawCalls = 0;
        Triangles = 0;
        InstancedCalls = InstancedSurfaces = 0;
        for (int i = 0; i < RenderWorld.rendererCount; i++) RenderWorld.GetRenderer(i).isVisible = false;
    }

    /// <summary>Draws <paramref name="cam"/> into the bound target of <paramref name="targetW"/> × <paramref name="targetH"/> framebuffer pixels.</summary>
    public void DrawCamera(Engine.Camera cam, int targetW, int targetH)
    {
        var r = cam.rect;
        int vx = (int)MathF.Round(r.x * targetW), vy = (int)MathF.Round(r.y * targetH);
        int vw = Math.Max(1, (int)MathF.Round(r.width * targetW)), vh = Math.Max(1, (int)MathF.Round(r.height * targetH));

        Flush();
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(vx, vy, vw, vh);
        Clear(cam);

        var t = cam.transform;
        eye = t.position;
        camRight = t.right;
        camUp = t.up;
        Matrix4x4 view = cam.worldToCameraMatrix, proj = cam.projectionMatrix;
        frustum = Frustum.FromMatrix(view * proj);
        Recording?.Add(new RecordedPass(cam.targetTexture, cam.renderInterval, view, proj, vx, vy, vw, vh, Rgb(RenderSettings.skyHorizonColor)));

        Flush();
        Matrix4x4 savedProj = Rlgl.GetMatrixProjection(), savedView = Rlgl.GetMatrixModelview();
        Rlgl.Viewport(vx, vy, vw, vh);
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(proj));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        // The eye-space mirror (see Camera) makes front faces clockwise on screen: cull the other winding.
        Rlgl.SetCullFace(CullFront);
        SetFrameUniforms(eye, fog: !cam.orthographic);

        deferredCount = 0;
        DrawOpaque(cam);
        // The sky goes in after the opaque surfaces at the far plane, so only the pixels they left are shaded.
        if (cam.clearFlags == CameraClearFlags.Skybox) DrawSky(cam, vx, vy, vw, vh);
        DrawShadows(cam);
        DrawDeferred();
        DrawParticles(cam);

        Flush();
        Rlgl.EnableDepthMask();
        Rlgl.SetCullFace(CullBack);
        Rlgl.DisableDepthTest();
        Rlgl.DisableScissorTest();
        Rlgl.Viewport(0, 0, targetW, targetH);
        Rlgl.SetMatrixProjection(savedProj);
        Rlgl.SetMatrixModelView(savedView);
    }

    void Clear(Engine.Camera cam)
    {
        switch (cam.clearFlags)
        {
            case CameraClearFlags.SolidColor:
                var bg = cam.backgroundColor;
                Rlgl.ClearColor(ToByte(bg.r), ToByte(bg.g), ToByte(bg.b), ToByte(bg.a));
                Rlgl.ClearScreenBuffers();
                break;
            case CameraClearFlags.Skybox:
                var h = RenderSettings.skyHorizonColor;
                Rlgl.ClearColor(ToByte(h.r), ToByte(h.g), ToByte(h.b), 255);
                Rlgl.ClearScreenBuffers();
                break;
            case CameraClearFlags.Depth:
                Rlgl.ColorMask(false, false, false, false);
                Rlgl.ClearScreenBuffers();
                Rlgl.ColorMask(true, true, true, true);
                break;
        }
    }

    /// <summary>The sky gradient as a quad at the far plane, drawn where no surface wrote depth.</summary>
    void DrawSky(Engine.Camera cam, int vx, int vy, int vw, int vh)
    {
        if (!shaders.Valid) return;
        var s = shaders.Sky;
        var t = cam.transform;
        float tan = cam.orthographic ? 0f : MathF.Tan(cam.fieldOfView * Mathf.Deg2Rad * 0.5f);
        Shaders.Set(s, shaders.SkyViewport, new Vector4(vx, vy, vw, vh));
        Shaders.Set(s, shaders.SkyRight, t.right);
        Shaders.Set(s, shaders.SkyUp, t.up);
        Shaders.Set(s, shaders.SkyForward, t.forward);
        Shaders.Set(s, shaders.SkyHalfExtent, new Vector2(tan * cam.aspect, tan));
        Shaders.Set(s, shaders.SkyTop, Rgb(RenderSettings.skyTopColor));
        Shaders.Set(s, shaders.SkyHorizon, Rgb(RenderSettings.skyHorizonColor));
        Shaders.Set(s, shaders.SkyGround, Rgb(RenderSettings.skyGroundColor));
        var sun = RenderWorld.sun;
        Shaders.Set(s, shaders.SkySunDir, sun != null ? sun.transform.forward : -Vector3.UnitY);
        Shaders.Set(s, shaders.SkySunColor, sun != null ? Rgb(sun.color) * sun.intensity : Vector3.Zero);

        // Only the part of the view above the horizon (less a margin) can show sky; the rest is ground, or the
        // clear colour past the edge of the world. Skipping it saves a full-screen pass on a software rasteriser.
        float bottomLeft = -1f, bottomRight = -1f;
        Vector3 up = t.up, fwd = t.forward, right = t.right;
        if (!cam.orthographic && up.Y > 0.05f)
        {
            const float Margin = 0.15f;
            float hx = tan * cam.aspect;
            // The view ray through NDC (x, y) is level where fwd.y + x·hx·right.y + y·tan·up.y = 0.
            float HorizonY(float x) => -(fwd.Y + x * hx * right.Y) / (tan * up.Y);
            bottomLeft = Math.Clamp(HorizonY(-1f) - Margin, -1f, 1f);
            bottomRight = Math.Clamp(HorizonY(1f) - Margin, -1f, 1f);
            if (bottomLeft >= 1f && bottomRight >= 1f) return;
        }

        if (Recording is { Count: > 0 } rec) rec[^1].Sky = (bottomLeft, bottomRight);
        DrawSkyQuad(s, bottomLeft, bottomRight);
    }

    /// <summary>The sky program over the view from the given lower edge to the top, at the far plane.</summary>
    internal void DrawSkyQuad(Shader s, float bottomLeft, float bottomRight)
    {
        const float top = 1f;
        Flush();
        Matrix4x4 proj = Rlgl.GetMatrixProjection(), view = Rlgl.GetMatrixModelview();
        Rlgl.SetMatrixProjection(Matrix4x4.Identity);
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        BeginShaderMode(s);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(255, 255, 255, 255);
        const float Far = 0.99999f;
        Rlgl.Vertex3f(-1, bottomLeft, Far); Rlgl.Vertex3f(-1, top, Far); Rlgl.Vertex3f(1, top, Far); Rlgl.Vertex3f(1, bottomRight, Far);
        Rlgl.End();
        EndShaderMode();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
        Rlgl.SetMatrixProjection(proj);
        Rlgl.SetMatrixModelView(view);
    }

    /// <summary>Sun, ambient and fog for a pass; orthographic views (maps from above) see no fog, as it is a cue of depth.</summary>
    internal void SetFrameUniforms(Vector3 viewPosition, bool fog)
    {
        if (!shaders.Valid) return;
        rlMaterial.Shader = shaders.Surface.Shader;
        foreach (var program in shaders.ActiveSurfaces) SetLighting(program, viewPosition, fog);
    }

    static void SetLighting(SurfaceProgram p, Vector3 viewPosition, bool fog)
    {
        var s = p.Shader;
        var sun = RenderWorld.sun;
        Vector3 dir = sun != null ? Vectors.NormalizedOrZero(sun.transform.forward) : Vector3.Normalize(new Vector3(0.3f, -1f, 0.2f));
        Vector3 sunColor = sun != null ? Rgb(sun.color) * sun.intensity : Vector3.Zero;
        Vector3 amb = Rgb(RenderSettings.ambientLight) * RenderSettings.ambientIntensity;
        Shaders.Set(s, p.LightDir, dir);
        Shaders.Set(s, p.LightColor, sunColor);
        Shaders.Set(s, p.AmbientSky, amb);
        Shaders.Set(s, p.AmbientGround, amb * new Vector3(0.72f, 0.66f, 0.55f));
        Shaders.Set(s, p.ViewPos, viewPosition);
        Shaders.Set(s, p.FogColor, Rgb(RenderSettings.fogColor));
        Shaders.Set(s, p.FogDensity, fog && RenderSettings.fog ? RenderSettings.fogDensity : 0f);
        p.ForgetSent();
    }

    // ---- opaque ----

    void DrawOpaque(Engine.Camera cam)
    {
        for (int i = 0; i < RenderWorld.rendererCount; i++)
        {
            var r = RenderWorld.GetRenderer(i);
            if (!cam.Sees(r.layer)) continue;
            if (r is MeshRenderer mr)
            {
                var mesh = mr.mesh;
                if (mesh == null) continue;
                var b = mr.bounds;
                if (!frustum.Intersects(b)) continue;
                var gpu = meshes.Get(Drawn(mesh, b.center), Frame);
                if (gpu == null) continue;
                r.isVisible = true;
                var mats = mr.materials;
                int n = Math.Max(1, mats.Length);
                Matrix4x4 model = default;
                bool haveModel = false;
                for (int m = 0; m < n; m++)
                {
                    var mat = m < mats.Length ? mats[m] ?? fallback : fallback;
                    if (mat.isTransparent) { Defer(r, mat, b.center); continue; }
                    if (!haveModel) { model = mr.transform.localToWorldMatrix; haveModel = true; }
                    AddOpaque(gpu, model, mat);
                }
            }
            else if (r is SpriteRenderer sr)
            {
                if (sr.sprite == null || !frustum.Intersects(sr.bounds)) continue;
                r.isVisible = true;
                Defer(r, sr.material, sr.transform.position);
            }
            else if (r is LineRenderer lr)
            {
                if (lr.positionCount < 2 || !frustum.Intersects(lr.bounds)) continue;
                r.isVisible = true;
                Defer(r, lr.material, lr.bounds.center);
            }
        }
        DrawOpaqueGroups(screen: cam.targetTexture == null);
    }

    /// <summary>The mesh that stands for <paramref name="mesh"/>, centred at <paramref name="at"/>, at the current quality.</summary>
    Engine.Mesh Drawn(Engine.Mesh mesh, Vector3 at) => mesh.DrawnAt(RenderQuality.Plan.lowDetail, Vector3.DistanceSquared(at, eye));

    /// <summary>Files an opaque surface under its mesh and material; the groups are drawn once the pass has seen every renderer.</summary>
    void AddOpaque(GpuMesh gpu, Matrix4x4 model, EMaterial mat)
    {
        if (opaqueCount == opaque.Length) Array.Resize(ref opaque, opaque.Length * 2);
        int index = opaqueCount++;
        opaque[index] = new OpaqueDraw { gpu = gpu, material = mat, model = model, next = -1 };
        var key = new GroupKey(gpu, mat);
        if (groupOf.TryGetValue(key, out int g))
        {
            opaque[groupLast[g]].next = index;
            groupLast[g] = index;
            groupSize[g]++;
            return;
        }
        if (groupCount == groupFirst.Length)
        {
            Array.Resize(ref groupFirst, groupCount * 2);
            Array.Resize(ref groupLast, groupCount * 2);
            Array.Resize(ref groupSize, groupCount * 2);
        }
        g = groupCount++;
        groupOf[key] = g;
        groupFirst[g] = groupLast[g] = index;
        groupSize[g] = 1;
    }

    /// <summary>Each group in the order it was first met: one plain draw for a lone surface, one instanced call for copies.</summary>
    void DrawOpaqueGroups(bool screen)
    {
        passFlush = screen ? PassFlush.For(lastScreenOpaqueTriangles) : default;
        for (int g = 0; g < groupCount; g++)
        {
            int first = groupFirst[g], size = groupSize[g];
            var instanced = shaders.Valid ? shaders.SurfaceInstancedFor(Textured(opaque[first].material)) : null;
            if (size == 1 || instanced == null)
            {
                for (int i = first; i >= 0; i = opaque[i].next)
                {
                    ref var d = ref opaque[i];
                    DrawSurface(d.gpu, d.model, d.material);
                    passFlush.Add(d.gpu.IndexCount / 3);
                    if (Recording is { Count: > 0 } rec) rec[^1].Draws.Add((d.gpu, d.model, d.material));
                }
                continue;
            }
            if (instanceModels.Length < size) instanceModels = new Matrix4x4[Math.Max(size, instanceModels.Length * 2)];
            int n = 0;
            for (int i = first; i >= 0; i = opaque[i].next) instanceModels[n++] = Matrix4x4.Transpose(opaque[i].model);
            ref var head = ref opaque[first];
            DrawInstanced(instanced, head.gpu, head.material, n);
            if (Recording is { Count: > 0 } record) record[^1].Instanced.Add((head.gpu, head.material, instanceModels.AsSpan(0, n).ToArray()));
        }
        if (screen) lastScreenOpaqueTriangles = passFlush.Issued;
        for (int i = 0; i < opaqueCount; i++) opaque[i] = default;
        opaqueCount = 0;
        groupCount = 0;
        groupOf.Clear();
    }

    /// <summary>Draws <paramref name="count"/> copies of a mesh whose model matrices (raylib's layout) fill the start of the instance buffer.</summary>
    void DrawInstanced(SurfaceProgram program, GpuMesh gpu, EMaterial mat, int count)
    {
        Flush();
        SendMaterial(program, mat);
        rlMaterial.Shader = program.Shader;
        if (mat.doubleSided) Rlgl.DisableBackfaceCulling();
        var part = gpu.Handle;
        part.TriangleCount = gpu.IndexCount / 3;
        part.VertexCount = gpu.VertexCount;
        DrawMeshInstanced(part, rlMaterial, instanceModels, count);
        if (mat.doubleSided) Rlgl.EnableBackfaceCulling();
        rlMaterial.Shader = shaders.Surface.Shader;
        DrawCalls++;
        InstancedCalls++;
        InstancedSurfaces += count;
        Triangles += part.TriangleCount * count;
        passFlush.Add(part.TriangleCount * count);
    }

    /// <summary>Whether a material samples a texture (and so draws with a program that fetches it).</summary>
    static bool Textured(EMaterial mat) => mat.mainTexture is { IsDestroyed: false };

    /// <summary>The material's shading mode, texture transform, colour and texture, sending the program only what changed.</summary>
    void SendMaterial(SurfaceProgram program, EMaterial mat)
    {
        if (shaders.Valid)
        {
            var s = program.Shader;
            var mode = new Vector2(mat.shading is MaterialShading.Unlit or MaterialShading.VertexColoredUnlit ? 1f : 0f,
                mat.shading is MaterialShading.VertexColored or MaterialShading.VertexColoredUnlit or MaterialShading.Transparent ? 1f : 0f);
            if (mode != program.LastShadeMode) { Shaders.Set(s, program.ShadeMode, mode); program.LastShadeMode = mode; }
            if (mat.mainTextureScale != program.LastUvScale || mat.mainTextureOffset != program.LastUvOffset)
            {
                Shaders.Set(s, program.UvTransform, new Vector4(mat.mainTextureScale, mat.mainTextureOffset.X, mat.mainTextureOffset.Y));
                program.LastUvScale = mat.mainTextureScale;
                program.LastUvOffset = mat.mainTextureOffset;
            }
        }
        rlMaterial.Maps[(int)MaterialMapIndex.Albedo].Color = ToRl(mat.color);
        rlMaterial.Maps[(int)MaterialMapIndex.Albedo].Texture = mat.mainTexture is { IsDestroyed: false } tex ? textures.Get(tex) : white;
    }

    void Defer(Engine.Renderer r, EMaterial? mat, Vector3 at)
    {
        if (deferredCount == deferred.Length) Array.Resize(ref deferred, deferred.Length * 2);
        deferred[deferredCount++] = new Deferred { renderer = r, material = mat, distance = Vector3.DistanceSquared(at, eye), order = r.sortingOrder };
    }

    internal void DrawSurface(GpuMesh gpu, Matrix4x4 model, EMaterial mat)
    {
        Flush();
        var program = shaders.SurfaceFor(Textured(mat));
        SendMaterial(program, mat);
        if (shaders.Valid) rlMaterial.Shader = program.Shader;
        if (mat.doubleSided) Rlgl.DisableBackfaceCulling();
        var part = gpu.Handle;
        part.TriangleCount = gpu.IndexCount / 3;
        part.VertexCount = gpu.VertexCount;
        DrawMesh(part, rlMaterial, Matrix4x4.Transpose(model));
        if (mat.doubleSided) Rlgl.EnableBackfaceCulling();
        if (shaders.Valid) rlMaterial.Shader = shaders.Surface.Shader;
        DrawCalls++;
        Triangles += part.TriangleCount;
    }

    // ---- blob shadows ----

    void DrawShadows(Engine.Camera cam)
    {
        float strength = RenderSettings.shadowStrength;
        if (strength <= 0f) return;
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetTexture(blob.Id);
        Rlgl.Begin(DrawMode.Quads);
        batchPending = true;
        byte alpha = ToByte(strength);

        for (int i = 0; i < RenderWorld.blobShadowSetCount; i++)
        {
            var set = RenderWorld.GetBlobShadows(i);
            if (!cam.Sees(set.gameObject.layer)) continue;
            var m = set.transform.localToWorldMatrix;
            float scale = set.transform.lossyScale.X;
            var items = set.items;
            for (int k = 0; k < items.Count; k++)
            {
                var it = items[k];
                Vector3 c = Vector3.Transform(new Vector3(it.X, it.Y, it.Z), m);
                float rad = it.W * scale;
                if (!frustum.Intersects(new Bounds(c, new Vector3(rad * 2f, 0.2f, rad * 2f)))) continue;
                ShadowQuad(c, Vector3.UnitX * rad, Vector3.UnitZ * rad, alpha);
            }
        }

        var ground = RenderSettings.groundHeight;
        for (int i = 0; i < RenderWorld.rendererCount; i++)
        {
            var r = RenderWorld.GetRenderer(i);
            if (!r.castShadows || !r.isVisible || r is not MeshRenderer mr || !cam.Sees(r.layer)) continue;
            var mesh = mr.mesh;
            if (mesh == null) continue;
            var b = mr.bounds;
            var t = mr.transform;
            Vector3 center = b.center;
            float groundY = ground != null ? ground(center) : b.min.Y;
            float lift = MathF.Max(0f, b.min.Y - groundY);
            float fade = Math.Clamp(1f - lift / 4f, 0f, 1f);
            if (fade <= 0f) continue;
            // An ellipse along the object's own flattened right and forward axes, sized by its mesh box.
            Vector3 ext = mesh.bounds.extents * t.lossyScale;
            Vector3 right = Vectors.NormalizedOrZero(Vectors.Flat(t.right));
            Vector3 fwd = Vectors.NormalizedOrZero(Vectors.Flat(t.forward));
            if (right == Vector3.Zero || fwd == Vector3.Zero) { right = Vector3.UnitX; fwd = Vector3.UnitZ; }
            var c = new Vector3(center.X, groundY, center.Z);
            ShadowQuad(c, right * (MathF.Abs(ext.X) * 1.35f + 0.2f), fwd * (MathF.Abs(ext.Z) * 1.25f + 0.2f), (byte)(alpha * fade));
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        Flush();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    void ShadowQuad(Vector3 c, Vector3 ax, Vector3 az, byte alpha)
    {
        if (Recording is { Count: > 0 } rec) rec[^1].Shadows.Add((c, ax, az, alpha));
        GroundQuad(c, ax, az, alpha);
    }

    internal static void GroundQuad(Vector3 c, Vector3 ax, Vector3 az, byte alpha)
    {
        c.Y += 0.03f;
        Rlgl.Color4ub(0, 0, 0, alpha);
        Vertex(c - ax - az, 0, 0);
        Vertex(c - ax + az, 0, 1);
        Vertex(c + ax + az, 1, 1);
        Vertex(c + ax - az, 1, 0);
    }

    static void Vertex(Vector3 p, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    // ---- transparent, sprites, lines ----

    void DrawDeferred()
    {
        if (deferredCount == 0) return;
        SortDeferred(deferred, deferredCount);
        Rlgl.DisableDepthMask();
        for (int i = 0; i < deferredCount; i++)
        {
            ref var d = ref deferred[i];
            switch (d.renderer)
            {
                case MeshRenderer mr:
                    var mesh = mr.mesh;
                    var gpu = mesh == null ? null : meshes.Get(Drawn(mesh, mr.bounds.center), Frame);
                    if (gpu != null)
                    {
                        var model = mr.transform.localToWorldMatrix;
                        DrawSurface(gpu, model, d.material ?? fallback);
                        if (Recording is { Count: > 0 } rec) rec[^1].Transparent.Add((gpu, model, d.material ?? fallback));
                    }
                    break;
                case SpriteRenderer sr:
                    DrawSprite(sr);
                    break;
                case LineRenderer lr:
                    DrawLine(lr);
                    break;
            }
            d.renderer = null!;
            d.material = null;
        }
        Flush();
        Rlgl.EnableDepthMask();
    }

    void DrawSprite(SpriteRenderer sr)
    {
        var sprite = sr.sprite;
        if (sprite == null || sprite.texture.IsDestroyed) return;
        var tex = textures.Get(sprite.texture);
        var t = sr.transform;
        Vector2 size = sr.size;
        Vector3 scale = t.lossyScale;
        Vector3 right, up;
        if (sr.faceCamera) { right = camRight * size.X * scale.X; up = camUp * size.Y * scale.Y; }
        else { right = t.right * size.X * scale.X; up = t.up * size.Y * scale.Y; }
        Vector2 pivot = sr.normalizedPivot;
        Vector3 origin = t.position - right * pivot.X - up * pivot.Y;
        var rect = sprite.rect;
        float u0 = rect.xMin / sprite.texture.width, u1 = rect.xMax / sprite.texture.width;
        float v0 = rect.yMin / sprite.texture.height, v1 = rect.yMax / sprite.texture.height;
        if (sr.flipX) (u0, u1) = (u1, u0);
        if (sr.flipY) (v0, v1) = (v1, v0);
        var col = sr.color * (sr.material?.color ?? EColor.white);

        Rlgl.DisableBackfaceCulling();
        BeginQuads(tex.Id, additive: false);
        QuadColor(col);
        Corner(origin, u0, v0);
        Corner(origin + up, u0, v1);
        Corner(origin + right + up, u1, v1);
        Corner(origin + right, u1, v0);
        EndQuads();
    }

    void DrawLine(LineRenderer lr)
    {
        int need = lr.positionCount + 1;
        if (ribbonLeft.Length < need)
        {
            int size = Math.Max(need, ribbonLeft.Length * 2);
            ribbonLeft = new Vector3[size]; ribbonRight = new Vector3[size]; ribbonColors = new Color32[size];
        }
        int n = lr.BuildRibbon(eye, ribbonLeft, ribbonRight, ribbonColors);
        if (n < 2) return;
        var tint = lr.material?.color ?? EColor.white;
        var tex = lr.material?.mainTexture is { IsDestroyed: false } mt ? textures.Get(mt) : white;
        Rlgl.DisableBackfaceCulling();
        BeginQuads(tex.Id, additive: false);
        for (int i = 1; i < n; i++)
        {
            var c0 = ribbonColors[i - 1].ToColor() * tint;
            var c1 = ribbonColors[i].ToColor() * tint;
            QuadColor(c0);
            Corner(ribbonLeft[i - 1], 0, 0);
            QuadColor(c1);
            Corner(ribbonLeft[i], 1, 0);
            Corner(ribbonRight[i], 1, 1);
            QuadColor(c0);
            Corner(ribbonRight[i - 1], 0, 1);
        }
        EndQuads();
    }

    // ---- particles ----

    void DrawParticles(Engine.Camera cam)
    {
        if (RenderWorld.particleSystemCount == 0) return;
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        for (int i = 0; i < RenderWorld.particleSystemCount; i++)
        {
            var ps = RenderWorld.GetParticleSystem(i);
            if (ps.particleCount == 0 || !cam.Sees(ps.gameObject.layer)) continue;
            bool local = ps.simulationSpace == ParticleSimulationSpace.Local;
            Matrix4x4 m = local ? ps.transform.localToWorldMatrix : Matrix4x4.Identity;
            bool additive = ps.blend == ParticleBlend.Additive;
            if (additive) { Flush(); BeginBlendMode(BlendMode.Additive); }
            BeginQuads(ps.squareParticles ? white.Id : softDot.Id, additive);
            var list = ps.particles;
            for (int k = 0; k < list.Length; k++)
            {
                ref readonly var p = ref list[k];
                Vector3 pos = local ? Vector3.Transform(p.position, m) : p.position;
                float half = ps.SizeOf(p) * 0.5f;
                float a = p.rotation * Mathf.Deg2Rad;
                float cs = MathF.Cos(a) * half, sn = MathF.Sin(a) * half;
                Vector3 ax = camRight * cs + camUp * sn;
                Vector3 ay = camUp * cs - camRight * sn;
                QuadColor(ps.ColorOf(p));
                Corner(pos - ax - ay, 0, 0);
                Corner(pos - ax + ay, 0, 1);
                Corner(pos + ax + ay, 1, 1);
                Corner(pos + ax - ay, 1, 0);
            }
            EndQuads();
            if (additive) { Flush(); EndBlendMode(); }
        }
        Flush();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    // ---- helpers ----

    /// <summary>Opens an immediate-mode batch of quads; while recording, its corners are kept for the bench's replay.</summary>
    void BeginQuads(uint textureId, bool additive)
    {
        Rlgl.SetTexture(textureId);
        Rlgl.Begin(DrawMode.Quads);
        batchPending = true;
        recordingQuads = null;
        if (Recording is { Count: > 0 } rec)
        {
            recordingQuads = new RecordedQuads(textureId, additive);
            rec[^1].Quads.Add(recordingQuads);
        }
    }

    void QuadColor(EColor c)
    {
        quadColor = ToRl(c);
        Rlgl.Color4ub(quadColor.R, quadColor.G, quadColor.B, quadColor.A);
    }

    void Corner(Vector3 p, float u, float v)
    {
        Vertex(p, u, v);
        recordingQuads?.Corners.Add((p, new Vector2(u, v), quadColor));
    }

    void EndQuads()
    {
        Rlgl.End();
        Rlgl.SetTexture(0);
        recordingQuads = null;
    }

    void Flush()
    {
        if (!batchPending) return;
        Rlgl.DrawRenderBatchActive();
        batchPending = false;
    }

    public static RlColor ToRl(EColor c) => new(ToByte(c.r), ToByte(c.g), ToByte(c.b), ToByte(c.a));
    static Vector3 Rgb(EColor c) => new(c.r, c.g, c.b);
    static byte ToByte(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);

    public void Dispose()
    {
        if (softDot.Id != 0) UnloadTexture(softDot);
        if (blob.Id != 0) UnloadTexture(blob);
        softDot = blob = default;
        // The material shares the renderer's shader and raylib's default texture: free only its map array.
        if (rlMaterial.Maps != null) MemFree(rlMaterial.Maps);
        rlMaterial = default;
    }
}
