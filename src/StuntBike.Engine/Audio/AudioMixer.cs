namespace StuntBike.Engine.Audio;

/// <summary>
/// The software mixer: every <see cref="AudioEmitter"/> of a world plays through it, and the host pulls
/// finished interleaved float samples out of it with <see cref="Mix"/>. It runs on real time, not game time:
/// a paused game (time scale 0) keeps sounding at whatever volumes the game leaves it.
/// Single-threaded: the host calls <see cref="Mix"/> on the main thread between frames.
/// </summary>
public sealed class AudioMixer
{
    /// <summary>Highest pitch an emitter accepts.</summary>
    public const float MaxPitch = 16f;

    /// <summary>Frames over which a change of gain is spread, so volume steps do not click (about 6 ms).</summary>
    internal const int GainRampFrames = 256;

    /// <summary>Below this level the sum passes unchanged; above it, it bends smoothly towards ±1.</summary>
    internal const float SoftClipKnee = 0.75f;

    private readonly List<AudioEmitter> _emitters = [];
    private float _listenerVolume = 1f;

    /// <summary>A volume brought into [0, 1]; NaN counts as 0.</summary>
    internal static float ClampVolume(float value) => float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);

    /// <summary>A pitch brought to at most <see cref="MaxPitch"/>; NaN counts as 0 (held silent).</summary>
    internal static float ClampPitch(float value) => float.IsNaN(value) ? 0f : Math.Min(value, MaxPitch);

    /// <summary>Creates a mixer producing <paramref name="outputSampleRate"/> frames per second.</summary>
    public AudioMixer(int outputSampleRate = AudioClip.DefaultSampleRate)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(outputSampleRate, 1000);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(outputSampleRate, 384000);
        OutputSampleRate = outputSampleRate;
    }

    /// <summary>Frames per second of the mixed output.</summary>
    public int OutputSampleRate { get; }

    /// <summary>Global volume in [0, 1] applied to every emitter; clamped, NaN counts as 0.</summary>
    public float ListenerVolume
    {
        get => _listenerVolume;
        set => _listenerVolume = ClampVolume(value);
    }

    /// <summary>Number of emitters registered (playing or not).</summary>
    public int EmitterCount => _emitters.Count;

    /// <summary>Number of clips sounding right now, one-shots included.</summary>
    public int PlayingVoiceCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _emitters.Count; i++)
            {
                AudioEmitter e = _emitters[i];
                n += (e.Main.Active ? 1 : 0) + e.ShotCount;
            }

            return n;
        }
    }

    /// <summary>Creates a silent emitter that plays through this mixer until disposed.</summary>
    public AudioEmitter CreateEmitter()
    {
        var emitter = new AudioEmitter(this) { IsRegistered = true };
        _emitters.Add(emitter);
        return emitter;
    }

    /// <summary>Stops every emitter (the emitters stay registered).</summary>
    public void StopAll()
    {
        for (int i = 0; i < _emitters.Count; i++)
        {
            _emitters[i].Stop();
        }
    }

    internal void Unregister(AudioEmitter emitter)
    {
        if (emitter.IsRegistered)
        {
            emitter.IsRegistered = false;
            _emitters.Remove(emitter);
        }
    }

    /// <summary>
    /// Fills <paramref name="output"/> with the next <c>output.Length / channels</c> frames of the mix,
    /// interleaved (left, right, left, ...) when <paramref name="channels"/> is 2. Every emitter is mono and
    /// sounds equally on both channels. The sum is kept within [-1, 1] by a soft knee. Allocates nothing.
    /// </summary>
    public void Mix(Span<float> output, int channels)
    {
        if (channels is not (1 or 2))
        {
            throw new ArgumentOutOfRangeException(nameof(channels), channels, "Only mono or stereo output is mixed.");
        }

        if (output.Length % channels != 0)
        {
            throw new ArgumentException("The buffer must hold whole frames.", nameof(output));
        }

        output.Clear();
        int frames = output.Length / channels;
        if (frames == 0)
        {
            return;
        }

        bool any = false;
        for (int e = 0; e < _emitters.Count; e++)
        {
            AudioEmitter emitter = _emitters[e];
            if (emitter.Main.Active)
            {
                any = true;
                if (!RenderVoice(ref emitter.Main, emitter, emitter.Loop, output, channels, frames))
                {
                    emitter.Main.Clear();
                }
            }

            for (int s = emitter.ShotCount - 1; s >= 0; s--)
            {
                any = true;
                if (!RenderVoice(ref emitter.Shots[s], emitter, false, output, channels, frames))
                {
                    emitter.RemoveShotAt(s);
                }
            }
        }

        if (any)
        {
            for (int i = 0; i < output.Length; i++)
            {
                output[i] = SoftClip(output[i]);
            }
        }
    }

    /// <summary>
    /// Moves every voice on by <paramref name="seconds"/> of real time without producing sound: what a host
    /// with no audio device calls each frame so that one-shots still end and loops keep their place.
    /// </summary>
    public void Advance(double seconds)
    {
        if (!(seconds > 0) || double.IsInfinity(seconds))
        {
            return;
        }

        double outputFrames = seconds * OutputSampleRate;
        for (int e = 0; e < _emitters.Count; e++)
        {
            AudioEmitter emitter = _emitters[e];
            if (emitter.Main.Active && !AdvanceVoice(ref emitter.Main, emitter, emitter.Loop, outputFrames))
            {
                emitter.Main.Clear();
            }

            for (int s = emitter.ShotCount - 1; s >= 0; s--)
            {
                if (!AdvanceVoice(ref emitter.Shots[s], emitter, false, outputFrames))
                {
                    emitter.RemoveShotAt(s);
                }
            }
        }
    }

    /// <summary>
    /// Smooth limiter: identity up to the knee, then a tanh shoulder that meets the line with the same slope
    /// and never goes past ±1.
    /// </summary>
    internal static float SoftClip(float x)
    {
        float a = MathF.Abs(x);
        if (a <= SoftClipKnee)
        {
            return x;
        }

        const float room = 1f - SoftClipKnee;
        float y = SoftClipKnee + (room * MathF.Tanh((a - SoftClipKnee) / room));
        return x < 0 ? -y : y;
    }

    private double StepFor(AudioClip clip, float pitch) => pitch * (double)clip.SampleRate / OutputSampleRate;

    private bool AdvanceVoice(ref AudioVoice voice, AudioEmitter emitter, bool loop, double outputFrames)
    {
        AudioClip clip = voice.Clip!;
        float pitch = emitter.Pitch;
        if (pitch <= 0f)
        {
            return true;
        }

        double n = clip.SampleCount;
        voice.Position += StepFor(clip, pitch) * outputFrames;
        if (voice.Position < n)
        {
            return true;
        }

        if (!loop)
        {
            return false;
        }

        voice.Position %= n;
        return true;
    }

    /// <summary>Adds one voice into the buffer; false when a one-shot has run past its end.</summary>
    private bool RenderVoice(ref AudioVoice voice, AudioEmitter emitter, bool loop, Span<float> output, int channels, int frames)
    {
        AudioClip clip = voice.Clip!;
        float[] data = clip.Data;
        int n = data.Length;
        float pitch = emitter.Pitch;
        float target = voice.Scale * emitter.Volume * _listenerVolume;

        if (!voice.Started)
        {
            voice.Started = true;
            voice.Gain = target;
        }

        if (pitch <= 0f)
        {
            // A held voice is silent; it takes its new gain at once since nothing is sounding.
            voice.Gain = target;
            return true;
        }

        double step = StepFor(clip, pitch);
        double pos = voice.Position;
        float gain = voice.Gain;
        int rampFrames = gain == target ? 0 : Math.Min(GainRampFrames, frames);
        float gainStep = rampFrames > 0 ? (target - gain) / rampFrames : 0f;

        for (int f = 0; f < frames; f++)
        {
            if (pos >= n)
            {
                if (!loop)
                {
                    voice.Position = pos;
                    voice.Gain = gain;
                    return false;
                }

                pos -= n;
                if (pos >= n)
                {
                    pos %= n;
                }
            }

            if (f < rampFrames)
            {
                gain += gainStep;
                if (f == rampFrames - 1)
                {
                    gain = target;
                }
            }

            float value = Sample(data, pos, loop) * gain;
            if (channels == 1)
            {
                output[f] += value;
            }
            else
            {
                int o = f * 2;
                output[o] += value;
                output[o + 1] += value;
            }

            pos += step;
        }

        voice.Gain = gain;
        if (pos >= n)
        {
            if (!loop)
            {
                voice.Position = pos;
                return false;
            }

            pos %= n;
        }

        voice.Position = pos;
        return true;
    }

    /// <summary>
    /// Four-point cubic (Catmull-Rom) read at a fractional position. A looping clip reads across its seam
    /// from the start again; a one-shot holds its first sample before the start and is silent past the end.
    /// </summary>
    private static float Sample(float[] data, double pos, bool loop)
    {
        int n = data.Length;
        int i = (int)pos;
        float t = (float)(pos - i);
        float p0, p1, p2, p3;
        if (i >= 1 && i + 2 < n)
        {
            p0 = data[i - 1];
            p1 = data[i];
            p2 = data[i + 1];
            p3 = data[i + 2];
        }
        else
        {
            p0 = At(data, i - 1, loop);
            p1 = At(data, i, loop);
            p2 = At(data, i + 1, loop);
            p3 = At(data, i + 2, loop);
        }

        float a = (-0.5f * p0) + (1.5f * p1) - (1.5f * p2) + (0.5f * p3);
        float b = p0 - (2.5f * p1) + (2f * p2) - (0.5f * p3);
        float c = (-0.5f * p0) + (0.5f * p2);
        return (((((a * t) + b) * t) + c) * t) + p1;
    }

    private static float At(float[] data, int index, bool loop)
    {
        int n = data.Length;
        if ((uint)index < (uint)n)
        {
            return data[index];
        }

        if (loop)
        {
            index %= n;
            return data[index < 0 ? index + n : index];
        }

        return index < 0 ? data[0] : 0f;
    }
}
