using StuntBike.Engine.Audio;
using StuntBike.Engine.Core;

namespace StuntBike.Game.Audio;

/// <summary>
/// The menu theme: one looping track that starts in the first scene, carries on without a break into the
/// menu (it survives the scene change) and fades out when a scene is built that does not ask for it (the level
/// scene, which has music of its own). Back in the menu it starts again. A scene that wants the theme calls
/// <see cref="Ensure"/> while it is built.
/// </summary>
public sealed class MenuMusic : Behaviour
{
    public const string ObjectName = "Menu Music";

    private AudioSource? _source;
    private Action<string>? _onChanging;
    private Action<string>? _onLoaded;
    private bool _wanted = true;

    /// <summary>Starts the theme unless it already plays (from the scene before).</summary>
    public static MenuMusic Ensure(World world)
    {
        var existing = world.FindFirst<MenuMusic>();
        if (existing != null)
        {
            existing._wanted = true;
            return existing;
        }
        var obj = new SceneObject(world, ObjectName);
        obj.KeepAcrossScenes();
        return obj.AddComponent<MenuMusic>();
    }

    protected override void OnCreated()
    {
        _source = Object.AddComponent<AudioSource>();
        // The theme is made on a worker thread at start-up: it starts as soon as it is there, without a wait.
        SoundBank.WarmUp();
        if (SoundBank.TryGetMenuTheme(out var theme)) _source.Clip = theme;
        _source.Loop = true;
        _source.Volume = MixLevels.MenuMusicVolume;
        _source.MixGain = MixLevels.MenuMusic;
        _source.LoopFadeSeconds = 0.5f;
        _source.PlayOnEnable = true;
        _onChanging = _ => _wanted = false;
        _onLoaded = _ =>
        {
            if (!_wanted) World.Destroy(Object);
        };
        World.SceneChanging += _onChanging;
        World.SceneLoaded += _onLoaded;
    }

    protected override void OnFrame()
    {
        if (_source is not { Clip: null } || !SoundBank.TryGetMenuTheme(out var theme)) return;
        _source.Clip = theme;
        _source.Play();
    }

    protected override void OnDestroyed()
    {
        World.SceneChanging -= _onChanging;
        World.SceneLoaded -= _onLoaded;
    }
}
