using StuntBike.Engine.Core;
using StuntBike.Engine.UI;
using StuntBike.Game.Level;
using StuntBike.Game.Menu;
using StuntBike.Game.State;

namespace StuntBike.Tests.Menu;

/// <summary>The level list: which levels are open, choosing one, and the wait behind the loading panel.</summary>
public sealed class LevelListTests
{
    private static LevelSelection OpenLevelList(MenuRun run)
    {
        run.OpenMenu();
        run.Click("Play Button");
        run.Click("Career Mode Button");
        Assert.True(run.Shown("Level Screen"));
        return run.World.FindFirst<LevelSelection>()!;
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(3, 4)]
    [InlineData(-4, 1)]
    [InlineData(5, 6)]
    [InlineData(19, 20)]
    [InlineData(20, 20)]
    [InlineData(40, 20)]
    public void The_stored_unlock_level_opens_the_levels_up_to_it_and_locks_the_rest(int unlock, int open)
    {
        using var run = new MenuRun();
        run.Prefs.UnlockLevel = unlock;
        var list = OpenLevelList(run);
        Assert.Equal(20, list.Levels.Length);
        for (var i = 0; i < list.Levels.Length; i++)
        {
            var expected = i < open;
            Assert.Equal(expected, list.Levels[i]!.GetComponent<Button>()!.Interactable);
            Assert.Equal(!expected, list.tLevels_lock[i]!.ActiveSelf);
        }

        // A locked level's button does nothing when clicked.
        if (open < list.Levels.Length)
        {
            run.Click("Level " + (open + 1));
            Assert.False(run.Shown("Level Loading Panel"));
            Assert.Equal(0, run.Prefs.CurrentLevel);
        }
    }

    [Fact]
    public void Twenty_levels_fit_on_pages_turned_with_the_arrows()
    {
        using var run = new MenuRun();
        var names = new string[20];
        for (var i = 0; i < names.Length; i++) names[i] = "Track " + (i + 1);
        run.World.RegisterScene(1, MenuScene.SceneName, w => MenuScene.Build(w, names));
        run.Prefs.UnlockLevel = 12;
        OpenLevelList(run);
        // The list opens at the page of the highest open level.
        Assert.True(run.Shown("Level 13"));
        Assert.False(run.Shown("Level 1"));
        Assert.Equal("2 / 2", run.Object("Page Text").GetComponent<Label>()!.Text);
        run.Click("Previous Page Button");
        Assert.True(run.Shown("Level 1"));
        Assert.True(run.Shown("Level 10"));
        Assert.False(run.Shown("Level 11"));
        Assert.False(run.Object("Previous Page Button").GetComponent<Button>()!.Interactable);
        Assert.Equal("Track 4", run.Object("Level 4").Transform.Find("Name")!.Object.GetComponent<Label>()!.Text);
        run.Click("Next Page Button");
        Assert.True(run.Shown("Level 20"));
        Assert.True(run.Object("Level 13").GetComponent<Button>()!.Interactable);
        Assert.False(run.Object("Level 14").GetComponent<Button>()!.Interactable);
    }

    [Fact]
    public void Choosing_level_6_stores_it_and_remembers_it_before_the_level_scene_loads_it()
    {
        using var run = new MenuRun();
        run.Prefs.UnlockLevel = 5;
        var list = OpenLevelList(run);
        Assert.Equal(0, list.Levelis);
        run.Click("Level 6");
        Assert.Equal(5, run.Prefs.CurrentLevel);
        Assert.Equal(5, list.Levelis);
        Assert.Equal("MainMenu", run.Scene);
        Assert.True(run.Shown("Level Loading Panel"));
        Assert.Equal("LEVEL 6", run.Object("Level Number").GetComponent<Label>()!.Text);
        Assert.Equal("The Gauntlet", run.Object("Level Name").GetComponent<Label>()!.Text, ignoreCase: true);
        Assert.StartsWith("TIP: ", run.Object("Tip").GetComponent<Label>()!.Text);

        // Clicks while it loads change nothing.
        run.Click("Level Loading Panel");
        Assert.True(run.RunUntilScene("GamePlay", 1100));
        Assert.Equal("6", run.World.FindFirst<GameController>()!.levelNo!.Text);
        Assert.Equal(5, run.World.GetService<LevelListMemory>().Levelis);
    }

    [Fact]
    public void Load_level_loads_the_stored_level_without_touching_the_remembered_one()
    {
        using var run = new MenuRun();
        run.World.GetService<LevelListMemory>().Levelis = 4;
        run.Prefs.CurrentLevel = 2;
        var list = OpenLevelList(run);
        list.loadlvl();
        Assert.True(run.RunUntilScene("GamePlay", 1100));
        Assert.Equal(4, run.World.GetService<LevelListMemory>().Levelis);
        Assert.Equal("3", run.World.FindFirst<GameController>()!.levelNo!.Text);
    }

    [Fact]
    public void Loading_that_reaches_0_9_first_waits_for_the_bar_to_fill()
    {
        using var run = new MenuRun();
        var list = OpenLevelList(run);
        run.Click("Level 1");
        var frames = 0;
        var progressSeenAt = -1;
        var bar = list.loadingImg!;
        while (run.Scene == "MainMenu" && frames < 2000)
        {
            var fill = bar.FillAmount;
            run.Host.Frame();
            frames++;
            if (progressSeenAt < 0 && run.World.Log.Entries.Any(e => e.Message.StartsWith("asyncOperation.progress "))) progressSeenAt = frames;
            if (run.Scene != "MainMenu") Assert.True(fill > 0.998f, $"the level came in with the bar at {fill}");
        }
        Assert.Equal("GamePlay", run.Scene);
        Assert.InRange(progressSeenAt, 1, 20);
        // The bar fills by a thousandth a frame.
        Assert.InRange(frames, 990, 1020);
    }

    [Fact]
    public void A_bar_that_is_full_before_loading_reaches_0_9_waits_for_the_loading()
    {
        using var run = new MenuRun();
        var list = OpenLevelList(run);
        list.loadingImg!.FillAmount = 1f;
        run.Click("Level 1");
        var frames = 0;
        while (run.Scene == "MainMenu" && frames < 100)
        {
            run.Host.Frame();
            frames++;
            if (run.Scene == "MainMenu") continue;
            // The scene came in only after the load had reported 0.9 or more.
            Assert.Contains(run.World.Log.Entries, e => e.Message.StartsWith("loadingImg.fillAmount "));
        }
        Assert.Equal("GamePlay", run.Scene);
        // Loading moves 0.15 a frame: six frames to 0.9, then activation at a frame's end.
        Assert.InRange(frames, 4, 12);
    }

    private const string Sound = """
        { "name": "Short", "spawn": { "at": [0, 0, 4] },
          "track": [ { "kind": "platform", "at": [0, 0, 0], "size": [8, 1, 40] } ],
          "items": [ { "kind": "finish", "at": [0, 0, 30] } ] }
        """;

    /// <summary>
    /// Four level files, the second broken: its button keeps its place (the third level is still "Level 3") but
    /// looks unavailable, takes no click and no keyboard focus, and trying it shows a short note. Reaching it
    /// opens the level after it.
    /// </summary>
    [Theory]
    // stored "UnlockLevel", open levels, focus on opening the list
    [InlineData(0, new[] { 0 }, "Level 1")]
    [InlineData(1, new[] { 0, 2 }, "Level 3")]
    [InlineData(2, new[] { 0, 2 }, "Level 3")]
    [InlineData(3, new[] { 0, 2, 3 }, "Level 4")]
    public void A_broken_level_keeps_its_place_and_cannot_be_chosen(int unlock, int[] open, string focus)
    {
        using var folder = new StuntBike.Tests.Storage.TempFolder();
        File.WriteAllText(folder.File("a.json"), Sound);
        File.WriteAllText(folder.File("b.json"), """{ "name": "Broken", "spawn": { "at": [0, 0, 0] }, "track": [ """);
        File.WriteAllText(folder.File("c.json"), Sound.Replace("Short", "Third"));
        File.WriteAllText(folder.File("d.json"), Sound.Replace("Short", "Fourth"));
        File.WriteAllText(folder.File("levels.json"), """{ "levels": ["a.json", "b.json", "c.json", "d.json"] }""");
        using var run = new MenuRun();
        run.World.RegisterScene(1, MenuScene.SceneName, w => MenuScene.Build(w, Game.Level.Data.LevelLoader.LoadFolder(folder.Path, w.Log)));
        run.Prefs.UnlockLevel = unlock;
        run.Prefs.CurrentLevel = 0;
        var list = OpenLevelList(run);

        Assert.Equal(4, list.Levels.Length);
        for (var i = 0; i < 4; i++)
        {
            Assert.Equal(open.Contains(i), list.Levels[i]!.GetComponent<Button>()!.Interactable);
            Assert.Equal(i == 1, list.Levels[i]!.Transform.Find("Unavailable")?.Object.ActiveSelf ?? false);
            // The lock picture is for levels still to be won; the broken one shows only its own mark.
            Assert.Equal(!open.Contains(i) && i != 1, list.tLevels_lock[i]!.ActiveSelf);
        }
        Assert.Equal("Third", run.Object("Level 3").Transform.Find("Name")!.Object.GetComponent<Label>()!.Text);
        Assert.Equal(focus, EventSystem.Find(run.World)!.Navigator.Focused?.Object.Name);
        // The live view behind the menu is the furthest open level, as the list counts it.
        Assert.Equal(open.Max(), run.World.FindFirst<MenuBackdrop>()!.levelIndex);

        // Clicked: nothing loads, and a note says why, for a few seconds.
        run.Click("Level 2");
        Assert.False(run.Shown("Level Loading Panel"));
        Assert.Equal(0, run.Prefs.CurrentLevel);
        Assert.True(run.Shown("Unavailable Note"));
        Assert.Contains("LEVEL 2 IS UNAVAILABLE", run.Object("Unavailable Note").Transform.Find("Text")!.Object.GetComponent<Label>()!.Text);
        run.Host.RunSeconds(LevelSelection.NoteSeconds + 0.5f);
        Assert.False(run.Shown("Unavailable Note"));

        // The arrow keys pass over it, from the third level straight to the first.
        if (open.Contains(2))
        {
            EventSystem.Find(run.World)!.Navigator.Focus(run.Object("Level 3").GetComponent<Button>()!);
            run.World.Input.SetKey(Engine.Input.Key.Left, true);
            run.Host.Frame();
            run.World.Input.SetKey(Engine.Input.Key.Left, false);
            run.Host.Frame();
            Assert.Equal("Level 1", EventSystem.Find(run.World)!.Navigator.Focused?.Object.Name);
            run.Click("Level 3");
            Assert.Equal(2, run.Prefs.CurrentLevel);
            Assert.True(run.Shown("Level Loading Panel"));
        }
    }
}
