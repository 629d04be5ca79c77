using Furrow.Engine;

namespace Furrow.Game.Cameras;

/// <summary>
/// Chase camera behind the object tagged "Truck": it keeps <see cref="distance"/> behind and <see cref="height"/>
/// above it, with damped height and heading, and looks at it. Runs late in the frame, after the truck has moved.
/// </summary>
public sealed class SimpleSmoothFollow : Behaviour
{
    public const string TruckTag = "Truck";

    /// <summary>The truck's transform, looked up by tag.</summary>
    public Transform? target;
    public float distance = 6f;
    public float height = 1.5f;
    public float heightDamping = 2f;
    public float rotationDamping = 3f;
    /// <summary>The object found by tag.</summary>
    public GameObject? tempObj;

    protected override void LateUpdate()
    {
        // The truck is looked up again only when the one found before is gone, hidden or retagged: a scene walk
        // every frame would cost the same answer.
        if (!tempObj.IsAlive() || !tempObj!.activeInHierarchy || !tempObj.CompareTag(TruckTag)) tempObj = GameObject.FindWithTag(TruckTag);
        if (tempObj == null)
        {
            target = null;
            return;
        }
        target = tempObj.transform;

        float dt = Time.deltaTime;
        var self = transform;
        var goal = target.position;
        float heading = Mathf.LerpAngle(self.eulerAngles.Y, target.eulerAngles.Y, rotationDamping * dt);
        float h = Mathf.Lerp(self.position.Y, goal.Y + height, heightDamping * dt);

        var p = goal - System.Numerics.Vector3.Transform(Vectors.Forward, Vectors.Euler(0f, heading, 0f)) * distance;
        p.Y = h;
        self.position = p;
        self.LookAt(goal);
    }
}
