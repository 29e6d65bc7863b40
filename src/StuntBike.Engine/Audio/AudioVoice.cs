namespace StuntBike.Engine.Audio;

/// <summary>
/// One clip being read by the mixer: where it is, how loud it was last time on each side, whether it still
/// runs and whether it is fading out. A plain struct so that one-shot voices are stored in a reusable array,
/// never allocated per play.
/// </summary>
internal struct AudioVoice
{
    /// <summary>The clip read by this voice; null when the voice is free.</summary>
    public AudioClip? Clip;

    /// <summary>Read position in clip samples (fractional).</summary>
    public double Position;

    /// <summary>Per-voice volume factor (the one-shot volume scale; 1 for a source's own clip).</summary>
    public float Scale;

    /// <summary>Gains on the left and right channel at the end of the last mix, the start of the next ramp.</summary>
    public float GainLeft;

    public float GainRight;

    /// <summary>Output frames left of a fade-out; 0 when the voice is not fading.</summary>
    public int FadeLeft;

    /// <summary>Length of the fade-out in output frames (its share left is FadeLeft / FadeTotal).</summary>
    public int FadeTotal;

    /// <summary>False until the voice has been mixed once: a new voice starts at its target gain.</summary>
    public bool Started;

    /// <summary>True while the voice produces sound.</summary>
    public bool Active;

    public void Start(AudioClip clip, float scale)
    {
        Clip = clip;
        Position = 0;
        Scale = scale;
        GainLeft = 0f;
        GainRight = 0f;
        FadeLeft = 0;
        FadeTotal = 0;
        Started = false;
        Active = true;
    }

    /// <summary>Lets the voice die away over <paramref name="frames"/> output frames instead of stopping dead.</summary>
    public void FadeOut(int frames)
    {
        if (!Active) return;
        if (!Started || frames <= 0)
        {
            Clear();
            return;
        }
        if (FadeLeft > 0 && FadeLeft <= frames) return;
        FadeLeft = frames;
        FadeTotal = frames;
    }

    public void Clear()
    {
        Clip = null;
        Position = 0;
        Active = false;
        Started = false;
        FadeLeft = 0;
        FadeTotal = 0;
    }
}
