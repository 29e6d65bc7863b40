using System.Numerics;
using StuntBike.Engine.Core;
using StuntBike.Game.Bots;
using StuntBike.Game.Level.Rules;
using StuntBike.Game.Level;
using StuntBike.Game.State;
using StuntBike.Tests.Level;

namespace StuntBike.Tests.Run;

/// <summary>
/// Whole runs of level 1 of the game's own files in the headless host, ridden by the ride bot through the
/// on-screen controls: the finish with its coins and reward, and a fall into the water after the checkpoint
/// that ends in a paid respawn at the checkpoint, clicked on the respawn panel.
/// </summary>
public sealed class LevelRunEndToEndTests
{
    private const int LevelOneCoins = 9;

    private static (LevelRun Run, GameController Controller) LevelOne(int cash)
    {
        var run = new LevelRun();
        run.Prefs.GameMode = GameMode.Level;
        run.Prefs.CurrentLevel = 0;
        run.Prefs.UnlockLevel = 0;
        run.Prefs.SelectedCar = 0;
        run.Prefs.TotalCash = cash;
        run.World.StartScene(GamePlayScene.BuildIndex);
        return (run, run.Controller);
    }

    private static int CoinsLeft(World world) => world.FindAll<CoinsCollection>(includeInactive: false).Count;

    private static LevelFail BikeInPlay(World world) => world.FindFirst<LevelFail>()!;

    [Fact]
    public void Bot_finishes_level_1_with_every_coin_and_the_complete_panel_pays_the_career_reward()
    {
        var (run, gc) = LevelOne(cash: 0);
        using var _ = run;
        var spawn = gc.Levels_SpawnPoints[0]!.Transform;
        var bot = new RideBot(run.World, RideBot.Straight(spawn.Position, spawn.EulerAngles.Y, 400f));
        run.Host.BeforeFrame += _ => bot.Drive();
        Assert.Equal(LevelOneCoins, CoinsLeft(run.World));

        Assert.True(run.Host.RunUntil(() => BikeInPlay(run.World).isComplete, 120 * 60),
            $"the bike stopped at {BikeInPlay(run.World).Transform.Position}");
        bot.Release();
        Assert.Equal(0, CoinsLeft(run.World));
        Assert.Equal(LevelOneCoins * 100, run.Prefs.TotalCash);
        Assert.Equal("900", gc.coinsText!.Text);
        Assert.True(run.Prefs.CheckPoint);
        Assert.False(gc.gamePlayUI!.ActiveSelf);

        // The panel 3 s later, with the unlock; then the count-up, and the balance saved at its end.
        Assert.False(gc.LevelComplete!.ActiveSelf);
        run.Host.RunSeconds(3.05f);
        Assert.True(gc.LevelComplete.ActiveSelf);
        Assert.Equal(1, run.Prefs.UnlockLevel);
        Assert.Equal(2, run.Prefs.Mode);
        var reward = gc.LevelComplete.GetComponent<LevelCompleteReward>()!;
        Assert.Equal(RunRuleParts.CareerRewardBase, reward.CarrierCoins);
        Assert.True(run.Host.RunUntil(() => run.Prefs.TotalCash != 900, 60 * 60));
        Assert.Equal(900 + RunRuleParts.CareerRewardBase, run.Prefs.TotalCash);
        Assert.Equal("500", reward.earndCoins!.Text);
        Assert.Equal("1400", reward.totalCoinsText!.Text);
        Assert.False(gc.levelFailPanel!.ActiveSelf);
        Assert.False(gc.RespawnPanel!.ActiveSelf);
        Assert.DoesNotContain(run.World.Log.Entries, e => e.Level == LogLevel.Exception);
    }

    [Fact]
    public void A_fall_into_the_water_after_the_checkpoint_opens_the_respawn_panel_and_500_coins_put_a_bike_at_the_checkpoint()
    {
        var (run, gc) = LevelOne(cash: 600);
        using var _ = run;
        var spawn = gc.Levels_SpawnPoints[0]!.Transform.Position;
        // Along the track past the checkpoint (z 50), then hard right off the edge into the water.
        var bot = new RideBot(run.World, [spawn, new Vector3(0f, 0f, 53f), new Vector3(40f, 0f, 75f)]);
        var riding = bot;
        run.Host.BeforeFrame += _ => riding?.Drive();
        var crashed = BikeInPlay(run.World);

        Assert.True(run.Host.RunUntil(() => crashed.isFail, 60 * 60), $"the bike stayed up at {crashed.Transform.Position}");
        bot.Release();
        riding = null;
        var fallAt = run.World.Time.Time;
        Assert.True(run.Prefs.CheckPoint);
        var cash = run.Prefs.TotalCash;
        Assert.True(cash >= 600 + 5 * 100, $"the first coin line pays: {cash}");
        var marker = gc.newTransform!.Transform.Position;
        Assert.InRange(marker.Z, 49f, 53f);

        Assert.True(run.Host.RunUntil(() => gc.RespawnPanel!.ActiveSelf, 5 * 60));
        Assert.InRange(run.World.Time.Time - fallAt, 2.08, 2.15);
        Assert.False(gc.levelFailPanel!.ActiveSelf);

        run.Click("Respawn Coins Button");
        Assert.False(gc.RespawnPanel!.ActiveSelf);
        Assert.Equal(cash - 500, run.Prefs.TotalCash);
        var fresh = BikeInPlay(run.World);
        Assert.NotSame(crashed, fresh);
        Assert.True(crashed.IsDestroyed);
        Assert.False(fresh.isFail);
        Assert.Equal(marker, fresh.Transform.Position);
        Assert.True(gc.gamePlayUI!.ActiveSelf);
        Assert.Same(fresh.Transform, gc.cameraSwitcher!.Target);
        Assert.True(gc.cameraSwitcher.Enabled);

        // The new bike rides on to the finish from the checkpoint; the old countdown never ends the run.
        riding = new RideBot(run.World, RideBot.Straight(marker, 0f, 300f));
        Assert.True(run.Host.RunUntil(() => fresh.isComplete, 60 * 60), $"the new bike stopped at {fresh.Transform.Position}");
        Assert.False(gc.levelFailPanel.ActiveSelf);
        Assert.DoesNotContain(run.World.Log.Entries, e => e.Level == LogLevel.Exception);
    }

    [Fact]
    public void Level_4_rides_through_its_gun_pickup_speed_pad_fuel_station_and_gun_removal_against_the_clock()
    {
        var run = new LevelRun();
        using var _ = run;
        run.Prefs.GameMode = GameMode.Level;
        run.Prefs.CurrentLevel = 3;
        run.Prefs.UnlockLevel = 3;
        run.World.StartScene(GamePlayScene.BuildIndex);
        var gc = run.Controller;
        var spawn = gc.Levels_SpawnPoints[3]!.Transform;
        // The jump after the hurdles needs more than the bot's usual 40 km/h.
        var bot = new RideBot(run.World, RideBot.Straight(spawn.Position, spawn.EulerAngles.Y, 400f)) { CruiseKmh = 55f };
        run.Host.BeforeFrame += _ => bot.Drive();
        var fail = BikeInPlay(run.World);
        var refill = run.World.FindAll<RefillTank>(includeInactive: true)[0].Object;
        var timer = gc.timerPanel!.GetComponent<Timer1>()!;
        Assert.Equal(120f, timer.time);
        var nitro = run.World.FindIncludingInactive("Nitro Button");

        Assert.True(run.Host.RunUntil(() => fail.gun!.ActiveSelf, 30 * 60), $"no gun at {fail.Transform.Position}");
        Assert.True(gc.shootingBtn!.ActiveSelf);
        Assert.Equal(0, run.Prefs.Gun);
        // Holding the fire button sends rounds up the track ahead of the bike.
        gc.findVKT();
        gc.Start_Shooting();
        run.Host.RunFrames(10);
        gc.Stop_Shooting();
        run.Host.RunFrames(5);
        var rounds = run.World.FindAll<StuntBike.Game.Weapons.Projectile>(includeInactive: false);
        Assert.InRange(rounds.Count, 1, 3);
        foreach (var r in rounds) Assert.True(r.Transform.Position.Z > fail.Transform.Position.Z + 6f, $"round at {r.Transform.Position}, bike at {fail.Transform.Position}");
        Assert.True(run.Host.RunUntil(() => nitro!.ActiveSelf, 30 * 60), $"no speed pad at {fail.Transform.Position}");
        Assert.True(run.Host.RunUntil(() => !fail.gun!.ActiveSelf, 30 * 60), $"no gun removal at {fail.Transform.Position}");
        // The gun is taken away just past the fuel station, which the bike rode through without stopping:
        // its refill offer did not get in the way.
        Assert.False(refill.ActiveSelf);
        Assert.Equal(1f, run.World.Time.TimeScale);
        Assert.False(gc.shootingBtn.ActiveSelf);
        Assert.Equal(1, run.Prefs.Gun);
        Assert.True(run.Host.RunUntil(() => fail.isComplete, 60 * 60), $"no finish from {fail.Transform.Position}");
        Assert.InRange(timer.time, 60f, 118f);
        var left = timer.time;
        run.Host.RunSeconds(1f);
        Assert.Equal(left, timer.time);
        Assert.DoesNotContain(run.World.Log.Entries, e => e.Level == LogLevel.Exception);
    }
}
