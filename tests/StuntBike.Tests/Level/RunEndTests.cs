using StuntBike.Engine.Audio;
using StuntBike.Engine.Core;
using StuntBike.Engine.UI;
using StuntBike.Game.Bots;
using StuntBike.Game.Level.Rules;
using StuntBike.Game.Level;
using StuntBike.Game.State;

namespace StuntBike.Tests.Level;

/// <summary>
/// How a run ends, ridden for real by the ride bot on a short track that ends in the water: with the finish
/// gate just before the edge the bot finishes and then flies off, without it the bot just falls.
/// </summary>
public sealed class RunEndTests
{
    /// <summary>40 m of track, a checkpoint at 10 m (when asked for), the finish at 39 m (when asked for), no stopper.</summary>
    internal static string EdgeLevel(bool checkpoint, bool finish)
    {
        var items = new List<string> { "{\"kind\": \"coin\", \"at\": [2, 0, 20]}" };
        if (checkpoint) items.Add("{\"kind\": \"checkpoint\", \"at\": [0, 0, 10]}");
        // Without a finish at the edge, the finish stands on an island 40 m beyond it, out of reach.
        items.Add(finish ? "{\"kind\": \"finish\", \"at\": [0, 0, 39]}" : "{\"kind\": \"finish\", \"at\": [0, 0, 85]}");
        return "{ \"name\": \"Edge\", \"spawn\": {\"at\": [0, 0, 4], \"heading\": 0},"
            + " \"track\": [ {\"kind\": \"platform\", \"at\": [0, 0, 0], \"size\": [8, 1, 40]},"
            + " {\"kind\": \"platform\", \"at\": [0, 0, 80], \"size\": [8, 1, 10], \"join\": \"free\"} ],"
            + " \"items\": [ " + string.Join(", ", items) + " ] }";
    }

    /// <summary>Starts the level (two copies of it) and lets the bot ride until the bike's handler says so.</summary>
    internal static (LevelRun Run, GameController Gc) Ride(string level, Func<LevelFail, bool> until, int cash = 0, Action<LevelRun>? beforeRide = null, int selectedCar = 0, int currentLevel = 0)
    {
        var run = new LevelRun();
        run.UseLevels(level, level);
        run.Prefs.CurrentLevel = currentLevel;
        run.Prefs.UnlockLevel = 0;
        run.Prefs.SelectedCar = selectedCar;
        run.Prefs.TotalCash = cash;
        var gc = run.StartLevel(GameMode.Level);
        beforeRide?.Invoke(run);
        var spawn = gc.Levels_SpawnPoints[gc.LevelIndex]!.Transform;
        var bot = new RideBot(run.World, RideBot.Straight(spawn.Position, spawn.EulerAngles.Y, 300f)) { CruiseKmh = 55f };
        void Drive(World _) => bot.Drive();
        run.Host.BeforeFrame += Drive;
        var fail = run.World.FindFirst<LevelFail>()!;
        Assert.True(run.Host.RunUntil(() => until(fail), 30 * 60), $"the bike is at {fail.Transform.Position}");
        run.Host.BeforeFrame -= Drive;
        bot.Release();
        return (run, gc);
    }

    private static (LevelRun Run, GameController Gc) FinishThenFall(bool checkpoint, int cash = 0)
    {
        var (run, gc) = Ride(EdgeLevel(checkpoint, finish: true), f => f.isComplete, cash);
        var fail = run.World.FindFirst<LevelFail>()!;
        Assert.True(run.Host.RunUntil(() => fail.isFail, 10 * 60), $"no fall after the finish; the bike is at {fail.Transform.Position}");
        // Both panels up: the complete panel 3 s after the finish, the fall's panel 2.1 s after the fall.
        var fallPanel = checkpoint ? gc.RespawnPanel! : gc.levelFailPanel!;
        Assert.True(run.Host.RunUntil(() => gc.LevelComplete!.ActiveSelf && fallPanel.ActiveSelf, 6 * 60));
        return (run, gc);
    }

    [Fact]
    public void A_fall_after_the_finish_puts_the_failed_panel_on_top_and_try_again_replays()
    {
        var (run, gc) = FinishThenFall(checkpoint: false);
        using var _ = run;
        var tryAgain = LevelRun.ButtonIn(gc.levelFailPanel!, "Replay Button");
        UiCanvas.Of(run.World).BuildDrawList();
        Assert.True(gc.levelFailPanel!.GetComponent<UiRect>()!.DrawIndex > gc.LevelComplete!.GetComponent<UiRect>()!.DrawIndex);

        run.ClickOn(tryAgain);
        Assert.True(gc.loadingPanel!.ActiveSelf);
        Assert.Equal(0, run.Prefs.CurrentLevel);      // not the complete panel's NEXT LEVEL
        Assert.True(run.Host.RunUntil(() => run.World.FindFirst<GameController>() != gc, 40 * 60));
        Assert.Equal(0, run.Prefs.CurrentLevel);
    }

    [Fact]
    public void A_fall_after_the_finish_past_a_checkpoint_puts_the_respawn_panel_on_top_and_its_button_respawns()
    {
        var (run, gc) = FinishThenFall(checkpoint: true, cash: 600);
        using var _ = run;
        var crashed = run.World.FindFirst<LevelFail>()!.Object;
        run.ClickOn(LevelRun.ButtonIn(gc.RespawnPanel!, "Respawn Coins Button"));
        Assert.False(gc.loadingPanel!.ActiveSelf);     // NEXT LEVEL was not pressed
        Assert.Equal(0, run.Prefs.CurrentLevel);
        Assert.False(gc.RespawnPanel!.ActiveSelf);
        var bike = run.World.FindFirst<LevelFail>()!;
        Assert.NotSame(crashed, bike.Object);
        Assert.False(bike.isFail);
        Assert.Equal(10f, bike.Transform.Position.Z, 0);
    }

    public static TheoryData<string, bool, bool> Endings => new()
    {
        // ending, checkpoint on the track, finish on the track
        { "finish", false, true },
        { "fall", false, false },
        { "respawn countdown runs out", true, false },
    };

    [Theory]
    [MemberData(nameof(Endings))]
    public void Every_end_of_a_run_silences_every_music_track_after_the_music_button_switched_tracks(string ending, bool checkpoint, bool finish)
    {
        var (run, gc) = Ride(EdgeLevel(checkpoint, finish), f => finish ? f.isComplete : f.isFail, beforeRide: r =>
        {
            r.Host.RunSeconds(2.1f);               // the HUD is up
            r.Click("Music Button");
        });
        using var _ = run;
        Assert.Equal(1, gc.musicNo);
        Assert.True(gc.audioSources[1]!.Enabled);
        Assert.Equal(0.5f, gc.audioSources[1]!.Volume);

        SceneObject ended = finish ? gc.LevelComplete! : gc.levelFailPanel!;
        Assert.True(run.Host.RunUntil(() => ended.ActiveSelf, (checkpoint ? 25 : 5) * 60), ending);
        Assert.All(gc.gamePlayMusic!.Components.OfType<AudioSource>(), s => Assert.Equal(0f, s.Volume));
    }

    [Fact]
    public void A_paid_respawn_while_the_reward_counts_is_not_undone_when_the_reward_is_saved()
    {
        var (run, gc) = FinishThenFall(checkpoint: true, cash: 600);
        using var _ = run;
        var reward = gc.LevelComplete!.GetComponent<LevelCompleteReward>()!;
        Assert.False(reward.IsPaid);
        var before = run.Prefs.TotalCash;
        run.ClickOn(LevelRun.ButtonIn(gc.RespawnPanel!, "Respawn Coins Button"));
        Assert.Equal(before - Prices.Respawn, run.Prefs.TotalCash);

        Assert.True(run.Host.RunUntil(() => reward.IsPaid, 20 * 60));
        Assert.Equal(before - Prices.Respawn + reward.CarrierCoins, run.Prefs.TotalCash);
        Assert.Equal(run.Prefs.TotalCash.ToString(), reward.totalCoinsText!.Text);
    }
}
