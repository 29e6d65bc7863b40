using StuntBike.Engine.Audio;

namespace StuntBike.Game.Audio;

/// <summary>
/// Every sound of the game, synthesized in code the first time it is asked for and shared afterwards.
/// No sound files: each clip is built from tones, noise and envelopes.
/// </summary>
public static class SoundBank
{
    private static readonly Lazy<AudioClip> _engineIdle = Make("EngineIdle", EngineSounds.Idle);
    private static readonly Lazy<AudioClip> _engineHighRevs = Make("EngineHighRevs", EngineSounds.HighRevs);
    private static readonly Lazy<AudioClip> _engineStart = Make("EngineStart", EngineSounds.Start);
    private static readonly Lazy<AudioClip> _gearChange = Make("GearChange", EngineSounds.GearChange);
    private static readonly Lazy<AudioClip> _tyreSkid = Make("TyreSkid", EffectSounds.Skid);
    private static readonly Lazy<AudioClip> _coin = Make("Coin", EffectSounds.Coin);
    private static readonly Lazy<AudioClip> _checkpointChime = Make("CheckpointChime", EffectSounds.CheckpointChime);
    private static readonly Lazy<AudioClip> _finishTune = Make("FinishTune", MusicComposer.FinishFanfare);
    private static readonly Lazy<AudioClip> _musicCruise = Make("MusicCruise", () => MusicComposer.Compose(MusicComposer.Cruise));
    private static readonly Lazy<AudioClip> _musicRush = Make("MusicRush", () => MusicComposer.Compose(MusicComposer.Rush));
    private static readonly Lazy<AudioClip> _menuTheme = Make("MenuTheme", () => MusicComposer.Compose(MusicComposer.Menu));
    private static readonly Lazy<AudioClip> _panelLoop = Make("PanelLoop", () => MusicComposer.Compose(MusicComposer.Calm));
    private static readonly Lazy<IReadOnlyList<AudioClip>> _music = new(() => [_musicCruise.Value, _musicRush.Value]);

    /// <summary>Idle engine loop: a low thumping rumble on a 35 Hz firing rate; loops seamlessly.</summary>
    public static AudioClip EngineIdle => _engineIdle.Value;

    /// <summary>High-revs engine loop: brighter and higher (105 Hz firing rate) for the upper layer; loops seamlessly.</summary>
    public static AudioClip EngineHighRevs => _engineHighRevs.Value;

    /// <summary>Engine start: starter whirr, then the engine catches, flares and settles (about 1.25 s, one-shot).</summary>
    public static AudioClip EngineStart => _engineStart.Value;

    /// <summary>Gear change: a short clunk with a click and a rev blip (one-shot).</summary>
    public static AudioClip GearChange => _gearChange.Value;

    /// <summary>Tyre skid: filtered hiss with a squeal; one second, loops seamlessly.</summary>
    public static AudioClip TyreSkid => _tyreSkid.Value;

    /// <summary>Coin: a bright two-note chime (one-shot).</summary>
    public static AudioClip Coin => _coin.Value;

    /// <summary>Checkpoint: a rising triad capped by the octave (one-shot).</summary>
    public static AudioClip CheckpointChime => _checkpointChime.Value;

    /// <summary>Finish: a short brass fanfare (one-shot).</summary>
    public static AudioClip FinishTune => _finishTune.Value;

    /// <summary>
    /// Level music, each a seamless loop: an A-minor cruise at 120 bpm (24 s) and an E-major rush at 140 bpm
    /// (about 27 s).
    /// </summary>
    public static IReadOnlyList<AudioClip> Music => _music.Value;

    /// <summary>The menu's music: a D-major theme at 108 bpm (about 18 s), a seamless loop.</summary>
    public static AudioClip MenuTheme => _menuTheme.Value;

    /// <summary>The calm loop under the complete and failed panels: F major at 84 bpm (about 11 s), seamless.</summary>
    public static AudioClip PanelLoop => _panelLoop.Value;

    /// <summary>
    /// Synthesizes every clip on a worker thread, so that the first scene does not wait for the music (a few
    /// hundred milliseconds of synthesis) and the level scene finds it made. Safe to call more than once.
    /// </summary>
    public static Task WarmUp() => _warmUp.Value;

    private static readonly Lazy<Task> _warmUp = new(() => Task.Run(() =>
    {
        _ = MenuTheme;
        _ = Music;
        _ = PanelLoop;
        _ = FinishTune;
        foreach (var clip in new[] { _engineIdle, _engineHighRevs, _engineStart, _gearChange, _tyreSkid, _coin, _checkpointChime })
        {
            _ = clip.Value;
        }
    }));

    /// <summary>The menu theme if it has been made already (false while the warm-up is still making it).</summary>
    public static bool TryGetMenuTheme(out AudioClip? clip)
    {
        clip = _menuTheme.IsValueCreated ? _menuTheme.Value : null;
        return clip != null;
    }

    private static Lazy<AudioClip> Make(string name, Func<float[]> build) =>
        new(() => new AudioClip(name, build()), LazyThreadSafetyMode.ExecutionAndPublication);
}
