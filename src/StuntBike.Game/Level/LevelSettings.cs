using StuntBike.Game.Level.Rules;
using StuntBike.Game.State;

namespace StuntBike.Game.Level;

/// <summary>
/// The level settings a player chooses that the controller's own rules do not keep (water quality and the
/// on-screen controls; the steering layout lives in the riding-controls kit's settings): each choice is saved when made, and put back when the level scene is set up.
/// </summary>
public static class LevelSettings
{
    /// <summary>Puts the saved choices on the level and lights them in the settings panel.</summary>
    public static void Apply(GameController gc, LevelSceneParts parts)
    {
        var prefs = RunPrefs.Of(gc.World);
        var water = prefs.WaterQuality;
        gc.SetGraphics(water);
        parts.WaterChoice?.Show(water);
        parts.ControlsChoice?.Show((int)prefs.OnScreenControls);
    }

    public static void ChooseWater(GameController gc, int index)
    {
        gc.SetGraphics(index);
        RunPrefs.Of(gc.World).WaterQuality = index;
    }

    public static void ChooseOnScreenControls(GameController gc, OnScreenControls choice) =>
        RunPrefs.Of(gc.World).OnScreenControls = choice;
}
