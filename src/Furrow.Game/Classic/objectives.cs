/*
 * Maps the stored level number to a set of job flags and switches each icon on or off to match,
 * once, in Start. Play then swaps the card for the steering wheel.
 */
using Furrow.Engine;
using Furrow.Game.Core;

namespace Furrow.Game.Classic;

/// <summary>The opening card of an older level: the icons of the jobs it asks for, and Play to start driving.</summary>
#pragma warning disable CS8981 // the lower-case name is the one the scenes use
public sealed class objectives : Behaviour
{
    /// <summary>
    /// Each job has its own bit so that a level can combine several: level 10 is 4 + 2 + 16 = 22. A
    /// new job needs the next free power of two.
    /// </summary>
    [Flags]
    public enum Job { None = 0, Seed = 1, Hull = 2, Harvest = 4, Planer = 8, Parking = 16 }

    public GameObject? seed, hull, harvest, planer, parking;
    public GameObject? steeringWheel;
    public GameObject? objectiveScreen;

    /// <summary>The jobs each older level shows.</summary>
    public static Job JobsOf(int level) => level switch
    {
        1 => Job.Planer,
        2 => Job.Harvest | Job.Hull,
        3 => Job.Harvest | Job.Seed,
        4 => Job.Parking | Job.Hull,
        5 => Job.Planer | Job.Seed,
        6 => Job.Harvest | Job.Hull,
        7 => Job.Seed | Job.Hull,
        8 => Job.Planer | Job.Harvest,
        9 => Job.Harvest | Job.Parking,
        10 => Job.Harvest | Job.Hull | Job.Parking,
        _ => Job.None,
    };

    protected override void Start()
    {
        // A number outside 1 to 10, such as the 0 that free play stores, gives None and hides
        // every icon.
        var jobs = JobsOf(StoredKeys.level.Get());
        Show(seed, jobs.HasFlag(Job.Seed));
        Show(hull, jobs.HasFlag(Job.Hull));
        Show(harvest, jobs.HasFlag(Job.Harvest));
        Show(planer, jobs.HasFlag(Job.Planer));
        Show(parking, jobs.HasFlag(Job.Parking));
    }

    public void Play()
    {
        objectiveScreen?.SetActive(false);
        steeringWheel?.SetActive(true);
    }

    static void Show(GameObject? icon, bool on)
    {
        if (icon != null) icon.SetActive(on);
    }
}
#pragma warning restore CS8981
