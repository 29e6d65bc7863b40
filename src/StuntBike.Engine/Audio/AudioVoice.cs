namespace StuntBike.Engine.Audio;

/// <summary>
/// One clip being read by the mixer: where it is, how loud it was last time, whether it still runs.
/// A plain struct so that one-shot voices are stored in a reusable array, never allocated per play.
/// </summary>
internal struct AudioVoice
{
    /// <summary>The clip read by this voice; null when the voice is free.</summary>
    public AudioClip? Clip;

    /// <summary>Read position in clip samples (fractional).</summary>
    public double Position;

    /// <summary>Per-voice volume factor (the one-shot volume scale; 1 for a source's own clip).</summary>
    public float Scale;

    /// <summary>Gain applied at the end of the last mix, the start of the next ramp.</summary>
    public float Gain;

    /// <summary>False until the voice has been mixed once: a new voice starts at its target gain.</summary>
    public bool Started;

    /// <summary>True while the voice produces sound.</summary>
    public bool Active;

    public void Start(AudioClip clip, float scale)
    {
        Clip = clip;
        Position = 0;
        Scale = scale;
        Gain = 0f;
        Started = false;
        Active = true;
    }

    public void Clear()
    {
        Clip = null;
        Position = 0;
        Active = false;
        Started = false;
    }
}
