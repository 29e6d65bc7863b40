using StuntBike.Engine.Input;
using StuntBike.Engine.UI;
using StuntBike.Game.State;

namespace StuntBike.Tests.Menu;

/// <summary>The menus worked with the keyboard alone: Tab and arrows move the focus, Enter presses, Escape goes back.</summary>
public sealed class KeyboardMenuTests
{
    private static void Tap(MenuRun run, Key key)
    {
        run.World.Input.SetKey(key, true);
        run.Host.Frame();
        run.World.Input.SetKey(key, false);
        run.Host.Frame();
    }

    private static string? Focused(MenuRun run) => EventSystem.Find(run.World)?.Navigator.Focused?.Object.Name;

    /// <summary>Tabs until the named control has the focus (it must be reachable), then presses Enter.</summary>
    private static void Press(MenuRun run, string name)
    {
        for (var i = 0; i < 30 && !(Focused(run) == name && EventSystem.Find(run.World)!.Navigator.FocusVisible); i++) Tap(run, Key.Tab);
        Assert.Equal(name, Focused(run));
        Tap(run, Key.Enter);
    }

    [Fact]
    public void Keys_alone_take_a_first_launch_through_consent_modes_and_the_level_list_into_a_level()
    {
        using var run = new MenuRun();
        run.Launch();
        Press(run, "Consent Button");
        Assert.True(run.Prefs.Privacy);
        Assert.True(run.RunUntilScene("MainMenu", 600));
        run.Host.Frame();

        Press(run, "Settings Button");
        Assert.True(run.Shown("Settings Screen"));
        Press(run, "Volume Slider");
        var slider = run.Object("Volume Slider").GetComponent<Slider>()!;
        Tap(run, Key.Left);
        Assert.True(slider.Value < 1f);
        Assert.Equal(slider.Value, run.Prefs.Volume);
        Tap(run, Key.Escape);
        Assert.True(run.Shown("Main Screen"));

        Press(run, "Play Button");
        Assert.True(run.Shown("Mode Screen"));
        // Time trial is locked on a first launch: the focus cannot land on it.
        for (var i = 0; i < 8; i++)
        {
            Tap(run, Key.Tab);
            Assert.NotEqual("Time Trial Mode Button", Focused(run));
        }
        Press(run, "Career Mode Button");
        Assert.True(run.Shown("Level Screen"));
        Assert.Equal(GameMode.Level, run.Prefs.GameMode);
        // The focus starts on the highest open level.
        Assert.Equal("Level 1", Focused(run));
        Tap(run, Key.Enter);
        Assert.True(run.Shown("Level Loading Panel"));
        Assert.True(run.RunUntilScene("GamePlay", 1100));
    }

    [Fact]
    public void Enter_alone_goes_from_the_consent_panel_to_the_first_level_on_the_default_buttons()
    {
        using var run = new MenuRun();
        run.Launch();
        // ACCEPT is the panel's marked default: the very first Enter presses it (a press the player sees land).
        Tap(run, Key.Enter);
        Assert.True(run.Prefs.Privacy);
        Assert.True(run.RunUntilScene("MainMenu", 600));
        run.Host.Frame();
        (string Focus, string Opens)[] steps =
        {
            ("Play Button", "Mode Screen"),
            ("Career Mode Button", "Level Screen"),
            ("Level 1", "Level Loading Panel"),
        };
        foreach (var (focus, opens) in steps)
        {
            Assert.Equal(focus, Focused(run));
            Tap(run, Key.Enter);
            Assert.True(run.Shown(opens), $"Enter on {focus} opened no {opens}");
        }
        Assert.True(run.RunUntilScene("GamePlay", 1100));
    }
}
