using System.Numerics;

namespace Furrow.Engine;

// Interpolation: after a frame's fixed steps, bodies that ask for it show the pose between their last two steps,
// by the part of a step the clock has run into the next one. Before the next fixed steps the simulated poses go
// back, so FixedUpdate and the step never see a blended pose. Each write is marked as seen, so the next step does
// not take a shown pose for a teleport; a transform the game moved since keeps what it was given and teleports.
internal sealed partial class PhysicsWorld
{
    public void BeforeFixedSteps()
    {
        if (run.anyShown && !run.locked) ShowPoses(blend: false, 0f);
    }

    public void AfterFixedSteps(float alpha)
    {
        if (run.locked) return;
        if (MarkInterpolated() || run.anyShown) ShowPoses(blend: true, alpha);
    }

    /// <summary>
    /// Marks the bodies to blend: those that ask for it, and every body hinged to one of them (along a whole chain),
    /// so a trailer is shown as late as the tractor it hangs on and the hitch never seems to open.
    /// </summary>
    bool MarkInterpolated()
    {
        bool any = false;
        for (int i = 0; i < run.bodies.Count; i++)
        {
            var b = run.bodies[i];
            b.interpolates = b.jb != null && b.rb!.interpolation == RigidbodyInterpolation.Interpolate;
            any |= b.interpolates;
        }
        if (!any) return false;
        for (bool spread = true; spread;)
        {
            spread = false;
            for (int i = 0; i < run.joints.Count; i++)
            {
                var j = run.joints[i];
                if (j.hinge == null || j.own == null || j.other == null || j.own.interpolates == j.other.interpolates) continue;
                j.own.interpolates = j.other.interpolates = true;
                spread = true;
            }
        }
        return true;
    }

    /// <summary>Writes blended poses, or with <paramref name="blend"/> false the simulated ones back, parents first.</summary>
    void ShowPoses(bool blend, float alpha)
    {
        run.frameOrder.Clear();
        for (int i = 0; i < run.bodies.Count; i++)
        {
            var b = run.bodies[i];
            if (b.jb == null) { b.shown = false; continue; }
            b.frameClean = b.tf.version == b.version;
            // Moved by the game since our last write: the pose it was given is kept, even when a parent moves now.
            if (!b.frameClean) (b.shownPosition, b.shownRotation) = (b.tf.position, b.tf.rotation);
            for (int k = 0; k < b.members.Count; k++)
            {
                var m = b.members[k];
                m.frameClean = m.tf.version == m.version;
            }
            b.depth = Depth(b.tf);
            run.frameOrder.Add(b);
        }
        SortByDepth(run.frameOrder);

        bool anyNow = false;
        for (int i = 0; i < run.frameOrder.Count; i++)
        {
            var b = run.frameOrder[i];
            var tf = b.tf;
            if (!b.frameClean)
            {
                b.shown = false;
                if (tf.position != b.shownPosition || tf.rotation != b.shownRotation) tf.SetWorldPoseFromPhysics(b.shownPosition, b.shownRotation);
                continue;
            }
            // A parent written just now carried it along.
            bool carried = tf.version != b.version;
            if (blend && b.interpolates && b.posesStep == run.stepIndex
                && (b.prevPosition != b.lastPosition || b.prevRotation != b.lastRotation))
            {
                // Written out rather than Vector3.Lerp, which blends two equal values into a slightly different one.
                var p = b.prevPosition + (b.lastPosition - b.prevPosition) * alpha;
                var r = b.prevRotation == b.lastRotation ? b.lastRotation : Quaternion.Slerp(b.prevRotation, b.lastRotation, alpha);
                if (carried || !b.shown || p != b.shownPosition || r != b.shownRotation) tf.SetWorldPoseFromPhysics(p, r);
                (b.shownPosition, b.shownRotation) = (p, r);
                b.shown = true;
                anyNow = true;
            }
            else if (b.shown || carried)
            {
                var (p, r) = PoseOf(b, b.jb!);
                tf.SetWorldPoseFromPhysics(p, r);
                b.shown = false;
            }
        }

        for (int i = 0; i < run.frameOrder.Count; i++)
        {
            var b = run.frameOrder[i];
            if (!b.frameClean) continue;
            b.version = b.tf.version;
            for (int k = 0; k < b.members.Count; k++)
            {
                var m = b.members[k];
                if (m.frameClean) m.version = m.tf.version;
            }
        }
        run.anyShown = anyNow;
    }
}
