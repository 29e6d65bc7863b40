using StuntBike.Engine.Core;
using StuntBike.Game.State;

namespace StuntBike.Game.Level;

/// <summary>
/// Level content that provides the bike outside level mode: the controller places a bike only in level
/// mode, so in free mode (and with no mode chosen) the level puts a copy of the chosen bike at its own start
/// when it begins. The controller's <c>Newplayer</c> stays empty; <see cref="bike"/> names the copy.
/// </summary>
public sealed class FreeModeRider : Behaviour
{
    /// <summary>The level's own start (a child of the level).</summary>
    public SceneObject? start;

    /// <summary>The bike this level placed, or null in level mode.</summary>
    public SceneObject? bike;

    protected override void OnFirstFrame()
    {
        var controller = World.FindFirst<GameController>();
        if (controller == null || start == null) return;
        controller.freeModePosition = start.Transform;
        if (RunPrefs.Of(World).GameMode == GameMode.Level) return;
        var index = controller.BikeIndex;
        if (index < 0 || index >= controller.player.Length || controller.player[index] is not { } template) return;
        bike = World.Instantiate(template, start.Transform.Position, start.Transform.Rotation);
        bike.SetActive(true);
        // The reset of free mode puts the bike back at this start; the chase camera follows this bike.
        if (bike.GetComponent<Rules.LevelFail>() is { } fail) fail.freeModeSpawnPoint = start;
        if (controller.cameraSwitcher is { } follow)
        {
            follow.Target = bike.Transform;
            follow.Snap();
        }
    }
}
