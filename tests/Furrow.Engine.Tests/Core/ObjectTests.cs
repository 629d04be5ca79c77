/*
 * Checks the life of engine objects: how they are destroyed, found, given components and loaded as
 * resources. Most tests build a small object tree, act on it, step Runtime by whole frames and
 * then compare the shared Journal, the Warnings list or the objects' own state. Probe components
 * write their callbacks to the Journal in call order, so one string comparison covers both which
 * callbacks ran and when. A frame is 1/60 s unless a test says otherwise, which is where the frame
 * numbers come from.
 */
namespace Furrow.Engine.Tests.Core;

public sealed class ObjectTests : EngineTest
{
    [Fact]
    public void Destroy_IsAppliedAtTheEndOfTheFrame_AfterEveryoneRan()
    {
        Probe? victim = null;
        // The lambda reads victim when it runs, so the assignment on the next line is early
        // enough. Killer is made first and updates first; Victim.Update still showing in the
        // journal proves that the destroy was held back.
        MakeProbe("Killer", setup: p => p.onUpdate = x => { if (x.updates == 1) EngineObject.Destroy(victim!.gameObject); });
        victim = MakeProbe("Victim");
        // Drops the Awake and OnEnable entries from creation, so the expected string starts with
        // Start.
        ClearJournal();
        Runtime.Step(1);

        Assert.Equal("Killer.Start Victim.Start Killer.Update Victim.Update Killer.LateUpdate Victim.LateUpdate Victim.OnDisable Victim.OnDestroy", Journal);
        Assert.True(victim.IsDestroyed);
        Assert.False(victim.IsAlive());
    }

    /// <summary>
    /// The delay counts scaled time: 0.5 s at scale 1 is 30 frames of 1/60 s, and at scale 0.5 each
    /// frame adds 1/120 s, so it takes 60.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 1f, 30)]
    [InlineData(0.5f, 0.5f, 60)]
    public void Destroy_WithDelay_WaitsThatMuchGameTime(float delay, float timeScale, int frame)
    {
        var go = new GameObject("Bale");
        Time.timeScale = timeScale;
        EngineObject.Destroy(go, delay);
        // Stopping one frame short pins the exact frame; a destroy that came early would fail
        // here.
        Runtime.Step(frame - 1);
        Assert.False(go.IsDestroyed);
        Runtime.Step(1);
        Assert.True(go.IsDestroyed);
    }

    [Fact]
    public void DestroyImmediate_TearsDownAtOnce_ComponentOrWholeObject()
    {
        var p = MakeProbe("Cart");
        var host = p.gameObject.AddComponent<Host>();
        // A child is needed to show that destroying the object takes its subtree along.
        var child = new GameObject("Wheel", p.transform);

        EngineObject.DestroyImmediate(host);
        Assert.True(host.IsDestroyed);
        Assert.Null(p.GetComponent<Host>());
        Assert.False(p.gameObject.IsDestroyed);

        EngineObject.DestroyImmediate(p.gameObject);
        Assert.True(p.IsDestroyed && child.IsDestroyed && p.gameObject.IsDestroyed);
        // No frame has been stepped, so Start is absent, and each teardown callback appears once.
        Assert.Equal("Cart.Awake Cart.OnEnable Cart.OnDisable Cart.OnDestroy", Journal);
        Assert.Empty(Runtime.AllRoots());
    }

    [Fact]
    public void Destroy_TheTransform_IsRefused()
    {
        var go = new GameObject("Post");
        Assert.Throws<InvalidOperationException>(() => EngineObject.Destroy(go.transform));
        // The frame gives a destroy queued in spite of the exception its chance to show.
        Runtime.Step(1);
        Assert.False(go.IsDestroyed);
    }

    /// <summary>
    /// A leading slash ties the path to a root, so "/Barn" fails while "Barn/Loft" may begin below
    /// one. Box is active itself but sits under the inactive Hidden, so neither its path nor its
    /// bare name finds it.
    /// </summary>
    [Theory]
    [InlineData("Farm/Barn/Loft", "Loft")]
    [InlineData("/Farm/Barn", "Barn")]
    [InlineData("Loft", "Loft")]
    [InlineData("Barn/Loft", "Loft")]
    [InlineData("Farm", "Farm")]
    [InlineData("/Farm", "Farm")]
    [InlineData("/Barn", null)]
    [InlineData("Farm/Cellar", null)]
    [InlineData("Farm/Hidden/Box", null)]
    [InlineData("Box", null)]
    [InlineData("", null)]
    public void Find_ByPathOrName_SeesOnlyActiveObjects(string path, string? expected)
    {
        var farm = new GameObject("Farm");
        var barn = new GameObject("Barn", farm.transform);
        new GameObject("Loft", barn.transform);
        var hidden = new GameObject("Hidden", farm.transform);
        new GameObject("Box", hidden.transform);
        hidden.SetActive(false);

        Assert.Equal(expected, GameObject.Find(path)?.name);
    }

    [Fact]
    public void Finds_ByTagAndType_SkipInactiveUnlessAsked()
    {
        var a = new GameObject("A") { tag = "Player" };
        var b = new GameObject("B") { tag = "Player" };
        // C is never switched off itself; it counts as inactive through its parent B.
        var c = new GameObject("C", b.transform) { tag = "Player" };
        b.SetActive(false);
        var ha = a.AddComponent<Host>();
        var hc = c.AddComponent<Host>();

        Assert.Same(a, GameObject.FindWithTag("Player"));
        Assert.Equal([a], GameObject.FindGameObjectsWithTag("Player"));
        Assert.Null(GameObject.FindWithTag("Enemy"));
        Assert.Equal([ha], EngineObject.FindObjectsOfType<Host>());
        Assert.Equal([ha, hc], EngineObject.FindObjectsOfType<Host>(includeInactive: true));
        Assert.Same(hc, b.GetComponentInChildren<Host>(includeInactive: true));
        Assert.Null(b.GetComponentInChildren<Host>());
        // The search begins on the asking object, and C finds its own Host although it is inactive
        // in the tree.
        Assert.Same(hc, c.GetComponentInParent<Host>());

        // The Host left over sits under the inactive B, so the plain search must now come back
        // empty.
        EngineObject.DestroyImmediate(a);
        Assert.Null(EngineObject.FindObjectOfType<Host>());
        Assert.Same(hc, EngineObject.FindObjectOfType<Host>(includeInactive: true));
    }

    [Fact]
    public void AddComponent_NonComponentType_IsRefused()
    {
        var go = new GameObject("Go");
        Assert.Throws<ArgumentException>(() => go.AddComponent(typeof(string)));
        Assert.Throws<ArgumentException>(() => go.AddComponent(typeof(Behaviour)));
        // A refused call must leave nothing behind: the object still has just the component it was
        // created with.
        Assert.Single(go.GetComponents<Component>());
    }
}

/// <summary>A plain component that hears activation changes, as colliders and renderers do.</summary>
public sealed class ActivityListener : Component
{
    [NonSerialized] public readonly List<bool> heard = new(); // not copied: each copy hears for itself
    /// <summary>
    /// Records the activity passed in, so the list shows both the number of calls and their order.
    /// </summary>
    internal override void OnActiveChanged(bool active) => heard.Add(active);
}

public sealed class EngineHookAndResourceTests : EngineTest
{
    [Fact]
    public void OnActiveChanged_ReachesPlainComponents_OnAddActivationAndCopy()
    {
        var root = new GameObject("Root");
        var child = new GameObject("Child", root.transform);
        var listener = child.AddComponent<ActivityListener>();
        root.SetActive(false);
        // The child is already inactive through its root, so its own switch changes nothing it
        // could hear. The list so far is true from the add and false from the root.
        child.SetActive(false);
        root.SetActive(true);  // the child stays inactive: nothing to hear
        child.SetActive(true);
        Assert.Equal([true, false, true], listener.heard);

        var copy = EngineObject.Instantiate(root).transform.GetChild(0).GetComponent<ActivityListener>()!;
        Assert.Equal([true], copy.heard);
        // Destroying sends no closing false: the list stays as it was.
        EngineObject.DestroyImmediate(root);
        Assert.Equal([true, false, true], listener.heard);
    }

    [Fact]
    public void ResourcesLoad_CachesTemplates_AndRebuildsOnesThatWereDestroyed()
    {
        int builds = 0;
        Resources.Register("Machines/Baler", () =>
        {
            builds++;
            return new GameObject("Baler");
        });
        var first = Resources.Load<GameObject>("Machines/Baler");
        // Slashes at either end are ignored, so both spellings reach the same cached template.
        Assert.Same(first, Resources.Load<GameObject>("/Machines/Baler/"));
        Assert.Equal(1, builds);

        // The cache now holds a destroyed object; the next load has to notice that and call the
        // builder again.
        EngineObject.DestroyImmediate(first);
        var second = Resources.Load<GameObject>("Machines/Baler");
        Assert.NotNull(second);
        Assert.NotSame(first, second);
        Assert.Equal(2, builds);

        Assert.Null(Resources.Load<Transform>("Machines/Baler"));
        Assert.Null(Resources.Load<GameObject>("Machines/Nothing"));
        // One warning for asking for the wrong type, one for the unknown path.
        Assert.Equal(2, Warnings.Count);
        Assert.Contains("Machines/Nothing", Warnings[1]);
    }

    /// <summary>
    /// The second path enters Levels, returns to the content folder with the first "..", and leaves
    /// it with the second. The third is rooted and so ignores the folder.
    /// </summary>
    [Theory]
    [InlineData("../secrets.txt")]
    [InlineData("Levels/../../x")]
    [InlineData("/etc/passwd")]
    public void ResourcesContentPath_OutsideTheContentFolder_IsRefused(string path)
        => Assert.Throws<ArgumentException>(() => Resources.ContentPath(path));
}
