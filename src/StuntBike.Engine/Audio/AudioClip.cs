namespace StuntBike.Engine.Audio;

/// <summary>
/// A piece of mono sound: float samples in [-1, 1] at a sample rate. Clips are made from code and
/// never change once built, so one clip can be shared by any number of sources and bikes.
/// </summary>
public sealed class AudioClip
{
    /// <summary>The rate every clip uses unless it says otherwise, and the mixer's output rate.</summary>
    public const int DefaultSampleRate = 44100;

    private readonly float[] _samples;

    /// <summary>
    /// Builds a clip over a copy of <paramref name="samples"/>, so the caller may reuse its buffer.
    /// Non-finite samples (NaN, infinity) are replaced by silence: one bad value must not poison the mix.
    /// </summary>
    public AudioClip(string name, ReadOnlySpan<float> samples, int sampleRate = DefaultSampleRate)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentOutOfRangeException.ThrowIfLessThan(sampleRate, 1000);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(sampleRate, 384000);
        Name = name;
        SampleRate = sampleRate;
        _samples = samples.ToArray();
        for (int i = 0; i < _samples.Length; i++)
        {
            if (!float.IsFinite(_samples[i]))
            {
                _samples[i] = 0f;
            }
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

    /// <summary>The clip's samples, read-only.</summary>
    public ReadOnlySpan<float> Samples => _samples;

    /// <summary>Direct access for the mixer's inner loop.</summary>
    internal float[] Data => _samples;

    /// <inheritdoc />
    public override string ToString() => $"{Name} ({Length:0.###} s @ {SampleRate} Hz)";
}
