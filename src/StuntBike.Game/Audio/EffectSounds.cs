namespace StuntBike.Game.Audio;

/// <summary>Short game sounds: tyre skid, coin and checkpoint chime.</summary>
internal static class EffectSounds
{
    private const int Rate = Synth.Rate;

    /// <summary>
    /// Tyre skid, one second that loops: band-limited hiss of rubber on tarmac with a wavering squeal on top.
    /// Every periodic part has a whole number of cycles in the second and the hiss is filtered round the
    /// loop, so it repeats without a seam.
    /// </summary>
    public static float[] Skid()
    {
        int n = Rate;
        float[] hiss = Synth.Noise(n, 31);
        Synth.HighPassLoop(hiss, 700f);
        Synth.LowPassLoop(hiss, 3800f);
        Synth.Normalize(hiss, 1f);

        var x = new float[n];
        const float squealHz = 1100f, wobbleHz = 5f, wobbleDepth = 30f;
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / Rate;
            double phase = (squealHz * (double)i / Rate) + (wobbleDepth / wobbleHz * Math.Sin(2 * Math.PI * wobbleHz * i / Rate) / (2 * Math.PI));
            double w = 2 * Math.PI * phase;
            float squeal = (float)(Math.Sin(w) + (0.35 * Math.Sin(2 * w)) + (0.12 * Math.Sin(3 * w)));
            float squealLevel = 0.6f + (0.4f * MathF.Sin(2f * MathF.PI * 3f * t));
            float hissLevel = 0.8f + (0.2f * MathF.Sin(2f * MathF.PI * 7f * t));
            x[i] = (0.6f * hiss[i] * hissLevel) + (0.3f * squeal * squealLevel);
        }

        Synth.Normalize(x, 0.8f);
        return x;
    }

    /// <summary>The coin: two bright bell-like notes a fourth apart (B5 then E6), the second left to ring.</summary>
    public static float[] Coin()
    {
        int n = (int)(0.6f * Rate);
        var x = new float[n];
        AddBright(x, Synth.MidiToHz(83), 0f, 0.075f, 0.12f);
        AddBright(x, Synth.MidiToHz(88), 0.075f, 0.5f, 0.2f);
        Synth.FadeEdges(x, 0f, 0.04f);
        Synth.Normalize(x, 0.7f);
        return x;
    }

    /// <summary>The checkpoint: a rising major triad (C5, E5, G5) capped by the octave, each note a soft bell.</summary>
    public static float[] CheckpointChime()
    {
        int n = (int)(1.3f * Rate);
        var x = new float[n];
        int[] notes = [72, 76, 79, 84];
        for (int k = 0; k < notes.Length; k++)
        {
            AddBell(x, Synth.MidiToHz(notes[k]), 0.1f * k, k == notes.Length - 1 ? 0.45f : 0.3f);
        }

        Synth.FadeEdges(x, 0f, 0.06f);
        Synth.Normalize(x, 0.7f);
        return x;
    }

    private static void AddBright(float[] x, float hz, float start, float hold, float decay)
    {
        int from = (int)(start * Rate);
        int length = (int)((hold + 0.01f) * Rate);
        for (int j = 0; j < length && from + j < x.Length; j++)
        {
            float t = (float)j / Rate;
            float env = MathF.Min(t / 0.002f, 1f) * MathF.Exp(-t / decay) * (t < hold ? 1f : 1f - ((t - hold) / 0.01f));
            float w = 2f * MathF.PI * hz * t;
            // Square-like: odd harmonics give the glassy arcade brightness.
            float v = MathF.Sin(w) + (0.3f * MathF.Sin(3f * w)) + (0.15f * MathF.Sin(5f * w)) + (0.2f * MathF.Sin(2f * w));
            x[from + j] += env * v;
        }
    }

    private static void AddBell(float[] x, float hz, float start, float decay)
    {
        int from = (int)(start * Rate);
        for (int j = 0; from + j < x.Length; j++)
        {
            float t = (float)j / Rate;
            float w = 2f * MathF.PI * hz * t;
            float attack = MathF.Min(t / 0.003f, 1f);
            // A bell's partials: the fundamental rings longest; the slightly inharmonic upper ones die first.
            float v = (MathF.Sin(w) * MathF.Exp(-t / decay))
                + (0.4f * MathF.Sin(2f * w) * MathF.Exp(-t / (decay * 0.6f)))
                + (0.2f * MathF.Sin(3.01f * w) * MathF.Exp(-t / (decay * 0.4f)))
                + (0.12f * MathF.Sin(4.2f * w) * MathF.Exp(-t / (decay * 0.25f)));
            x[from + j] += attack * v;
        }
    }
}
