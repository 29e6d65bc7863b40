/*
 * Checks that shutting the world down writes saved values to disk.
 */
using StuntBike.Engine.Storage;
using StuntBike.Game.Scenes;
using StuntBike.Game.State;

namespace StuntBike.Tests.Storage;

public class SavedOnCloseTests
{
    [Fact]
    public void Closing_the_game_writes_what_the_last_frame_changed()
    {
        using var folder = new TempFolder();
        var path = folder.File("prefs.dat");
        var world = GameSetup.CreateWorld(path);
        var state = world.Services.Get<SavedState>();
        state.TotalCash = 1234; // changed outside a frame: no frame end has written it yet
        // A second store on the same path sees just the file, so 0 here shows that the later 1234
        // comes from Shutdown.
        Assert.Equal(0, new PrefsStore(path).GetInt(PrefsKeys.TotalCash));

        world.Shutdown();
        Assert.Equal(1234, new PrefsStore(path).GetInt(PrefsKeys.TotalCash));
    }
}
