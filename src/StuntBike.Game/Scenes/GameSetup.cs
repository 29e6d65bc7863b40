using StuntBike.Engine.Core;
using StuntBike.Engine.Storage;
using StuntBike.Engine.UI.Touch;
using StuntBike.Game.Ads;
using StuntBike.Game.Level;
using StuntBike.Game.Menu;
using StuntBike.Game.Startup;
using StuntBike.Game.State;

namespace StuntBike.Game.Scenes;

/// <summary>
/// Puts the game together: the world, its saved store (saved in the background from the end of frames that
/// changed it, and at once when the game closes), the notices shown to the player, and the scenes by build
/// index: 0 the start, 1 "MainMenu", 2 "GamePlay".
/// </summary>
public static class GameSetup
{
    /// <param name="ads">How the ad services are set up (the tests give networks and settings of their own); the game's own when null.</param>
    /// <param name="randomSeed">Seeds the world's random numbers (a run that must come out the same); a fresh seed when null.</param>
    public static World CreateWorld(string? prefsPath = null, AdsServicesOptions? ads = null, int? randomSeed = null)
    {
        var world = new World(randomSeed);
        var store = new PrefsStore(prefsPath ?? PrefsStore.DefaultPath(), message => world.Log.Warning(message));
        world.Services.Add(store);
        var saved = new SavedState(store);
        world.Services.Add(saved);

        // The steering layout chosen in the menu or a level's settings is kept across runs.
        var riding = RiderControlSettings.Of(world);
        riding.MobileController = saved.MobileController;
        riding.Changed += kind => saved.MobileController = kind;

        // The host's loop hands what changed to the store's background save at the end of every frame
        // (coalesced, off the frame); closing the game writes at once. The player hears of a restored save
        // and of saves that fail.
        var notices = PlayerNotices.Of(world);
        notices.ReportOpened(store.OpenResult);
        NoticeToast.Create(world);
        var failing = false;
        world.AddFrameEndHook(() =>
        {
            if (store.SaveFailing == failing) return;
            failing = store.SaveFailing;
            notices.Post(failing ? PlayerNotices.SaveFailing : PlayerNotices.SavedAgain);
        });
        world.ShuttingDown += () => store.Flush();

        // Ad networks, remote settings and analytics keep their files beside the saved game.
        AdsServices.Install(world, Path.GetDirectoryName(store.FilePath) ?? AppContext.BaseDirectory, ads);

        world.RegisterScene(StartScene.BuildIndex, StartScene.SceneName, StartScene.Build);
        world.RegisterScene(MenuScene.BuildIndex, MenuScene.SceneName, MenuScene.Build);
        world.RegisterScene(GamePlayScene.BuildIndex, GamePlayScene.SceneName, GamePlayScene.Build);
        return world;
    }
}
