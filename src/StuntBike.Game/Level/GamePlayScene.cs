using System.Numerics;
using StuntBike.Engine.Audio;
using StuntBike.Engine.Core;
using StuntBike.Engine.Rendering;
using StuntBike.Engine.UI;
using StuntBike.Game.Audio;
using StuntBike.Game.Bike;
using StuntBike.Game.Level.Data;
using StuntBike.Game.Level.Rules;

namespace StuntBike.Game.Level;

/// <summary>
/// The level scene "GamePlay" (build index 2): sun, level camera on its follow rig, the rider-input object
/// "gameScenario", the checkpoint marker, water under the tracks, the music, the HUD and every panel, the bike
/// templates and one template and spawn point per level file. The controller is switched on last, so its
/// set-up sees the whole scene.
/// </summary>
public static class GamePlayScene
{
    public const string SceneName = "GamePlay";
    public const int BuildIndex = 2;

    /// <summary>Builds the scene from the game's level files.</summary>
    public static void Build(World world) => Build(world, LevelLoader.LoadFolder(LevelLoader.DefaultFolder, world.Log));

    /// <summary>Builds the scene from the given levels (tests pass their own).</summary>
    public static GameController Build(World world, IReadOnlyList<LoadedLevel> levels)
    {
        EventSystem.EnsureExists(world);
        var parts = new LevelSceneParts();

        // The sun light shines from the sky's sun disc (or moon), whichever sky the level shows.
        var sun = new SceneObject(world, "Sun");
        var light = sun.AddComponent<Light>();
        light.Kind = LightKind.Directional;
        sun.AddComponent<SkySun>();
        world.GetService<RenderSettings>().Sun = light;

        // The follow-camera rig: the level camera and the chase component that moves it behind the bike.
        var rig = new SceneObject(world, "Camera Rig");
        var camera = rig.AddComponent<Camera>();
        camera.FieldOfView = 60f;
        rig.AddComponent<AudioListener>();
        var follow = rig.AddComponent<BikeCamera>();
        follow.RearViewCamera = camera;

        var scenario = new SceneObject(world, controlHub.ObjectName);
        scenario.SetActive(false);
        scenario.AddComponent<controlHub>();
        scenario.AddComponent<keyboardControls>();
        parts.GameScenario = scenario;

        var marker = new SceneObject(world, "Checkpoint Marker") { Tag = "Point" };

        var water = new SceneObject(world, "water");
        water.Transform.Position = new Vector3(0f, LevelBuilder.WaterHeight, 150f);
        var surface = water.AddComponent<WaterSurface>();
        surface.Size = new Vector2(2400f, 2400f);

        var musicObj = new SceneObject(world, "gamePlayMusic");
        var tracks = SoundBank.Music;
        var sources = new AudioSource?[tracks.Count];
        for (var i = 0; i < tracks.Count; i++)
        {
            var source = musicObj.AddComponent<AudioSource>();
            if (i > 0) source.Enabled = false;
            source.Clip = tracks[i];
            source.Loop = true;
            source.Volume = 0.5f;
            source.MixGain = MixLevels.Music;
            source.PlayOnEnable = true;
            sources[i] = source;
        }

        var complete = new SceneObject(world, "CompleteMusic");
        complete.SetActive(false);
        var fanfare = complete.AddComponent<AudioSource>();
        fanfare.Clip = SoundBank.FinishTune;
        fanfare.PlayOnEnable = true;

        var controllerObj = new SceneObject(world, "GameController");
        controllerObj.SetActive(false);
        var gc = controllerObj.AddComponent<GameController>();

        LevelHud.Build(world, gc, parts);
        LevelPanels.Build(world, gc, parts);
        AddPanelMusic(gc.LevelComplete);
        AddPanelMusic(gc.levelFailPanel);

        var bikes = BikeCatalog.CreateRideableTemplates(world, RunRuleParts.FitBike);
        var spawnRoot = new SceneObject(world, "Levels_SpawnPoints");
        var templates = new SceneObject?[levels.Count];
        var spawns = new SceneObject?[levels.Count];
        for (var i = 0; i < levels.Count; i++)
        {
            // An unavailable level keeps its slot, empty, so the levels after it keep their numbers.
            if (!levels[i].Available) continue;
            try
            {
                (templates[i], spawns[i]) = LevelBuilder.Build(world, levels[i], i, parts, spawnRoot.Transform);
            }
            catch (Exception e)
            {
                // One bad level must not cost the others (its slot stays empty); the controller plays the nearest one that exists.
                world.Log.Error($"Level file '{levels[i].File}' could not be built: {e.Message}");
            }
        }

        gc.player = bikes;
        gc.Levels = templates;
        gc.Levels_SpawnPoints = spawns;
        // [0] is replaced by the sky of the level in play when it is chosen; [1] is the night of the later levels.
        gc.SkyBoxes = new SkyMaterial?[] { SkyMaterial.CreateDay(), SkyMaterial.CreateNight() };
        gc.gamePlayMusic = musicObj;
        gc.audioSources = sources;
        gc.CompleteMusic = complete;
        gc.newTransform = marker;
        gc.water = water;
        gc.camera = camera;
        gc.cameraSwitcher = follow;

        var record = controllerObj.AddComponent<RunRecord>();
        if (gc.LevelComplete?.GetComponent<LevelStars>() is { } stars) stars.record = record;
        var keys = controllerObj.AddComponent<LevelKeys>();
        keys.gameController = gc;
        keys.pauseButton = parts.PauseButton;

        RunRuleParts.AttachToScene(gc, parts);
        Ads.AdPlacements.AttachToLevel(world, gc, parts);
        controllerObj.SetActive(true);
        LevelSettings.Apply(gc, parts);
        scenario.SetActive(true);

        // The view waits behind the start until a bike is there to follow (level mode: the one just placed).
        if (gc.LevelIndex >= 0 && gc.LevelIndex < gc.Levels_SpawnPoints.Length && gc.Levels_SpawnPoints[gc.LevelIndex] is { } start)
        {
            var t = start.Transform;
            rig.Transform.SetPose(t.Position - t.Forward * 6f + Vector3.UnitY * 2.5f, t.Rotation);
            rig.Transform.LookAt(t.Position + t.Forward * 10f + Vector3.UnitY * 0.5f);
        }
        if (gc.Newplayer != null) follow.Target = gc.Newplayer.Transform;
        return gc;
    }

    /// <summary>A calm loop that plays while <paramref name="panel"/> is up (the end of a run is not silent).</summary>
    private static void AddPanelMusic(SceneObject? panel)
    {
        if (panel == null) return;
        var loop = panel.AddComponent<AudioSource>();
        loop.Clip = SoundBank.PanelLoop;
        loop.Loop = true;
        loop.Volume = MixLevels.PanelMusicVolume;
        loop.MixGain = MixLevels.PanelMusic;
        loop.LoopFadeSeconds = 0.3f;
        loop.PlayOnEnable = true;
    }
}
