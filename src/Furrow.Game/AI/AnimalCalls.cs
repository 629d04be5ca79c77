using Furrow.Engine;

namespace Furrow.Game.AI;

/// <summary>
/// Now and then the animal calls out (a moo, a baa, a cluck) through its own spatial audio source, so the
/// listener hears the ones nearby and not the whole herd. Quiet once the animal is dead.
/// </summary>
public sealed class AnimalCalls : Behaviour
{
    public AudioClip? call;
    /// <summary>Seconds between calls, drawn afresh each time from this range.</summary>
    public float minGap = 8f, maxGap = 20f;
    public int randomSeed = 1;

    Animal_AI? animal;
    AudioSource? voice;
    Random random = new(1);
    float wait;

    protected override void Awake()
    {
        animal = GetComponent<Animal_AI>();
        voice = GetComponent<AudioSource>();
        random = new Random(randomSeed);
        // Staggered from the start, so a herd never calls in chorus.
        wait = NextGap() * (float)random.NextDouble();
    }

    protected override void Update()
    {
        if (call == null || voice == null || (animal != null && animal.is_Died)) return;
        wait -= Time.deltaTime;
        if (wait > 0) return;
        wait = NextGap();
        voice.PlayOneShot(call);
    }

    float NextGap() => minGap + (maxGap - minGap) * (float)random.NextDouble();
}
