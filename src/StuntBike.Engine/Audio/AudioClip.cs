namespace StuntBike.Engine.Audio;

/// <summary>
/// A piece of mono sound at a sample rate, made from float samples in [-1, 1]. Clips are made from code and
/// never change once built, so one clip can be shared by any number of sources and bikes. The samples are
/// kept as 16-bit steps of a power of two above the clip's peak (half the memory of floats, the level
/// music being most of the game's sound): at least 15 bits for every clip, whatever its level.
/// </summary>
public sealed class AudioClip
{
    /// <summary>The rate every clip uses unless it says otherwise, and the mixer's output rate.</summary>
    public const int DefaultSampleRate = 44100;

    private readonly short[] _samples;

    /// <summary>
    /// Builds a clip from <paramref name="samples"/> (copied, so the caller may reuse its buffer).
    /// Non-finite samples (NaN, infinity) are replaced by silence: one bad value must not poison the mix.
    /// </summary>
    public AudioClip(string name, ReadOnlySpan<float> samples, int sampleRate = DefaultSampleRate)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentOutOfRangeException.ThrowIfLessThan(sampleRate, 1000);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(sampleRate, 384000);
        Name = name;
        SampleRate = sampleRate;
        var peak = 0f;
        foreach (var x in samples)
        {
            if (float.IsFinite(x)) peak = MathF.Max(peak, MathF.Abs(x));
        }
        // A power of two above the peak, so the peak itself fits and a sample that is a whole number of steps
        // (0.5, 0.375) reads back exactly.
        var range = peak > 0f ? MathF.Pow(2f, MathF.Floor(MathF.Log2(peak)) + 1f) : 1f;
        if (!float.IsFinite(range) || range <= 0f) range = 1f;
        SampleScale = range / 32768f;
        var toSteps = 32768f / range;
        _samples = new short[samples.Length];
        for (int i = 0; i < samples.Length; i++)
        {
            var x = samples[i];
            _samples[i] = float.IsFinite(x) ? (short)Math.Clamp(MathF.Round(x * toSteps), -32768f, 32767f) : (short)0;
        }
    }

    /// <summary>The clip's name, for logs and look-ups.</summary>
    public string Name { get; }

    /// <summary>Samples per second of the clip's own data.</summary>
    public int SampleRate { get; }

    /// <summary>Number of samples in the clip.</summary>
    public int SampleCount => _samples.Length;

    /// <summary>Length in seconds at pitch 1.</summary>
    public float Length => (float)_samples.Length / SampleRate;

    /// <summary>The clip's samples as floats, in a new array on each call (for tools and checks; the mixer reads the steps).</summary>
    public float[] ReadSamples()
    {
        var x = new float[_samples.Length];
        for (int i = 0; i < x.Length; i++) x[i] = _samples[i] * SampleScale;
        return x;
    }

    /// <summary>Direct access for the mixer's inner loop: the samples in steps of <see cref="SampleScale"/>.</summary>
    internal short[] Data => _samples;

    /// <summary>The value of one stored step.</summary>
    internal float SampleScale { get; }

    /// <inheritdoc />
    public override string ToString() => $"{Name} ({Length:0.###} s @ {SampleRate} Hz)";
}
