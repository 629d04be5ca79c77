using System.Numerics;
using Furrow.Engine;
using Furrow.Game.AI;

namespace Furrow.Game.Prefabs.Animals;

/// <summary>
/// A whole animal ready for a scene: the model on a "Model" child with the five clips, the navigation agent, the
/// animal mind with its kind's speeds and distances, its voice, the fence feelers with their steering, the
/// feel for a vehicle's bump, and a death view that opens in a corner of the screen while it falls. It has no
/// collider: vehicles pass through a herd rather than stall in it.
/// </summary>
public static class AnimalPrefab
{
    /// <summary>The root rides this high above the ground, so the feelers sweep at fence height.</summary>
    public const float SensorHeight = 0.5f;

    /// <summary>How one kind of animal behaves: speeds in m/s, distances in m.</summary>
    public readonly record struct Temper(float health, float walk, float chase, float decoy, float reach, float alert, string call, string? attackCall);

    public static Temper TemperOf(AnimalKind kind) => kind switch
    {
        AnimalKind.Cow => new(100, 1.2f, 4.5f, 4.5f, 3f, 15f, FarmLifeSounds.Moo, null),
        AnimalKind.Sheep => new(60, 1.0f, 5f, 5f, 3f, 15f, FarmLifeSounds.Baa, null),
        AnimalKind.Chicken => new(20, 0.8f, 3.5f, 3.5f, 2.5f, 10f, FarmLifeSounds.Cluck, null),
        AnimalKind.Pig => new(80, 1.0f, 4f, 4f, 3f, 13f, FarmLifeSounds.Oink, null),
        AnimalKind.Bull => new(160, 1.2f, 6.5f, 5f, 5f, 15f, FarmLifeSounds.Moo, FarmLifeSounds.Bellow),
        AnimalKind.Goose => new(30, 1.0f, 5f, 4.5f, 2.5f, 12f, FarmLifeSounds.Honk, FarmLifeSounds.Honk),
        _ => new(60, 1.5f, 7.5f, 6f, 3f, 18f, FarmLifeSounds.Bark, FarmLifeSounds.Bark),
    };

    public static GameObject Build(AnimalKind kind, Transform? parent, Vector3 at, float yaw, int seed)
    {
        var temper = TemperOf(kind);
        float length = AnimalModels.Length(kind), height = AnimalModels.Height(kind);
        var root = new GameObject(kind.ToString(), parent);
        root.SetActive(false);
        root.transform.SetPositionAndRotation(at + new Vector3(0, SensorHeight, 0), Vectors.Euler(0, yaw, 0));

        var model = Shapes.Spawn("Model", AnimalModels.Mesh(kind), root.transform, new Vector3(0, -SensorHeight, 0));
        model.GetComponent<MeshRenderer>()!.castShadows = length > 0.8f;
        var spine = new GameObject("Spine", model.transform);
        spine.transform.localPosition = new Vector3(0, height * 0.7f, 0);

        var anim = root.AddComponent<Animation>();
        float k = MathF.Sqrt(length);
        anim.AddClip(ProceduralClips.WalkBob(stride: 0.5f * k, height: 0.03f * k, path: "Model"));
        anim.AddClip(ProceduralClips.Run(stride: 0.3f * k, height: 0.08f * k, path: "Model"));
        anim.AddClip(ProceduralClips.AttackLunge(distance: 0.3f * k, path: "Model"));
        anim.AddClip(ProceduralClips.HitFlinch(path: "Model"));
        anim.AddClip(ProceduralClips.DeathRoll(sink: 0.1f * k, path: "Model"));
        anim.playAutomatically = false;

        var agent = root.AddComponent<NavMeshAgent>();
        agent.baseOffset = SensorHeight;
        agent.radius = length * 0.3f;
        agent.angularSpeed = 300f;
        agent.acceleration = 6f;
        agent.stoppingDistance = 0.3f;

        var voice = root.AddComponent<AudioSource>();
        voice.playOnAwake = false;
        voice.spatialBlend = 1f;
        voice.minDistance = 5f;
        voice.maxDistance = 70f;
        voice.volume = 0.8f;

        var ai = root.AddComponent<Animal_AI>();
        ai.controlType = Animal_AI.ControlType.Tractor;
        ai.ref_enemyType = AnimalModels.Attacks(kind) ? Animal_AI.enemyType.attacking : Animal_AI.enemyType.non_attacking;
        ai.ref_enemyStatus = Animal_AI.enemyStatus.petroling;
        ai.ref_enemyMode = Animal_AI.enemyMode.happy;
        ai.health = temper.health;
        ai.basic_speed = temper.walk;
        ai.player_chase_speed = temper.chase;
        ai.fake_chase_speed = temper.decoy;
        ai.attacking_Dist = temper.reach;
        ai.alert_Threshold = temper.alert;
        ai.walkRadius = 10f;
        ai.randomSeed = seed;
        ai.ref_attacking_Sound = temper.attackCall is { } a ? SoundBank.Get(a) : null;
        ai.ref_death_Sound = SoundBank.Get(FarmLifeSounds.Thud);
        ai.spine = spine.transform;
        ai.effect_camera = DeathView(root.transform, length, height);

        var calls = root.AddComponent<AnimalCalls>();
        calls.call = SoundBank.Get(temper.call);
        calls.randomSeed = seed * 31 + 7;

        var fence = root.AddComponent<AIFenceDetector>();
        fence.mask = LayerMask.GetMask(AIFenceDetector.HitAbleLayer);
        fence.rayLength = MathF.Max(2f, length);
        fence.distanceFromFence = 4f;
        root.AddComponent<FenceSteering>();
        // Touching: half the animal's length and half a tractor's.
        root.AddComponent<AnimalBump>().reach = length / 2 + 2f;
        return root;
    }

    /// <summary>A small picture in the lower left corner that watches the animal fall; off until it dies.</summary>
    static GameObject DeathView(Transform animal, float length, float height)
    {
        var go = new GameObject("Death Camera", animal);
        go.SetActive(false);
        go.transform.localPosition = new Vector3(length * 1.6f + 1.5f, height * 1.4f + 0.8f, length * 1.6f + 1.5f);
        var cam = go.AddComponent<Camera>();
        cam.fieldOfView = 40f;
        cam.nearClipPlane = 0.1f;
        cam.farClipPlane = 120f;
        cam.depth = 5f;
        cam.rect = new Rect(0.015f, 0.03f, 0.24f, 0.24f);
        cam.cullingMask = ~(1 << Packages.Minimap.MapIcon.MinimapLayer);
        return go;
    }
}
