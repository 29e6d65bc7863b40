using StuntBike.Engine.Audio;

namespace StuntBike.Tests.Audio;

/// <summary>Measurements and test tones for the audio tests, independent of the mixer's own code.</summary>
internal static class Signal
{
    public const int Rate = 44100;

    /// <summary>A sine (or cosine with <paramref name="phase"/> = π/2) clip.</summary>
    public static AudioClip Tone(double frequency, int samples, float amplitude = 0.5f, int sampleRate = Rate, double phase = 0)
    {
        var data = new float[samples];
        for (int i = 0; i < samples; i++)
        {
            data[i] = amplitude * (float)Math.Sin((2 * Math.PI * frequency * i / sampleRate) + phase);
        }

        return new AudioClip($"tone {frequency}", data, sampleRate);
    }

    public static AudioClip Constant(float value, int samples) =>
        new("constant", Enumerable.Repeat(value, samples).ToArray());

    /// <summary>Mixes <paramref name="seconds"/> of mono output in blocks of <paramref name="block"/> frames.</summary>
    public static float[] Render(AudioMixer mixer, double seconds, int block = 512)
    {
        var output = new float[(int)(seconds * mixer.OutputSampleRate)];
        for (int at = 0; at < output.Length; at += block)
        {
            mixer.Mix(output.AsSpan(at, Math.Min(block, output.Length - at)), 1);
        }

        return output;
    }

    /// <summary>Frequency from the count of upward zero crossings, with sub-sample interpolation of the first and last.</summary>
    public static double ZeroCrossingFrequency(ReadOnlySpan<float> x, int sampleRate = Rate)
    {
        double first = -1, last = -1;
        int count = 0;
        for (int i = 1; i < x.Length; i++)
        {
            if (x[i - 1] < 0 && x[i] >= 0)
            {
                double at = i - 1 + (-x[i - 1] / (x[i] - x[i - 1]));
                if (first < 0)
                {
                    first = at;
                }
                else
                {
                    count++;
                }

                last = at;
            }
        }

        return count == 0 ? 0 : count * sampleRate / (last - first);
    }

    /// <summary>Amplitude of the component at <paramref name="frequency"/> (single DFT bin, Hann-windowed).</summary>
    public static double BinAmplitude(ReadOnlySpan<float> x, double frequency, int sampleRate = Rate)
    {
        double re = 0, im = 0, wsum = 0;
        for (int i = 0; i < x.Length; i++)
        {
            double w = 0.5 - (0.5 * Math.Cos(2 * Math.PI * i / (x.Length - 1)));
            double a = 2 * Math.PI * frequency * i / sampleRate;
            re += w * x[i] * Math.Cos(a);
            im -= w * x[i] * Math.Sin(a);
            wsum += w;
        }

        return 2 * Math.Sqrt((re * re) + (im * im)) / wsum;
    }

    public static float Peak(ReadOnlySpan<float> x)
    {
        float p = 0;
        foreach (float v in x)
        {
            p = Math.Max(p, Math.Abs(v));
        }

        return p;
    }

    public static double Rms(ReadOnlySpan<float> x)
    {
        double s = 0;
        foreach (float v in x)
        {
            s += v * v;
        }

        return x.Length == 0 ? 0 : Math.Sqrt(s / x.Length);
    }

    public static float MaxStep(ReadOnlySpan<float> x)
    {
        float m = 0;
        for (int i = 1; i < x.Length; i++)
        {
            m = Math.Max(m, Math.Abs(x[i] - x[i - 1]));
        }

        return m;
    }
}
