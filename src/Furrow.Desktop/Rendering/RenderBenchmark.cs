using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Furrow.Engine;
using Furrow.Testing.Autopilot;
using Raylib_cs;
using static Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;

namespace Furrow.Desktop.Rendering;

/// <summary>
/// The hidden --bench-render mode: times full frames of the running scene, takes turns with a bare raylib loop
/// replaying one recorded frame of it, and prints the figures as one JSON line. CPU time counts every thread,
/// the software rasteriser's included.
/// </summary>
internal static unsafe class RenderBenchmark
{
    const float FrameTime = 1f / 60f;

    /// <summary>Frames per block; the two loops take turns so both see the same machine load.</summary>
    const int Block = 4;

    /// <summary>
    /// Game seconds played before measuring: long enough for an autopilot (--autoplay) to close the level's start
    /// card and get the vehicle working, so the figures are of steady play and not of the card's shaded opening.
    /// </summary>
    const float WarmUpSeconds = 4f;

    /// <summary>Game seconds an autopilot may take to get to its work before the at-work figure is given up.</summary>
    const float ReachWorkSeconds = 240f;

    /// <summary>Measured blocks between fresh recordings of the frame the bare loop replays (about a second of play).</summary>
    const int RecordEveryBlocks = 16;

    /// <summary>Frames played at work before its allocation is counted, so the work's own first steps are behind.</summary>
    const int SettleFrames = 120;

    /// <summary>
    /// Measures, and with <paramref name="atWork"/> then plays on until the autopilot is at its steady work and
    /// counts what that many frames allocate: the timed stretch holds one-off events (a hint, a button shown, the
    /// tool hitched), the stretch at work is what the zero-garbage rule is about.
    /// </summary>
    public static int Run(RaylibBackend backend, float seconds, (IAutopilot pilot, int frames)? atWork)
    {
        for (int i = 0; i < (int)(WarmUpSeconds / FrameTime); i++) Runtime.Frame(FrameTime);

        var passes = new List<RecordedPass>();
        Record(backend, passes);
        int drawCalls = backend.DrawCalls, triangles = backend.Triangles;
        int instancedCalls = backend.Scene.InstancedCalls, instancedSurfaces = backend.Scene.InstancedSurfaces;

        var bare = new BareLoop(backend, passes);
        var frameMs = new List<double>(20_000);
        var bareMs = new List<double>(20_000);
        int meshAllocStart = backend.MeshBufferAllocations, meshUpdateStart = backend.Meshes.InPlaceUpdates;
        long allocated = 0, allocatedAll = 0;
        int steadyFrames = 0;
        var process = Process.GetCurrentProcess();
        TimeSpan cpu = TimeSpan.Zero, bareCpu = TimeSpan.Zero;
        var stages = backend.Stages;
        stages.Reset();
        stages.Enabled = true;
        var clock = Stopwatch.StartNew();
        for (int block = 0; clock.Elapsed.TotalSeconds < seconds * 2 && frameMs.Count + Block < frameMs.Capacity && !WindowShouldClose(); block++)
        {
            // The vehicle drives on, so the replay takes a fresh picture of the game now and then, between the
            // measured blocks; without it the game's later frames would be set against an ever older, lighter one.
            if (block > 0 && block % RecordEveryBlocks == 0)
            {
                stages.Enabled = false;
                Record(backend, passes);
                bare.TakeTargets();
                stages.Enabled = true;
            }
            process.Refresh();
            TimeSpan cpuStart = process.TotalProcessorTime;
            long last = Stopwatch.GetTimestamp();
            var allocation = AllocationMark.Now();
            stages.Resume();
            for (int i = 0; i < Block; i++)
            {
                Runtime.Frame(FrameTime);
                long now = Stopwatch.GetTimestamp();
                frameMs.Add(Stopwatch.GetElapsedTime(last, now).TotalMilliseconds);
                last = now;
            }
            stages.Pause();
            long blockBytes = allocation.BytesSince;
            allocatedAll += blockBytes;
            if (!allocation.CompiledSince)
            {
                allocated += blockBytes;
                steadyFrames += Block;
            }
            else stages.ForgetBytesSinceResume();
            // The rasteriser's threads finish a frame by the time it is shown, so the block's CPU time is its own.
            process.Refresh();
            cpu += process.TotalProcessorTime - cpuStart;
            process.Refresh();
            TimeSpan bareStart = process.TotalProcessorTime;
            for (int i = 0; i < Block; i++)
            {
                bare.Frame();
                long now = Stopwatch.GetTimestamp();
                bareMs.Add(Stopwatch.GetElapsedTime(last, now).TotalMilliseconds);
                last = now;
            }
            process.Refresh();
            bareCpu += process.TotalProcessorTime - bareStart;
        }
        int meshAllocations = backend.MeshBufferAllocations - meshAllocStart;
        double meshUpdates = (backend.Meshes.InPlaceUpdates - meshUpdateStart) / (double)Math.Max(1, frameMs.Count);
        double bareDrawMs = bare.DrawMs / Math.Max(1, bareMs.Count), barePresentMs = bare.PresentMs / Math.Max(1, bareMs.Count);
        stages.Enabled = false;
        var stageText = new System.Text.StringBuilder();
        for (int i = 0; i < FrameStages.Count; i++)
        {
            var stage = (FrameStage)i;
            stageText.Append(CultureInfo.InvariantCulture, $",\"stage_{stage}_ms\":{stages.Milliseconds(stage) / Math.Max(1, frameMs.Count):0.###}");
            stageText.Append(CultureInfo.InvariantCulture, $",\"stage_{stage}_bytes\":{stages.Bytes(stage) / (double)Math.Max(1, steadyFrames):0.##}");
        }
        stageText.Append(CultureInfo.InvariantCulture, $",\"stage_bare_draw_ms\":{bareDrawMs:0.###},\"stage_bare_present_ms\":{barePresentMs:0.###}");
        bare.Dispose();
        string workText = atWork is var (pilot, workFrames) ? AllocationAtWork(pilot, workFrames) : "";

        frameMs.Sort();
        bareMs.Sort();
        double p50 = Percentile(frameMs, 50), p99 = Percentile(frameMs, 99);
        double b50 = Percentile(bareMs, 50), b99 = Percentile(bareMs, 99);
        var inv = CultureInfo.InvariantCulture;
        Console.WriteLine(string.Create(inv,
            $"{{\"fps_p50\":{1000.0 / p50:0.##},\"frame_ms_p50\":{p50:0.###},\"frame_ms_p99\":{p99:0.###}," +
            $"\"bare_frame_ms_p50\":{b50:0.###},\"bare_frame_ms_p99\":{b99:0.###},\"bare_cpu_ms_per_frame\":{bareCpu.TotalMilliseconds / Math.Max(1, bareMs.Count):0.##},\"ratio_vs_bare\":{p50 / b50:0.###}," +
            $"\"cpu_ms_per_frame\":{cpu.TotalMilliseconds / Math.Max(1, frameMs.Count):0.##},\"alloc_bytes_per_frame\":{(double)allocated / Math.Max(1, steadyFrames):0.##},\"alloc_bytes_per_frame_all\":{(double)allocatedAll / Math.Max(1, frameMs.Count):0.##},\"steady_frames\":{steadyFrames},\"draw_calls\":{drawCalls},\"instanced_calls\":{instancedCalls},\"instanced_surfaces\":{instancedSurfaces},\"triangles\":{triangles},\"mesh_buffer_allocations\":{meshAllocations},\"mesh_updates_per_frame\":{meshUpdates:0.##}," +
            $"\"frames\":{frameMs.Count},\"bare_frames\":{bareMs.Count},\"width\":{GetRenderWidth()},\"height\":{GetRenderHeight()}{workText}{stageText}}}"));
        return 0;
    }

    /// <summary>
    /// Where this thread's allocation stood at a moment. A stretch in which the thread compiled code carries the
    /// runtime's bytes for it, not the game's, so steady figures leave such stretches out (the same rule as the
    /// tests' steady-allocation check).
    /// </summary>
    readonly struct AllocationMark
    {
        readonly long bytes, compiled;

        AllocationMark(long bytes, long compiled)
        {
            this.bytes = bytes;
            this.compiled = compiled;
        }

        public static AllocationMark Now() => new(GC.GetAllocatedBytesForCurrentThread(), System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true));

        public long BytesSince => GC.GetAllocatedBytesForCurrentThread() - bytes;

        public bool CompiledSince => System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true) != compiled;
    }

    /// <summary>Plays a frame recording what it draws, into <paramref name="passes"/>: one in which every camera drew (render-texture cameras may skip frames).</summary>
    static void Record(RaylibBackend backend, List<RecordedPass> passes)
    {
        for (int tries = 0; tries < 16; tries++)
        {
            passes.Clear();
            backend.Scene.Recording = passes;
            Runtime.Frame(FrameTime);
            backend.Scene.Recording = null;
            if (passes.Count == RenderWorld.cameraCount) return;
        }
    }

    /// <summary>The at-work figures as JSON members: bytes per frame, the frames they are the mean of, the game second work began.</summary>
    static string AllocationAtWork(IAutopilot pilot, int frames)
    {
        float waited = 0f;
        while (!pilot.AtWork && waited < ReachWorkSeconds && !WindowShouldClose())
        {
            Runtime.Frame(FrameTime);
            waited += FrameTime;
        }
        if (!pilot.AtWork) return string.Create(CultureInfo.InvariantCulture, $",\"at_work_missing\":\"{pilot.phase}\"");
        float reachedAt = Time.realtimeSinceStartup;
        for (int i = 0; i < SettleFrames; i++) Runtime.Frame(FrameTime);
        long allocated = 0;
        int steadyFrames = 0;
        for (int done = 0; done < frames && !WindowShouldClose(); done += Block)
        {
            var allocation = AllocationMark.Now();
            for (int i = 0; i < Block; i++) Runtime.Frame(FrameTime);
            if (allocation.CompiledSince) continue;
            allocated += allocation.BytesSince;
            steadyFrames += Block;
        }
        double mean = steadyFrames == 0 ? double.NaN : (double)allocated / steadyFrames;
        return string.Create(CultureInfo.InvariantCulture,
            $",\"alloc_bytes_per_frame_at_work\":{mean:0.##},\"at_work_frames\":{steadyFrames},\"at_work_reached_s\":{reachedAt:0.#}");
    }

    /// <summary>
    /// The recorded frame replayed with plain raylib calls: every camera's surfaces (copies of a mesh in one
    /// instanced call, as the renderer makes them), sky, blob shadows, transparent surfaces, and the sprites, lines
    /// and particles as the quads they were, at the same render scale, so the loop pays what the 3D pixels cost and
    /// nothing of the engine. The minimap frames and the HUD are drawn by the UI painter as they stand: a picture
    /// of them taken once would reach the rasteriser's one-to-one copy path, which no live HUD can take, and
    /// undercharge the loop for them (a shaded modal card cost 15 CPU-ms a frame more drawn than copied). The
    /// painter's walk over the canvases, a few tenths of a millisecond on the main thread, is the one engine cost
    /// the loop shares.
    /// </summary>
    sealed class BareLoop : IDisposable
    {
        readonly RaylibBackend backend;
        readonly List<RecordedPass> passes;
        readonly Dictionary<RenderTexture, RenderTexture2D> targets = new();
        readonly float scale;
        RenderTexture2D scaled;
        Raylib_cs.Material material;
        int frame;
        long drawTicks, presentTicks;

        /// <summary>Main-thread milliseconds so far issuing the frames' draws, and handing them to the driver.</summary>
        public double DrawMs => drawTicks * 1000.0 / Stopwatch.Frequency;
        public double PresentMs => presentTicks * 1000.0 / Stopwatch.Frequency;

        public BareLoop(RaylibBackend backend, List<RecordedPass> passes)
        {
            this.backend = backend;
            this.passes = passes;
            material = LoadMaterialDefault();
            if (backend.ShaderSet.Valid) material.Shader = backend.ShaderSet.Surface.Shader;
            TakeTargets();
            int w = GetRenderWidth(), h = GetRenderHeight();
            scale = RenderQuality.Plan.renderScale;
            if ((int)(w * scale) < w)
            {
                scaled = LoadRenderTexture(Math.Max(1, (int)(w * scale)), Math.Max(1, (int)(h * scale)));
                SetTextureFilter(scaled.Texture, TextureFilter.Bilinear);
            }
        }

        /// <summary>Makes a render target of its own for each texture camera of the recording it has none for yet.</summary>
        public void TakeTargets()
        {
            foreach (var p in passes)
                if (p.Target is { } t && !targets.ContainsKey(t)) targets[t] = LoadRenderTexture(t.width, t.height);
        }

        public void Frame()
        {
            long start = Stopwatch.GetTimestamp();
            frame++;
            foreach (var p in passes)
                if (p.Target != null && frame % p.Interval == 0)
                {
                    BeginTextureMode(targets[p.Target]);
                    Pass(backend, p, material);
                    EndTextureMode();
                }
            if (scaled.Id != 0) BeginTextureMode(scaled);
            else BeginDrawing();
            foreach (var p in passes)
                if (p.Target == null) Pass(backend, p, material);
            if (scaled.Id != 0)
            {
                EndTextureMode();
                BeginDrawing();
                DrawTexturePro(scaled.Texture, new Rectangle(0, 0, scaled.Texture.Width, -scaled.Texture.Height), new Rectangle(0, 0, GetScreenWidth(), GetScreenHeight()), Vector2.Zero, 0f, RlColor.White);
            }
            backend.DrawHud();
            long drawn = Stopwatch.GetTimestamp();
            EndDrawing();
            drawTicks += drawn - start;
            presentTicks += Stopwatch.GetTimestamp() - drawn;
        }

        public void Dispose()
        {
            foreach (var rt in targets.Values) UnloadRenderTexture(rt);
            if (scaled.Id != 0) UnloadRenderTexture(scaled);
            MemFree(material.Maps);
        }
    }

    static void Pass(RaylibBackend backend, RecordedPass p, Raylib_cs.Material material)
    {
        var c = p.ClearColor;
        ClearBackground(new RlColor(c.X, c.Y, c.Z, 1f));
        Rlgl.DrawRenderBatchActive();
        Matrix4x4 savedProj = Rlgl.GetMatrixProjection(), savedView = Rlgl.GetMatrixModelview();
        Rlgl.Viewport(p.X, p.Y, p.Width, p.Height);
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(p.Projection));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(p.View));
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(0);
        Matrix4x4.Invert(p.View, out var camToWorld);
        var shaders = backend.ShaderSet;
        backend.Scene.SetFrameUniforms(camToWorld.Translation, fog: p.Projection.M44 == 0f);
        if (shaders.Valid) Shaders.Set(shaders.Surface.Shader, shaders.Surface.ShadeMode, new Vector2(0, 1));
        // The game hands a heavy screen pass to the rasteriser halfway through its opaque triangles; so does the replay.
        int opaque = 0;
        foreach (var (gpu, _, _) in p.Draws) opaque += gpu.IndexCount / 3;
        foreach (var (gpu, _, models) in p.Instanced) opaque += gpu.IndexCount / 3 * models.Length;
        var flush = p.Target == null ? PassFlush.For(opaque) : default;
        foreach (var (gpu, model, mat) in p.Draws)
        {
            Draw(gpu, model, mat, material);
            flush.Add(gpu.IndexCount / 3);
        }
        if (shaders.SurfaceInstanced is { } instanced && p.Instanced.Count > 0)
        {
            Shaders.Set(instanced.Shader, instanced.ShadeMode, new Vector2(0, 1));
            var copy = material;
            copy.Shader = instanced.Shader;
            foreach (var (gpu, mat, models) in p.Instanced)
            {
                copy.Maps[(int)MaterialMapIndex.Albedo].Color = SceneRenderer.ToRl(mat.color);
                var part = gpu.Handle;
                part.TriangleCount = gpu.IndexCount / 3;
                DrawMeshInstanced(part, copy, models, models.Length);
                flush.Add(part.TriangleCount * models.Length);
            }
        }
        if (p.Sky is { } sky && shaders.Valid) backend.Scene.DrawSkyQuad(shaders.Sky, sky.left, sky.right);

        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        if (p.Shadows.Count > 0)
        {
            Rlgl.SetTexture(backend.Scene.BlobTexture.Id);
            Rlgl.Begin(DrawMode.Quads);
            foreach (var (center, ax, az, alpha) in p.Shadows) SceneRenderer.GroundQuad(center, ax, az, alpha);
            Rlgl.End();
            Rlgl.SetTexture(0);
            Rlgl.DrawRenderBatchActive();
        }
        Rlgl.EnableBackfaceCulling();
        foreach (var (gpu, model, mat) in p.Transparent) Draw(gpu, model, mat, material);
        Rlgl.DisableBackfaceCulling();
        foreach (var quads in p.Quads) Quads(quads);
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();

        Rlgl.SetCullFace(1);
        Rlgl.DisableDepthTest();
        Rlgl.Viewport(0, 0, GetRenderWidth(), GetRenderHeight());
        Rlgl.SetMatrixProjection(savedProj);
        Rlgl.SetMatrixModelView(savedView);
    }

    static void Quads(RecordedQuads quads)
    {
        if (quads.Additive) BeginBlendMode(BlendMode.Additive);
        Rlgl.SetTexture(quads.TextureId);
        Rlgl.Begin(DrawMode.Quads);
        foreach (var (position, uv, color) in quads.Corners)
        {
            Rlgl.Color4ub(color.R, color.G, color.B, color.A);
            Rlgl.TexCoord2f(uv.X, uv.Y);
            Rlgl.Vertex3f(position.X, position.Y, position.Z);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        if (quads.Additive) EndBlendMode();
    }

    static void Draw(GpuMesh gpu, Matrix4x4 model, Engine.Material mat, Raylib_cs.Material material)
    {
        material.Maps[(int)MaterialMapIndex.Albedo].Color = SceneRenderer.ToRl(mat.color);
        var part = gpu.Handle;
        part.TriangleCount = gpu.IndexCount / 3;
        DrawMesh(part, material, Matrix4x4.Transpose(model));
    }

    static double Percentile(List<double> sorted, double p)
        => sorted.Count == 0 ? double.NaN : sorted[Math.Min(sorted.Count - 1, (int)(p / 100.0 * sorted.Count))];
}
