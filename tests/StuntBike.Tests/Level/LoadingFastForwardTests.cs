using System.Numerics;
using StuntBike.Engine.Core;
using StuntBike.Engine.UI;
using StuntBike.Game.Bots;
using StuntBike.Game.Level.Rules;
using StuntBike.Game.Level;

namespace StuntBike.Tests.Level;

/// <summary>
/// Behind the opaque loading panel the host runs world frames back to back without drawing the level, and the
/// loading bar still needs its thousand world frames.
/// </summary>
public class LoadingFastForwardTests
{
    [Fact]
    public void Next_level_from_the_complete_panel_runs_a_thousand_world_frames_in_far_fewer_shown_frames()
    {
        using var run = new LevelRun();
        run.Prefs.CurrentLevel = 0;
        run.Prefs.SelectedCar = 0;
        AutoRider.RideEveryLevel(run.World);
        var gc = run.StartLevel();
        var fail = run.World.FindFirst<LevelFail>()!;
        Assert.True(run.Host.RunUntil(() => gc.LevelComplete!.ActiveInHierarchy, 60 * 90), $"the bot stopped at {fail.Transform.Position}");
        run.Host.RunSeconds(1f);
        Assert.False(ViewCover.IsCovering(run.World));

        run.Click("Next Button");
        Assert.True(gc.loadingPanel!.ActiveInHierarchy);
        Assert.True(ViewCover.IsCovering(run.World));
        // A generous budget, so the count does not hang on this machine's speed: each shown frame runs the cap.
        run.Host.CoveredBudget = TimeSpan.FromSeconds(5);
        var worldBefore = run.Host.WorldFrames;
        var shownBefore = run.Host.ShownFrames;
        var bar = gc.loadingImg!;
        var coveredFrames = 0;
        while (run.World.FindFirst<GameController>() == gc && run.Host.ShownFrames - shownBefore < 2000)
        {
            run.Host.ShowFrame();
            if (run.Host.LastFrameCovered) coveredFrames++;
        }

        Assert.NotSame(gc, run.World.FindFirst<GameController>());
        Assert.True(bar.FillAmount > 0.999f, $"the next level came in with the bar at {bar.FillAmount}");
        Assert.Equal(1, run.Prefs.CurrentLevel);
        Assert.Equal("2", run.Controller.levelNo!.Text);
        var worldFrames = run.Host.WorldFrames - worldBefore;
        var shown = run.Host.ShownFrames - shownBefore;
        // The bar fills by a thousandth a world frame, as it does one frame at a time.
        Assert.InRange(worldFrames, 990, 1020);
        Assert.InRange(shown, 2, worldFrames / GameLoop.MaxFramesPerShownFrame + 2);
        Assert.Equal(shown - 1, coveredFrames); // the last shown frame is the new level's, drawn in full
        Assert.False(run.Host.LastFrameCovered);
        // The new level runs one world frame a shown frame again.
        run.Host.ShowFrame();
        Assert.Equal(1, run.Host.LastWorldFramesPerShownFrame);
    }

    [Fact]
    public void A_level_chosen_on_the_level_list_loads_behind_a_cover_in_a_thousand_world_frames()
    {
        using var run = new StuntBike.Tests.Menu.MenuRun();
        run.OpenMenu();
        run.Click("Play Button");
        run.Click("Career Mode Button");
        run.Click("Level 1");
        Assert.True(ViewCover.IsCovering(run.World));
        run.Host.CoveredBudget = TimeSpan.FromSeconds(5);
        var worldBefore = run.Host.WorldFrames;
        var shownBefore = run.Host.ShownFrames;

        while (run.Scene != "GamePlay" && run.Host.ShownFrames - shownBefore < 2000) run.Host.ShowFrame();

        Assert.Equal("GamePlay", run.Scene);
        Assert.InRange(run.Host.WorldFrames - worldBefore, 990, 1020);
        Assert.InRange(run.Host.ShownFrames - shownBefore, 2, 1020 / GameLoop.MaxFramesPerShownFrame + 2);
        Assert.False(run.Host.LastFrameCovered);
    }

    [Fact]
    public void While_game_time_stands_still_behind_a_cover_each_shown_frame_runs_one_world_frame()
    {
        // A full-screen ad over the loading screen stops game time; its own clock runs in real time.
        var host = new HeadlessHost();
        var world = host.World;
        UiBuilder.Panel(world, null, "Panel", new UiColor(0f, 0f, 0f, 1f)).Object.AddComponent<ViewCover>();
        host.CoveredBudget = TimeSpan.FromSeconds(5);
        world.Time.TimeScale = 0f;

        for (var i = 0; i < 3; i++) host.ShowFrame();

        Assert.Equal(3, host.WorldFrames);
        Assert.True(host.LastFrameCovered); // the scene behind is still not drawn
        Assert.Equal(3 / 60f, world.Time.UnscaledTime, 4);

        world.Time.TimeScale = 1f;
        host.ShowFrame();
        Assert.Equal(3 + GameLoop.MaxFramesPerShownFrame, host.WorldFrames);
    }

    public static TheoryData<string, bool> Panels => new()
    {
        { "opaque over the whole view", true },
        { "see-through", false },
        { "faded by its parent", false },
        { "smaller than the view", false },
        { "hidden", false },
        { "switched off", false },
    };

    [Theory]
    [MemberData(nameof(Panels))]
    public void Only_a_shown_opaque_panel_over_the_whole_view_covers_it(string kind, bool covers)
    {
        var host = new HeadlessHost();
        var world = host.World;
        var parent = UiBuilder.Rect(world, null, "Parent");
        parent.Stretch();
        var panel = UiBuilder.Panel(world, parent.Object, "Panel", new UiColor(0f, 0f, 0f, kind == "see-through" ? 0.9f : 1f));
        var cover = panel.Object.AddComponent<ViewCover>();
        if (kind == "faded by its parent") parent.Alpha = 0.5f;
        if (kind == "smaller than the view") panel.Rect.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(800f, 600f));
        if (kind == "hidden") panel.Object.SetActive(false);
        if (kind == "switched off") cover.Enabled = false;

        host.CoveredBudget = TimeSpan.FromSeconds(5);
        for (var i = 0; i < 3; i++) host.ShowFrame();

        Assert.Equal(covers, ViewCover.IsCovering(world));
        Assert.Equal(covers, host.LastFrameCovered);
        Assert.Equal(covers ? 3 * GameLoop.MaxFramesPerShownFrame : 3, host.WorldFrames);
    }
}
