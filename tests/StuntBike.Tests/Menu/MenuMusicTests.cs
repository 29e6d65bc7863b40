using StuntBike.Game.Audio;
using StuntBike.Game.Level;

namespace StuntBike.Tests.Menu;

/// <summary>The menu theme from the first scene into the menu, out in the level and back with Home.</summary>
public sealed class MenuMusicTests
{
    [Fact]
    public async Task The_theme_plays_on_from_consent_into_the_menu_gives_way_to_the_level_music_and_returns_with_home()
    {
        // The clips are made on a worker thread at start-up; a test runs frames faster than that can finish.
        await SoundBank.WarmUp().WaitAsync(TimeSpan.FromSeconds(30));
        using var run = new MenuRun();
        var mixer = run.World.Audio;
        run.Launch();
        run.Host.RunSeconds(0.5f);
        Assert.True(mixer.IsSounding(SoundBank.MenuTheme), "no music behind the consent panel");
        var themeObject = run.World.Find(MenuMusic.ObjectName);

        run.Click("Consent Button");
        Assert.True(run.RunUntilScene("MainMenu", 60 * 20));
        run.Host.Frame();
        // The same track went on through the splash and the loading bar: no restart at the scene change.
        Assert.Same(themeObject, run.World.Find(MenuMusic.ObjectName));
        Assert.True(mixer.IsSounding(SoundBank.MenuTheme));

        run.Click("Play Button");
        run.Click("Career Mode Button");
        run.Click("Level 1");
        Assert.True(run.RunUntilScene("GamePlay", 1100));
        run.Host.RunSeconds(0.6f);
        Assert.False(mixer.IsSounding(SoundBank.MenuTheme), "the menu theme under the level");
        Assert.True(mixer.IsSounding(SoundBank.Music[0]), "the level's own music");

        Assert.True(run.Host.RunUntil(() => run.Shown("Pause Button"), 1200), "the level never came up");
        run.Click("Pause Button");
        run.Click("Home Button");
        Assert.True(run.RunUntilScene("MainMenu", 1100));
        run.Host.Frame();
        Assert.True(mixer.IsSounding(SoundBank.MenuTheme));
        Assert.Null(run.World.FindFirst<GameController>());
    }
}
