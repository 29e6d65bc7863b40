using StuntBike.Engine.Core;
using StuntBike.Game.Level;
using StuntBike.Game.Level.Rules;
using StuntBike.Game.State;

namespace StuntBike.Game.Scenes;

/// <summary>The menu's buttons: level mode at the stored level, free mode, quit.</summary>
public sealed class MiniMenu : Behaviour
{
    public void PlayLevel()
    {
        RunPrefs.Of(World).GameMode = GameMode.Level;
        World.LoadScene(GamePlayScene.SceneName);
    }

    public void FreeRide()
    {
        RunPrefs.Of(World).GameMode = GameMode.Free;
        World.LoadScene(GamePlayScene.SceneName);
    }

    public void Quit() => World.Quit();
}
