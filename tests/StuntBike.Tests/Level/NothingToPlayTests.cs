using StuntBike.Game.Level;
using StuntBike.Game.Level.Data;
using StuntBike.Game.State;

namespace StuntBike.Tests.Level;

/// <summary>
/// A level scene with nothing to play (every level file broken) shows a panel that says so and takes the player
/// back to the menu by itself after five seconds, or at once with its button; a playable level never shows it.
/// </summary>
public sealed class NothingToPlayTests
{
    private static LevelRun BrokenLevels()
    {
        var run = new LevelRun();
        var levels = new[] { new LoadedLevel("broken.json", null, new[] { "not valid JSON" }) };
        run.World.RegisterScene(GamePlayScene.BuildIndex, GamePlayScene.SceneName, w => GamePlayScene.Build(w, levels));
        return run;
    }

    [Theory]
    [InlineData(GameMode.Level)]
    [InlineData(GameMode.Free)]
    public void With_no_level_to_play_the_panel_shows_and_the_menu_follows_five_seconds_later(int mode)
    {
        using var run = BrokenLevels();
        var gc = run.StartLevel(mode);
        run.Host.Frame();
        Assert.True(gc.nothingToPlayPanel!.ActiveInHierarchy);
        run.Host.RunSeconds(4.8f);
        Assert.Equal(GamePlayScene.SceneName, run.World.ActiveSceneName);
        run.Host.RunSeconds(0.4f);
        Assert.Equal("MainMenu", run.World.ActiveSceneName);
    }

    [Fact]
    public void Its_button_starts_loading_the_menu_at_once()
    {
        using var run = BrokenLevels();
        var gc = run.StartLevel();
        run.Host.Frame();
        run.ClickOn(LevelRun.ButtonIn(gc.nothingToPlayPanel!, "Home Button"));
        // The menu loads behind the loading panel from the click on, well before the panel's own five seconds.
        Assert.True(gc.loadingPanel!.ActiveSelf);
        Assert.True(run.Host.RunUntil(() => run.World.ActiveSceneName == "MainMenu", 60 * 30));
    }

    [Fact]
    public void A_playable_level_does_not_show_it()
    {
        using var run = new LevelRun();
        var gc = run.StartLevel();
        run.Host.RunSeconds(6f);
        Assert.False(gc.nothingToPlayPanel!.ActiveSelf);
        Assert.Equal(GamePlayScene.SceneName, run.World.ActiveSceneName);
    }
}
