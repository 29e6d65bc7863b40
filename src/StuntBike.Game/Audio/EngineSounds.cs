namespace StuntBike.Game.Audio;

/// <summary>The bike's engine: idle and high-revs loops, the starter, and the gear clunk.</summary>
internal static class EngineSounds
{
    private const int Rate = Synth.Rate;

    /// <summary>Idle firing rate. 44100 / 35 = 1260 samples a period, so one second holds 35 whole periods.</summary>
    public const int IdleHz = 35;

    /// <summary>Full-revs firing rate: 420 samples a period. At half revs both layers meet near 52.5 Hz.</summary>
    public const int HighHz = 105;

    /// <summary>
    /// A low thumping single-cylinder idle: a harmonic tone on the firing rate, gated by one pressure pulse
    /// per period (each a little louder or softer than the last) with a burst of exhaust noise in it.
    /// Exactly one second long and a whole number of periods, so the loop has no seam.
    /// </summary>
    public static float[] Idle() => EngineLoop(
        firingHz: IdleHz,
        harmonics: [1f, 0.75f, 0.55f, 0.45f, 0.3f, 0.22f, 0.12f, 0.08f],
        pulseDecay: 0.0065f,
        noiseCutoff: 380f,
        noiseLevel: 0.9f,
        drive: 1.6f,
        seed: 11);

    /// <summary>The same engine near the redline: higher, brighter (more upper harmonics), harder pulses, more rasp.</summary>
    public static float[] HighRevs() => EngineLoop(
        firingHz: HighHz,
        harmonics: [1f, 0.8f, 0.7f, 0.6f, 0.5f, 0.42f, 0.36f, 0.3f, 0.25f, 0.2f, 0.17f, 0.14f, 0.11f, 0.09f],
        pulseDecay: 0.0028f,
        noiseCutoff: 2200f,
        noiseLevel: 0.6f,
        drive: 2.4f,
        seed: 23);

    private static float[] EngineLoop(int firingHz, float[] harmonics, float pulseDecay, float noiseCutoff, float noiseLevel, float drive, uint seed)
    {
        int period = Rate / firingHz;
        int pulses = firingHz;
        int n = period * pulses;
        float[] table = Synth.Table(harmonics);
        float[] noise = Synth.Noise(n, seed);
        Synth.LowPassLoop(noise, noiseCutoff);
        Synth.Normalize(noise, 1f);

        var rng = new NoiseGenerator(seed * 7919u);
        var strength = new float[pulses];
        for (int k = 0; k < pulses; k++)
        {
            strength[k] = 0.8f + (0.4f * rng.Next01());
        }

        // One pulse shape, sampled once: a 1.5 ms rise then an exponential fall, spanning two periods so
        // the tail of one firing runs into the next.
        int attack = (int)(0.0015f * Rate);
        var shape = new float[2 * period];
        for (int j = 0; j < shape.Length; j++)
        {
            shape[j] = j < attack ? (float)j / attack : MathF.Exp(-(j - attack) / (pulseDecay * Rate));
        }

        var x = new float[n];
        for (int i = 0; i < n; i++)
        {
            int k = i / period;
            int j = i - (k * period);
            int prev = k == 0 ? pulses - 1 : k - 1;
            float env = (strength[k] * shape[j]) + (strength[prev] * shape[j + period]);
            float tone = Synth.Read(table, (double)j / period);
            float s = (tone * (0.3f + (0.7f * env))) + (noiseLevel * noise[i] * env);
            x[i] = MathF.Tanh(drive * s);
        }

        RemoveDc(x);
        Synth.Normalize(x, 0.85f);
        return x;
    }

    /// <summary>
    /// Starter whirr that winds up over half a second, then the engine catches: slow first firings, a quick
    /// flare of revs and a settle onto the idle rate, fading out as the idle loop takes over.
    /// </summary>
    public static float[] Start()
    {
        int n = (int)(1.25f * Rate);
        var x = new float[n];
        float[] whine = Synth.Table(1f, 0.5f, 0.35f, 0.2f, 0.12f);
        float[] engine = Synth.Table(1f, 0.75f, 0.55f, 0.45f, 0.3f, 0.22f, 0.12f, 0.08f);
        float[] grind = Synth.Noise(n, 5);
        Synth.HighPass(grind, 1800f);
        float[] exhaust = Synth.Noise(n, 6);
        Synth.LowPass(exhaust, 400f);
        Synth.Normalize(exhaust, 1f);

        const float catchAt = 0.42f;
        double whinePhase = 0, crankPhase = 0, firePhase = 0;
        float pulse = 0;
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / Rate;

            // Starter motor: spins up from 150 to 260 Hz; each compression stroke loads it (8 to 11 a second).
            float starterLevel = Math.Clamp(t / 0.03f, 0f, 1f) * Math.Clamp((catchAt + 0.2f - t) / 0.2f, 0f, 1f);
            float whineHz = 150f + (110f * MathF.Min(t / catchAt, 1f));
            crankPhase += (8f + (3f * MathF.Min(t / catchAt, 1f))) / Rate;
            float load = 0.65f + (0.35f * MathF.Cos(2f * MathF.PI * (float)crankPhase));
            whinePhase += whineHz * (0.92f + (0.08f * load)) / Rate;
            float starter = starterLevel * load * ((0.55f * Synth.Read(whine, whinePhase)) + (0.12f * grind[i]));

            // The engine: firing rate from 10 Hz at the catch up to a 65 Hz flare, then down onto idle.
            float run = 0;
            if (t >= catchAt)
            {
                float u = t - catchAt;
                float fireHz = u < 0.28f
                    ? 10f + (55f * (u / 0.28f))
                    : EngineSounds.IdleHz + ((65f - IdleHz) * MathF.Exp(-(u - 0.28f) / 0.12f));
                double before = firePhase;
                firePhase += fireHz / (double)Rate;
                if (Math.Floor(firePhase) > Math.Floor(before))
                {
                    pulse = 1f;
                }

                pulse *= MathF.Exp(-1f / (0.007f * Rate));
                float level = Math.Clamp(u / 0.02f, 0f, 1f);
                float tone = Synth.Read(engine, firePhase);
                run = level * ((tone * (0.3f + (0.7f * pulse))) + (0.9f * exhaust[i] * pulse));
            }

            x[i] = MathF.Tanh(1.6f * (starter + run));
        }

        RemoveDc(x);
        Synth.FadeEdges(x, 0.005f, 0.3f);
        Synth.Normalize(x, 0.85f);
        return x;
    }

    /// <summary>A gear change: a dull low thud, a short metallic click of the selector and a little rev blip.</summary>
    public static float[] GearChange()
    {
        int n = (int)(0.24f * Rate);
        var x = new float[n];
        float[] click = Synth.Noise(n, 9);
        Synth.HighPass(click, 1500f);
        Synth.LowPass(click, 6000f);
        Synth.Normalize(click, 1f);
        float[] blip = Synth.Table(1f, 0.7f, 0.5f, 0.3f, 0.2f);

        double thudPhase = 0, blipPhase = 0;
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / Rate;
            float thudHz = 55f + (45f * MathF.Exp(-t / 0.03f));
            thudPhase += thudHz / Rate;
            float thud = MathF.Sin(2f * MathF.PI * (float)thudPhase) * MathF.Exp(-t / 0.045f);
            float metal = (click[i] * MathF.Exp(-t / 0.006f))
                + (0.25f * MathF.Sin(2f * MathF.PI * 1930f * t) * MathF.Exp(-t / 0.025f))
                + (0.15f * MathF.Sin(2f * MathF.PI * 3170f * t) * MathF.Exp(-t / 0.018f));
            float b = t - 0.07f;
            float blipLevel = b < 0 ? 0 : Math.Clamp(b / 0.01f, 0f, 1f) * MathF.Exp(-b / 0.05f);
            blipPhase += (b < 0 ? 0 : 90f + (60f * MathF.Exp(-b / 0.04f))) / Rate;
            x[i] = (0.9f * thud) + (0.45f * metal) + (0.35f * blipLevel * Synth.Read(blip, blipPhase));
        }

        Synth.FadeEdges(x, 0.001f, 0.03f);
        Synth.Normalize(x, 0.8f);
        return x;
    }

    private static void RemoveDc(float[] x)
    {
        double sum = 0;
        foreach (float v in x)
        {
            sum += v;
        }

        float mean = (float)(sum / x.Length);
        for (int i = 0; i < x.Length; i++)
        {
            x[i] -= mean;
        }
    }
}
