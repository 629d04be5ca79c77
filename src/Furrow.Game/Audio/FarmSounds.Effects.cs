/*
 * Computes the sound effects sample by sample at EffectRate, giving one value per instant. Each
 * recipe allocates a buffer with Samples, fills it from the time t = i / R, and sets its level at
 * the end. One-shots and the ticking clock leave through Finish; the engine, drone, spray, soil
 * and reverse beep only normalise, and meet at their ends through whole cycles, filtering round
 * the loop, or silence. Noise generators and filters are created inside each call with fixed
 * seeds, so recipes share no state, but within a recipe the order of noise draws is part of the
 * sound.
 */
using Furrow.Engine;
using static Furrow.Engine.Synth;

namespace Furrow.Game.Audio;

// The effects. Each is a small recipe of oscillators, noise and envelopes; the numbers are tuned by ear.
public static partial class FarmSounds
{
    /// <summary>
    /// An int, so the cast in (float)i / R matters: a plain i / R would yield whole seconds only.
    /// </summary>
    const int R = EffectRate;

    /// <summary>
    /// Takes its phase straight from the time, so it suits constant pitches only. Recipes such as
    /// Pop, whose pitch moves, add up a phase instead.
    /// </summary>
    static float Sin(float hz, float t) => MathF.Sin(TwoPi * hz * t);

    static float[] Click()
    {
        var b = Samples(0.035f, R);
        var n = new Noise(11);
        for (int i = 0; i < b.Length; i++)
        {
            float t = (float)i / R;
            float e = Pluck(t, 0.0005f, 0.004f);
            b[i] = e * (0.6f * Sin(2200f, t) + 0.25f * Sin(3700f, t)) + 0.35f * n.Next() * Pluck(t, 0.0003f, 0.0015f);
        }
        return Finish(b, 0.8f);
    }

    /// <summary>
    /// The pitch climbs from 300 Hz to 1000 Hz in the first 50 ms and then holds; at 25 ms it is
    /// 300 + 700 * 0.5 = 650 Hz.
    /// </summary>
    static float[] Pop()
    {
        var b = Samples(0.09f, R);
        float phase = 0;
        for (int i = 0; i < b.Length; i++)
        {
            float t = (float)i / R;
            float hz = 300f + 700f * MathF.Min(1f, t / 0.05f);
            // The phase is summed step by step because the pitch moves. With sin(TwoPi * hz * t)
            // the changing hz would also act on the time already past, and just before 50 ms the
            // tone would sound at 1000 + 0.05 * 14000 = 1700 Hz.
            phase += TwoPi * hz / R;
            b[i] = Pluck(t, 0.003f, 0.022f) * MathF.Sin(phase);
        }
        return Finish(b, 0.8f);
    }

    static float[] Whoosh()
    {
        const float len = 0.42f;
        var b = Samples(len, R);
        var n = new Noise(23);
        var f = new Svf();
        for (int i = 0; i < b.Length; i++)
        {
            float t = (float)i / R;
            // The cutoff's bell is given 0.462 s and the loudness bell 0.42 s, so brightness and
            // loudness do not move in step.
            float cutoff = 400f + 2600f * Bell(t, len * 1.1f);
            b[i] = Bell(t, len) * f.Process(n.Next(), cutoff, 1.6f, R);
        }
        return Finish(b, 0.7f);
    }

    static float[] Coin()
    {
        var b = Samples(0.38f, R);
        for (int i = 0; i < b.Length; i++)
        {
            float t = (float)i / R;
            // Two notes back to back, split at 75 ms. Both oscillators run on the same t, so the
            // phase jumps at the split; the jump falls where the first envelope ends and the
            // second begins.
            b[i] = t < 0.075f
                ? 0.8f * Gate(t, 0.075f, 0.002f, 0.004f) * Square(TwoPi * 988f * t)
                : Pluck(t - 0.075f, 0.002f, 0.11f) * Square(TwoPi * 1319f * t);
        }
        return Finish(b, 0.7f);
    }

    /// <summary>
    /// Layers on one clock: key clicks at 0, 30 and 60 ms, the drawer from 0.1 s, the bell from
    /// 0.12 s and the coins from 0.36 s.
    /// </summary>
    static float[] CashRegister()
    {
        var b = Samples(1.05f, R);
        var n = new Noise(31);
        var lp = 0f;
        float a = OnePole(900f, R);
        float[] bellRatio = { 1f, 2.0f, 2.76f, 5.4f };
        float[] bellAmp = { 1f, 0.45f, 0.35f, 0.12f };
        float[] bellTau = { 0.45f, 0.3f, 0.18f, 0.08f };
        float[] pings = { 0.36f, 0.43f, 0.5f, 0.55f };
        for (int i = 0; i < b.Length; i++)
        {
            float t = (float)i / R;
            // Drawn once per sample and shared by the clicks and the slide, so the seed's sequence
            // does not depend on how many clicks there are.
            float noise = n.Next();
            // Keys and drawer: three clicks, then a rumbling slide.
            float mech = 0;
            for (int k = 0; k < 3; k++) mech += noise * Pluck(t - 0.03f * k, 0.0005f, 0.004f);
            // A one-pole low-pass: lp moves the fraction a of the way to the noise. It runs from
            // the first sample, though the slide starts at 0.1 s, so its state has settled by
            // then.
            lp += a * (noise - lp);
            mech += 2.5f * lp * Gate(t - 0.1f, 0.25f, 0.03f, 0.12f);
            float bell = 0;
            float tb = t - 0.12f;
            // Needed because the decays grow for negative times: at t = 0 the last partial would
            // be scaled by exp(0.12 / 0.08), about 4.5, before the bell is struck.
            if (tb > 0)
                for (int k = 0; k < bellRatio.Length; k++)
                    bell += bellAmp[k] * MathF.Exp(-tb / bellTau[k]) * Sin(1760f * bellRatio[k], tb);
            float coins = 0;
            // Each ping is 350 Hz above the one before, from 3600 to 4650 Hz. There is no guard
            // here, so this relies on Pluck being silent before a ping's time.
            for (int k = 0; k < pings.Length; k++)
                coins += Pluck(t - pings[k], 0.001f, 0.03f) * Sin(3600f + 350f * k, t);
            b[i] = 0.5f * mech + 0.7f * bell + 0.3f * coins;
        }
        return Finish(b, 0.8f);
    }

    /// <summary>
    /// Three short rising notes, then a four-note chord from 0.45 s. The chord ends at 0.45 + 1.35
    /// = 1.8 s, inside the 1.9 s buffer; notes add into b, so they may overlap.
    /// </summary>
    static float[] Fanfare()
    {
        var b = Samples(1.9f, R);
        (float start, float note, float length, float level)[] notes =
        {
            (0.00f, 72, 0.14f, 0.8f), (0.15f, 76, 0.14f, 0.8f), (0.30f, 79, 0.14f, 0.8f),
            (0.45f, 84, 1.35f, 1.0f), (0.45f, 76, 1.35f, 0.45f), (0.45f, 79, 1.35f, 0.45f), (0.45f, 72, 1.35f, 0.4f),
        };
        foreach (var (start, note, length, level) in notes)
        {
            float hz = MidiToHz(note);
            // Only the chord notes are longer than a second, so this picks them out for vibrato
            // and a long release.
            bool held = length > 1f;
            // The end is clamped to the buffer, so a note written too long is cut instead of
            // running past the array.
            int i0 = (int)(start * R), i1 = Math.Min(b.Length, (int)((start + length) * R));
            for (int i = i0; i < i1; i++)
            {
                float t = (float)i / R - start;
                float vib = held ? 1f + 0.006f * MathF.Sin(TwoPi * 5.5f * t) * MathF.Min(1f, t / 0.3f) : 1f;
                float env = Gate(t, length, 0.012f, held ? 0.55f : 0.05f);
                b[i] += level * env * Saw(TwoPi * hz * vib * t, 7);
            }
        }
        return Finish(b, 0.75f);
    }

    /// <summary>
    /// Four notes falling by a semitone each, played an octave below the table's numbers. They are
    /// listed in time order and do not overlap, which matters because all of them pass through the
    /// one filter f and its state carries over from note to note.
    /// </summary>
    static float[] Fail()
    {
        var b = Samples(1.6f, R);
        (float start, float note, float length)[] notes = { (0f, 67, 0.3f), (0.32f, 66, 0.3f), (0.64f, 65, 0.3f), (0.96f, 64, 0.62f) };
        var f = new Svf();
        foreach (var (start, note, length) in notes)
        {
            float hz = MidiToHz(note - 12);
            // True only for the note at 0.96 s, which gets the wobble and the slower release.
            // Moving the notes in time can change which one counts as last.
            bool last = start > 0.9f;
            int i0 = (int)(start * R), i1 = Math.Min(b.Length, (int)((start + length) * R));
            for (int i = i0; i < i1; i++)
            {
                float t = (float)i / R - start;
                float vib = last ? 1f + 0.02f * MathF.Sin(TwoPi * 6f * t) : 1f;
                float x = Saw(TwoPi * hz * vib * t, 12) * Gate(t, length, 0.02f, last ? 0.25f : 0.06f);
                float cutoff = 350f + 1600f * Bell(t, length);
                f.Process(x, cutoff, 2.5f, R);
                // Reads the filter's low output, which is current only after the Process call
                // above.
                b[i] += f.low;
            }
        }
        return Finish(b, 0.75f);
    }

    static float[] Tick()
    {
        // Two ticks a second (tick, tock), silent at both ends so the loop joins cleanly.
        var b = Samples(1f, R);
        var n = new Noise(41);
        for (int i = 0; i < b.Length; i++)
        {
            float t = (float)i / R;
            float noise = n.Next();
            // The tock comes half a second after the tick, lower and at 0.8 of its level. A strike
            // lasts at most 40 ms, so the sound is over by 0.545 s.
            b[i] = TickAt(t - 0.005f, 3200f, 1400f, noise) + 0.8f * TickAt(t - 0.505f, 2500f, 1000f, noise);
        }
        return Finish(b, 0.7f);
    }

    /// <summary>
    /// One strike, with t counted from its own start and 0 returned outside the first 40 ms. The
    /// lower bound is essential: at the loop's start the tock has t = -0.505, and exp(0.505 /
    /// 0.002) overflows a float. At the upper bound the slowest decay is down to exp(-8), about
    /// 0.0003, so the cut is not heard.
    /// </summary>
    static float TickAt(float t, float high, float low, float noise)
    {
        if (t <= 0 || t > 0.04f) return 0;
        float attack = MathF.Min(1f, t / 0.0005f);
        return attack * (MathF.Exp(-t / 0.002f) * Sin(high, t) + 0.8f * MathF.Exp(-t / 0.005f) * Sin(low, t) + 0.3f * noise * MathF.Exp(-t / 0.001f));
    }

    static float[] Engine()
    {
        // Every frequency is a whole number of cycles over the 2 s loop, so it repeats exactly.
        const float len = 2f, f0 = 32f;
        // 32 Hz over 2 s is 64 cycles. The cast truncates, so f0 * len must stay whole; the firing
        // wobble at f0 / 2 needs a whole count too, here 32.
        const int harmonics = 12, cycles = (int)(f0 * len);
        var b = Samples(len, R);
        var n = new Noise(53);
        // Slot 0 stays unused so that the index equals the harmonic number. Random phases keep the
        // harmonics from lining up into one sharp edge per cycle.
        var phases = new float[harmonics + 1];
        for (int h = 1; h <= harmonics; h++) phases[h] = n.Next01() * TwoPi;
        // One loudness factor per cycle, from 0.8 to 1.2, which makes the engine run unevenly.
        var jitter = new float[cycles];
        for (int c = 0; c < cycles; c++) jitter[c] = 0.8f + 0.4f * n.Next01();
        for (int i = 0; i < b.Length; i++)
        {
            float t = (float)i / R;
            float s = 0;
            for (int h = 1; h <= harmonics; h++) s += MathF.Sin(TwoPi * f0 * h * t + phases[h]) / MathF.Pow(h, 0.8f);
            float cyc = t * f0;
            int c0 = (int)cyc % cycles;
            // Blends linearly from this cycle's factor to the next, wrapping at the end: at cyc =
            // 63.5 it is halfway between jitter[63] and jitter[0], so the last cycle leads into
            // the first.
            float j = jitter[c0] + (jitter[(c0 + 1) % cycles] - jitter[c0]) * (cyc - MathF.Floor(cyc));
            float firing = 1f + 0.35f * MathF.Sin(TwoPi * f0 * 0.5f * t);
            b[i] = s * firing * j;
        }
        var rumble = new float[b.Length];
        for (int i = 0; i < rumble.Length; i++) rumble[i] = n.Next();
        float lp = 0;
        float a = OnePole(180f, R);
        FilterLoop(rumble, ref lp, (ref float y, float x, int _) => y += a * (x - y));
        // Brought to a known peak before mixing, so that 0.35 sets its share whatever the filter
        // removed. The harmonics are mixed unnormalised, so changing their number or their falloff
        // also shifts the balance against the rumble.
        Synth.Normalize(rumble, 1f);
        for (int i = 0; i < b.Length; i++) b[i] = b[i] * 0.25f + 0.35f * rumble[i];
        Synth.Normalize(b, 0.7f);
        return b;
    }

    static float[] DroneHum()
    {
        // Two rotors a little apart beat against each other; both fit the 2 s loop exactly.
        const float len = 2f;
        var b = Samples(len, R);
        for (int i = 0; i < b.Length; i++)
        {
            float t = (float)i / R;
            float s = 0;
            for (int h = 1; h <= 14; h++)
            {
                float amp = 1f / MathF.Pow(h, 1.3f);
                // Over 2 s the fundamentals make 360 and 367 whole cycles and beat 3.5 times a
                // second; harmonic h beats h times as fast. The added h is a phase offset in
                // radians that keeps the two rotors' harmonics from starting together.
                s += amp * (MathF.Sin(TwoPi * 180f * h * t) + 0.8f * MathF.Sin(TwoPi * 183.5f * h * t + h));
            }
            b[i] = s;
        }
        // Hum and hiss are both set to the same peak first, so 0.8 and 0.15 below are their real
        // proportions.
        Synth.Normalize(b, 1f);
        var hiss = new float[b.Length];
        var n = new Noise(67);
        for (int i = 0; i < hiss.Length; i++) hiss[i] = n.Next();
        var svf = new Svf();
        FilterLoop(hiss, ref svf, (ref Svf f, float x, int _) => f.Process(x, 2500f, 1.2f, R));
        Synth.Normalize(hiss, 1f);
        for (int i = 0; i < b.Length; i++) b[i] = 0.8f * b[i] + 0.15f * hiss[i];
        Synth.Normalize(b, 0.65f);
        return b;
    }

    static float[] Spray()
    {
        // Keeps the noise above 2600 Hz and softens it from 7000 Hz up, which leaves a hiss.
        var b = NoiseLoop(2f, 71, 2600f, 0.8f, lowPass: false, 7000f);
        // A slow flutter, six whole cycles per loop.
        for (int i = 0; i < b.Length; i++) b[i] *= 1f + 0.12f * MathF.Sin(TwoPi * 3f * i / R);
        // Comes after the flutter, which scales samples by 0.88 to 1.12 and so changes the peak.
        Synth.Normalize(b, 0.55f);
        return b;
    }

    /// <summary>
    /// <paramref name="seconds"/> of seeded noise through a resonant filter (its low or its high side at
    /// <paramref name="filterHz"/>) and a smoothing pole, filtered round the loop so it repeats without a seam.
    /// </summary>
    static float[] NoiseLoop(float seconds, uint seed, float filterHz, float q, bool lowPass, float smoothHz)
    {
        var b = Samples(seconds, R);
        var n = new Noise(seed);
        for (int i = 0; i < b.Length; i++) b[i] = n.Next();
        // Both filters' memories travel in one value, so FilterLoop carries them round the loop
        // together.
        var state = (svf: new Svf(), lp: 0f);
        float a = OnePole(smoothHz, R);
        FilterLoop(b, ref state, (ref (Svf svf, float lp) s, float x, int _) =>
        {
            s.svf.Process(x, filterHz, q, R);
            s.lp += a * ((lowPass ? s.svf.low : s.svf.high) - s.lp);
            return s.lp;
        });
        // Not levelled here: the callers shape the noise first and normalise it afterwards.
        return b;
    }

    /// <summary>
    /// Earth turning over under a lowered plough, cultivator or seeder: a dark rumble of filtered noise that swells
    /// as clods break, four swells per loop so the seam never shows.
    /// </summary>
    static float[] Soil()
    {
        var b = NoiseLoop(2f, 131, 320f, 0.9f, lowPass: true, 900f);
        for (int i = 0; i < b.Length; i++)
        {
            float t = (float)i / R;
            float swell = 0.5f + 0.5f * MathF.Sin(TwoPi * 2f * t);
            // Squaring the swell narrows its peaks: at swell 0.5 the gain is 0.55 + 0.45 * 0.25,
            // about 0.66, against 1 at the top. The 7 Hz shake makes 14 whole cycles per loop, so
            // it closes as the swell does.
            b[i] *= 0.55f + 0.45f * swell * swell + 0.1f * MathF.Sin(TwoPi * 7f * t);
        }
        Synth.Normalize(b, 0.6f);
        return b;
    }

    static float[] Crash()
    {
        var b = Samples(1.1f, R);
        var n = new Noise(83);
        var f = new Svf();
        float thumpPhase = 0;
        float[] metal = { 420f, 1130f, 1890f, 2650f };
        float[] debris = new float[6];
        // Debris lands between 0.1 and 0.65 s. These draws come before the per-sample noise, so
        // changing their number alters the whole crash.
        for (int k = 0; k < debris.Length; k++) debris[k] = 0.1f + 0.55f * n.Next01();
        for (int i = 0; i < b.Length; i++)
        {
            float t = (float)i / R;
            float noise = n.Next();
            // The cutoff falls from 6000 Hz towards 300 Hz, reaching about 2400 Hz after 0.12 s,
            // so the burst darkens as it fades.
            f.Process(noise, 300f + 5700f * MathF.Exp(-t / 0.12f), 0.9f, R);
            float body = f.low * Pluck(t, 0.002f, 0.2f);
            // The thump drops from 90 Hz towards 40 Hz, with its phase summed because the pitch
            // moves.
            thumpPhase += TwoPi * (40f + 50f * MathF.Exp(-t / 0.05f)) / R;
            float thump = MathF.Sin(thumpPhase) * Pluck(t, 0.002f, 0.12f);
            float ring = 0;
            // Higher partials die sooner, with decay times of 0.28, 0.23, 0.18 and 0.13 s. The
            // formula limits the list: a seventh entry would get -0.02 and grow instead of fading.
            for (int k = 0; k < metal.Length; k++) ring += MathF.Exp(-t / (0.28f - 0.05f * k)) * Sin(metal[k], t);
            float bits = 0;
            for (int k = 0; k < debris.Length; k++) bits += noise * Pluck(t - debris[k], 0.001f, 0.012f);
            b[i] = 0.9f * body + 0.8f * thump + 0.12f * ring + 0.3f * bits;
        }
        return Finish(b, 0.85f);
    }

    static float[] Splash()
    {
        var b = Samples(0.95f, R);
        var n = new Noise(89);
        var f = new Svf();
        float[] bubbleAt = new float[8];
        // Bubbles start between 0.05 and 0.6 s, so the last one ends well inside the 0.95 s
        // buffer.
        for (int k = 0; k < bubbleAt.Length; k++) bubbleAt[k] = 0.05f + 0.55f * n.Next01();
        for (int i = 0; i < b.Length; i++)
        {
            float t = (float)i / R;
            f.Process(n.Next(), 500f + 3500f * MathF.Exp(-t / 0.18f), 0.8f, R);
            float wash = f.low * Pluck(t, 0.012f, 0.22f);
            float bubbles = 0;
            for (int k = 0; k < bubbleAt.Length; k++)
            {
                float tb = t - bubbleAt[k];
                // A bubble exists only for its own 40 ms; outside that window the rising pitch
                // below has no meaning.
                if (tb <= 0 || tb > 0.04f) continue;
                float hz = 600f + 800f * (tb / 0.04f) + 60f * k;
                bubbles += Bell(tb, 0.04f) * MathF.Sin(TwoPi * hz * tb);
            }
            b[i] = wash + 0.25f * bubbles;
        }
        return Finish(b, 0.8f);
    }

    static float[] Moo()
    {
        const float len = 1.3f;
        var b = Samples(len, R);
        var lowF = new Svf();
        var highF = new Svf();
        float phase = 0;
        for (int i = 0; i < b.Length; i++)
        {
            float t = (float)i / R;
            float hz = 92f + 22f * Bell(t, len * 0.9f) + 1.5f * MathF.Sin(TwoPi * 4.5f * t);
            phase += TwoPi * hz / R;
            float src = Saw(phase, 18);
            // Mouth opens from "mm" to "oo".
            float open = MathF.Min(1f, t / 0.35f);
            // Two filters shape the same sawtooth side by side. The first opens from 280 to 600 Hz
            // in 0.35 s, passing 440 Hz halfway; the second stays at 900 Hz but is weighted by
            // open, so it is absent while the mouth is shut.
            float f1 = lowF.Process(src, 280f + 320f * open, 3f, R);
            float f2 = highF.Process(src, 900f, 4f, R);
            b[i] = Gate(t, len, 0.15f, 0.4f) * (f1 + 0.35f * open * f2);
        }
        return Finish(b, 0.8f);
    }

    static float[] Baa()
    {
        const float len = 0.8f;
        var b = Samples(len, R);
        var f1 = new Svf();
        var f2 = new Svf();
        float phase = 0;
        for (int i = 0; i < b.Length; i++)
        {
            float t = (float)i / R;
            // The pitch wavers by 5% eight times a second and sags by 8% over the call.
            float hz = 330f * (1f + 0.05f * MathF.Sin(TwoPi * 8f * t)) * (1f - 0.1f * t);
            phase += TwoPi * hz / R;
            float src = Saw(phase, 10);
            // The same 8 Hz as the pitch and in step with it, so the call is loudest where it is
            // highest; the gain runs from 0.4 to 1.
            float bleat = 0.7f + 0.3f * MathF.Sin(TwoPi * 8f * t);
            b[i] = Gate(t, len, 0.05f, 0.22f) * bleat * (f1.Process(src, 1000f, 3f, R) + 0.5f * f2.Process(src, 2400f, 4f, R));
        }
        return Finish(b, 0.8f);
    }

    static float[] Cluck()
    {
        var b = Samples(0.5f, R);
        var n = new Noise(97);
        var f = new Svf();
        // The starts are at least 0.13 s apart and a cluck lasts 0.08 s, so they never overlap.
        float[] at = { 0f, 0.16f, 0.29f };
        for (int i = 0; i < b.Length; i++)
        {
            float t = (float)i / R;
            float noise = n.Next();
            float s = 0;
            for (int k = 0; k < at.Length; k++)
            {
                float tc = t - at[k];
                if (tc <= 0 || tc > 0.08f) continue;
                float hz = 900f - 400f * (tc / 0.08f) - 60f * k;
                s += Gate(tc, 0.08f, 0.004f, 0.05f) * (Square(TwoPi * hz * tc) + 0.3f * noise);
            }
            // The filter also runs through the gaps, so its resonance can ring on after each
            // cluck; some unfiltered signal is added back.
            b[i] = f.Process(s, 1300f, 1.5f, R) + 0.3f * s;
        }
        return Finish(b, 0.75f);
    }

    static float[] Ratchet()
    {
        var b = Samples(0.6f, R);
        var n = new Noise(101);
        for (int i = 0; i < b.Length; i++)
        {
            float t = (float)i / R;
            float noise = n.Next();
            float s = 0;
            // Eleven clicks 50 ms apart, from 0.01 to 0.51 s, every second one softer. The last is
            // over by 0.54 s, within the 0.6 s buffer.
            for (int k = 0; k < 11; k++)
            {
                float tk = t - 0.01f - 0.05f * k;
                if (tk <= 0 || tk > 0.03f) continue;
                float level = k % 2 == 0 ? 1f : 0.7f;
                s += level * (Pluck(tk, 0.0004f, 0.004f) * Sin(1500f, tk) + 0.5f * noise * Pluck(tk, 0.0003f, 0.0015f));
            }
            b[i] = s;
        }
        return Finish(b, 0.7f);
    }

    static float[] Hydraulic()
    {
        const float len = 1.2f;
        var b = Samples(len, R);
        var n = new Noise(103);
        var f = new Svf();
        float phase = 0;
        for (int i = 0; i < b.Length; i++)
        {
            float t = (float)i / R;
            float hiss = f.Process(n.Next(), 1800f, 1f, R);
            // The whine climbs from 90 to 140 Hz over the sound, as a pump does under load.
            phase += TwoPi * (90f + 50f * t / len) / R;
            float whine = Saw(phase, 6);
            b[i] = Gate(t, len, 0.1f, 0.3f) * (0.6f * hiss + 0.35f * whine);
        }
        return Finish(b, 0.6f);
    }

    static float[] ReverseBeep()
    {
        var b = Samples(1f, R);
        for (int i = 0; i < b.Length; i++)
        {
            float t = (float)i / R;
            // The beep fills 0.02 to 0.52 s and the rest is its pause, so repeating the buffer
            // gives one beep a second.
            b[i] = Gate(t - 0.02f, 0.5f, 0.005f, 0.005f) * Square(TwoPi * 1000f * t);
        }
        Synth.Normalize(b, 0.5f);
        return b;
    }

    static float[] Clatter()
    {
        var b = Samples(1.05f, R);
        var n = new Noise(107);
        const int hits = 14;
        var at = new float[hits];
        var hz = new float[hits];
        var tau = new float[hits];
        var amp = new float[hits];
        // Each hit takes four draws in a fixed order: its time, pitch, decay and loudness.
        // Reordering them gives a different clatter from the same seed.
        for (int k = 0; k < hits; k++)
        {
            at[k] = 0.8f * n.Next01();
            hz[k] = 800f + 3200f * n.Next01();
            tau[k] = 0.03f + 0.05f * n.Next01();
            amp[k] = 0.4f + 0.6f * n.Next01();
        }
        float lp = 0;
        float a = OnePole(250f, R);
        for (int i = 0; i < b.Length; i++)
        {
            float t = (float)i / R;
            float s = 0;
            for (int k = 0; k < hits; k++)
            {
                float tk = t - at[k];
                // After six decay times a hit is down to about 0.25%, so it is skipped. A late,
                // slow hit can outlast the buffer, as 0.8 + 6 * 0.08 = 1.28 s.
                if (tk <= 0 || tk > 6 * tau[k]) continue;
                s += amp[k] * Pluck(tk, 0.0005f, tau[k]) * (Sin(hz[k], tk) + 0.5f * Sin(hz[k] * 2.7f, tk));
            }
            lp += a * (n.Next() - lp);
            b[i] = s + 3f * lp * Gate(t, 0.9f, 0.05f, 0.3f);
        }
        return Finish(b, 0.75f);
    }

    /// <summary>
    /// The last step of the one-shots: sets the peak, then treats the edges over 2 ms. It works in
    /// place and returns the same array.
    /// </summary>
    static float[] Finish(float[] b, float peak)
    {
        Synth.Normalize(b, peak);
        Declick(b, R, 0.002f);
        return b;
    }
}
