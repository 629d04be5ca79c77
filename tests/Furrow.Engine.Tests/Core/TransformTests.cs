/*
 * Checks Transform's world and local poses, parenting, sibling order and version counter against
 * hand-worked numbers. Several tests start from RotatedScaledPair, whose turned and scaled parent
 * makes a wrong order of scale, rotation and translation show up in the result. Poses go through
 * the Near overloads, since composed float rotations match only within a tolerance. Objects
 * register themselves as roots in the shared Runtime, so the root-order test needs a runtime with
 * no other roots when it starts.
 */
using System.Numerics;

namespace Furrow.Engine.Tests.Core;

public sealed class TransformTests : EngineTest
{
    static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f)
        => Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// Compares by the angle between the two rotations, in degrees, rather than component by
    /// component.
    /// </summary>
    static void Near(Quaternion expected, Quaternion actual, float degrees = 0.01f)
        => Assert.True(Vectors.Angle(expected, actual) < degrees, $"expected {expected}, got {actual}");

    /// <summary>
    /// The child's world position comes from scaling its offset (1,0,0) by 2, turning it 90° to
    /// (0,0,-2) and adding the parent's (1,2,3), which gives (1,2,1). Changing any number here
    /// changes the expected values in the tests that use the pair.
    /// </summary>
    static (Transform parent, Transform child) RotatedScaledPair()
    {
        var parent = new GameObject("Trailer").transform;
        parent.localPosition = new Vector3(1, 2, 3);
        parent.localRotation = Vectors.Euler(0, 90, 0);
        parent.localScale = new Vector3(2, 2, 2);
        var child = new GameObject("Hitch", parent).transform;
        child.localPosition = new Vector3(1, 0, 0);
        child.localRotation = Vectors.Euler(0, 90, 0);
        child.localScale = new Vector3(1, 3, 1);
        return (parent, child);
    }

    [Fact]
    public void WorldPose_ComposesRotatedAndScaledParents()
    {
        var (parent, child) = RotatedScaledPair();

        Near(new Vector3(1, 2, 1), child.position);            // +X of a parent turned 90° right points to -Z
        // The two yaws of 90° add up to 180°, so the child's forward is -Z and its right is -X.
        Near(Vectors.Euler(0, 180, 0), child.rotation);
        Near(new Vector3(0, 0, -1), child.forward);
        Near(new Vector3(-1, 0, 0), child.right);
        Near(new Vector3(2, 6, 2), child.lossyScale);
        // Step by step: the child turns (0,0,1) to (1,0,0) and adds its offset, giving (2,0,0);
        // the parent doubles that to (4,0,0), turns it to (0,0,-4) and adds (1,2,3).
        Near(new Vector3(1, 2, -1), child.TransformPoint(new Vector3(0, 0, 1)));
        Near(new Vector3(0, 0, 1), child.InverseTransformPoint(new Vector3(1, 2, -1)));
        Near(new Vector3(0, 0, 1), child.InverseTransformDirection(child.forward));
        // A vector takes scale and rotation but no translation, hence length 2, while the
        // direction above keeps length 1.
        Near(new Vector3(0, 0, -2), child.TransformVector(new Vector3(0, 0, 1)));
        Near(Vector3.Transform(new Vector3(0.5f, 1, 2), child.localToWorldMatrix), child.TransformPoint(new Vector3(0.5f, 1, 2)));

        // World setters have to convert back through the parent, which the localPosition check
        // below confirms.
        child.position = new Vector3(5, -1, 4);
        child.rotation = Vectors.Euler(10, 20, 30);
        Near(new Vector3(5, -1, 4), child.position);
        Near(Vectors.Euler(10, 20, 30), child.rotation);
        Near(parent.InverseTransformPoint(new Vector3(5, -1, 4)), child.localPosition);

        // Moving the parent must carry the child along: its height goes from -1 to 9.
        parent.position += new Vector3(0, 10, 0);
        Near(new Vector3(5, 9, 4), child.position);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void SetParent_KeepsWorldOrLocalPose(bool worldPositionStays)
    {
        var (parent, _) = RotatedScaledPair();
        var crate = new GameObject("Crate").transform;
        crate.position = new Vector3(3, 0, 0);
        crate.rotation = Vectors.Euler(0, 30, 0);

        crate.SetParent(parent, worldPositionStays);

        Assert.Same(parent, crate.parent);
        if (worldPositionStays)
        {
            Near(new Vector3(3, 0, 0), crate.position);
            Near(Vectors.Euler(0, 30, 0), crate.rotation);
            Near(Vector3.One, crate.lossyScale);
            // The parent's scale is 2, so a local scale of 0.5 is what keeps the world scale at 1.
            Near(new Vector3(0.5f, 0.5f, 0.5f), crate.localScale);
        }
        else
        {
            Near(new Vector3(3, 0, 0), crate.localPosition);
            Near(parent.TransformPoint(new Vector3(3, 0, 0)), crate.position);
            // The local yaw of 30° is now added to the parent's 90°.
            Near(Vectors.Euler(0, 120, 0), crate.rotation);
        }

        // Detaching with the world pose kept must undo the parent's effect, so the crate is back
        // at (3,0,0).
        crate.SetParent(null, worldPositionStays);
        Assert.Null(crate.parent);
        Assert.Contains(crate.gameObject, Runtime.AllRoots());
        if (worldPositionStays) Near(new Vector3(3, 0, 0), crate.position);
    }

    [Fact]
    public void SetParent_UnderOwnDescendant_IsRefused()
    {
        var (parent, child) = RotatedScaledPair();
        // Either call would create a cycle in the hierarchy; the last assertion shows that the
        // refused calls left the parent a root.
        Assert.Throws<InvalidOperationException>(() => parent.SetParent(child));
        Assert.Throws<InvalidOperationException>(() => parent.SetParent(parent));
        Assert.Null(parent.parent);
    }

    [Fact]
    public void SiblingOrder_FollowsFirstLastAndIndexMoves_ForChildrenAndRoots()
    {
        var yard = new GameObject("Yard").transform;
        var a = new GameObject("A", yard).transform;
        var b = new GameObject("B", yard).transform;
        var c = new GameObject("C", yard).transform;
        // Reads the children afresh on each call, so it reflects the latest move.
        string Order() => string.Concat(Enumerable.Range(0, yard.childCount).Select(i => yard.GetChild(i).name));

        c.SetAsFirstSibling();
        Assert.Equal("CAB", Order());
        c.SetAsLastSibling();
        Assert.Equal("ABC", Order());
        a.SetSiblingIndex(1);
        Assert.Equal("BAC", Order());
        // An index past the end is clamped to the last place, turning BAC into ACB, whereas
        // GetChild throws for the same kind of index.
        b.SetSiblingIndex(99);
        Assert.Equal("ACB", Order());
        Assert.Equal(2, b.GetSiblingIndex());
        Assert.Throws<ArgumentOutOfRangeException>(() => yard.GetChild(3));

        var shed = new GameObject("Shed").transform;
        new GameObject("Tool", yard);
        new GameObject("Tool", shed);
        // Shed was created after Yard, so without this move the search for "Tool" would meet
        // Yard's child first.
        shed.SetAsFirstSibling();
        Assert.Equal(0, shed.GetSiblingIndex());
        Assert.Equal(["Shed", "Yard"], Runtime.AllRoots().Select(r => r.name));
        Assert.Same(shed, GameObject.Find("Tool")!.transform.parent); // finds walk roots in order
    }

    [Fact]
    public void Version_ChangesWithOwnOrParentMove_Only()
    {
        var (parent, child) = RotatedScaledPair();
        var sibling = new GameObject("Other", parent).transform;
        // Taken after the sibling is created, so that adding a child cannot be mistaken for a
        // move.
        int childV = child.version, siblingV = sibling.version, parentV = parent.version;

        sibling.localPosition = Vector3.One;
        Assert.Equal(childV, child.version);
        Assert.Equal(parentV, parent.version);

        parent.Rotate(0, 10, 0);
        Assert.NotEqual(childV, child.version);
        Assert.NotEqual(siblingV, sibling.version);
    }

    [Fact]
    public void LookAtAndRotate_TurnTheWayTheAxesSay()
    {
        var t = new GameObject("Cam").transform;
        t.position = new Vector3(0, 0, 0);
        t.LookAt(new Vector3(10, 0, 0));
        Near(Vector3.UnitX, t.forward);
        Assert.Equal(90f, t.eulerAngles.Y, 3);

        // Five down and five ahead make a pitch of 45°.
        t.LookAt(new Vector3(0, -5, 5));
        Assert.Equal(45f, t.eulerAngles.X, 3); // pitch down is positive
        Near(Vector3.Normalize(new Vector3(0, -1, 1)), t.forward);

        var tilted = new GameObject("Tilt").transform;
        tilted.rotation = Vectors.Euler(0, 0, 90);
        tilted.Rotate(0, 90, 0, Space.Self);
        // In a quaternion product the right factor acts first: a Self turn is multiplied on the
        // right, a World turn on the left.
        Near(Vectors.Euler(0, 0, 90) * Vectors.Euler(0, 90, 0), tilted.rotation);
        tilted.rotation = Vectors.Euler(0, 0, 90);
        tilted.Rotate(0, 90, 0, Space.World);
        Near(Vectors.Euler(0, 90, 0) * Vectors.Euler(0, 0, 90), tilted.rotation);
        tilted.rotation = Quaternion.Identity;
        // The object still sits at the origin, so half a turn about x = 1 takes it to x = 2.
        tilted.RotateAround(new Vector3(1, 0, 0), Vector3.UnitY, 180);
        Near(new Vector3(2, 0, 0), tilted.position);
    }
}
