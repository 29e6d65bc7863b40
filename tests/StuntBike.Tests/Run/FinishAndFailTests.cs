/*
 * Exercises the rules that end or alter a run: the finish, falls, hurdles, the gun and the
 * stoppers. Each test starts a Stage in its own RunWorld and hands LevelFail's trigger or
 * collision handler an object directly, without riding into it; the object's tag, the second
 * argument of Make, selects the rule. Immediate effects are asserted straight after the call.
 * Delayed ones are checked just before and just after they are due, so the RunSeconds calls add up
 * and changing one shifts the later checks.
 */
using StuntBike.Engine.Core;
using StuntBike.Engine.Physics;
using StuntBike.Game.Level.Rules;
using StuntBike.Game.State;

namespace StuntBike.Tests.Run;

public class FinishAndFailTests
{
    [Fact]
    public void Finish_runs_once_and_shows_the_panel_and_unlocks_3_s_later_not_at_the_trigger()
    {
        using var run = new RunWorld();
        run.Prefs.GameMode = GameMode.Level;
        run.Prefs.CurrentLevel = 2;
        run.Prefs.UnlockLevel = 2;
        var stage = new Stage(run).Start();
        var finish = run.Make("finish", "LevelComplete");
        // The HUD has to be showing before the finish, or the later check that it is hidden would
        // prove nothing.
        run.Host.RunSeconds(2.5f); // the HUD is up

        stage.Fail.OnTriggerEntered(finish);
        Assert.True(stage.Fail.isComplete);
        Assert.True(stage.Hub.rearBrakeOn);
        Assert.False(stage.Hud.ActiveSelf);
        Assert.True(stage.WinChild.ActiveSelf);
        Assert.True(stage.CompleteMusic.ActiveSelf);
        Assert.False(stage.Bike!.GetComponent<StuntBike.Engine.Audio.AudioSource>()!.Enabled);
        Assert.False(stage.CompletePanel.ActiveSelf);

        run.Host.RunSeconds(1f);
        // This comes 1 s into the 3 s wait. If it restarted the wait, the panel would open at 4 s
        // and the check at 3.1 s would fail.
        stage.Fail.OnTriggerEntered(finish); // a second finish volume
        run.Host.RunSeconds(1.9f);
        // It is now 2.9 s after the first trigger, so both the panel and the unlock must still be
        // pending.
        Assert.False(stage.CompletePanel.ActiveSelf);
        Assert.Equal(2, run.Prefs.UnlockLevel);

        run.Host.RunSeconds(0.2f);
        Assert.True(stage.CompletePanel.ActiveSelf);
        Assert.Equal(3, run.Prefs.UnlockLevel);
        Assert.Equal(0f, stage.Music.Volume);
        Assert.Equal(2, run.Prefs.Mode);
        Assert.Equal(2, run.Prefs.CurrentLevelCarrierMode);

        // A second finish routine begun at 1 s would have ended by now and could have raised the
        // unlocked level again.
        run.Host.RunSeconds(5f);
        Assert.Equal(3, run.Prefs.UnlockLevel); // once
    }

    [Fact]
    public void Five_hurdle_hits_are_survived_and_the_sixth_ends_the_run()
    {
        using var run = new RunWorld();
        run.Prefs.GameMode = GameMode.Level;
        var stage = new Stage(run).Start();
        for (var i = 0; i < 5; i++)
        {
            // Every hit needs a new hurdle, because a hurdle loses its tag when it is hit.
            var hurdle = run.Make("hurdle " + i, "hurdel");
            stage.Fail.OnCollisionEntered(new Collision(hurdle, default, default, default));
            Assert.Equal(SceneObject.Untagged, hurdle.Tag);
        }
        // One hit leaves the bar at 0.8, so five steps of that size bring it to about zero; the
        // rule needs a remainder above zero here, so that the sixth hit is the one that ends the
        // run.
        Assert.True(stage.Health.FillAmount > 0f);
        // This is longer than the delay before the failed panel, so a fail wrongly started by the
        // fifth hit would show.
        run.Host.RunSeconds(3f);
        Assert.Equal(0, stage.Fail.FailRoutinesStarted);
        Assert.False(stage.FailPanel.ActiveSelf);
        Assert.True(run.World.Log.Contains(LogLevel.Debug, "collied with hurdel"));

        var sixth = run.Make("hurdle 6", "hurdel");
        stage.Fail.OnCollisionEntered(new Collision(sixth, default, default, default));
        Assert.Equal(1, stage.Fail.FailRoutinesStarted);
        run.Host.RunSeconds(2.2f);
        Assert.True(stage.FailPanel.ActiveSelf);
    }

    [Fact]
    public void A_hurdle_hit_once_is_no_longer_a_hurdle()
    {
        using var run = new RunWorld();
        var stage = new Stage(run).Start();
        var hurdle = run.Make("hurdle", "hurdel");
        var hit = new Collision(hurdle, default, default, default);
        stage.Fail.OnCollisionEntered(hit);
        // The same object now carries the untagged tag, so this call must cost nothing; a second
        // deduction would leave 0.6.
        stage.Fail.OnCollisionEntered(hit);
        Assert.Equal(0.8f, stage.Health.FillAmount, 5);
    }

    [Theory]
    [InlineData(GameMode.Level, true, true)]   // checkpoint passed in level mode: respawn offer
    [InlineData(GameMode.Level, false, false)] // no checkpoint yet: failed
    [InlineData(GameMode.Free, true, false)]   // free mode never offers a respawn
    public void A_fall_opens_the_respawn_panel_or_the_failed_panel_2_1_s_after_the_trigger(int mode, bool checkpoint, bool respawn)
    {
        using var run = new RunWorld();
        run.Prefs.GameMode = mode;
        var stage = new Stage(run).Start();
        // The checkpoint is stored after the stage has started, so nothing done during the start
        // can overwrite the case under test.
        run.Prefs.CheckPoint = checkpoint;
        var water = run.Make("water", "LevelFail");

        stage.Fail.OnTriggerEntered(water);
        Assert.True(stage.Fail.isFail);
        run.Host.RunSeconds(0.12f);
        Assert.True(stage.Bike!.GetComponent<RigidBody>()!.IsKinematic);
        // With the 0.12 s before, this makes 2.07 s, just short of the 2.1 s delay; the 0.06 s
        // below brings it to 2.13 s, just past it.
        run.Host.RunSeconds(1.95f);
        Assert.False(stage.RespawnPanel.ActiveSelf);
        Assert.False(stage.FailPanel.ActiveSelf);
        run.Host.RunSeconds(0.06f);
        Assert.Equal(respawn, stage.RespawnPanel.ActiveSelf);
        Assert.Equal(!respawn, stage.FailPanel.ActiveSelf);
    }

    [Fact]
    public void Gun_pickup_shows_the_gun_and_fire_button_and_the_removal_volume_hides_them()
    {
        using var run = new RunWorld();
        var stage = new Stage(run).Start();
        var gun = run.Make("gun", parent: stage.Bike);
        // The gun starts hidden, so its being visible later is the pickup's doing.
        gun.SetActive(false);
        stage.Fail.gun = gun;
        var pickup = run.Make("pickup", "bullets");
        stage.Fail.OnTriggerEntered(pickup);
        Assert.False(pickup.ActiveSelf);
        Assert.True(gun.ActiveSelf);
        Assert.True(stage.ShootingBtn.ActiveSelf);
        // The stored value runs opposite to what one might expect: 0 while the gun is shown and 1
        // once it is taken away.
        Assert.Equal(0, run.Prefs.Gun);

        stage.Fail.OnTriggerEntered(run.Make("removal", "HideGun"));
        Assert.False(gun.ActiveSelf);
        Assert.False(stage.ShootingBtn.ActiveSelf);
        Assert.Equal(1, run.Prefs.Gun);
    }

    [Fact]
    public void Stoppers_freeze_the_bike_or_make_it_kinematic()
    {
        using var run = new RunWorld();
        var stage = new Stage(run).Start();
        var body = stage.Bike!.GetComponent<RigidBody>()!;
        // The order matters: this stopper locks the body through its constraints and leaves it
        // non-kinematic, which can only be seen before the second stopper makes it kinematic.
        stage.Fail.OnTriggerEntered(run.Make("stop", "end"));
        Assert.Equal(BodyConstraints.FreezeAll, body.Constraints);
        Assert.False(body.IsKinematic);
        stage.Fail.OnTriggerEntered(run.Make("stop", "Finish"));
        Assert.True(body.IsKinematic);
    }
}
