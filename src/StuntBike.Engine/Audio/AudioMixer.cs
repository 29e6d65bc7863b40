namespace StuntBike.Engine.Audio;

/// <summary>
/// The software mixer: every <see cref="AudioEmitter"/> of a world plays through it, and the host pulls
/// finished interleaved float samples out of it with <see cref="Mix"/>. It runs on real time, not game time:
/// a paused game (time scale 0) keeps sounding at whatever volumes the game leaves it.
/// <see cref="Mix"/> may run on a sound thread of its own while the game plays and stops sounds on the main
/// thread: both take <see cref="Sync"/>, and volume, pitch and pan are single field writes.
/// Sound an emitter lets go of (<see cref="AudioEmitter.Release"/>, <see cref="AudioEmitter.Stop"/>) goes on
/// in the mixer by itself until it has played out or faded away.
/// </summary>
public sealed class AudioMixer
{
    /// <summary>Highest pitch an emitter accepts.</summary>
    public const float MaxPitch = 16f;

    /// <summary>Frames over which a change of gain is spread, so volume steps do not click (about 6 ms).</summary>
    internal const int GainRampFrames = 256;

    /// <summary>Below this level the sum passes unchanged; above it, it bends smoothly towards ±1.</summary>
    internal const float SoftClipKnee = 0.75f;

    /// <summary>Seconds over which a stopped sound dies away instead of stopping dead (a cut would click).</summary>
    public const float DeclickSeconds = 0.005f;

    private readonly List<AudioEmitter> _emitters = [];
    private readonly List<AudioEmitter> _released = [];
    private readonly Stack<AudioEmitter> _spare = new();
    private float _listenerVolume = 1f;

    /// <summary>The lock that voice changes and mixing take; sounds may be mixed on another thread.</summary>
    internal object Sync { get; } = new();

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

    /// <summary>
    /// Holds every voice where it is: while set, <see cref="Mix"/> gives silence and <see cref="Advance"/> moves
    /// nothing on, so sound resumes exactly where it stopped (a full-screen ad over the game sets it).
    /// </summary>
    public bool Paused
    {
        get => _paused;
        set => _paused = value;
    }

    private volatile bool _paused;

    /// <summary>Where the world is heard from (set by the active <see cref="AudioListener"/>).</summary>
    public System.Numerics.Vector3 ListenerPosition { get; set; }

    /// <summary>The listener's right-hand direction (unit length); spatial sounds to this side pan right.</summary>
    public System.Numerics.Vector3 ListenerRight { get; set; } = System.Numerics.Vector3.UnitX;

    /// <summary>True once some listener has said where it is; before that spatial sounds stay centred.</summary>
    public bool HasListener { get; set; }

    /// <summary>
    /// Pan for a sound at <paramref name="position"/>: its sideways offset from the listener over its distance
    /// (at least 2 m, so sounds at the listener stay near the centre), kept within ±0.9 so a sound to one side
    /// is still heard a little on the other.
    /// </summary>
    public float PanFor(System.Numerics.Vector3 position)
    {
        if (!HasListener) return 0f;
        System.Numerics.Vector3 d = position - ListenerPosition;
        float dist = MathF.Max(2f, d.Length());
        float side = System.Numerics.Vector3.Dot(d, ListenerRight) / dist;
        return float.IsFinite(side) ? Math.Clamp(side, -0.9f, 0.9f) : 0f;
    }

    /// <summary>
    /// True while some voice (an emitter's or a released one) is playing <paramref name="clip"/> loud enough to
    /// be heard: a voice muted by its volume (and faded to nothing) does not count.
    /// </summary>
    public bool IsSounding(AudioClip clip)
    {
        lock (Sync)
        {
            return Plays(_emitters, clip) || Plays(_released, clip);
        }

        static bool Plays(List<AudioEmitter> list, AudioClip clip)
        {
            foreach (AudioEmitter e in list)
            {
                bool muted = e.Volume * e.MixGain == 0f;
                if (e.Main.Active && ReferenceEquals(e.Main.Clip, clip) && Heard(e.Main, muted)) return true;
                for (int s = 0; s < e.ShotCount; s++)
                {
                    if (ReferenceEquals(e.Shots[s].Clip, clip) && Heard(e.Shots[s], muted)) return true;
                }
            }

            return false;
        }

        static bool Heard(in AudioVoice v, bool muted) => !muted || !v.Started || v.GainLeft > 0f || v.GainRight > 0f;
    }

    /// <summary>Number of emitters registered (playing or not).</summary>
    public int EmitterCount => _emitters.Count;

    /// <summary>Sounds let go of by their emitters that are still playing out or fading away.</summary>
    public int ReleasedSoundCount
    {
        get
        {
            lock (Sync)
            {
                return _released.Count;
            }
        }
    }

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
        lock (Sync)
        {
            _emitters.Add(emitter);
        }

        return emitter;
    }

    /// <summary>Stops every emitter (the emitters stay registered) and everything released that still sounds.</summary>
    public void StopAll()
    {
        lock (Sync)
        {
            for (int i = 0; i < _emitters.Count; i++)
            {
                _emitters[i].Stop();
            }

            for (int i = _released.Count - 1; i >= 0; i--)
            {
                Recycle(i);
            }
        }
    }

    internal void Unregister(AudioEmitter emitter)
    {
        lock (Sync)
        {
            if (emitter.IsRegistered)
            {
                emitter.IsRegistered = false;
                _emitters.Remove(emitter);
            }
        }
    }

    /// <summary>Keeps what <paramref name="from"/> plays sounding on a released emitter of the mixer's own. Called under <see cref="Sync"/>.</summary>
    internal void Adopt(AudioEmitter from, float loopFadeSeconds, bool cuesPlayOut)
    {
        AudioEmitter e = _spare.Count > 0 ? _spare.Pop() : new AudioEmitter(this);
        e.TakeOver(from);
        int loopFade = FramesOf(loopFadeSeconds);
        int cueFade = FramesOf(Math.Min(loopFadeSeconds, 0.1f));
        if (e.Main.Active && (e.Loop || !cuesPlayOut))
        {
            e.Main.FadeOut(e.Loop ? loopFade : cueFade);
        }

        if (!cuesPlayOut)
        {
            for (int s = e.ShotCount - 1; s >= 0; s--)
            {
                e.Shots[s].FadeOut(cueFade);
                if (!e.Shots[s].Active)
                {
                    e.RemoveShotAt(s);
                }
            }
        }

        if (e.IsPlaying)
        {
            _released.Add(e);
        }
        else
        {
            _spare.Push(e);
        }
    }

    private int FramesOf(float seconds) => float.IsFinite(seconds) && seconds > 0f ? Math.Max(1, (int)(seconds * OutputSampleRate)) : 0;

    private void Recycle(int releasedIndex)
    {
        AudioEmitter e = _released[releasedIndex];
        e.Main.Clear();
        for (int i = 0; i < e.ShotCount; i++)
        {
            e.Shots[i].Clear();
        }

        e.ShotCount = 0;
        _released.RemoveAt(releasedIndex);
        _spare.Push(e);
    }

    /// <summary>
    /// Fills <paramref name="output"/> with the next <c>output.Length / channels</c> frames of the mix,
    /// interleaved (left, right, left, ...) when <paramref name="channels"/> is 2. Every emitter is mono and is
    /// placed between the two channels by its <see cref="AudioEmitter.Pan"/> (centred: equal on both). The sum
    /// is kept within [-1, 1] by a soft knee. Allocates nothing.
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
        if (frames == 0 || _paused)
        {
            return;
        }

        bool any = false;
        lock (Sync)
        {
            for (int e = 0; e < _emitters.Count; e++)
            {
                any |= RenderEmitter(_emitters[e], output, channels, frames);
            }

            for (int e = _released.Count - 1; e >= 0; e--)
            {
                any = true;
                RenderEmitter(_released[e], output, channels, frames);
                if (!_released[e].IsPlaying)
                {
                    Recycle(e);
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
        if (!(seconds > 0) || double.IsInfinity(seconds) || _paused)
        {
            return;
        }

        double outputFrames = seconds * OutputSampleRate;
        lock (Sync)
        {
            for (int e = 0; e < _emitters.Count; e++)
            {
                AdvanceEmitter(_emitters[e], outputFrames);
            }

            for (int e = _released.Count - 1; e >= 0; e--)
            {
                AdvanceEmitter(_released[e], outputFrames);
                if (!_released[e].IsPlaying)
                {
                    Recycle(e);
                }
            }
        }
    }

    private bool RenderEmitter(AudioEmitter emitter, Span<float> output, int channels, int frames)
    {
        bool any = false;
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

        return any;
    }

    private void AdvanceEmitter(AudioEmitter emitter, double outputFrames)
    {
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
        if (voice.FadeLeft > 0)
        {
            voice.FadeLeft -= (int)Math.Min(outputFrames, int.MaxValue);
            if (voice.FadeLeft <= 0)
            {
                return false;
            }
        }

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

    /// <summary>
    /// Left and right gain for a pan in [-1, 1]: centred both are 1 (a mono mix's level); towards one side the
    /// far side falls off along a square-root taper while the near side stays.
    /// </summary>
    internal static (float Left, float Right) PanGains(float pan) =>
        (MathF.Sqrt(Math.Clamp(1f - pan, 0f, 1f)), MathF.Sqrt(Math.Clamp(1f + pan, 0f, 1f)));

    /// <summary>Adds one voice into the buffer; false when a one-shot has run past its end or a fade is over.</summary>
    private bool RenderVoice(ref AudioVoice voice, AudioEmitter emitter, bool loop, Span<float> output, int channels, int frames)
    {
        AudioClip clip = voice.Clip!;
        short[] data = clip.Data;
        float scale = clip.SampleScale;
        int n = data.Length;
        float pitch = emitter.Pitch;
        float level = voice.Scale * emitter.Volume * emitter.MixGain * _listenerVolume;
        (float panL, float panR) = channels == 2 ? PanGains(emitter.Pan) : (1f, 1f);
        float targetL = level * panL;
        float targetR = level * panR;

        if (!voice.Started)
        {
            voice.Started = true;
            voice.GainLeft = targetL;
            voice.GainRight = targetR;
        }

        bool fading = voice.FadeLeft > 0;
        if (pitch <= 0f && !fading)
        {
            // A held voice is silent; it takes its new gain at once since nothing is sounding.
            voice.GainLeft = targetL;
            voice.GainRight = targetR;
            return true;
        }

        double step = pitch > 0f ? StepFor(clip, pitch) : 0;
        double pos = voice.Position;
        float gainL = voice.GainLeft;
        float gainR = voice.GainRight;
        int rampFrames = gainL == targetL && gainR == targetR ? 0 : Math.Min(GainRampFrames, frames);
        float stepL = rampFrames > 0 ? (targetL - gainL) / rampFrames : 0f;
        float stepR = rampFrames > 0 ? (targetR - gainR) / rampFrames : 0f;
        if (targetL == 0f && targetR == 0f && rampFrames > 0)
        {
            // Muting is a fade: full scale to nothing in a tenth of a second, so a rule that silences a sound
            // by its volume does not cut it dead.
            float slope = 1f / (0.1f * OutputSampleRate);
            rampFrames = Math.Min(frames, (int)MathF.Ceiling(MathF.Max(gainL, gainR) / slope));
            stepL = -MathF.Min(slope, gainL / rampFrames);
            stepR = -MathF.Min(slope, gainR / rampFrames);
            if (rampFrames * slope < MathF.Max(gainL, gainR))
            {
                // The fade goes on in the next buffer: do not snap to the target at this one's end.
                targetL = gainL + (stepL * rampFrames);
                targetR = gainR + (stepR * rampFrames);
            }
        }
        int fadeLeft = voice.FadeLeft;
        float fadeTotal = Math.Max(1, voice.FadeTotal);

        for (int f = 0; f < frames; f++)
        {
            if (pos >= n)
            {
                if (!loop)
                {
                    voice.Position = pos;
                    voice.GainLeft = gainL;
                    voice.GainRight = gainR;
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
                gainL += stepL;
                gainR += stepR;
                if (f == rampFrames - 1)
                {
                    gainL = targetL;
                    gainR = targetR;
                }
            }

            float value = Sample(data, pos, loop) * scale;
            if (fading)
            {
                value *= fadeLeft / fadeTotal;
                if (--fadeLeft <= 0)
                {
                    voice.Position = pos;
                    voice.FadeLeft = 0;
                    return false;
                }
            }

            if (channels == 1)
            {
                output[f] += value * gainL;
            }
            else
            {
                int o = f * 2;
                output[o] += value * gainL;
                output[o + 1] += value * gainR;
            }

            pos += step;
        }

        voice.GainLeft = gainL;
        voice.GainRight = gainR;
        voice.FadeLeft = fadeLeft;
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
    /// In the clip's stored steps: the caller scales the result.
    /// </summary>
    private static float Sample(short[] data, double pos, bool loop)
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

    private static float At(short[] data, int index, bool loop)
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
