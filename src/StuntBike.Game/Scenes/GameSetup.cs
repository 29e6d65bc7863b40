using StuntBike.Engine.Core;
using StuntBike.Engine.Storage;
using StuntBike.Game.Level;
using StuntBike.Game.State;

namespace StuntBike.Game.Scenes;

/// <summary>
/// Puts the game together: the world, its saved store (written to disk at the end of frames that changed it)
/// and the scenes by build index: 0 the start, 1 "MainMenu", 2 "GamePlay".
/// </summary>
public static class GameSetup
{
    public static World CreateWorld(string? prefsPath = null)
    {
        var world = new World();
        var store = new PrefsStore(prefsPath ?? PrefsStore.DefaultPath(), message => world.Log.Warning(message));
        world.Services[typeof(PrefsStore)] = store;
        world.Services[typeof(SavedState)] = new SavedState(store);

        // Every frame that changed a saved value writes the store at its end, so a closed window loses nothing.
        world.AddFrameEndHook(() =>
        {
            if (store.HasUnsavedChanges) store.Flush();
        });
        world.ShuttingDown += () => store.Flush();

        world.RegisterScene(StartScene.BuildIndex, StartScene.SceneName, StartScene.Build);
        world.RegisterScene(MenuScene.BuildIndex, MenuScene.SceneName, MenuScene.Build);
        world.RegisterScene(GamePlayScene.BuildIndex, GamePlayScene.SceneName, GamePlayScene.Build);
        return world;
    }
}
