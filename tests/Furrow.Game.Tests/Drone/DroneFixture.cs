/*
 * Builds a small drone scene in code and keeps references to its main parts for the tests.
 * Register hands Build to the harness, Start loads the scene, and Build then fills the public
 * fields, so they can be used only after Start. Inside Build the drone, level and manager stay
 * inactive while their references are assigned; the manager is switched on first and the drone
 * last. Obstacle, Pond and MoveDrone are for the running scene and let a test arrange a collision,
 * a water contact or a position.
 */
using System.Numerics;
using Furrow.Engine;
using Furrow.Game.Career;
using Furrow.Game.Core;
using Furrow.Game.Drone;
using Furrow.Game.Fieldwork;
using Furrow.Packages.DroneFlight;
using Furrow.Testing;

namespace Furrow.Game.Tests.Drone;

/// <summary>
/// A small drone scene: flat ground, one drone with its health on a slider, a power gauge, a revive screen, the
/// career's level manager, a watering tool with its ray over one field chunk, and (placed by the test) an
/// obstacle on "HitAble" and a pond on "Water". Registered as its own scene.
/// </summary>
public sealed class DroneFixture
{
    public const string SceneName = "Drone Fixture";

    /// <summary>
    /// These fields stay null until Build runs during Start, and a second start replaces them with
    /// the new scene's objects.
    /// </summary>
    public LevelManager Manager = null!;
    public GameObject Drone = null!;
    public DroneController Controller = null!;
    public DroneHealthSystem Health = null!;
    public DronePower Power = null!;
    public ReviveScreen Revive = null!;
    public Slider HealthBar = null!, PowerBar = null!;
    public Detector Chunk = null!;
    public LevelProgreass Field = null!;
    public DroneToolGroundHitTrigger Ray = null!;
    public PaintDraw Painter = null!;

    /// <summary>
    /// Only registers the builder and returns the fixture, so the call can be chained to its
    /// construction.
    /// </summary>
    public DroneFixture Register(GameHarness game)
    {
        game.AddScene(SceneName, Build);
        return this;
    }

    public void Start(GameHarness game, bool usePower = true)
    {
        game.Start(SceneName, null, hub => { hub.Role = RoleType.Drone; hub.levelNum = 1; });
        // Power exists only once the scene has been built, so the setting follows the start. The
        // step after it gives the components a frame with the setting in place.
        Power.usePowerConsumption = usePower;
        game.Step();
    }

    void Build()
    {
        var ground = new GameObject("Ground") { layer = LayerMask.NameToLayer("Ground") };
        // The box is 1 high and centred at -0.5, which puts the ground's surface at height 0.
        ground.transform.position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().size = new Vector3(200, 1, 200);

        var canvas = UiFactory.CreateCanvas("HUD");
        HealthBar = UiFactory.CreateSlider(canvas.transform, "Health", 0f, 100f, 100f, draggable: false);
        PowerBar = UiFactory.CreateSlider(canvas.transform, "Power", 0f, 100f, 100f, draggable: false);
        // The gauge comes before the drone because it lives on the slider; its controller is
        // assigned further down, once that exists.
        Power = PowerBar.gameObject.AddComponent<DronePower>();

        var revive = new GameObject("Revive Screen", canvas.transform);
        // Inactive from the beginning, so the revive screen is hidden until something opens it.
        revive.SetActive(false);
        var fill = UiFactory.CreateImage(revive.transform, "Fill", null, Color.white);
        Revive = revive.AddComponent<ReviveScreen>();
        fill.fillAmount = 0f;
        Revive.fillImage = fill;
        var over = new GameObject("Game Over Screen", canvas.transform);
        over.SetActive(false);

        Drone = new GameObject("Drone") { tag = "Drone", layer = LayerMask.NameToLayer("Drone") };
        // Keeps the drone inactive until the end of Build, so its components become active only
        // when the manager, tools and field are in place.
        Drone.SetActive(false);
        Drone.transform.position = new Vector3(0, 3f, 0);
        Drone.AddComponent<Rigidbody>().mass = 2f;
        Drone.AddComponent<BoxCollider>().size = new Vector3(1.2f, 0.4f, 1.2f);
        Controller = Drone.AddComponent<DroneController>();
        // Only the "Ground" layer counts as ground for the controller, not obstacles, crops or
        // water.
        Controller.groundMask = LayerMask.GetMask("Ground");
        Health = Drone.AddComponent<DroneHealthSystem>();
        Health.healthSlider = HealthBar;
        // Completes the link between the gauge on the canvas and the drone's controller.
        Power.droneController = Controller;

        var paint = new GameObject("Paint Manager");
        Painter = paint.AddComponent<PaintDraw>();
        Painter.modeType = TrackPainter.ModeType.DroneMode;
        // One pool with one position: the drone itself is the point the painter follows, as there
        // are no wheels to track.
        Painter.positionPool = new[] { new PositionPool { paintPoitions = new Transform?[] { Drone.transform } } };
        Painter.skidmarksMaterial = new Material?[] { new Material(MaterialShading.Transparent, Color.white, "Spray") };

        var tool = new GameObject("Water Tank", Drone.transform);
        // The pose is the tool's first child and carries the Animator, the same layout the career
        // scene's tools have.
        var pose = new GameObject("Pose", tool.transform);
        pose.AddComponent<Animator>().runtimeAnimatorController = ToolPose.Controller(0.1f, 0f, 0.2f);
        Ray = tool.AddComponent<DroneToolGroundHitTrigger>();
        Ray.toolType = DroneToolGroundHitTrigger.ToolType.Watener;
        // The drone starts at height 3, so a range of 8 reaches the ground with room for climbing.
        Ray.rayRange = 8f;
        // The ray needs "Crop" to meet the chunk and "Ground" for the bare soil around it.
        Ray.rayMask = LayerMask.GetMask("Crop", "Ground");
        Ray.ref_PaintDraw = Painter;
        var tools = new GameObject("Tool Behaviour").AddComponent<ToolBehaviour>();
        tools.modeType = ToolBehaviour.ModeType.DroneMode;
        // One container for the one drone, holding its single tool; the position in the array has
        // to match the drone's position in allTractor.
        tools.toolcontainer = new[] { new ToolBehaviour.ToolContainer { tractortool = new GameObject?[] { tool } } };

        var level = new GameObject("Level 1");
        level.SetActive(false);
        var chunks = new GameObject("Chunks", level.transform);
        var chunk = new GameObject("Chunk", chunks.transform) { tag = DroneToolGroundHitTrigger.PlaneTag, layer = LayerMask.NameToLayer("Crop") };
        var box = chunk.AddComponent<BoxCollider>();
        // A trigger lets the drone pass through the chunk instead of landing on it.
        box.isTrigger = true;
        box.size = new Vector3(4f, 0.4f, 4f);
        // Centred at 0.2 with a height of 0.4, the box stands on the ground and reaches up to 0.4.
        // It spans 2 units each way from the origin, directly below the drone's start.
        box.center = new Vector3(0, 0.2f, 0);
        Chunk = chunk.AddComponent<Detector>();
        Chunk.carshFieldsType = Detector.FieldTypeCrashed.Drone;
        // A far second chunk keeps the task from completing on the first.
        new GameObject("Far Chunk", chunks.transform).transform.position = new Vector3(50, 0, 50);
        var fieldGo = new GameObject("Field", level.transform);
        // Placed well away from the origin, so the drone starts outside the field object's
        // position.
        fieldGo.transform.position = new Vector3(60, 0, 60);
        Field = fieldGo.AddComponent<LevelProgreass>();
        Field.controlType = LevelProgreass.ControlType.Drone_Control;
        // The field's boxes are the children of this container, the near chunk and the far one.
        Field.boxContainer = chunks;

        var managerGo = new GameObject("Level Manager");
        // The manager is held inactive while its references are assigned, so it does not start up
        // with empty ones.
        managerGo.SetActive(false);
        Manager = managerGo.AddComponent<LevelManager>();
        Manager.playerType = LevelManager.PlayerType.Drone;
        Manager.allTractor = new[] { Drone };
        Manager.reviveScreen = revive;
        Manager.gameOverScreen = over;
        Manager.paintManager = paint;
        // Start sets levelNum to 1, which fits this single entry named "Level 1".
        Manager.ref_Level = new GameObject?[] { level };
        // The manager goes active before the drone, so it is already running when the drone's
        // components wake.
        managerGo.SetActive(true);
        Drone.SetActive(true);
    }

    /// <summary>A static obstacle on "HitAble" (a post) at <paramref name="at"/>.</summary>
    public GameObject Obstacle(Vector3 at)
    {
        var post = new GameObject("Post") { layer = LayerMask.NameToLayer("HitAble") };
        post.transform.position = at;
        // The post is centred on the given point and 6 high, so one placed at height 3 stands on
        // the ground.
        post.AddComponent<BoxCollider>().size = new Vector3(1f, 6f, 1f);
        return post;
    }

    /// <summary>A pond's trigger on "Water" round <paramref name="at"/>.</summary>
    public GameObject Pond(Vector3 at)
    {
        var pond = new GameObject("Pond") { layer = LayerMask.NameToLayer("Water") };
        pond.transform.position = at;
        var box = pond.AddComponent<BoxCollider>();
        // As a trigger the pond reports contact without stopping the drone, unlike the solid post.
        // It reaches 5 units to each side and 1.5 up and down from the given point.
        box.isTrigger = true;
        box.size = new Vector3(10f, 3f, 10f);
        return pond;
    }

    /// <summary>Puts the drone at <paramref name="at"/>, still.</summary>
    public void MoveDrone(Vector3 at)
    {
        Drone.transform.position = at;
        // The motor is switched on so the drone can fly from the new place, and the velocity is
        // cleared so it carries no speed over from before. Without a rigid body there is no
        // velocity to clear.
        Controller.MotorOn();
        if (Controller.rigidBody is { } body) body.velocity = Vector3.Zero;
    }
}
