/*
 * Checks what follows a crash once a checkpoint has been reached. Crashed brings a stage to the
 * open respawn panel, where a countdown runs; a test then lets it run out into the failed panel,
 * or calls a respawn method that puts a fresh bike at the checkpoint marker. The last test needs
 * no stage and checks that the health refill flag is kept per world.
 */
using System.Numerics;
using StuntBike.Engine.Audio;
using StuntBike.Engine.Core;
using StuntBike.Engine.Input;
using StuntBike.Engine.Physics;
using StuntBike.Engine.UI.Touch;
using StuntBike.Game.Level.Rules;
using StuntBike.Game.State;

namespace StuntBike.Tests.Run;

public class RespawnTests
{
    /// <summary>
    /// Returns a stage with the respawn panel open, the marker at (3, 1, 50) and the given balance.
    /// The countdown is already running by then, so tests compare call counts instead of counting
    /// frames from zero.
    /// </summary>
    private static Stage Crashed(RunWorld run, int cash)
    {
        run.Prefs.GameMode = GameMode.Level;
        run.Prefs.TotalCash = cash;
        var stage = new Stage(run).Start();
        var cp = run.Make("checkpoint");
        cp.Transform.SetPose(new Vector3(3, 1, 50), Transform.FromEuler(0, 30, 0));
        var check = cp.AddComponent<CheckPoint>();
        // This frame has to come before the trigger: a checkpoint flag set earlier is cleared in
        // the first frame, and the crash would then not lead to the respawn panel.
        run.Host.Frame();
        check.OnTriggerEntered(stage.Bike!);
        // Emptied so that a test can tell whether the new bike refilled the bar.
        stage.Health.FillAmount = 0f;
        stage.Fail.OnTriggerEntered(run.Make("water", "LevelFail"));
        // The panel opens a little over 2 s after the fall, so 2.2 s is just enough.
        run.Host.RunSeconds(2.2f);
        Assert.True(stage.RespawnPanel.ActiveSelf);
        return stage;
    }

    [Fact]
    public void Countdown_ends_on_its_1002nd_call_in_the_failed_panel()
    {
        using var run = new RunWorld();
        var stage = Crashed(run, 0);
        var respawn = stage.Respawn;
        // The countdown advances one call a frame. At call 1001 the ring is full but the panel is
        // still open; the next call closes it, opens the failed panel and resets the ring to 0.
        Assert.True(run.Host.RunUntil(() => respawn.CountdownCalls == 1001, 1100));
        Assert.Equal(1f, stage.RespawnRing.FillAmount);
        Assert.True(stage.RespawnPanel.ActiveSelf);
        run.Host.Frame();
        Assert.Equal(1002, respawn.CountdownCalls);
        Assert.False(stage.RespawnPanel.ActiveSelf);
        Assert.True(stage.FailPanel.ActiveSelf);
        Assert.False(stage.Hud.ActiveSelf);
        Assert.Equal(0f, stage.RespawnRing.FillAmount);
        // Ten more frames must not raise the count, so the countdown has really stopped.
        run.Host.RunFrames(10);
        Assert.Equal(1002, respawn.CountdownCalls);
    }

    [Fact]
    public void With_499_coins_the_paid_respawn_takes_nothing_and_the_countdown_runs_on()
    {
        using var run = new RunWorld();
        var stage = Crashed(run, 499);
        var crashed = stage.Bike!;
        run.Host.RunFrames(5);
        var calls = stage.Respawn.CountdownCalls;
        // One coin short of the price of 500. The crashed bike is removed all the same, but no
        // payment is taken and the panel stays.
        stage.Respawn.ResPawnPlayer_OnCoins();
        run.Host.Frame();
        Assert.Equal(499, run.Prefs.TotalCash);
        Assert.True(crashed.IsDestroyed);
        Assert.True(stage.RespawnPanel.ActiveSelf);
        Assert.Equal(calls + 1, stage.Respawn.CountdownCalls);
        Assert.True(run.Host.RunUntil(() => stage.FailPanel.ActiveSelf, 1100));
    }

    [Fact]
    public void With_500_coins_a_fresh_bike_stands_at_the_checkpoint_held_0_2_s_with_a_full_health_bar()
    {
        using var run = new RunWorld();
        var stage = Crashed(run, 500);
        var crashed = stage.Bike!;
        // Payment, new bike, panel and HUD are all done inside this call, as the checks before the
        // next frame show; the old bike's destruction is checked only after a frame.
        stage.Respawn.ResPawnPlayer_OnCoins();
        Assert.Equal(0, run.Prefs.TotalCash);
        Assert.Equal("0", stage.Coins.Text);
        var fresh = stage.Respawn.Newplayer!;
        Assert.NotSame(crashed, fresh);
        Assert.False(stage.RespawnPanel.ActiveSelf);
        Assert.True(stage.Hud.ActiveSelf);
        Assert.Equal(new Vector3(3, 1, 50), fresh.Transform.Position);
        Assert.True(fresh.GetComponent<RigidBody>()!.IsKinematic);
        Assert.Equal(1f, run.World.Audio.ListenerVolume);

        run.Host.Frame();
        Assert.True(crashed.IsDestroyed);
        Assert.Equal(1f, stage.Health.FillAmount); // the new bike refilled the empty bar
        // The refill request is used up by the new bike, so it cannot fill the bar a second time.
        Assert.False(Respawn.isHealth);
        Assert.False(fresh.GetComponent<LevelFail>()!.isFail);
        run.Host.RunSeconds(0.25f);
        Assert.False(fresh.GetComponent<RigidBody>()!.IsKinematic);
        // More frames than the 1002 calls of a full countdown, so one still running would have
        // opened the failed panel by now.
        run.Host.RunFrames(1100);
        Assert.False(stage.FailPanel.ActiveSelf); // the countdown was cancelled
    }

    [Fact]
    public void Video_respawn_leaves_an_empty_health_bar_empty_and_does_not_hold_the_bike()
    {
        using var run = new RunWorld();
        var stage = Crashed(run, 0);
        // This only notes the request, by the mark and the reward name; the bike comes back with
        // the separate ResPawnPlayer call below.
        stage.Respawn.ReSpwanOnVideo();
        Assert.Equal(1, run.Prefs.Store.GetInt(PrefsKeys.VideoMarkRespawn));
        Assert.Equal("Respawn", run.Prefs.Reward);
        Assert.True(run.World.Log.Contains(LogLevel.Debug, "not available"));

        var touch = TouchControls.Of(run.World);
        touch.Press(Key.Digit2); // a finger still on the full-throttle button
        stage.Respawn.ResPawnPlayer(); // what the watched video calls
        Assert.True(touch.PanelVisible); // the controls are back for the new bike
        run.Host.Frame();
        touch.GetKey(Key.Digit2); // a press let go before the frame read it still counts as one tap
        run.Host.Frame();
        Assert.False(touch.GetKey(Key.Digit2)); // and then the old press does not carry over
        var fresh = stage.Respawn.Newplayer!;
        Assert.False(fresh.GetComponent<RigidBody>()!.IsKinematic);
        run.Host.RunFrames(3);
        // Unlike the paid respawn, this one asks for no refill, so the bar emptied in Crashed
        // stays at 0.
        Assert.Equal(0f, stage.Health.FillAmount);
        Assert.False(stage.RespawnPanel.ActiveSelf);
        Assert.True(stage.Hud.ActiveSelf);
    }

    [Fact]
    public void Respawn_without_a_checkpoint_marker_logs_and_the_run_still_ends_in_the_failed_panel()
    {
        using var run = new RunWorld();
        var stage = Crashed(run, 800);
        // Both places that can supply the marker are cleared. With 800 coins the price is covered,
        // so the unchanged balance comes from the missing marker and not from a lack of money.
        stage.Respawn.RespawnPosition = null;
        stage.Controller.newTransform = null;
        stage.Respawn.ResPawnPlayer_OnCoins();
        Assert.True(run.World.Log.Contains(LogLevel.Error, "checkpoint marker"));
        Assert.Equal(800, run.Prefs.TotalCash);
        Assert.True(run.Host.RunUntil(() => stage.FailPanel.ActiveSelf, 1100));
    }

    [Fact]
    public void The_health_refill_flag_is_shared_by_the_panels_of_one_game_only()
    {
        var a = new World(1);
        var b = new World(2);
        a.Tick(1 / 60f);
        // The static flag belongs to the world that ticked last on this thread. True is stored for
        // a; after b ticks the same property reads b's false, and after a ticks again it reads
        // true.
        Respawn.isHealth = true;
        b.Tick(1 / 60f);
        Assert.False(Respawn.isHealth); // another game running on the same thread
        a.Tick(1 / 60f);
        Assert.True(Respawn.isHealth);
        Respawn.isHealth = false;
        Assert.False(a.GetService<RespawnFlags>().IsHealth);
    }
}
