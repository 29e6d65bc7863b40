namespace StuntBike.Game.Audio;

/// <summary>
/// Small sound-building blocks for the clips the game makes in code: wave tables, noise, filters that wrap
/// around a loop, envelopes and level control. Everything is deterministic (fixed noise seeds), so a clip
/// sounds the same on every run.
/// </summary>
internal static class Synth
{
    public const int Rate = 44100;
    public const int TableSize = 2048;

    /// <summary>One period of a tone with the given harmonic amplitudes (index 0 = fundamental), peak 1.</summary>
    public static float[] Table(params float[] harmonics)
    {
        var table = new float[TableSize + 1];
        for (int i = 0; i < TableSize; i++)
        {
            double x = 2 * Math.PI * i / TableSize;
            double v = 0;
            for (int k = 0; k < harmonics.Length; k++)
            {
                v += harmonics[k] * Math.Sin((k + 1) * x);
            }

            table[i] = (float)v;
        }

        table[TableSize] = table[0];
        Normalize(table, 1f);
        return table;
    }

    /// <summary>Reads a table at a phase given in cycles (any value; only the fractional part counts).</summary>
    public static float Read(float[] table, double phase)
    {
        double p = (phase - Math.Floor(phase)) * TableSize;
        int i = (int)p;
        float t = (float)(p - i);
        return table[i] + ((table[i + 1] - table[i]) * t);
    }

    public static float MidiToHz(int note) => 440f * MathF.Pow(2f, (note - 69) / 12f);

    /// <summary>Scales so the largest absolute sample is <paramref name="peak"/> (silence stays silence).</summary>
    public static void Normalize(float[] x, float peak)
    {
        float max = 0;
        foreach (float v in x)
        {
            max = Math.Max(max, Math.Abs(v));
        }

        if (max <= 0)
        {
            return;
        }

        float g = peak / max;
        for (int i = 0; i < x.Length; i++)
        {
            x[i] *= g;
        }
    }

    /// <summary>White noise in [-1, 1] from a fixed seed.</summary>
    public static float[] Noise(int length, uint seed)
    {
        var x = new float[length];
        var rng = new NoiseGenerator(seed);
        for (int i = 0; i < length; i++)
        {
            x[i] = rng.Next();
        }

        return x;
    }

    /// <summary>
    /// One-pole low-pass that treats the buffer as a loop: a first lap warms the filter up on the whole
    /// buffer, so the second (kept) lap starts exactly where the loop ends and the seam is continuous.
    /// </summary>
    public static void LowPassLoop(float[] x, float cutoffHz)
    {
        float a = OnePole(cutoffHz);
        float y = 0;
        for (int i = 0; i < x.Length; i++)
        {
            y += a * (x[i] - y);
        }

        for (int i = 0; i < x.Length; i++)
        {
            y += a * (x[i] - y);
            x[i] = y;
        }
    }

    /// <summary>One-pole high-pass (the input minus its low-passed part), looped like <see cref="LowPassLoop"/>.</summary>
    public static void HighPassLoop(float[] x, float cutoffHz)
    {
        float[] low = (float[])x.Clone();
        LowPassLoop(low, cutoffHz);
        for (int i = 0; i < x.Length; i++)
        {
            x[i] -= low[i];
        }
    }

    /// <summary>One-pole low-pass for a one-off sound (starts from rest).</summary>
    public static void LowPass(float[] x, float cutoffHz)
    {
        float a = OnePole(cutoffHz);
        float y = 0;
        for (int i = 0; i < x.Length; i++)
        {
            y += a * (x[i] - y);
            x[i] = y;
        }
    }

    /// <summary>One-pole high-pass for a one-off sound.</summary>
    public static void HighPass(float[] x, float cutoffHz)
    {
        float a = OnePole(cutoffHz);
        float y = 0;
        for (int i = 0; i < x.Length; i++)
        {
            y += a * (x[i] - y);
            x[i] -= y;
        }
    }

    /// <summary>
    /// Feedback echo on a looping buffer: each sample is fed back <paramref name="delay"/> samples later,
    /// wrapping round the loop. Two laps bring the wrap-around tail into the start.
    /// </summary>
    public static float[] EchoLoop(float[] dry, int delay, float feedback)
    {
        int n = dry.Length;
        var wet = new float[n];
        for (int lap = 0; lap < 2; lap++)
        {
            for (int i = 0; i < n; i++)
            {
                int j = i - delay;
                if (j < 0)
                {
                    j += n;
                }

                wet[i] = (dry[j] + wet[j]) * feedback;
            }
        }

        return wet;
    }

    /// <summary>Fades the first and last samples in and out (for one-shots that must not start or end on a step).</summary>
    public static void FadeEdges(float[] x, float fadeInSeconds, float fadeOutSeconds)
    {
        int fin = Math.Min(x.Length, (int)(fadeInSeconds * Rate));
        for (int i = 0; i < fin; i++)
        {
            x[i] *= (float)i / fin;
        }

        int fout = Math.Min(x.Length, (int)(fadeOutSeconds * Rate));
        for (int i = 0; i < fout; i++)
        {
            x[x.Length - 1 - i] *= (float)i / fout;
        }
    }

    /// <summary>
    /// Attack-decay-sustain-release level at <paramref name="t"/> seconds after the note started, for a note
    /// held <paramref name="hold"/> seconds. Returns 0 once the release is over.
    /// </summary>
    public static float Adsr(float t, float hold, float attack, float decay, float sustain, float release)
    {
        float Level(float u)
        {
            if (u < attack)
            {
                return u / attack;
            }

            float d = u - attack;
            return sustain + ((1 - sustain) * MathF.Exp(-d / decay));
        }

        if (t < 0)
        {
            return 0;
        }

        if (t < hold)
        {
            return Level(t);
        }

        float r = t - hold;
        return r >= release ? 0 : Level(hold) * (1 - (r / release));
    }

    private static float OnePole(float cutoffHz) => 1f - MathF.Exp(-2f * MathF.PI * cutoffHz / Rate);
}
