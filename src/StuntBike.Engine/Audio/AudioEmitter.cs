namespace StuntBike.Engine.Audio;

/// <summary>
/// A sound-emitting point registered with an <see cref="AudioMixer"/>: its own clip (played once or looped)
/// plus any number of one-shot clips layered on top, all sharing the emitter's volume and pitch.
/// Changing a parameter is a field write; the mixer picks it up at the next mix. Starting and stopping voices
/// takes the mixer's lock, so the mixer may run on a sound thread of its own.
/// </summary>
public sealed class AudioEmitter : IDisposable
{
    private AudioClip? _clip;
    private float _volume = 1f;
    private float _pitch = 1f;
    private float _pan;
    private float _mixGain = 1f;

    internal AudioVoice Main;
    internal AudioVoice[] Shots = new AudioVoice[4];
    internal int ShotCount;

    internal AudioEmitter(AudioMixer mixer)
    {
        Mixer = mixer;
    }

    /// <summary>The mixer this emitter plays through.</summary>
    public AudioMixer Mixer { get; }

    /// <summary>False once the emitter has been disposed; a disposed emitter ignores every play request.</summary>
    public bool IsRegistered { get; internal set; }

    /// <summary>
    /// The emitter's own clip. Putting a different clip on it stops the clip now playing (one-shots go on).
    /// </summary>
    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(_clip, value))
            {
                return;
            }

            lock (Mixer.Sync)
            {
                _clip = value;
                Main.Clear();
            }
        }
    }

    /// <summary>Whether the emitter's own clip starts over when it reaches its end. May change while playing.</summary>
    public bool Loop { get; set; }

    /// <summary>Volume in [0, 1]; values outside are clamped, NaN counts as 0.</summary>
    public float Volume
    {
        get => _volume;
        set => _volume = AudioMixer.ClampVolume(value);
    }

    /// <summary>
    /// Playback speed factor: 1 plays the clip as recorded, 2 an octave higher and twice as fast.
    /// Zero or below holds the read position and is silent; values above <see cref="AudioMixer.MaxPitch"/>
    /// are clamped; NaN counts as 0.
    /// </summary>
    public float Pitch
    {
        get => _pitch;
        set => _pitch = AudioMixer.ClampPitch(value);
    }

    /// <summary>
    /// Where the emitter sounds between the speakers: -1 all left, 0 centred (equal on both sides, the level
    /// a mono mix has), 1 all right. Clamped; NaN counts as 0.
    /// </summary>
    public float Pan
    {
        get => _pan;
        set => _pan = float.IsNaN(value) ? 0f : Math.Clamp(value, -1f, 1f);
    }

    /// <summary>
    /// The mix's trim for this emitter, on top of <see cref="Volume"/>: how loud its kind of sound (music,
    /// engine, effects) sits against the others. 0 to 4 (+12 dB); NaN counts as 1.
    /// </summary>
    public float MixGain
    {
        get => _mixGain;
        set => _mixGain = float.IsNaN(value) ? 1f : Math.Clamp(value, 0f, 4f);
    }

    /// <summary>True while the own clip or any one-shot is still sounding.</summary>
    public bool IsPlaying => Main.Active || ShotCount > 0;

    /// <summary>True while the emitter's own clip is sounding (one-shots not counted).</summary>
    public bool IsPlayingClip => Main.Active;

    /// <summary>Read position of the own clip in seconds of clip time; 0 when it is not playing.</summary>
    public float Time
    {
        get => Main.Active && Main.Clip is not null ? (float)(Main.Position / Main.Clip.SampleRate) : 0f;
        set
        {
            lock (Mixer.Sync)
            {
                if (Main.Active && Main.Clip is { SampleCount: > 0 } clip && float.IsFinite(value))
                {
                    Main.Position = Math.Clamp((double)value * clip.SampleRate, 0, clip.SampleCount - 1);
                }
            }
        }
    }

    /// <summary>Starts the own clip from its beginning (restarting it if it already plays). No clip: nothing.</summary>
    public void Play()
    {
        if (!IsRegistered || _clip is null || _clip.SampleCount == 0)
        {
            return;
        }

        lock (Mixer.Sync)
        {
            Main.Start(_clip, 1f);
        }
    }

    /// <summary>
    /// Plays <paramref name="clip"/> once on top of whatever else the emitter plays, at the emitter's volume
    /// times <paramref name="volumeScale"/> (clamped to [0, 1]) and at the emitter's pitch. It ends by itself.
    /// </summary>
    public void PlayOneShot(AudioClip clip, float volumeScale = 1f)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (!IsRegistered || clip.SampleCount == 0)
        {
            return;
        }

        float scale = AudioMixer.ClampVolume(volumeScale);
        lock (Mixer.Sync)
        {
            AddShot(clip, scale);
        }
    }

    /// <summary>
    /// Silences the emitter now: its own clip and every one-shot. What was sounding dies away over a few
    /// milliseconds in the mixer (so the cut does not click); the emitter itself is silent at once.
    /// </summary>
    public void Stop() => Release(AudioMixer.DeclickSeconds, cuesPlayOut: false);

    /// <summary>
    /// Hands whatever the emitter plays over to the mixer and leaves the emitter silent: a looping clip fades
    /// out over <paramref name="loopFadeSeconds"/>; a clip that plays once and the one-shots play out to their
    /// end when <paramref name="cuesPlayOut"/> is set, and fade like the loop otherwise. The released sound
    /// keeps the emitter's volume, pitch and pan as they are now.
    /// </summary>
    public void Release(float loopFadeSeconds, bool cuesPlayOut)
    {
        lock (Mixer.Sync)
        {
            if (Main.Active || ShotCount > 0)
            {
                Mixer.Adopt(this, loopFadeSeconds, cuesPlayOut);
            }

            Main.Clear();
            for (int i = 0; i < ShotCount; i++)
            {
                Shots[i].Clear();
            }

            ShotCount = 0;
        }
    }

    /// <summary>Stops all sound (letting it die away as <see cref="Stop"/> does) and leaves the mixer. Further play requests are ignored.</summary>
    public void Dispose()
    {
        Stop();
        Mixer.Unregister(this);
    }

    internal void AddShot(AudioClip clip, float scale)
    {
        if (ShotCount == Shots.Length)
        {
            Array.Resize(ref Shots, Shots.Length * 2);
        }

        Shots[ShotCount].Start(clip, scale);
        ShotCount++;
    }

    /// <summary>Takes over the voices of <paramref name="from"/> (a released emitter's sound).</summary>
    internal void TakeOver(AudioEmitter from)
    {
        _clip = from.Main.Clip;
        Loop = from.Loop;
        _volume = from._volume;
        _pitch = from._pitch;
        _pan = from._pan;
        _mixGain = from._mixGain;
        Main = from.Main;
        ShotCount = 0;
        for (int i = 0; i < from.ShotCount; i++)
        {
            if (ShotCount == Shots.Length)
            {
                Array.Resize(ref Shots, Shots.Length * 2);
            }

            Shots[ShotCount++] = from.Shots[i];
        }
    }

    internal void RemoveShotAt(int index)
    {
        int last = ShotCount - 1;
        Shots[index] = Shots[last];
        Shots[last].Clear();
        ShotCount = last;
    }
}
