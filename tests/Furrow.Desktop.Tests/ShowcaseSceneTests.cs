/*
 * Runs the showcase scene through HeadlessRunner and inspects what it registered in RenderWorld,
 * then checks that the tyre track mesh grows inside its existing buffers. The scene list, the run
 * and the log event are static and shared, so the constructor resets them before each test and
 * Dispose does so afterwards. xUnit creates a new instance per test, which gives each one its own
 * error list.
 */
using Furrow.Engine;
using Furrow.Desktop.Demo;
using Furrow.Testing;

namespace Furrow.Desktop.Tests;

/// <summary>The showcase built and run headless: what the renderer will be asked to draw.</summary>
public sealed class ShowcaseSceneTests : IDisposable
{
    readonly List<string> errors = new();

    public ShowcaseSceneTests()
    {
        HeadlessRunner.ResetRun();
        SceneManager.ClearBuildList();
        // Subscribed before the scene is built, so errors logged during the build are caught as
        // well.
        Debug.Logged += Capture;
        SceneManager.Register(ShowcaseScene.Name, ShowcaseScene.Build);
    }

    void Capture(Debug.Level level, string text)
    {
        if (level == Debug.Level.Error) errors.Add(text);
    }

    public void Dispose()
    {
        // The event is static and would otherwise keep this instance alive and collecting messages
        // from later tests.
        Debug.Logged -= Capture;
        HeadlessRunner.ResetRun();
        SceneManager.ClearBuildList();
    }

    [Fact]
    public void Showcase_BuildsWithoutErrors_IntoAFewDrawsWithEveryKindOfDrawable()
    {
        HeadlessRunner.Run(ShowcaseScene.Name, 60);
        Assert.Empty(errors);

        int meshes = 0, lines = 0, sprites = 0;
        for (int i = 0; i < RenderWorld.rendererCount; i++)
            switch (RenderWorld.GetRenderer(i))
            {
                case MeshRenderer: meshes++; break;
                case LineRenderer: lines++; break;
                case SpriteRenderer: sprites++; break;
            }
        // Static batching folds hundreds of scenery pieces into a handful of meshes.
        Assert.InRange(meshes, 5, 40);
        Assert.Equal(1, lines);
        Assert.Equal(1, sprites);
        Assert.Equal(2, RenderWorld.cameraCount);
        Assert.Equal(1, RenderWorld.minimapViewCount);
        Assert.NotNull(RenderWorld.sun);
        Assert.NotNull(Camera.main);
        Assert.True(RenderWorld.GetParticleSystem(0).particleCount > 0, "the dust is flying");
    }

    [Fact]
    public void TyreTracks_GrowInPlace_WithoutNewArrays()
    {
        HeadlessRunner.Run(ShowcaseScene.Name, 10);
        var mesh = GameObject.Find("Tyre Tracks")!.GetComponent<MeshFilter>()!.mesh!;
        // Array, capacity and version are taken before the tractor drives on, to compare with
        // afterwards.
        var vertices = mesh.vertices;
        int capacity = mesh.vertexCapacity, before = mesh.indexCount, version = mesh.version;
        Runtime.Step(240);
        Assert.True(mesh.indexCount > before, "the tractor left marks");
        Assert.True(mesh.version > version);
        Assert.True(mesh.isDynamic);
        // The same array object means the new marks were written in place; a higher version with
        // an unchanged capacity shows the content changed without a reallocation.
        Assert.Same(vertices, mesh.vertices);
        Assert.Equal(capacity, mesh.vertexCapacity);
        Assert.Equal(8192, capacity);
    }
}
