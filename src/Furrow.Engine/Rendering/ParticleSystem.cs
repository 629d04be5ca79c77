using System.Numerics;

namespace Furrow.Engine;

/// <summary>Ready-made looks for a particle system.</summary>
public enum ParticlePreset
{
    /// <summary>Soft brown puffs that rise, grow and fade (wheels and tools on dry ground).</summary>
    Dust,
    /// <summary>A fast downward cone of fine droplets (sprayers, drones).</summary>
    Spray,
    /// <summary>A burst of many-coloured flakes that flutter down (celebrations).</summary>
    Confetti,
    /// <summary>Quick bright streaks with gravity (crashes, grinding).</summary>
    Sparks,
    /// <summary>A burst of water drops thrown up and out (puddles, water).</summary>
    Splash,
}

/// <summary>Whether live particles move with the emitter (Local) or stay where they were emitted (World).</summary>
public enum ParticleSimulationSpace { Local, World }

/// <summary>How particles mix with what is behind them: see-through (Alpha) or glowing (Additive).</summary>
public enum ParticleBlend { Alpha, Additive }

/// <summary>One live particle.</summary>
public struct Particle
{
    public Vector3 position;
    public Vector3 velocity;
    public float age;
    public float lifetime;
    public float size;
    public float rotation;
    public float spin;
    public Color32 color;
}

/// <summary>
/// Emits and moves small camera-facing quads on the CPU, from a pool fixed at <see cref="maxParticles"/>:
/// nothing is allocated while it runs. Particles leave along the object's up axis within <see cref="spreadAngle"/>,
/// feel gravity and drag, grow from <see cref="startSize"/> to <see cref="endSize"/> and fade from
/// <see cref="startColor"/> to <see cref="endColor"/>. Simulated in Update with the scaled frame time.
/// </summary>
public sealed class ParticleSystem : Behaviour, ISlotted
{
    static uint seedCounter = 0x9E3779B9u;

    int ISlotted.Slot { get; set; } = -1;

    Particle[] pool = Array.Empty<Particle>();
    int live;
    int maxField = 200;
    uint rng;
    float emitCarry, playTime;
    bool playing, emitting, burstDone;

    public float duration { get; set; } = 5f;
    /// <summary>Starts again after <see cref="duration"/>; otherwise emission stops then.</summary>
    public bool loop { get; set; } = true;
    public bool playOnAwake { get; set; } = true;
    /// <summary>Particles per second while emitting.</summary>
    public float emissionRate { get; set; } = 10f;
    /// <summary>Particles emitted at once at the start of every cycle.</summary>
    public int burstCount { get; set; }
    public float startLifetime { get; set; } = 1.5f;
    public float startSpeed { get; set; } = 2f;
    /// <summary>Share (0..1) by which lifetime, speed and size vary at random.</summary>
    public float randomness { get; set; } = 0.3f;
    public float startSize { get; set; } = 0.3f;
    public float endSize { get; set; } = 0.3f;
    public Color startColor { get; set; } = Color.white;
    public Color endColor { get; set; } = Color.white.WithAlpha(0f);
    /// <summary>When set, each particle takes one of these (times the fade) instead of <see cref="startColor"/>.</summary>
    public Color[]? palette { get; set; }
    /// <summary>Multiple of 9.81 m/s² pulling down.</summary>
    public float gravityModifier { get; set; }
    /// <summary>Share of velocity lost per second.</summary>
    public float drag { get; set; }
    /// <summary>Half-angle in degrees of the emission cone around the object's up axis.</summary>
    public float spreadAngle { get; set; } = 25f;
    /// <summary>Radius of the disc (across the up axis) that particles start from.</summary>
    public float shapeRadius { get; set; }
    /// <summary>Most spin in degrees per second (either way).</summary>
    public float maxSpin { get; set; }
    public ParticleSimulationSpace simulationSpace { get; set; } = ParticleSimulationSpace.World;
    public ParticleBlend blend { get; set; } = ParticleBlend.Alpha;
    /// <summary>Square flakes instead of soft round puffs.</summary>
    public bool squareParticles { get; set; }

    /// <summary>Capacity of the pool; changing it clears the live particles.</summary>
    public int maxParticles
    {
        get => maxField;
        set
        {
            value = Math.Clamp(value, 1, 100_000);
            if (value == maxField && pool.Length == value) return;
            maxField = value;
            pool = new Particle[value];
            live = 0;
        }
    }

    public int particleCount => live;
    /// <summary>True from Play until emission stopped and the last particle died.</summary>
    public bool isPlaying => playing;
    public bool isEmitting => playing && emitting;
    public bool isStopped => !playing;
    /// <summary>Seconds since Play in the current cycle.</summary>
    public float time => playTime;

    /// <summary>The live particles; positions are in world space, or local space with <see cref="ParticleSimulationSpace.Local"/>.</summary>
    public ReadOnlySpan<Particle> particles => pool.AsSpan(0, live);

    /// <summary>Starting seed; every system gets its own, so two systems differ but runs repeat.</summary>
    public uint randomSeed { get => rng; set => rng = value == 0 ? 1u : value; }

    public ParticleSystem()
    {
        seedCounter = seedCounter * 747796405u + 2891336453u;
        rng = seedCounter | 1u;
    }

    protected override void Awake()
    {
        EnsurePool();
        if (playOnAwake) Play();
    }

    protected override void OnEnable() => RenderWorld.Particles.Add(this);
    protected override void OnDisable() => RenderWorld.Particles.Remove(this);

    protected override void Update() => Simulate(Time.deltaTime);

    /// <summary>Starts (or restarts) emitting; particles already alive stay.</summary>
    public void Play()
    {
        EnsurePool();
        playing = true;
        emitting = true;
        playTime = 0f;
        emitCarry = 0f;
        burstDone = false;
    }

    /// <summary>Stops emitting; with <paramref name="clear"/> the live particles vanish too, else they finish their lives.</summary>
    public void Stop(bool clear = false)
    {
        emitting = false;
        if (clear) Clear();
        if (live == 0) playing = false;
    }

    /// <summary>Removes every live particle.</summary>
    public void Clear() => live = 0;

    /// <summary>Emits <paramref name="count"/> particles now, playing or not; those beyond the pool are dropped.</summary>
    public void Emit(int count)
    {
        EnsurePool();
        for (int i = 0; i < count && live < pool.Length; i++) Spawn();
        if (live > 0) playing = true;
    }

    /// <summary>Advances the system by <paramref name="dt"/> seconds: emission, motion, ageing.</summary>
    public void Simulate(float dt)
    {
        if (dt <= 0f || pool.Length == 0) return;
        if (playing && emitting)
        {
            if (!burstDone)
            {
                burstDone = true;
                for (int i = 0; i < burstCount && live < pool.Length; i++) Spawn();
            }
            emitCarry += emissionRate * dt;
            while (emitCarry >= 1f)
            {
                emitCarry -= 1f;
                if (live < pool.Length) Spawn();
            }
            playTime += dt;
            if (playTime >= duration)
            {
                if (loop) { playTime -= duration; burstDone = false; }
                else emitting = false;
            }
        }

        Vector3 gravity = new(0f, -9.81f * gravityModifier * dt, 0f);
        float keep = drag > 0f ? MathF.Max(0f, 1f - drag * dt) : 1f;
        for (int i = 0; i < live; i++)
        {
            ref var p = ref pool[i];
            p.age += dt;
            if (p.age >= p.lifetime)
            {
                pool[i] = pool[--live];
                i--;
                continue;
            }
            p.velocity = (p.velocity + gravity) * keep;
            p.position += p.velocity * dt;
            p.rotation += p.spin * dt;
        }
        if (!emitting && live == 0) playing = false;
    }

    /// <summary>Size of a particle now, from its age.</summary>
    public float SizeOf(in Particle p) => p.size * Mathf.LerpUnclamped(1f, endSize / MathF.Max(startSize, 1e-6f), p.age / p.lifetime);

    /// <summary>Colour of a particle now: its own colour faded towards <see cref="endColor"/>.</summary>
    public Color ColorOf(in Particle p)
    {
        float t = p.age / p.lifetime;
        Color own = p.color;
        Color end = palette != null ? own * new Color(1, 1, 1, endColor.a) : endColor;
        return Color.Lerp(own, end, t);
    }

    /// <summary>Sets every look and motion setting to a preset (and sizes the pool for it).</summary>
    public void ApplyPreset(ParticlePreset preset)
    {
        palette = null;
        blend = ParticleBlend.Alpha;
        squareParticles = false;
        simulationSpace = ParticleSimulationSpace.World;
        burstCount = 0;
        loop = true;
        duration = 5f;
        maxSpin = 0f;
        shapeRadius = 0f;
        switch (preset)
        {
            case ParticlePreset.Dust:
                maxParticles = 160; emissionRate = 24f; startLifetime = 1.8f; startSpeed = 0.8f; randomness = 0.4f;
                startSize = 0.5f; endSize = 1.8f; gravityModifier = -0.03f; drag = 0.8f; spreadAngle = 50f; shapeRadius = 0.3f;
                startColor = new Color(0.78f, 0.68f, 0.52f, 0.5f); endColor = new Color(0.86f, 0.8f, 0.68f, 0f); maxSpin = 40f;
                break;
            case ParticlePreset.Spray:
                maxParticles = 300; emissionRate = 120f; startLifetime = 0.7f; startSpeed = 5f; randomness = 0.25f;
                startSize = 0.08f; endSize = 0.22f; gravityModifier = 0.6f; drag = 0.6f; spreadAngle = 18f;
                startColor = new Color(0.75f, 0.88f, 1f, 0.7f); endColor = new Color(0.85f, 0.95f, 1f, 0f);
                break;
            case ParticlePreset.Confetti:
                maxParticles = 200; emissionRate = 0f; burstCount = 150; loop = false; duration = 3f; startLifetime = 3f;
                startSpeed = 7f; randomness = 0.5f; startSize = 0.14f; endSize = 0.14f; gravityModifier = 0.25f; drag = 1.2f;
                spreadAngle = 35f; squareParticles = true; maxSpin = 360f;
                startColor = Color.white; endColor = new Color(1, 1, 1, 0f);
                palette = new[]
                {
                    new Color(0.95f, 0.3f, 0.3f), new Color(1f, 0.8f, 0.2f), new Color(0.3f, 0.75f, 0.4f),
                    new Color(0.3f, 0.55f, 0.95f), new Color(0.85f, 0.4f, 0.85f),
                };
                break;
            case ParticlePreset.Sparks:
                maxParticles = 120; emissionRate = 0f; burstCount = 40; loop = false; duration = 0.6f; startLifetime = 0.5f;
                startSpeed = 6f; randomness = 0.5f; startSize = 0.07f; endSize = 0.02f; gravityModifier = 1f; drag = 0.5f;
                spreadAngle = 70f; blend = ParticleBlend.Additive;
                startColor = new Color(1f, 0.85f, 0.4f); endColor = new Color(1f, 0.35f, 0.1f, 0f);
                break;
            case ParticlePreset.Splash:
                maxParticles = 120; emissionRate = 0f; burstCount = 60; loop = false; duration = 1f; startLifetime = 0.9f;
                startSpeed = 4.5f; randomness = 0.45f; startSize = 0.12f; endSize = 0.05f; gravityModifier = 1f; drag = 0.3f;
                spreadAngle = 40f; shapeRadius = 0.2f;
                startColor = new Color(0.6f, 0.8f, 0.95f, 0.85f); endColor = new Color(0.8f, 0.9f, 1f, 0f);
                break;
        }
    }

    void EnsurePool()
    {
        if (pool.Length != maxField) { pool = new Particle[maxField]; live = 0; }
    }

    void Spawn()
    {
        var t = transform;
        float k = randomness;
        // A direction inside the cone around local up, then into world space unless simulating locally.
        float cone = spreadAngle * Mathf.Deg2Rad;
        float cosA = MathF.Cos(cone);
        float z = cosA + (1f - cosA) * Next01();
        float phi = Next01() * MathF.Tau;
        float sinT = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        var localDir = new Vector3(sinT * MathF.Cos(phi), z, sinT * MathF.Sin(phi));
        float rr = shapeRadius * MathF.Sqrt(Next01());
        float rphi = Next01() * MathF.Tau;
        var localPos = new Vector3(rr * MathF.Cos(rphi), 0f, rr * MathF.Sin(rphi));

        Vector3 pos, dir;
        if (simulationSpace == ParticleSimulationSpace.World)
        {
            pos = t.TransformPoint(localPos);
            dir = t.TransformDirection(localDir);
        }
        else { pos = localPos; dir = localDir; }

        ref var p = ref pool[live++];
        p.position = pos;
        p.velocity = dir * (startSpeed * Vary(k));
        p.age = 0f;
        p.lifetime = MathF.Max(0.02f, startLifetime * Vary(k));
        p.size = startSize * Vary(k * 0.5f);
        p.rotation = Next01() * 360f;
        p.spin = (Next01() * 2f - 1f) * maxSpin;
        var pal = palette;
        p.color = (pal is { Length: > 0 } ? pal[(int)(Next01() * pal.Length) % pal.Length] : startColor).ToColor32();
    }

    float Vary(float k) => 1f + (Next01() * 2f - 1f) * k;

    float Next01()
    {
        // xorshift32: cheap, repeatable, no allocation.
        uint x = rng;
        x ^= x << 13; x ^= x >> 17; x ^= x << 5;
        rng = x;
        return (x >> 8) * (1f / 16777216f);
    }
}
