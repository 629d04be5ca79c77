using System.Numerics;
using Furrow.Engine;

namespace Furrow.Game.Fieldwork;

/// <summary>
/// A marked point on a scripted run: while the animated tractor is inside, the view it is followed by swings
/// round, a little for field work and half a turn for the rest.
/// </summary>
public sealed class ChangeCamreaForActivity : Behaviour
{
    public const string TractorMarkTag = "collider";
    public const float FieldWorkTurn = 40f, OtherTurn = 180f;

    public Camera? smoothFollowCamera;
    /// <summary>What the camera follows; turning it swings the camera.</summary>
    public Transform? followTarger;
    public AnimationManager? animationsObject;
    public AnimationManager.Activities act;

    /// <summary>The turn, in degrees about the world up axis, for an activity (0 for values past the known ones).</summary>
    public static float TurnFor(AnimationManager.Activities activity) => activity switch
    {
        AnimationManager.Activities.plowing or AnimationManager.Activities.seeding or AnimationManager.Activities.watering => FieldWorkTurn,
        AnimationManager.Activities.doNothing or AnimationManager.Activities.parking or AnimationManager.Activities.harvesting => OtherTurn,
        _ => 0f,
    };

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag(TractorMarkTag)) return;
        if (animationsObject != null) act = animationsObject.ActivityInAction;
        Turn(TurnFor(act));
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!other.CompareTag(TractorMarkTag)) return;
        Turn(-TurnFor(act));
    }

    void Turn(float degrees)
    {
        if (followTarger == null || degrees == 0f) return;
        followTarger.Rotate(Vector3.UnitY, degrees, Space.World);
    }
}
