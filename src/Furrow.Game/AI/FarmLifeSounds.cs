using Furrow.Engine;
using static Furrow.Engine.Synth;

namespace Furrow.Game.AI;

/// <summary>
/// The animal calls the farm's own sound set lacks (the grunt, the honk, the bark, the bull's bellow) and the
/// thud of a fallen animal, synthesised like every other sound and registered at boot, and the resource paths
/// the scripted truck loads its work sounds by. The cow, sheep and chicken calls come from the farm sounds.
/// </summary>
public static class FarmLifeSounds
{
    const int R = SoundBank.DefaultRate;

    public const string Moo = "moo", Baa = "baa", Cluck = "cluck", Oink = "oink", Honk = "honk", Bark = "bark", Bellow = "bellow", Thud = "animal_down";

    static readonly (string name, Func<float[]> render)[] Recipes =
    {
        (Oink, RenderOink), (Honk, RenderHonk), (Bark, RenderBark), (Bellow, RenderBellow), (Thud, RenderThud),
    };

    /// <summary>Hands the recipes to the sound bank (a boot step).</summary>
    public static void Register()
    {
        foreach (var (name, render) in Recipes) SoundBank.Register(name, render);
    }

    /// <summary>Puts the truck's clips under their resource paths (a new run clears the resources, so users call this when they start).</summary>
    public static void EnsureTruckClips()
    {
        foreach (var (path, sound) in TruckClips)
            if (!Resources.Has(path)) Resources.Register(path, () => SoundBank.Get(sound));
    }

    static readonly (string path, string sound)[] TruckClips =
    {
        (SimpleDriveScript.LifterSoundPath, "hydraulic"),
        (SimpleDriveScript.ReverseSoundPath, "reverse_beep"),
        (SimpleDriveScript.GarbageSoundPath, "clatter"),
    };

    static float[] Voiced(float len, Func<float, float> pitch, float formant, float q, int harmonics, float attack, float release, uint seed, float breath)
    {
        var b = Samples(len, R);
        var f = new Svf();
        var n = new Noise(seed);
        float phase = 0;
        for (int i = 0; i < b.Length; i++)
        {
            float t = (float)i / R;
            phase += TwoPi * pitch(t) / R;
            float src = Saw(phase, harmonics) + breath * n.Next();
            b[i] = Gate(t, len, attack, release) * f.Process(src, formant, q, R);
        }
        Normalize(b, 0.8f);
        Declick(b, R);
        return b;
    }

    // Two quick nasal grunts.
    static float[] RenderOink() => Twice(Voiced(0.18f, t => 180f - 120f * t, 700f, 4f, 14, 0.01f, 0.06f, 5, 0.3f), 0.26f);

    static float[] RenderHonk() => Voiced(0.35f, t => 420f + 60f * MathF.Sin(TwoPi * 3f * t), 1300f, 5f, 16, 0.02f, 0.12f, 9, 0.15f);

    // Two sharp barks, each falling in pitch.
    static float[] RenderBark() => Twice(Voiced(0.16f, t => 520f - 900f * t, 1100f, 2.5f, 12, 0.004f, 0.08f, 13, 0.5f), 0.3f);

    /// <summary>The call, then the same call again <paramref name="gap"/> seconds after it began.</summary>
    static float[] Twice(float[] call, float gap)
    {
        int second = (int)(gap * R);
        var b = new float[second + call.Length];
        call.CopyTo(b, 0);
        call.CopyTo(b, second);
        return b;
    }

    static float[] RenderBellow() => Voiced(1.1f, t => 70f + 18f * Bell(t, 1f), 420f, 3f, 20, 0.1f, 0.35f, 17, 0.35f);

    // A dull fall to the ground.
    static float[] RenderThud()
    {
        var b = Samples(0.45f, R);
        var f = new Svf();
        var n = new Noise(21);
        float phase = 0;
        for (int i = 0; i < b.Length; i++)
        {
            float t = (float)i / R;
            phase += TwoPi * (70f - 40f * t) / R;
            b[i] = Pluck(t, 0.003f, 0.09f) * (MathF.Sin(phase) + 0.6f * f.Process(n.Next(), 300f, 1f, R));
        }
        Normalize(b, 0.9f);
        Declick(b, R);
        return b;
    }
}
