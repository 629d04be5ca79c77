/*
 * Builds the two music loops as interleaved stereo. MenuMusic and GameMusic write bass, chords and
 * drums bar by bar into a list of notes timed in beats, and AddMelody adds the tune with its
 * echoes. Render then turns the list into samples, calling Voice for each one and TailOf for how
 * long a note rings on. One noise generator serves the whole list, so adding, removing or
 * reordering notes also changes the noise in the drums rendered after them.
 */
using Furrow.Engine;
using static Furrow.Engine.Synth;

namespace Furrow.Game.Audio;

// The two music loops: a small sequencer over oscillator instruments. Notes are rendered into the loop
// modulo its length, so tails ringing past the end fall into the start and the loop has no seam.
public static partial class FarmSounds
{
    /// <summary>
    /// A new entry needs a case in Voice, or it stays silent, and usually one in TailOf, or it
    /// rings for only 0.06 s.
    /// </summary>
    enum Instrument { Bass, Keys, Pad, Lead, Pluck, Kick, Snare, Hat, Shaker, Rim }

    /// <summary>
    /// beat is the start counted from the loop's beginning and beats is the length. pan runs from
    /// -1 (left) to 1 (right). The drums ignore midi, so they pass 0.
    /// </summary>
    readonly record struct Note(float beat, float midi, float beats, Instrument instrument, float level, float pan);

    static float[] MenuMusic()
    {
        // Cheerful: C major, 120 beats a minute, eight bars (16 s).
        const float bpm = 120f;
        var notes = new List<Note>();
        // One root per bar, matched by index with the chords below: C, G, A minor, F, C, G, F, G.
        // Both arrays need an entry for each bar of the loop.
        int[] roots = { 48, 43, 45, 41, 48, 43, 41, 43 };
        int[][] chords =
        {
            new[] { 60, 64, 67 }, new[] { 59, 62, 67 }, new[] { 60, 64, 69 }, new[] { 60, 65, 69 },
            new[] { 60, 64, 67 }, new[] { 59, 62, 67 }, new[] { 60, 65, 69 }, new[] { 59, 62, 67 },
        };
        for (int bar = 0; bar < 8; bar++)
        {
            float b0 = bar * 4;
            int root = roots[bar];
            notes.Add(new(b0, root, 0.9f, Instrument.Bass, 0.9f, 0));
            notes.Add(new(b0 + 1.5f, root + 7, 0.4f, Instrument.Bass, 0.6f, 0));
            notes.Add(new(b0 + 2, root, 0.9f, Instrument.Bass, 0.85f, 0));
            notes.Add(new(b0 + 3.5f, root + 12, 0.4f, Instrument.Bass, 0.6f, 0));
            for (int beat = 0; beat < 4; beat++)
            {
                // Chords fall on the off-beats. Even note numbers go left and odd ones right, so
                // 60, 64, 67 puts two notes left and one right.
                foreach (int n in chords[bar])
                    notes.Add(new(b0 + beat + 0.5f, n, 0.3f, Instrument.Keys, 0.28f, n % 2 == 0 ? -0.35f : 0.35f));
                // Kick on the first and third beats, snare on the second and fourth.
                notes.Add(new(b0 + beat, 0, 0.25f, beat % 2 == 0 ? Instrument.Kick : Instrument.Snare, beat % 2 == 0 ? 0.9f : 0.5f, 0));
                notes.Add(new(b0 + beat, 0, 0.1f, Instrument.Hat, 0.16f, 0.3f));
                notes.Add(new(b0 + beat + 0.5f, 0, 0.1f, Instrument.Hat, 0.24f, 0.3f));
            }
        }
        (int bar, float beat, int midi, float beats)[] melody =
        {
            (0, 0, 76, 0.5f), (0, 0.5f, 79, 0.5f), (0, 1, 84, 1), (0, 2, 79, 0.5f), (0, 2.5f, 76, 0.5f), (0, 3, 74, 0.5f), (0, 3.5f, 76, 0.5f),
            (1, 0, 74, 1), (1, 1, 71, 0.5f), (1, 1.5f, 74, 0.5f), (1, 2, 79, 1.5f),
            (2, 0, 72, 0.5f), (2, 0.5f, 76, 0.5f), (2, 1, 81, 1), (2, 2, 79, 0.5f), (2, 2.5f, 76, 0.5f), (2, 3, 72, 1),
            (3, 0, 77, 1), (3, 1, 76, 0.5f), (3, 1.5f, 74, 0.5f), (3, 2, 72, 1.5f),
            (4, 0, 76, 0.5f), (4, 0.5f, 79, 0.5f), (4, 1, 84, 0.5f), (4, 1.5f, 86, 0.5f), (4, 2, 88, 1), (4, 3, 86, 0.5f), (4, 3.5f, 84, 0.5f),
            (5, 0, 83, 1), (5, 1, 79, 0.5f), (5, 1.5f, 81, 0.5f), (5, 2, 83, 1), (5, 3, 86, 1),
            (6, 0, 84, 1), (6, 1, 81, 0.5f), (6, 1.5f, 77, 0.5f), (6, 2, 81, 0.5f), (6, 2.5f, 84, 0.5f), (6, 3, 81, 1),
            (7, 0, 79, 1.5f), (7, 1.5f, 77, 0.5f), (7, 2, 74, 1), (7, 3, 71, 1),
        };
        AddMelody(notes, melody, Instrument.Lead, 0.42f, echoBeats: 0.75f);
        // 32 is 8 bars of 4 beats, and must be kept in step by hand: with a smaller number, the
        // later bars would fold back over the first ones.
        return Render(notes, bpm, 32, 0.8f);
    }

    static float[] GameMusic()
    {
        // Relaxed: F major, 90 beats a minute, six bars (16 s).
        const float bpm = 90f;
        var notes = new List<Note>();
        // F, A minor, B flat, F, G minor and C, again one root and one chord per bar.
        int[] roots = { 41, 45, 46, 41, 43, 48 };
        int[][] chords =
        {
            new[] { 57, 60, 65 }, new[] { 57, 60, 64 }, new[] { 58, 62, 65 },
            new[] { 57, 60, 65 }, new[] { 58, 62, 67 }, new[] { 55, 58, 64 },
        };
        for (int bar = 0; bar < 6; bar++)
        {
            float b0 = bar * 4;
            int root = roots[bar];
            // The pad lasts the whole bar and its tail runs into the next, so the chords overlap
            // instead of leaving gaps.
            foreach (int n in chords[bar])
                notes.Add(new(b0, n, 4f, Instrument.Pad, 0.22f, n % 2 == 0 ? -0.4f : 0.4f));
            notes.Add(new(b0, root, 1.5f, Instrument.Bass, 0.8f, 0));
            notes.Add(new(b0 + 2, root + 7, 1f, Instrument.Bass, 0.55f, 0));
            notes.Add(new(b0 + 3, root, 0.8f, Instrument.Bass, 0.6f, 0));
            notes.Add(new(b0, 0, 0.25f, Instrument.Kick, 0.5f, 0));
            notes.Add(new(b0 + 2.5f, 0, 0.25f, Instrument.Kick, 0.35f, 0));
            notes.Add(new(b0 + 2, 0, 0.1f, Instrument.Rim, 0.25f, -0.2f));
            // Half-beat steps, with the off-beats louder.
            for (int e = 0; e < 8; e++)
                notes.Add(new(b0 + e * 0.5f, 0, 0.1f, Instrument.Shaker, e % 2 == 0 ? 0.12f : 0.2f, 0.35f));
        }
        (int bar, float beat, int midi, float beats)[] melody =
        {
            (0, 0, 69, 1), (0, 1, 72, 1), (0, 2, 77, 2),
            (1, 0, 76, 1), (1, 1, 72, 1), (1, 2, 69, 1), (1, 3, 67, 1),
            (2, 0, 74, 1.5f), (2, 1.5f, 77, 0.5f), (2, 2, 74, 1), (2, 3, 72, 1),
            (3, 0, 69, 2), (3, 2, 72, 1), (3, 3, 69, 1),
            (4, 0, 70, 1), (4, 1, 74, 1), (4, 2, 79, 1.5f), (4, 3.5f, 77, 0.5f),
            (5, 0, 76, 1.5f), (5, 1.5f, 74, 0.5f), (5, 2, 72, 1), (5, 3, 67, 1),
        };
        AddMelody(notes, melody, Instrument.Pluck, 0.5f, echoBeats: 1f);
        // 24 is 6 bars of 4 beats; at 60 / 90 s a beat that makes 16 s.
        return Render(notes, bpm, 24, 0.75f);
    }

    /// <summary>
    /// Turns bar and beat into beats from the start and adds each note three times. Echoes may lie
    /// past the end: in GameMusic the last note, at beat 23, repeats at 24 and 25, which Render
    /// wraps to beats 0 and 1.
    /// </summary>
    static void AddMelody(List<Note> notes, (int bar, float beat, int midi, float beats)[] melody, Instrument instrument, float level, float echoBeats)
    {
        foreach (var (bar, beat, midi, beats) in melody)
        {
            float at = bar * 4 + beat;
            notes.Add(new(at, midi, beats, instrument, level, 0.1f));
            // Two quieter repeats on the other side give the loop some room.
            notes.Add(new(at + echoBeats, midi, beats, instrument, level * 0.3f, -0.6f));
            notes.Add(new(at + 2 * echoBeats, midi, beats, instrument, level * 0.12f, 0.6f));
        }
    }

    static float[] Render(List<Note> notes, float bpm, int beats, float peak)
    {
        const int rate = MusicRate;
        float beatSeconds = 60f / bpm;
        int frames = (int)MathF.Round(beats * beatSeconds * rate);
        var left = new float[frames];
        var right = new float[frames];
        var noise = new Noise(131);
        foreach (var note in notes)
        {
            float hz = MidiToHz(note.midi);
            float length = note.beats * beatSeconds;
            float tail = TailOf(note.instrument);
            int start = (int)MathF.Round(note.beat * beatSeconds * rate);
            // Capped at the loop's length, so a note never overlaps itself.
            int count = Math.Min(frames, (int)((length + tail) * rate));
            // Equal-power panning: pan -1 gives angle 0 and sounds only left, 0 gives about 0.707
            // on both sides, and 1 only right. The squares of the two gains sum to the level
            // squared wherever the note sits.
            float angle = (note.pan + 1f) * MathF.PI / 4f;
            float gl = MathF.Cos(angle) * note.level, gr = MathF.Sin(angle) * note.level;
            // Starts at 0 for each note, so one hat's filter memory does not leak into the next.
            float hpPrev = 0;
            // The fade covers the last 5 ms, or the whole note if it is shorter. It applies only
            // to i above fadeFrom, so its divisor is never zero.
            int fadeFrom = count - Math.Min(count, rate / 200);
            for (int i = 0; i < count; i++)
            {
                float t = (float)i / rate;
                float v = Voice(note.instrument, hz, t, length, ref noise, ref hpPrev);
                // Whatever still rings at the end of the note's window fades out instead of stopping dead.
                if (i > fadeFrom) v *= (float)(count - i) / (count - fadeFrom);
                int idx = (start + i) % frames;
                left[idx] += v * gl;
                right[idx] += v * gr;
            }
        }
        var stereo = new float[frames * 2];
        for (int i = 0; i < frames; i++)
        {
            stereo[2 * i] = left[i];
            stereo[2 * i + 1] = right[i];
        }
        // Done on both channels together, so one gain applies to both and the panning is kept.
        Synth.Normalize(stereo, peak);
        return stereo;
    }

    /// <summary>
    /// Seconds a note sounds beyond its length. For the pitched instruments it equals what Voice
    /// adds to length in its Gate call, so change both together; a shorter tail here would cut the
    /// release off. The drums have no such gate, and this mostly sets how long they may ring.
    /// </summary>
    static float TailOf(Instrument instrument) => instrument switch
    {
        Instrument.Pad => 0.8f,
        Instrument.Pluck => 0.5f,
        Instrument.Keys => 0.15f,
        Instrument.Bass or Instrument.Lead => 0.1f,
        Instrument.Kick => 0.6f,
        Instrument.Snare => 0.35f,
        Instrument.Rim => 0.12f,
        _ => 0.06f,
    };

    /// <summary>
    /// One sample of one note. Call it with t rising one sample at a time, because the noise and
    /// the hat's hpPrev carry over from call to call.
    /// </summary>
    static float Voice(Instrument instrument, float hz, float t, float length, ref Noise noise, ref float hpPrev)
    {
        float ph = TwoPi * hz * t;
        switch (instrument)
        {
            case Instrument.Bass:
            {
                // The gate has no attack of its own; the pluck envelope shapes the start and the
                // gate only ends the note.
                float env = Pluck(t, 0.005f, 0.35f) * Gate(t, length + 0.1f, 0, 0.1f);
                return env * (MathF.Sin(ph) + 0.4f * MathF.Sin(2 * ph) + 0.15f * MathF.Sin(3 * ph));
            }
            case Instrument.Keys:
            {
                float env = Pluck(t, 0.004f, 0.5f) * Gate(t, length + 0.15f, 0, 0.15f);
                // The seventh harmonic fades within about 50 ms, so it is heard only as the
                // strike.
                return env * (MathF.Sin(ph) + 0.3f * MathF.Sin(2 * ph) + 0.1f * MathF.Sin(3 * ph) + 0.08f * MathF.Exp(-t / 0.05f) * MathF.Sin(7 * ph));
            }
            case Instrument.Pad:
            {
                float env = Gate(t, length + 0.8f, 0.45f, 0.9f);
                // Two voices 0.3% above and below the pitch beat slowly: at 440 Hz they are 2.64
                // Hz apart. The 0.5 holds their sum to the level of one.
                return env * 0.5f * (Triangle(ph * 1.003f) + Triangle(ph * 0.997f));
            }
            case Instrument.Lead:
            {
                float vib = 1f + 0.004f * MathF.Sin(TwoPi * 5.5f * t) * MathF.Min(1f, t / 0.2f);
                // The level settles from full to 0.7 after the start, which accents each note.
                float env = Gate(t, length + 0.1f, 0.01f, 0.1f) * (0.7f + 0.3f * MathF.Exp(-t / 0.15f));
                return env * Triangle(ph * vib);
            }
            case Instrument.Pluck:
            {
                float env = Pluck(t, 0.002f, 0.35f) * Gate(t, length + 0.5f, 0, 0.5f);
                return env * (MathF.Sin(ph) + 0.25f * MathF.Exp(-t / 0.04f) * MathF.Sin(4 * ph) + 0.1f * MathF.Sin(2 * ph));
            }
            case Instrument.Kick:
            {
                // A pitch falling from 140 Hz to 50 Hz; its phase integrated in closed form.
                float phase = TwoPi * (50f * t + 90f * 0.03f * (1f - MathF.Exp(-t / 0.03f)));
                return Pluck(t, 0.002f, 0.12f) * MathF.Sin(phase);
            }
            case Instrument.Snare:
            {
                float n = noise.Next();
                return Pluck(t, 0.001f, 0.07f) * (0.7f * n + 0.4f * MathF.Sin(TwoPi * 185f * t));
            }
            case Instrument.Hat or Instrument.Shaker:
            {
                float n = noise.Next();
                // Subtracting the previous noise sample removes the low end and leaves a bright
                // hiss. Hat and shaker differ only in envelope: a sharp pluck against a rounded 50
                // ms swell.
                float hp = n - hpPrev;
                hpPrev = n;
                return instrument == Instrument.Hat ? Pluck(t, 0.0005f, 0.015f) * hp : Bell(t, 0.05f) * hp;
            }
            case Instrument.Rim:
                return Pluck(t, 0.0005f, 0.02f) * (MathF.Sin(TwoPi * 1700f * t) + 0.5f * noise.Next());
            default:
                return 0;
        }
    }
}
