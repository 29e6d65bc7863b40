using StuntBike.Engine.Core;
using StuntBike.Engine.Storage;
using StuntBike.Game.Level;
using StuntBike.Game.Menu;
using StuntBike.Game.Startup;
using StuntBike.Game.State;

namespace StuntBike.Game.Scenes;

/// <summary>
/// Puts the game together: the world, its saved store (the host's loop writes it at the end of frames that changed it)
/// and the scenes by build index: 0 the start, 1 "MainMenu", 2 "GamePlay".
/// </summary>
public static class GameSetup
{
    public static World CreateWorld(string? prefsPath = null)
    {
        var world = new World();
        var store = new PrefsStore(prefsPath ?? PrefsStore.DefaultPath(), message => world.Log.Warning(message));
        world.Services.Add(store);
        world.Services.Add(new SavedState(store));

        // The host's loop writes the store at the end of every frame that changed it; closing writes it too.
        world.ShuttingDown += () => store.Flush();

        world.RegisterScene(StartScene.BuildIndex, StartScene.SceneName, StartScene.Build);
        world.RegisterScene(MenuScene.BuildIndex, MenuScene.SceneName, MenuScene.Build);
        world.RegisterScene(GamePlayScene.BuildIndex, GamePlayScene.SceneName, GamePlayScene.Build);
        return world;
    }
}
