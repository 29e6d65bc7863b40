using StuntBike.Engine.Core;
using StuntBike.Game.State;

namespace StuntBike.Game.Level.Rules;

/// <summary>
/// Arranges a scene that holds the levels of three modes side by side: switches on the level of the current mode
/// ("Mode", "M1LevelNbr".."M3LevelNbr") and moves the chosen bike to that level's start position.
/// </summary>
public sealed class levels_positions : Behaviour
{
    /// <summary>
    /// The last placer created, one for all placers of the game. Kept per world (the one running on this thread),
    /// so games side by side do not see each other's placer.
    /// </summary>
    public static levels_positions? instance
    {
        get => World.Current?.GetService<LastPlacer>().Placer;
        set
        {
            if (World.Current is { } world) world.GetService<LastPlacer>().Placer = value;
        }
    }

    public SceneObject?[] startpositionsM1 = Array.Empty<SceneObject?>();
    public SceneObject?[] startpositionsM2 = Array.Empty<SceneObject?>();
    public SceneObject?[] startpositionsM3 = Array.Empty<SceneObject?>();
    public SceneObject?[] levelsMode1 = Array.Empty<SceneObject?>();
    public SceneObject?[] levelsMode2 = Array.Empty<SceneObject?>();
    public SceneObject?[] levelsMode3 = Array.Empty<SceneObject?>();
    public SceneObject?[] Cars = Array.Empty<SceneObject?>();

    protected override void OnCreated()
    {
        World.GetService<LastPlacer>().Placer = this;
        var prefs = RunPrefs.Of(World);
        switch (prefs.Mode)
        {
            case 1: Switch(levelsMode1, prefs.M1LevelNbr); break;
            case 2: Switch(levelsMode2, prefs.M2LevelNbr); break;
            case 3: Switch(levelsMode3, prefs.M3LevelNbr); break;
        }
    }

    private static void Switch(SceneObject?[] levels, int chosen)
    {
        for (var i = 0; i < levels.Length; i++) levels[i]?.SetActive(i == chosen);
    }

    protected override void OnFirstFrame()
    {
        var prefs = RunPrefs.Of(World);
        if (prefs.Mode == 1) Place(startpositionsM1, prefs.M1LevelNbr, prefs.SelectedCar);
        if (prefs.Mode == 2) Place(startpositionsM2, prefs.M2LevelNbr, prefs.SelectedCar);
        if (prefs.Mode == 3) Place(startpositionsM3, prefs.M3LevelNbr, prefs.SelectedCar);
    }

    private void Place(SceneObject?[] starts, int level, int car)
    {
        var p = level >= 0 && level < starts.Length ? starts[level] : null;
        var bike = car >= 0 && car < Cars.Length ? Cars[car] : null;
        if (p == null || bike == null)
        {
            World.Log.Warning($"levels_positions: no start position {level} or bike {car}; nothing is moved.", this);
            return;
        }
        bike.Transform.Position = p.Transform.Position;
        bike.Transform.Rotation = p.Transform.Rotation;
    }

    private sealed class LastPlacer
    {
        public levels_positions? Placer;
    }
}
