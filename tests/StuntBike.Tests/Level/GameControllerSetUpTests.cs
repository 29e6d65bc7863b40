/*
 * Checks what the GameController has set up by the time StartLevel returns, and what follows
 * shortly after. The stored level, bike and list choice decide the outcome, so the tests write
 * them before the start. The level and the bike in play are copies of templates: a copy has the
 * template's name but IsTemplate is false. The sky, the celebration and the free mode bike are
 * read after one frame, and the HUD after two seconds.
 */
using StuntBike.Engine.Core;
using StuntBike.Engine.Rendering;
using StuntBike.Game.Level;
using StuntBike.Game.State;

namespace StuntBike.Tests.Level;

public class GameControllerSetUpTests
{
    [Fact]
    public void Level_mode_from_an_empty_store_plays_level_one_with_bike_one_and_shows_the_hud_after_two_seconds()
    {
        using var run = new LevelRun();
        var gc = run.StartLevel(GameMode.Level);

        Assert.NotNull(gc.NewLevel);
        Assert.False(gc.NewLevel!.IsTemplate);
        Assert.Equal(0, gc.NewLevel.GetComponent<LevelInfo>()!.index);
        Assert.NotNull(gc.Newplayer);
        Assert.False(gc.Newplayer!.IsTemplate);
        Assert.True(gc.Newplayer.ActiveInHierarchy);
        // The bike is a copy, so only its name can tell which template it was made from.
        Assert.Equal(gc.player[0]!.Name, gc.Newplayer.Name);
        Assert.Equal(gc.Levels_SpawnPoints[0]!.Transform.Position, gc.Newplayer.Transform.Position);
        Assert.Equal(gc.Levels_SpawnPoints[0]!.Transform.Position, gc.newTransform!.Transform.Position);
        Assert.Equal("1", gc.levelNo!.Text);
        Assert.Equal("0", gc.coinsText!.Text);
        Assert.True(gc.levelNoPanel!.ActiveSelf);
        // With nothing stored the volume is 1 and the far distance 200; each has to reach both its
        // slider and what the slider controls.
        Assert.Equal(1f, run.World.Audio.ListenerVolume);
        Assert.Equal(1f, gc.voulmeSlider!.Value);
        Assert.Equal(200f, gc.cameraSlider!.Value);
        Assert.Equal(200f, gc.camera!.FarClip);
        // Only the chosen level's template stays switched on.
        Assert.True(gc.Levels[0]!.ActiveSelf);
        Assert.All(gc.Levels.Skip(1), t => Assert.False(t!.ActiveSelf));

        // Looks at 1.9 s and again at 2.1 s, so the HUD must appear between the two.
        run.Host.RunSeconds(1.9f);
        Assert.False(gc.gamePlayUI!.ActiveSelf);
        run.Host.RunSeconds(0.2f);
        Assert.True(gc.gamePlayUI.ActiveSelf);
    }

    [Fact]
    public void Free_mode_copies_the_stored_level_places_no_bike_and_the_level_provides_the_ride()
    {
        using var run = new LevelRun();
        run.Prefs.CurrentLevel = 2;
        var gc = run.StartLevel(GameMode.Free);

        Assert.Equal(2, gc.NewLevel!.GetComponent<LevelInfo>()!.index);
        Assert.Null(gc.Newplayer);
        Assert.False(gc.levelNoPanel!.ActiveSelf);
        // The label is written even though its panel is hidden; it counts from 1, so index 2 reads
        // 3.
        Assert.Equal("3", gc.levelNo!.Text);

        // The FreeModeRider adds its bike while the frame runs, which is why no Player is looked
        // for before it.
        run.Host.Frame();
        var rider = gc.NewLevel.GetComponent<FreeModeRider>()!;
        Assert.NotNull(rider.bike);
        Assert.Same(rider.bike, run.World.FindWithTag("Player"));
        Assert.Equal(rider.start!.Transform.Position, rider.bike!.Transform.Position);
        Assert.Single(run.World.FindAllWithTag("Player"));
    }

    [Fact]
    public void In_level_mode_the_level_adds_no_second_bike()
    {
        using var run = new LevelRun();
        var gc = run.StartLevel(GameMode.Level);
        // Gives the level's FreeModeRider the same frame in which it would add a bike in free
        // mode.
        run.Host.Frame();
        Assert.Null(gc.NewLevel!.GetComponent<FreeModeRider>()!.bike);
        Assert.Same(gc.Newplayer, Assert.Single(run.World.FindAllWithTag("Player")));
    }

    /// <summary>
    /// The expected values rest on 20 levels and 6 bikes: 27 becomes 19, car 9 becomes 5, and
    /// negative numbers become 0. Adding a level or a bike changes these rows.
    /// </summary>
    [Theory]
    [InlineData(27, 0, 19, 0)]
    [InlineData(-4, 9, 0, 5)]
    [InlineData(3, -1, 3, 0)]
    public void Stored_indices_outside_the_templates_play_the_nearest_with_a_warning(int storedLevel, int storedCar, int level, int car)
    {
        using var run = new LevelRun();
        run.Prefs.CurrentLevel = storedLevel;
        run.Prefs.SelectedCar = storedCar;
        var gc = run.StartLevel(GameMode.Level);

        Assert.Equal(level, gc.NewLevel!.GetComponent<LevelInfo>()!.index);
        Assert.Equal(gc.player[car]!.Name, gc.Newplayer!.Name);
        Assert.Equal((level + 1).ToString(), gc.levelNo!.Text);
        Assert.True(run.World.Log.Contains(LogLevel.Warning, "templates"));
        // The saved keys stay as they were: only this run plays the nearest index.
        Assert.Equal(storedLevel, run.Prefs.CurrentLevel);
        // A corrected index must not stop the rest of the start, so the HUD still has to appear.
        run.Host.RunSeconds(2.1f);
        Assert.True(gc.gamePlayUI!.ActiveSelf);
    }

    /// <summary>
    /// The rows sit on both sides of the limit: 11 is the last index with the day sky, 12 the first
    /// with night.
    /// </summary>
    [Theory]
    [InlineData(0, "Day")]
    [InlineData(11, "Day")]
    [InlineData(12, "Night")]
    [InlineData(30, "Night")]
    public void The_level_chosen_last_on_the_list_picks_the_sky(int levelis, string sky)
    {
        using var run = new LevelRun();
        // This is kept apart from CurrentLevel, which stays at its default here, so the sky
        // follows the choice on the list and not the level being played.
        run.World.GetService<LevelListMemory>().Levelis = levelis;
        var gc = run.StartLevel();
        run.Host.Frame();
        Assert.Equal(sky, run.World.GetService<RenderSettings>().Sky.Name);
        Assert.Same(levelis > 11 ? gc.SkyBoxes[1] : gc.SkyBoxes[0], run.World.GetService<RenderSettings>().Sky);
    }

    [Fact]
    public void The_celebration_is_found_by_its_tag_and_its_first_child_is_the_effect()
    {
        using var run = new LevelRun();
        var gc = run.StartLevel();
        run.Host.Frame();
        Assert.NotNull(gc.WinParticle);
        Assert.Equal("FP", gc.WinParticle!.Tag);
        Assert.False(gc.WinParticle.IsTemplate);
        var effect = gc.WinParticle.Transform.GetChild(0).Object;
        // The effect waits switched off at the start, while the tagged object that holds it can
        // already be found.
        Assert.False(effect.ActiveSelf);
        Assert.NotNull(effect.GetComponent<ParticleSystem>());
    }

    [Fact]
    public void A_timed_level_shows_the_clock_and_an_untimed_one_does_not()
    {
        using var run = new LevelRun();
        var gc = run.StartLevel();
        Assert.False(gc.timerPanel!.ActiveSelf);

        using var timed = new LevelRun();
        // The test relies on the level with index 3 having a time budget above 0; the check below
        // tells when its data no longer does.
        timed.Prefs.CurrentLevel = 3;
        var tgc = timed.StartLevel();
        Assert.True(tgc.NewLevel!.GetComponent<LevelInfo>()!.timeBudget > 0f);
        Assert.True(tgc.timerPanel!.ActiveSelf);
    }

    [Theory]
    [InlineData(GameMode.Level)]
    [InlineData(GameMode.Free)]
    public void The_bike_settles_on_the_track_and_the_chase_camera_follows_it(int mode)
    {
        using var run = new LevelRun();
        var gc = run.StartLevel(mode);
        // Three seconds let the bike drop onto the track and the camera settle behind it before
        // positions are compared.
        run.Host.RunSeconds(3f);
        var bike = run.World.FindWithTag("Player")!;
        Assert.Same(bike.Transform, gc.cameraSwitcher!.Target);
        var fail = bike.GetComponent<StuntBike.Game.Level.Rules.LevelFail>()!;
        Assert.False(fail.isFail);
        // Level 1 starts on a slab whose top is at 0: the bike stands on it, not in the water 12 m below.
        Assert.InRange(bike.Transform.Position.Y, -0.5f, 1.5f);
        Assert.InRange(System.Numerics.Vector3.Distance(gc.camera!.Transform.Position, bike.Transform.Position), 3f, 9f);
    }
}
