/*
 * Checks that one run leaves nothing behind for the next in the game's static fields or in the
 * engine. Reflection lists the statics of the game assembly, and Snapshot turns each into a short
 * text. The test takes a snapshot after a reset, plays two scenes, spoils statics and engine
 * settings, and takes another once the harness is disposed, which is what resets the run.
 * GameStatics decides which fields count, for the snapshots and for the spoiling alike, so an
 * exempt field is neither changed nor compared.
 */
using System.Collections;
using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;
using Furrow.Engine;
using Furrow.Game.Core;
using Furrow.Game.Scenes;
using Furrow.Packages.Platform;
using Furrow.Testing;

namespace Furrow.Game.Tests.Core;

public sealed class RunResetTests
{
    // Kept across runs on purpose: parsed content and baked data that every run would rebuild the same (meshes,
    // materials and sprites are skipped by type), and the folder tests point the level reader at.
    static readonly HashSet<string> KeptAcrossRuns = new(StringComparer.Ordinal)
    {
        "Furrow.Game.Scenes.Env2Scene.LevelFolder",
        // Rewritten by every build of the scene, so it says what the last read found, whichever test read it.
        "Furrow.Game.Scenes.Env2Scene.<LevelErrors>k__BackingField",
        "Furrow.Game.Scenes.Env2Scene.layout",
        "Furrow.Game.Scenes.Env2Scene.layoutFolder",
        "Furrow.Game.Scenes.Env2Scene.<Levels>k__BackingField",
        "Furrow.Game.Scenes.Env2Scene.<LevelErrors>k__BackingField",
        "Furrow.Game.Scenes.Env2World.NavCache",
        "Furrow.Game.Scenes.DroneEnv3Scene.LevelFolder",
        "Furrow.Game.Scenes.DroneEnv3Scene.<LevelErrors>k__BackingField",
        "Furrow.Game.Scenes.DroneEnv3Scene.layout",
        "Furrow.Game.Scenes.DroneEnv3Scene.layoutFolder",
        "Furrow.Game.Prefabs.MeshBuilder.IcoCache",
        "Furrow.Game.Career.Timer.clockTexts",
        "Furrow.Game.Career.Timer.overTexts",
    };

    static IEnumerable<FieldInfo> GameStatics()
    {
        foreach (var type in typeof(GameBoot).Assembly.GetTypes())
        {
            // Open generic types have no static values to read without type arguments, and types
            // marked as generated by the compiler hold things such as cached lambdas.
            if (type.ContainsGenericParameters || type.IsDefined(typeof(CompilerGeneratedAttribute))) continue;
            // DeclaredOnly lists a field under its own type alone, which keeps the names unique as
            // dictionary keys.
            foreach (var f in type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                // Constants cannot change, so they are left out along with assets and the kept
                // names.
                if (f.IsLiteral || IsAsset(f.FieldType) || KeptAcrossRuns.Contains(type.FullName + "." + f.Name)) continue;
                yield return f;
            }
        }
    }

    /// <summary>Meshes, materials, sprites and the like, or a collection of them: built once, shared by every run.</summary>
    static bool IsAsset(Type t)
    {
        // Looks inside containers: Sprite[] counts through its element, and a dictionary from
        // string to Mesh[] through its second argument.
        if (t.IsArray) return IsAsset(t.GetElementType()!);
        if (t.IsGenericType) return t.GetGenericArguments().Any(IsAsset);
        // GameObjects and components are engine objects too, but they belong to a run, so statics
        // holding them are still compared.
        return typeof(EngineObject).IsAssignableFrom(t) && !typeof(GameObject).IsAssignableFrom(t) && !typeof(Component).IsAssignableFrom(t);
    }

    /// <summary>
    /// Reduces a value to what can be compared between runs. A destroyed object reads as null, so a
    /// leftover reference to one equals a fresh null, and collections are compared by count.
    /// Strings and arrays come before the IEnumerable case because they would match it too and,
    /// having no public Count, end up as just set.
    /// </summary>
    static string Describe(object? v) => v switch
    {
        null => "null",
        EngineObject o => o.IsDestroyed ? "null" : "alive",
        string or ValueType => v.ToString() ?? "",
        Delegate => "set",
        Array a => "count " + a.Length,
        IEnumerable when v.GetType().GetProperty("Count") is { } count => "count " + count.GetValue(v),
        _ => "set",
    };

    static Dictionary<string, string> Snapshot()
    {
        var all = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var f in GameStatics()) all[f.DeclaringType!.FullName + "." + f.Name] = Describe(f.GetValue(null));
        return all;
    }

    /// <summary>Gives every plain static (numbers, flags, texts, times) a value no fresh start has.</summary>
    static void DirtyPlainStatics()
    {
        foreach (var f in GameStatics())
        {
            // Readonly fields are not assigned; a collection in one is still covered by its count
            // in the snapshot.
            if (f.IsInitOnly) continue;
            object? dirty = f.GetValue(null) switch
            {
                int i => i + 7,
                float x => x + 7f,
                bool b => !b,
                string => "dirty",
                DateTime d => d.AddDays(3),
                Vector2 v => v + new Vector2(7f),
                _ => null,
            };
            // Null means that the value was of another type, or was null already, and the field
            // stays as the scenes left it.
            if (dirty != null) f.SetValue(null, dirty);
        }
    }

    [Fact]
    public void ResetRun_PutsEveryGameStaticAndTheEngineBackToAFreshStart()
    {
        // Starts from a reset, so whatever earlier tests in the process left behind is not taken
        // for the fresh state.
        HeadlessRunner.ResetRun();
        var fresh = Snapshot();
        bool lateWorkRan = false;
        using (var game = new GameHarness())
        {
            game.Start(SceneNames.TractorCareer, configure: hub => hub.levelNum = 2);
            game.StepSeconds(3f);
            // Proves that physics and navigation were really loaded; otherwise finding them empty
            // after the reset would prove nothing.
            Assert.NotNull(PhysicsWorld.Current?.JitterWorld);
            Assert.True(NavMesh.loadedCount > 0);
            game.Start(SceneNames.MainMenu);
            game.StepSeconds(2f);

            // Done after the last step, so no game code runs that could put the values right
            // before the reset has to.
            DirtyPlainStatics();
            GameClock.Set(new DateTime(2031, 5, 1));
            Time.timeScale = 0.25f;
            Physics.gravity = new Vector3(0, -2f, 0);
            game.HoldKey(KeyCode.W);
            Screen.SetSize(800, 600);
            RenderSettings.fog = false;
            AudioListener.volume = 0.2f;
            Resources.Register("Test/Probe", static () => new object());
            // No frame follows inside this run, so the work is still queued when the harness is
            // disposed.
            Runtime.RunOnMainThread(() => lateWorkRan = true);
            Application.Quit();
        }

        var after = Snapshot();
        // Lists each field whose text differs, with both values, so a failure names all the
        // leftovers at once.
        var kept = fresh.Where(kv => after[kv.Key] != kv.Value).Select(kv => $"{kv.Key}: {kv.Value} became {after[kv.Key]}").ToList();
        Assert.True(kept.Count == 0, "kept from the run before: " + string.Join("; ", kept));
        Assert.False(GameClock.IsSet);

        Assert.Empty(Runtime.AllRoots());
        Assert.Equal((0, 1f, 0f), (Time.frameCount, Time.timeScale, Time.time));
        Assert.Null(PhysicsWorld.Current!.JitterWorld);
        Assert.Equal((0, new Vector3(0, -9.81f, 0)), (PhysicsWorld.Current.StepIndex, Physics.gravity));
        Assert.Equal(0, NavMesh.loadedCount);
        Assert.Equal((0, ""), (SceneManager.sceneCountInBuildSettings, SceneManager.GetActiveScene().name));
        Assert.False(Resources.Has("Test/Probe"));
        Assert.Equal((1280, 720), (Screen.width, Screen.height));
        Assert.True(RenderSettings.fog);
        Assert.Equal(1f, AudioListener.volume);
        Assert.False(Application.quitRequested);
        // A held key or queued work would show only once a frame runs, so one is stepped before
        // the last two checks.
        Runtime.Step(1);
        Assert.False(Input.GetKey(KeyCode.W));
        Assert.False(lateWorkRan, "work queued for the main thread in one run is not done in the next");
        // Takes back the frame just stepped, so the next test starts from a clean count.
        HeadlessRunner.ResetRun();
    }
}
