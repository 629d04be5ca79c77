/*
 * Checks that instantiating an object copies its whole tree and points each reference inside the
 * tree at the copy, while references to outside objects stay shared. BuildRig wires one component
 * in many shapes (lists, arrays, structs, delegates, closures, nested data), and the tests compare
 * the copy with that rig. Other tests cover the copy's lifecycle, its placement by overload,
 * templates kept outside the scene, and invalid templates.
 */
using System.Numerics;

namespace Furrow.Engine.Tests.Core;

/// <summary>
/// A plain class rather than a component, so the copy needs its own instance, and the reference
/// nested in it must be remapped too.
/// </summary>
[Serializable]
public sealed class Loadout
{
    public string crop = "wheat";
    public int seeds;
    public Transform? slot;
}

/// <summary>
/// Held by value inside a component, so the reference in it has to be remapped within the copied
/// value.
/// </summary>
public struct Slot
{
    public Transform? mount;
    public float radius;
}

/// <summary>A component wired to objects inside and outside its tree, in every shape a copy must remap.</summary>
public sealed class Wiring : Behaviour
{
    public GameObject? self;
    public Transform? wheel;
    public Probe? sibling;
    public Wiring? peer;
    public List<Transform?> wheels = new();
    public Transform[] lights = Array.Empty<Transform>();
    public Slot slot;
    public Transform? outside;
    public Action? onHit;
    public Action? onOutside;
    /// <summary>
    /// Set to a lambda that captures a component, so the copy needs a closure of its own that holds
    /// the copied component.
    /// </summary>
    public Func<Transform?>? lookup;
    /// <summary>
    /// The subscribers sit in a hidden delegate field, which a copy has to remap just like the
    /// public ones.
    /// </summary>
    public event Action? Clicked;
    public Loadout loadout = new();
    public Dictionary<string, Transform> parts = new();
    public int fired;
    public bool awakeSawCopy;

    public void Fire() => fired++;
    public void Click() => Clicked?.Invoke();

    /// <summary>
    /// Records whether the references already pointed into this object's own tree when Awake ran.
    /// On the rig it comes out false, because Awake runs inside AddComponent, before the fields are
    /// set. A true value on the copy therefore shows that remapping came before Awake.
    /// </summary>
    protected override void Awake()
        => awakeSawCopy = self == gameObject && wheel != null && wheel.IsChildOf(transform) && sibling?.gameObject == gameObject;
}

public sealed class InstantiateTests : EngineTest
{
    /// <summary>
    /// Handles to the template's parts, so tests can compare the copy with them and check that they
    /// did not change.
    /// </summary>
    sealed record Rig(GameObject Root, Wiring Main, Wiring Wheel, GameObject Light, Wiring Outside);

    /// <summary>
    /// Builds Harvester with an active Wheel and an inactive Light, plus a separate Shed that
    /// stands for the world outside the tree.
    /// </summary>
    static Rig BuildRig()
    {
        var outside = new GameObject("Shed").AddComponent<Wiring>();
        var root = new GameObject("Harvester");
        var main = root.AddComponent<Wiring>();
        root.AddComponent<Probe>();
        var wheel = new GameObject("Wheel", root.transform).AddComponent<Wiring>();
        var light = new GameObject("Light", root.transform);
        light.SetActive(false);
        root.tag = "Machine";
        root.layer = 5;

        main.self = root;
        main.wheel = wheel.transform;
        main.sibling = root.GetComponent<Probe>();
        main.peer = wheel;
        // One list holds the three cases: a target inside the tree, one outside it, and null.
        main.wheels.Add(wheel.transform);
        main.wheels.Add(outside.transform);
        main.wheels.Add(null);
        main.lights = [light.transform];
        main.slot = new Slot { mount = wheel.transform, radius = 0.4f };
        main.outside = outside.transform;
        // Two targets in one delegate, on different objects, so each entry of the invocation list
        // must be remapped separately.
        main.onHit = wheel.Fire;
        main.onHit += main.Fire;
        main.onOutside = outside.Fire;
        main.lookup = () => main.wheel;
        main.Clicked += wheel.Fire;
        main.loadout = new Loadout { crop = "corn", seeds = 12, slot = wheel.transform };
        main.parts["wheel"] = wheel.transform;
        // Closes a cycle between the two components, so the copy has to resolve references in both
        // directions.
        wheel.peer = main;
        wheel.self = wheel.gameObject;
        return new Rig(root, main, wheel, light, outside);
    }

    [Fact]
    public void Instantiate_RemapsEveryReferenceInsideTheTree_AndSharesOutsideOnes()
    {
        var rig = BuildRig();
        var copy = EngineObject.Instantiate(rig.Root);
        var main = copy.GetComponent<Wiring>()!;
        var wheelGo = copy.transform.Find("Wheel")!.gameObject;
        var wheel = wheelGo.GetComponent<Wiring>()!;

        // Only the copied root gets the "(Clone)" suffix. Children keep their names, which is why
        // Find("Wheel") works on the copy.
        Assert.Equal("Harvester(Clone)", copy.name);
        Assert.Equal(("Machine", 5), (copy.tag, copy.layer));
        Assert.Same(copy, main.self);
        Assert.Same(wheelGo.transform, main.wheel);
        Assert.Same(copy.GetComponent<Probe>(), main.sibling);
        Assert.Same(wheel, main.peer);
        Assert.Same(main, wheel.peer);
        Assert.Equal([wheelGo.transform, rig.Outside.transform, null], main.wheels);
        Assert.NotSame(rig.Main.wheels, main.wheels);
        Assert.Same(copy.transform.Find("Light"), main.lights[0]);
        Assert.Same(wheelGo.transform, main.slot.mount);
        Assert.Equal(0.4f, main.slot.radius);
        Assert.Same(rig.Outside.transform, main.outside);
        // The lambda reads main.wheel through its captured variable, so this holds only if the
        // captured component was remapped.
        Assert.Same(wheelGo.transform, main.lookup!());
        Assert.NotSame(rig.Main.loadout, main.loadout);
        Assert.Equal(("corn", 12), (main.loadout.crop, main.loadout.seeds));
        Assert.Same(wheelGo.transform, main.loadout.slot);
        Assert.Same(wheelGo.transform, main.parts["wheel"]);
        Assert.True(main.awakeSawCopy, "Awake of the copy already sees remapped fields");

        main.onHit!();
        main.onOutside!();
        main.Click();
        // The copied wheel is hit twice, by onHit and by the click, and the copied main once, by
        // onHit. The zeros show that no call reached the template.
        Assert.Equal((2, 1, 0, 0), (wheel.fired, main.fired, rig.Wheel.fired, rig.Main.fired));
        Assert.Equal(1, rig.Outside.fired);

        // The template is untouched.
        Assert.Same(rig.Wheel.transform, rig.Main.wheel);
        Assert.Same(rig.Wheel.transform, rig.Main.loadout.slot);
        Assert.Same(rig.Main.wheel, rig.Main.lookup!());
    }

    [Fact]
    public void Instantiate_InactiveChildStaysInactive_AndTreeKeepsItsShape()
    {
        var rig = BuildRig();
        var copy = EngineObject.Instantiate(rig.Root);
        Assert.Equal(2, copy.transform.childCount);
        // Children keep their order as well as their names.
        Assert.Equal(["Wheel", "Light"], [copy.transform.GetChild(0).name, copy.transform.GetChild(1).name]);
        var light = copy.transform.Find("Light")!.gameObject;
        Assert.False(light.activeSelf);
        Assert.False(light.activeInHierarchy);
        Assert.True(copy.transform.Find("Wheel")!.gameObject.activeInHierarchy);
    }

    [Fact]
    public void Instantiate_LiveTemplate_CopyRunsItsOwnLifecycle_AndKeepsEnabledState()
    {
        var template = MakeProbe("Cow");
        var muted = template.gameObject.AddComponent<Host>();
        // Disabled before copying, to show that the enabled flag is carried over.
        muted.enabled = false;
        Runtime.Step(2);
        ClearJournal();

        var copy = EngineObject.Instantiate(template);
        // Awake and OnEnable run inside Instantiate, so the copy is live on return. Start waits
        // for the next frame.
        Assert.Equal("Cow(Clone).Awake Cow(Clone).OnEnable", Journal);
        // The template has already started, but the copy does not take over its stage.
        Assert.Equal(LifecycleStage.Awoken, copy.Stage);
        Assert.Equal(2, copy.updates); // plain fields are copied as they are
        Assert.False(copy.GetComponent<Host>()!.enabled);
        // A disabled behaviour still gets Awake when its object is active, so it too is past
        // Created.
        Assert.Equal(LifecycleStage.Awoken, copy.GetComponent<Host>()!.Stage);

        ClearJournal();
        Runtime.Step(1);
        Assert.Equal(LifecycleStage.Started, copy.Stage);
        // This is the third frame, ending at 0.05 s, so it passes 0.04 and takes one fixed step.
        // The template comes first in each phase, and only the copy still needs Start.
        Assert.Equal("Cow(Clone).Start Cow.FixedUpdate Cow(Clone).FixedUpdate Cow.Update Cow(Clone).Update Cow.LateUpdate Cow(Clone).LateUpdate", Journal);
    }

    public static TheoryData<string> Overloads => ["plain", "parent", "pose", "pose and parent"];

    [Theory]
    [MemberData(nameof(Overloads))]
    public void Instantiate_PlacesTheCopy_AsTheOverloadSays(string overload)
    {
        var template = new GameObject("Crate");
        // Template, parent and requested pose all differ, so a result taken from the wrong one
        // would show.
        template.transform.position = new Vector3(1, 2, 3);
        template.transform.rotation = Vectors.Euler(0, 45, 0);
        var parent = new GameObject("Trailer");
        parent.transform.position = new Vector3(10, 0, 0);
        parent.transform.rotation = Vectors.Euler(0, 90, 0);
        var pose = new Vector3(-4, 0, 7);
        var turn = Vectors.Euler(0, 30, 0);

        GameObject copy = overload switch
        {
            "plain" => EngineObject.Instantiate(template),
            "parent" => EngineObject.Instantiate(template, parent.transform),
            "pose" => EngineObject.Instantiate(template, pose, turn),
            _ => EngineObject.Instantiate(template, pose, turn, parent.transform),
        };

        // True for both "parent" and "pose and parent".
        bool parented = overload.Contains("parent");
        Assert.Same(parented ? parent.transform : null, copy.transform.parent);
        if (overload == "parent")
        {
            // With a parent and no pose, the template's local position is kept, not its world
            // position: (1, 2, 3) is now measured from the moved and turned trailer.
            AssertNear(template.transform.localPosition, copy.transform.localPosition);
            AssertNear(parent.transform.TransformPoint(new Vector3(1, 2, 3)), copy.transform.position);
        }
        else if (overload == "plain")
        {
            AssertNear(template.transform.position, copy.transform.position);
            Assert.True(Vectors.Angle(template.transform.rotation, copy.transform.rotation) < 0.01f);
        }
        else
        {
            // A given pose is in world space, even under a parent that is itself moved and turned.
            AssertNear(pose, copy.transform.position);
            Assert.True(Vectors.Angle(turn, copy.transform.rotation) < 0.01f);
        }
    }

    [Fact]
    public void Instantiate_FromComponent_ReturnsTheCopysComponent()
    {
        var rig = BuildRig();
        // Copies the component's whole object and returns the matching component of the copy.
        var wheelCopy = EngineObject.Instantiate(rig.Wheel);
        Assert.NotSame(rig.Wheel, wheelCopy);
        Assert.Equal("Wheel(Clone)", wheelCopy.name);
        // The template hangs under Harvester, but its copy lands at the root.
        Assert.Null(wheelCopy.transform.parent);
        Assert.Same(wheelCopy.gameObject, wheelCopy.self);
        Assert.Same(rig.Main, wheelCopy.peer); // the parent was not copied, so it is shared
    }

    [Fact]
    public void Template_OutsideTheScene_NeverRuns_NorIsFound_AndSurvivesLoads()
    {
        SceneManager.Register("A", () => { });
        var template = GameObject.CreateTemplate("Bale");
        var probe = template.AddComponent<Probe>();
        new GameObject("Twine", template.transform).AddComponent<Probe>();
        // The load is carried out during the next frame, so the steps below run it and then play
        // on in the new scene.
        SceneManager.LoadScene("A");
        Runtime.Step(3);

        Assert.Equal("", Journal);
        // The template counts as active itself but not in the hierarchy, which is why none of its
        // callbacks run.
        Assert.True(template.activeSelf);
        Assert.False(template.activeInHierarchy);
        Assert.Null(GameObject.Find("Bale"));
        Assert.Null(EngineObject.FindObjectOfType<Probe>(includeInactive: true));
        Assert.False(template.IsDestroyed);
        Assert.Equal(LifecycleStage.Created, probe.Stage);

        var copy = EngineObject.Instantiate(template);
        Assert.True(copy.activeInHierarchy);
        // Copying brings the tree into the scene: the parent wakes and is enabled first, then its
        // child.
        Assert.Equal("Bale(Clone).Awake Bale(Clone).OnEnable Twine.Awake Twine.OnEnable", Journal);
        Assert.Same(copy, GameObject.Find("Bale(Clone)"));
    }

    [Fact]
    public void Instantiate_DestroyedOrNullTemplate_FailsClearly()
    {
        var go = new GameObject("Gone");
        EngineObject.DestroyImmediate(go);
        // Assert.Throws wants the exact type, so the ArgumentNullException used for null below
        // would not pass here, although it derives from ArgumentException.
        var ex = Assert.Throws<ArgumentException>(() => EngineObject.Instantiate(go));
        Assert.Contains("Gone", ex.Message);
        Assert.Throws<ArgumentNullException>(() => EngineObject.Instantiate<GameObject>(null!));
    }

    static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-4f)
        => Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");
}
