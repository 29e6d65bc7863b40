namespace StuntBike.Game.Audio;

/// <summary>
/// Writes the level music and the finish fanfare: drums, a plucked bass, a soft chord pad and a lead
/// melody made up from the chords with a fixed seed. A track is a whole number of bars and every note that
/// rings past the end wraps round to the start, so the track loops without a seam.
/// </summary>
internal static class MusicComposer
{
    private const int Rate = Synth.Rate;

    /// <summary>How one track is played.</summary>
    /// <param name="Bpm">Beats a minute (four sixteenths a beat, four beats a bar).</param>
    /// <param name="Chords">One chord a bar as (root note, minor?), repeated through the track.</param>
    /// <param name="Bars">Length in bars.</param>
    /// <param name="Scale">Semitones of the key's scale above <paramref name="Tonic"/>.</param>
    /// <param name="Tonic">Lowest note the melody is built around.</param>
    /// <param name="Lead">Harmonics of the melody instrument.</param>
    /// <param name="Drive">True for the busier drum and bass pattern.</param>
    /// <param name="Drums">Level of the drums in the mix (the level tracks' 0.55; a calm loop keeps them low).</param>
    internal sealed record Style(int Bpm, (int Root, bool Minor)[] Chords, int Bars, int[] Scale, int Tonic, float[] Lead, bool Drive, uint Seed, float Drums = 0.55f);

    /// <summary>First track: A minor, 120 bpm, twelve bars (24 s), square-ish lead, laid-back beat.</summary>
    public static readonly Style Cruise = new(
        Bpm: 120,
        Chords: [(57, true), (53, false), (48, false), (55, false), (57, true), (53, false), (48, false), (55, false), (53, false), (55, false), (57, true), (52, false)],
        Bars: 12,
        Scale: [0, 2, 3, 5, 7, 8, 10],
        Tonic: 69,
        Lead: [1f, 0f, 0.33f, 0f, 0.2f, 0f, 0.14f, 0f, 0.11f],
        Drive: false,
        Seed: 101);

    /// <summary>Second track: E major, 140 bpm, sixteen bars (about 27 s), saw-like lead, driving beat.</summary>
    public static readonly Style Rush = new(
        Bpm: 140,
        Chords: [(52, false), (59, false), (61, true), (57, false)],
        Bars: 16,
        Scale: [0, 2, 4, 5, 7, 9, 11],
        Tonic: 64,
        Lead: [1f, 0.5f, 0.33f, 0.25f, 0.2f, 0.16f, 0.12f, 0.09f],
        Drive: true,
        Seed: 202);

    /// <summary>Menu theme: D major, 108 bpm, eight bars (about 18 s), bright bell-like lead, laid-back beat.</summary>
    public static readonly Style Menu = new(
        Bpm: 108,
        Chords: [(50, false), (57, false), (59, true), (55, false), (50, false), (57, false), (55, false), (57, false)],
        Bars: 8,
        Scale: [0, 2, 4, 5, 7, 9, 11],
        Tonic: 62,
        Lead: [1f, 0f, 0.1f, 0f, 0.3f, 0f, 0f, 0.12f],
        Drive: false,
        Seed: 303,
        Drums: 0.4f);

    /// <summary>
    /// The loop under the complete and failed panels: F major, 84 bpm, four bars (about 11 s), soft pad and
    /// lead over a whisper of drums.
    /// </summary>
    public static readonly Style Calm = new(
        Bpm: 84,
        Chords: [(53, false), (57, true), (58, false), (60, false)],
        Bars: 4,
        Scale: [0, 2, 4, 5, 7, 9, 10],
        Tonic: 65,
        Lead: [1f, 0f, 0.05f],
        Drive: false,
        Seed: 404,
        Drums: 0.12f);

    public static float[] Compose(Style style)
    {
        int step = (int)Math.Round(Rate * 60.0 / style.Bpm / 4); // samples a sixteenth
        int barSteps = 16;
        int n = step * barSteps * style.Bars;
        var drums = new float[n];
        var bass = new float[n];
        var pad = new float[n];
        var lead = new float[n];
        var rng = new NoiseGenerator(style.Seed);

        float[] bassTable = Synth.Table(1f, 0.6f, 0.35f, 0.2f, 0.1f, 0.05f);
        float[] padTable = Synth.Table(1f, 0.2f, 0.08f);
        float[] leadTable = Synth.Table(style.Lead);
        float stepSeconds = (float)step / Rate;

        for (int bar = 0; bar < style.Bars; bar++)
        {
            int barStart = bar * barSteps * step;
            (int root, bool minor) = style.Chords[bar % style.Chords.Length];
            int third = minor ? 3 : 4;

            // Drums.
            for (int s = 0; s < barSteps; s++)
            {
                int at = barStart + (s * step);
                bool kick = s is 0 or 8
                    || (style.Drive && (s == 10 || (s == 14 && bar % 2 == 1)))
                    || (!style.Drive && s == 10 && bar % 2 == 1);
                if (kick)
                {
                    Kick(drums, at);
                }

                if (s is 4 or 12)
                {
                    Snare(drums, at, rng.Next01());
                }

                if (style.Drive || s % 2 == 0)
                {
                    Hat(drums, at, s % 4 == 2 ? 0.45f : s % 2 == 0 ? 0.3f : 0.18f, rng.Next01());
                }
            }

            if (bar == style.Bars - 1)
            {
                // A snare fill leads back into the top of the loop.
                for (int s = 13; s < 16; s++)
                {
                    Snare(drums, barStart + (s * step), rng.Next01() * 0.5f);
                }
            }

            // Bass: roots and fifths on an eighth-note figure.
            int[] bassSteps = style.Drive ? [0, 2, 4, 6, 8, 10, 12, 14] : [0, 3, 6, 8, 11, 14];
            for (int b = 0; b < bassSteps.Length; b++)
            {
                int note = root - 12 + (b % 4 == 3 ? 7 : b % 4 == 2 && style.Drive ? 12 : 0);
                float len = (style.Drive ? 1.6f : 2.4f) * stepSeconds;
                AddNote(bass, bassTable, Synth.MidiToHz(note), barStart + (bassSteps[b] * step), len, 0.004f, 0.12f, 0.45f, 0.05f, 1f);
            }

            // Pad: the chord held for the whole bar.
            float barSeconds = barSteps * stepSeconds;
            foreach (int interval in (int[])[0, third, 7])
            {
                AddNote(pad, padTable, Synth.MidiToHz(root + interval), barStart, barSeconds * 0.95f, 0.25f, 0.6f, 0.7f, 0.3f, 0.33f);
            }
        }

        WriteMelody(lead, leadTable, style, step, ref rng);

        float[] echo = Synth.EchoLoop(lead, 3 * step, 0.3f);
        var x = new float[n];
        for (int i = 0; i < n; i++)
        {
            x[i] = (style.Drums * drums[i]) + (0.38f * bass[i]) + (0.13f * pad[i]) + (0.26f * (lead[i] + (0.8f * echo[i])));
        }

        Synth.Normalize(x, 0.8f);
        return x;
    }

    /// <summary>
    /// The melody: a two-bar rhythm drawn once per section, chord tones on the strong sixteenths and scale
    /// steps between them. Sections of four bars: A, A with a new ending, B (fresh), A again.
    /// </summary>
    private static void WriteMelody(float[] lead, float[] table, Style style, int step, ref NoiseGenerator rng)
    {
        int sections = (style.Bars + 3) / 4;
        int[][] rhythms = [Rhythm(ref rng), Rhythm(ref rng)];
        var sectionNotes = new List<(int Step, int Length, int Note)>[3];
        for (int kind = 0; kind < 3; kind++)
        {
            sectionNotes[kind] = [];
        }

        for (int sec = 0; sec < sections; sec++)
        {
            int kind = sec % 4 == 2 ? 2 : sec % 4 == 1 ? 1 : 0;
            List<(int Step, int Length, int Note)> notes = sectionNotes[kind];
            if (notes.Count == 0)
            {
                if (kind == 1)
                {
                    // Same opening as A, a new last bar.
                    foreach (var note in sectionNotes[0])
                    {
                        if (note.Step < 48)
                        {
                            notes.Add(note);
                        }
                    }

                    AddPhrase(notes, style, rhythms[0], sec * 4, 3, 4, ref rng);
                }
                else
                {
                    AddPhrase(notes, style, rhythms[kind == 2 ? 1 : 0], sec * 4, 0, 4, ref rng);
                }
            }

            int sectionStart = sec * 4 * 16;
            float stepSeconds = (float)step / Rate;
            foreach ((int s, int length, int note) in notes)
            {
                if (sectionStart + s >= style.Bars * 16)
                {
                    continue;
                }

                AddNote(lead, table, Synth.MidiToHz(note), (sectionStart + s) * step, (length * stepSeconds) - 0.02f, 0.006f, 0.09f, 0.6f, 0.06f, 1f);
            }
        }
    }

    /// <summary>Note lengths (in sixteenths) filling two bars; a zero-length entry marks a rest of one eighth.</summary>
    private static int[] Rhythm(ref NoiseGenerator rng)
    {
        var r = new List<int>();
        int total = 0;
        while (total < 32)
        {
            int pick = rng.NextInt(10);
            int len = pick < 4 ? 2 : pick < 7 ? 4 : pick < 8 ? 1 : pick < 9 ? 6 : 0;
            if (len == 1)
            {
                r.Add(1);
                r.Add(1);
                total += 2;
                continue;
            }

            int used = len == 0 ? 2 : len;
            if (total + used > 32)
            {
                len = 32 - total;
                used = len;
            }

            r.Add(len);
            total += used;
        }

        return [.. r];
    }

    private static void AddPhrase(List<(int Step, int Length, int Note)> notes, Style style, int[] rhythm, int firstBar, int fromBar, int toBar, ref NoiseGenerator rng)
    {
        int degree = 2 + rng.NextInt(3);
        for (int bar = fromBar; bar < toBar; bar++)
        {
            (int root, bool minor) = style.Chords[(firstBar + bar) % style.Chords.Length];
            int[] chordPcs = [root % 12, (root + (minor ? 3 : 4)) % 12, (root + 7) % 12];
            int barOffset = bar * 16;
            int rhythmOffset = (bar % 2) * 16;
            int at = 0;
            foreach (int len in rhythm)
            {
                int used = len == 0 ? 2 : len;
                if (at >= rhythmOffset && at < rhythmOffset + 16)
                {
                    if (len > 0)
                    {
                        int s = at - rhythmOffset;
                        bool strong = s % 4 == 0;
                        degree += rng.NextInt(5) - 2;
                        degree = Math.Clamp(degree, 0, 9);
                        int note = NoteOf(style, degree);
                        if (strong || len >= 4)
                        {
                            note = NearestChordTone(note, chordPcs);
                            degree = DegreeOf(style, note);
                        }

                        notes.Add((barOffset + s, len, note));
                    }
                }

                at += used;
            }
        }
    }

    private static int NoteOf(Style style, int degree) =>
        style.Tonic + (12 * (degree / style.Scale.Length)) + style.Scale[degree % style.Scale.Length];

    private static int DegreeOf(Style style, int note)
    {
        int best = 0, bestDistance = int.MaxValue;
        for (int d = 0; d < 10; d++)
        {
            int distance = Math.Abs(NoteOf(style, d) - note);
            if (distance < bestDistance)
            {
                best = d;
                bestDistance = distance;
            }
        }

        return best;
    }

    private static int NearestChordTone(int note, int[] pitchClasses)
    {
        for (int d = 0; d < 6; d++)
        {
            foreach (int candidate in (int[])[note - d, note + d])
            {
                if (Array.IndexOf(pitchClasses, ((candidate % 12) + 12) % 12) >= 0)
                {
                    return candidate;
                }
            }
        }

        return note;
    }

    /// <summary>The finish fanfare: a brass pickup G-C-E, a held G, a quick E and a long G over a C chord, timpani and a cymbal.</summary>
    public static float[] FinishFanfare()
    {
        int n = (int)(2.8f * Rate);
        var x = new float[n];
        float[] brass = Synth.Table(1f, 0.7f, 0.55f, 0.45f, 0.35f, 0.27f, 0.2f, 0.15f, 0.1f, 0.07f);
        (float At, float Hold, int Note)[] melody = [(0f, 0.12f, 67), (0.15f, 0.12f, 72), (0.3f, 0.12f, 76), (0.45f, 0.3f, 79), (0.8f, 0.12f, 76), (0.95f, 1.35f, 79)];
        foreach ((float at, float hold, int note) in melody)
        {
            AddNote(x, brass, Synth.MidiToHz(note), (int)(at * Rate), hold, 0.02f, 0.15f, 0.75f, 0.15f, 0.5f, vibrato: hold > 1f);
        }

        foreach (int note in (int[])[60, 64, 67, 48])
        {
            AddNote(x, brass, Synth.MidiToHz(note), (int)(0.95f * Rate), 1.35f, 0.06f, 0.4f, 0.7f, 0.3f, note == 48 ? 0.35f : 0.2f);
        }

        foreach (float at in (float[])[0.45f, 0.95f, 1.05f, 1.15f])
        {
            Kick(x, (int)(at * Rate));
        }

        float[] cymbal = Synth.Noise(n, 77);
        Synth.HighPass(cymbal, 5000f);
        int c0 = (int)(0.95f * Rate);
        for (int i = c0; i < n; i++)
        {
            float t = (float)(i - c0) / Rate;
            x[i] += 0.25f * cymbal[i] * MathF.Exp(-t / 0.5f);
        }

        Synth.FadeEdges(x, 0.002f, 0.35f);
        Synth.Normalize(x, 0.8f);
        return x;
    }

    /// <summary>
    /// Adds one note from a wave table with an ADSR envelope; whatever runs past the end of the buffer wraps
    /// round to its start (the buffer is a loop).
    /// </summary>
    private static void AddNote(float[] buffer, float[] table, float hz, int start, float hold, float attack, float decay, float sustain, float release, float level, bool vibrato = false)
    {
        int n = buffer.Length;
        int length = (int)((hold + release) * Rate);
        double phase = 0;
        double inc = hz / (double)Rate;
        for (int j = 0; j < length; j++)
        {
            float t = (float)j / Rate;
            float env = Synth.Adsr(t, hold, attack, decay, sustain, release);
            float v = env * Synth.Read(table, phase) * level;
            int at = start + j;
            buffer[at >= n ? at % n : at] += v;
            double wobble = vibrato && t > 0.2f ? 1 + (0.005 * Math.Sin(2 * Math.PI * 5.5 * t)) : 1;
            phase += inc * wobble;
        }
    }

    private static void Kick(float[] buffer, int start)
    {
        int n = buffer.Length;
        int length = (int)(0.35f * Rate);
        double phase = 0;
        for (int j = 0; j < length; j++)
        {
            float t = (float)j / Rate;
            float hz = 45f + (110f * MathF.Exp(-t / 0.03f));
            phase += hz / Rate;
            float env = MathF.Min(t / 0.001f, 1f) * MathF.Exp(-t / 0.11f);
            int at = (start + j) % n;
            buffer[at] += env * MathF.Sin(2f * MathF.PI * (float)phase);
        }
    }

    private static void Snare(float[] buffer, int start, float variation)
    {
        int n = buffer.Length;
        int length = (int)(0.25f * Rate);
        var rng = new NoiseGenerator(0x5A5Au + (uint)start);
        float low = 0;
        for (int j = 0; j < length; j++)
        {
            float t = (float)j / Rate;
            float white = rng.Next();
            low += 0.35f * (white - low);
            float noise = white - (0.5f * low);
            float body = MathF.Sin(2f * MathF.PI * 190f * t) * MathF.Exp(-t / 0.04f);
            float env = MathF.Min(t / 0.001f, 1f) * MathF.Exp(-t / (0.07f + (0.02f * variation)));
            int at = (start + j) % n;
            buffer[at] += 0.6f * ((0.7f * noise * env) + (0.5f * body));
        }
    }

    private static void Hat(float[] buffer, int start, float level, float variation)
    {
        int n = buffer.Length;
        int length = (int)(0.06f * Rate);
        var rng = new NoiseGenerator(0xC0FFEEu + (uint)start);
        float previous = 0;
        for (int j = 0; j < length; j++)
        {
            float t = (float)j / Rate;
            float white = rng.Next();
            float bright = white - previous; // first difference: only the top of the spectrum is left
            previous = white;
            float env = MathF.Exp(-t / (0.015f + (0.01f * variation)));
            int at = (start + j) % n;
            buffer[at] += level * 0.5f * bright * env;
        }
    }
}
