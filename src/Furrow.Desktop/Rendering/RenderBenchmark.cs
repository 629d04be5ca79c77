using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Furrow.Engine;
using Raylib_cs;
using static Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;

namespace Furrow.Desktop.Rendering;

/// <summary>
/// The hidden --bench-render mode: times full frames of the running scene, then replays the same GPU meshes
/// with the same shader in a bare raylib loop, and prints the figures as one JSON line.
/// </summary>
internal static unsafe class RenderBenchmark
{
    const float FrameTime = 1f / 60f;

    /// <summary>Frames per block; the two loops take turns so both see the same machine load.</summary>
    const int Block = 4;

    public static int Run(RaylibBackend backend, float seconds)
    {
        for (int i = 0; i < 120; i++) Runtime.Frame(FrameTime);

        // Record a frame in which every camera drew (render-texture cameras may skip frames).
        var passes = new List<RecordedPass>();
        for (int tries = 0; tries < 16; tries++)
        {
            passes.Clear();
            backend.Scene.Recording = passes;
            Runtime.Frame(FrameTime);
            backend.Scene.Recording = null;
            if (passes.Count == RenderWorld.cameraCount) break;
        }
        int drawCalls = backend.DrawCalls, triangles = backend.Triangles;

        var bare = new BareLoop(backend, passes);
        var frameMs = new List<double>(20_000);
        var bareMs = new List<double>(20_000);
        int meshAllocStart = backend.MeshBufferAllocations;
        long allocated = 0;
        var process = Process.GetCurrentProcess();
        TimeSpan cpu = TimeSpan.Zero;
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < seconds * 2 && frameMs.Count + Block < frameMs.Capacity && !WindowShouldClose())
        {
            process.Refresh();
            TimeSpan cpuStart = process.TotalProcessorTime;
            long last = Stopwatch.GetTimestamp();
            long allocStart = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < Block; i++)
            {
                Runtime.Frame(FrameTime);
                long now = Stopwatch.GetTimestamp();
                frameMs.Add(Stopwatch.GetElapsedTime(last, now).TotalMilliseconds);
                last = now;
            }
            allocated += GC.GetAllocatedBytesForCurrentThread() - allocStart;
            // The rasteriser's threads finish a frame by the time it is shown, so the block's CPU time is its own.
            process.Refresh();
            cpu += process.TotalProcessorTime - cpuStart;
            for (int i = 0; i < Block; i++)
            {
                bare.Frame();
                long now = Stopwatch.GetTimestamp();
                bareMs.Add(Stopwatch.GetElapsedTime(last, now).TotalMilliseconds);
                last = now;
            }
        }
        int meshAllocations = backend.MeshBufferAllocations - meshAllocStart;
        bare.Dispose();

        frameMs.Sort();
        bareMs.Sort();
        double p50 = Percentile(frameMs, 50), p99 = Percentile(frameMs, 99);
        double b50 = Percentile(bareMs, 50), b99 = Percentile(bareMs, 99);
        var inv = CultureInfo.InvariantCulture;
        Console.WriteLine(string.Create(inv,
            $"{{\"fps_p50\":{1000.0 / p50:0.##},\"frame_ms_p50\":{p50:0.###},\"frame_ms_p99\":{p99:0.###}," +
            $"\"bare_frame_ms_p50\":{b50:0.###},\"bare_frame_ms_p99\":{b99:0.###},\"ratio_vs_bare\":{p50 / b50:0.###}," +
            $"\"cpu_ms_per_frame\":{cpu.TotalMilliseconds / Math.Max(1, frameMs.Count):0.##},\"alloc_bytes_per_frame\":{(double)allocated / Math.Max(1, frameMs.Count):0.##},\"draw_calls\":{drawCalls},\"triangles\":{triangles},\"mesh_buffer_allocations\":{meshAllocations}," +
            $"\"frames\":{frameMs.Count},\"bare_frames\":{bareMs.Count},\"width\":{GetRenderWidth()},\"height\":{GetRenderHeight()}}}"));
        return 0;
    }

    /// <summary>The recorded passes replayed with plain DrawMesh calls: no engine, no sky, no blending passes, no UI.</summary>
    sealed class BareLoop : IDisposable
    {
        readonly RaylibBackend backend;
        readonly List<RecordedPass> passes;
        readonly Dictionary<RenderTexture, RenderTexture2D> targets = new();
        Raylib_cs.Material material;
        int frame;

        public BareLoop(RaylibBackend backend, List<RecordedPass> passes)
        {
            this.backend = backend;
            this.passes = passes;
            material = LoadMaterialDefault();
            if (backend.ShaderSet.Valid) material.Shader = backend.ShaderSet.Surface;
            foreach (var p in passes)
                if (p.Target is { } t && !targets.ContainsKey(t)) targets[t] = LoadRenderTexture(t.width, t.height);
        }

        public void Frame()
        {
            frame++;
            foreach (var p in passes)
                if (p.Target != null && frame % p.Interval == 0)
                {
                    BeginTextureMode(targets[p.Target]);
                    Pass(backend, p, material);
                    EndTextureMode();
                }
            BeginDrawing();
            foreach (var p in passes)
                if (p.Target == null) Pass(backend, p, material);
            EndDrawing();
        }

        public void Dispose()
        {
            foreach (var rt in targets.Values) UnloadRenderTexture(rt);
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
        backend.Scene.SetFrameUniforms(camToWorld.Translation, fog: p.Projection.M44 == 0f);
        if (backend.ShaderSet.Valid) Shaders.Set(backend.ShaderSet.Surface, backend.ShaderSet.ShadeMode, new Vector2(0, 1));
        foreach (var (gpu, model, mat) in p.Draws)
        {
            material.Maps[(int)MaterialMapIndex.Albedo].Color = SceneRenderer.ToRl(mat.color);
            var part = gpu.Handle;
            part.TriangleCount = gpu.IndexCount / 3;
            DrawMesh(part, material, Matrix4x4.Transpose(model));
        }
        Rlgl.SetCullFace(1);
        Rlgl.DisableDepthTest();
        Rlgl.Viewport(0, 0, GetRenderWidth(), GetRenderHeight());
        Rlgl.SetMatrixProjection(savedProj);
        Rlgl.SetMatrixModelView(savedView);
    }

    static double Percentile(List<double> sorted, double p)
        => sorted.Count == 0 ? double.NaN : sorted[Math.Min(sorted.Count - 1, (int)(p / 100.0 * sorted.Count))];
}
