using StuntBike.Engine.Core;

namespace StuntBike.Engine.Audio;

/// <summary>
/// A component that plays sound from its object through the world's mixer (<see cref="World.Audio"/>):
/// its own clip (once or looped) and one-shots layered on top. Only an enabled source on an active object
/// takes play requests; requests made while it is off are ignored. Disabling it, deactivating or destroying
/// its object fades its looping clip out over <see cref="LoopFadeSeconds"/>, while cues (a clip that plays
/// once, one-shots) play out whole unless <see cref="CuesOutliveSource"/> is off. <see cref="Stop"/> silences
/// everything at once. Sound runs on real time, so it goes on while the game is paused (time scale 0).
/// </summary>
public sealed class AudioSource : Behaviour
{
    private AudioClip? _clip;
    private bool _loop;
    private float _volume = 1f;
    private float _pitch = 1f;
    private float _mixGain = 1f;
    private bool _autoPlayPending;

    // Each copy of an object gets its own voices: the emitter is never shared with the original.
    [NotCopied]
    private AudioEmitter? _emitter;

    /// <summary>The source's own clip. Changing it stops the clip that was playing.</summary>
    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            _clip = value;
            if (_emitter != null)
            {
                _emitter.Clip = value;
            }
        }
    }

    /// <summary>Whether the own clip starts over at its end.</summary>
    public bool Loop
    {
        get => _loop;
        set
        {
            _loop = value;
            if (_emitter != null)
            {
                _emitter.Loop = value;
            }
        }
    }

    /// <summary>Volume in [0, 1] (clamped); one-shots are scaled by it too.</summary>
    public float Volume
    {
        get => _volume;
        set
        {
            _volume = AudioMixer.ClampVolume(value);
            if (_emitter != null)
            {
                _emitter.Volume = _volume;
            }
        }
    }

    /// <summary>Playback speed: 2 is an octave up; 0 or below holds the sound silent. Applies to one-shots too.</summary>
    public float Pitch
    {
        get => _pitch;
        set
        {
            _pitch = AudioMixer.ClampPitch(value);
            if (_emitter != null)
            {
                _emitter.Pitch = _pitch;
            }
        }
    }

    /// <summary>
    /// Start the own clip whenever the source becomes enabled on an active object (music tracks). A source
    /// set up in code just after it was added (clip and this flag set after the enable) starts at its first
    /// frame instead, unless it was played or stopped by then.
    /// </summary>
    public bool PlayOnEnable { get; set; }

    /// <summary>
    /// The mix's trim on top of <see cref="Volume"/> (0 to 4): where this kind of sound sits against the others.
    /// The game's rules set <see cref="Volume"/>; the mix sets this.
    /// </summary>
    public float MixGain
    {
        get => _mixGain;
        set
        {
            _mixGain = float.IsNaN(value) ? 1f : Math.Clamp(value, 0f, 4f);
            if (_emitter != null)
            {
                _emitter.MixGain = _mixGain;
            }
        }
    }

    /// <summary>
    /// Placed in stereo by its object's position against the world's listener (coins to the side). Off: centred
    /// (music, the bike's own sounds).
    /// </summary>
    public bool Spatial { get; set; }

    /// <summary>
    /// Whether a clip that plays once and the one-shots go on to their end when the source is switched off or
    /// destroyed (a chime outlives the checkpoint that rang it). Off: they fade like the loop.
    /// </summary>
    public bool CuesOutliveSource { get; set; } = true;

    /// <summary>Seconds over which the looping clip fades when the source is switched off (so it does not click).</summary>
    public float LoopFadeSeconds { get; set; } = 0.1f;

    /// <summary>True while the own clip or a one-shot is sounding.</summary>
    public bool IsPlaying => _emitter?.IsPlaying ?? false;

    /// <summary>Position of the own clip in seconds; 0 when it is not playing.</summary>
    public float PlaybackTime
    {
        get => _emitter?.Time ?? 0f;
        set
        {
            if (_emitter != null)
            {
                _emitter.Time = value;
            }
        }
    }

    /// <summary>Plays the own clip from its start (restarting it if it plays already).</summary>
    public void Play()
    {
        AudioEmitter? emitter = ReadyEmitter("play");
        if (emitter == null)
        {
            return;
        }

        if (_clip == null)
        {
            World.Log.Warning($"Audio source on '{Object.Name}' has no clip to play.", this);
            return;
        }

        _autoPlayPending = false;
        Place(emitter);
        emitter.Play();
    }

    /// <summary>Plays <paramref name="clip"/> once over whatever else plays, at this source's volume times <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip == null)
        {
            World.Log.Warning($"Audio source on '{Object.Name}': no clip given to play once.", this);
            return;
        }

        AudioEmitter? emitter = ReadyEmitter("play once");
        if (emitter == null)
        {
            return;
        }

        Place(emitter);
        emitter.PlayOneShot(clip, volumeScale);
    }

    /// <summary>Stops the own clip and every one-shot of this source.</summary>
    public void Stop()
    {
        _autoPlayPending = false;
        _emitter?.Stop();
    }

    /// <inheritdoc />
    protected internal override void OnEnabled()
    {
        AudioEmitter emitter = Emitter();
        if (PlayOnEnable && _clip != null)
        {
            Place(emitter);
            emitter.Play();
        }
        else
        {
            _autoPlayPending = true;
        }
    }

    /// <inheritdoc />
    protected internal override void OnFirstFrame()
    {
        if (_autoPlayPending && PlayOnEnable && _clip != null)
        {
            AudioEmitter emitter = Emitter();
            Place(emitter);
            emitter.Play();
        }

        _autoPlayPending = false;
    }

    /// <inheritdoc />
    protected internal override void OnLateFrame()
    {
        if (Spatial && _emitter is { IsPlaying: true } emitter)
        {
            Place(emitter);
        }
    }

    /// <inheritdoc />
    protected internal override void OnDisabled()
    {
        _autoPlayPending = false;
        _emitter?.Release(LoopFadeSeconds, CuesOutliveSource);
    }

    /// <inheritdoc />
    protected internal override void OnDestroyed()
    {
        if (_emitter != null)
        {
            _emitter.Release(LoopFadeSeconds, CuesOutliveSource);
            _emitter.Mixer.Unregister(_emitter);
            _emitter = null;
        }
    }

    private void Place(AudioEmitter emitter)
    {
        emitter.Pan = Spatial ? World.Audio.PanFor(Transform.Position) : 0f;
    }

    private AudioEmitter? ReadyEmitter(string what)
    {
        if (!IsActiveAndEnabled)
        {
            World.Log.Warning($"Audio source on '{Object.Name}' is disabled or its object inactive: {what} ignored.", this);
            return null;
        }

        return Emitter();
    }

    private AudioEmitter Emitter()
    {
        if (_emitter == null || !_emitter.IsRegistered)
        {
            _emitter = World.Audio.CreateEmitter();
            _emitter.Clip = _clip;
            _emitter.Loop = _loop;
            _emitter.Volume = _volume;
            _emitter.Pitch = _pitch;
            _emitter.MixGain = _mixGain;
        }

        return _emitter;
    }
}
