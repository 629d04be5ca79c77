using Furrow.Engine;
using Furrow.Game.Core;
using Furrow.Game.Fieldwork;

namespace Furrow.Game.Classic;

/// <summary>
/// The lit tool of an older level's step: driving the tractor into it finishes the player's part of the step.
/// The planer is hitched instead, and the sand heaps come out for it; the parking bay asks for the parking run.
/// </summary>
public sealed class ClassicToolTrigger : Behaviour
{
    public ClassicJob job;
    /// <summary>The planer on the tractor, shown when it is hitched.</summary>
    public GameObject? mountedTool;
    /// <summary>What shows up once the tool is hitched (the planer's sand heaps).</summary>
    public GameObject? reveal;
    /// <summary>The stand's model, put away once the tool is taken.</summary>
    public GameObject? standModel;
    public AnimationManager? sequence;
    public AudioSource? pickupSound;

    bool used;

    protected override void OnTriggerEnter(Collider other)
    {
        if (used) return;
        var who = other.attachedRigidbody != null ? other.attachedRigidbody.gameObject : other.gameObject;
        if (who.name != SandPlainerScript.TractorName) return;
        used = true;
        pickupSound?.Play();
        standModel?.SetActive(false);
        switch (job)
        {
            case ClassicJob.Planer:
                mountedTool?.SetActive(true);
                reveal?.SetActive(true);
                break;
            case ClassicJob.Parking:
                if (sequence != null) sequence.RunAnimationForActivity = AnimationManager.Activities.parking;
                GameConstants.activity_complete = true;
                break;
            default:
                GameConstants.activity_complete = true;
                break;
        }
    }
}
