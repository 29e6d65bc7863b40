/*
 * Checks coins, the fuel station, the refill panel and the checkpoint on bare objects made by
 * hand, without a level. The tests call the trigger methods directly, so no collision has to
 * happen, and run frames only to let components start or time pass. An object made with "Player",
 * or parented under one, stands for the bike; other objects must be ignored.
 */
using System.Numerics;
using StuntBike.Engine.Core;
using StuntBike.Engine.Physics;
using StuntBike.Engine.UI;
using StuntBike.Game.Level;
using StuntBike.Game.Level.Rules;

namespace StuntBike.Tests.Run;

public class PickupTests
{
    /// <summary>
    /// The burst starts switched off and as a child of the coin, so a pickup shows in two changes:
    /// it is switched on and it no longer has a parent, which keeps it apart from the coin that
    /// goes off.
    /// </summary>
    private static CoinsCollection Coin(RunWorld run, out SceneObject burst)
    {
        var coin = run.Make("coin");
        burst = run.Make("burst", parent: coin);
        burst.SetActive(false);
        var c = coin.AddComponent<CoinsCollection>();
        c.BlastParticle = burst;
        return c;
    }

    /// <summary>A level controller with only a coin label (it logs that there is no level to play).</summary>
    private static (GameController Controller, Label Coins) Controller(RunWorld run)
    {
        var obj = run.Make("GameController");
        // The object is off while its label is assigned, so the controller first wakes with
        // coinsText in place.
        obj.SetActive(false);
        var gc = obj.AddComponent<GameController>();
        var coins = run.Make("coins").AddComponent<Label>();
        gc.coinsText = coins;
        obj.SetActive(true);
        return (gc, coins);
    }

    [Fact]
    public void Coins_pay_only_the_bike_and_two_in_one_frame_add_200()
    {
        using var run = new RunWorld();
        run.Prefs.TotalCash = 50;
        var (_, coins) = Controller(run);
        var a = Coin(run, out var burstA);
        var b = Coin(run, out _);
        var bike = run.Make("bike", "Player");
        run.Host.Frame();

        // Made without "Player" and without a parent, so the coin has to stay and the balance has
        // to remain 50.
        a.OnTriggerEntered(run.Make("ragdoll leg"));
        Assert.True(a.Object.ActiveSelf);
        Assert.Equal(50, run.Prefs.TotalCash);

        var wheel = run.Make("wheel", parent: bike);
        a.OnTriggerEntered(bike);
        // The first coin was taken by the call above, so this one must add nothing. No frame runs
        // between the three calls, and the sum is 50 + 100 for a + 100 for b = 250.
        a.OnTriggerEntered(wheel); // a second part of the bike in the same step
        b.OnTriggerEntered(bike);
        Assert.Equal(250, run.Prefs.TotalCash);
        Assert.Equal("250", coins.Text);
        Assert.False(a.Object.ActiveSelf);
        Assert.True(burstA.ActiveSelf);
        Assert.Null(burstA.Transform.Parent);
    }

    [Fact]
    public void A_fuel_station_offers_a_refill_only_to_a_bike_that_stops_in_it_until_it_rides_off_and_only_once()
    {
        using var run = new RunWorld();
        var panel = run.Make("refill panel");
        panel.SetActive(false);
        var station = run.Make("station").AddComponent<RefillPoint>();
        station.RefillPanel = panel;
        var bike = run.Make("bike", "Player");
        var body = bike.AddComponent<RigidBody>();
        // Without gravity the bike does not fall while frames run, so its speed is just what the
        // test writes: 12 m/s (43.2 km/h) or zero.
        body.UseGravity = false;
        body.Velocity = new Vector3(0f, 0f, 12f);

        // Riding through at 43 km/h: no offer in the rider's way.
        station.OnTriggerEntered(bike);
        run.Host.RunFrames(10);
        Assert.False(panel.ActiveSelf);
        // Stopped, but beyond the station.
        station.OnTriggerExited(bike);
        // Stopped only after it has left, so low speed alone must not bring the offer; the bike
        // has to be inside as well.
        body.Velocity = Vector3.Zero;
        run.Host.RunFrames(5);
        Assert.False(panel.ActiveSelf);
        // Stopped in it (frame and belly both in the volume).
        var belly = run.Make("belly", parent: bike);
        station.OnTriggerEntered(bike);
        station.OnTriggerEntered(belly);
        run.Host.RunFrames(2);
        Assert.True(panel.ActiveSelf);
        // Riding off closes the offer once the whole bike is out; it is not made again in this run.
        station.OnTriggerExited(belly);
        // One part has left but the bike's own object is still inside, so the offer must stay open
        // until the next exit.
        Assert.True(panel.ActiveSelf);
        station.OnTriggerExited(bike);
        Assert.False(panel.ActiveSelf);
        // The bike is still at zero speed and inside again, the same conditions that opened the
        // panel before. Only the once-a-run rule can keep it closed now.
        station.OnTriggerEntered(bike);
        run.Host.RunFrames(5);
        Assert.False(panel.ActiveSelf);
    }

    /// <summary>
    /// The two rows sit on either side of the price. With 4999 the balance stays, the panel stays
    /// open and the notice shows; with 5000 the balance drops to 0, the panel closes and the notice
    /// stays hidden.
    /// </summary>
    [Theory]
    [InlineData(4999, false)]
    [InlineData(5000, true)]
    public void Refill_for_coins_needs_5000(int cash, bool refilled)
    {
        using var run = new RunWorld();
        run.Prefs.TotalCash = cash;
        Controller(run);
        var panel = run.Make("refill");
        panel.SetActive(false);
        var tank = panel.AddComponent<RefillTank>();
        var notEnough = run.Make("not enough", parent: panel);
        notEnough.SetActive(false);
        tank.NotEnoughCoins = notEnough;
        run.Host.Frame();
        panel.SetActive(true);

        tank.Refill_On_Coins();
        Assert.Equal(refilled ? 0 : cash, run.Prefs.TotalCash);
        Assert.Equal(!refilled, panel.ActiveSelf);
        Assert.Equal(!refilled, notEnough.ActiveSelf);
    }

    [Fact]
    public void Checkpoint_counts_only_the_bike_moves_the_marker_chimes_and_switches_itself_off_after_0_2_s()
    {
        using var run = new RunWorld();
        var (gc, _) = Controller(run);
        var marker = run.Make("marker", "Point");
        var text = run.Make("checkpoint text");
        text.SetActive(false);
        gc.newTransform = marker;
        gc.checkPointText = text;
        var cp = run.Make("checkpoint");
        // The marker must take both the position and the 30 degree heading from here, since a
        // respawned bike is placed by the marker.
        cp.Transform.SetPose(new System.Numerics.Vector3(3, 1, 50), Transform.FromEuler(0, 30, 0));
        var chime = cp.AddComponent<StuntBike.Engine.Audio.AudioSource>();
        chime.Clip = StuntBike.Game.Audio.SoundBank.CheckpointChime;
        var check = cp.AddComponent<CheckPoint>();
        run.Prefs.CheckPoint = true; // left over from an earlier run
        var bike = run.Make("bike", "Player");
        run.Host.Frame();
        // The stale value is gone after the first frame, so a true seen later can only come from
        // the trigger.
        Assert.False(run.Prefs.CheckPoint);

        check.OnTriggerEntered(run.Make("rock"));
        Assert.False(run.Prefs.CheckPoint);
        Assert.Equal(System.Numerics.Vector3.Zero, marker.Transform.Position);

        check.OnTriggerEntered(bike);
        Assert.True(run.Prefs.CheckPoint);
        Assert.True(chime.IsPlaying);
        Assert.True(text.ActiveSelf);
        Assert.Equal(new System.Numerics.Vector3(3, 1, 50), marker.Transform.Position);
        Assert.Equal(30f, marker.Transform.EulerAngles.Y, 3);
        // The two waits bracket the 0.2 s limit: still on at 0.15 s, off at 0.25 s.
        run.Host.RunSeconds(0.15f);
        Assert.True(cp.ActiveSelf);
        run.Host.RunSeconds(0.1f);
        Assert.False(cp.ActiveSelf);
        // IsPlaying speaks for the source, which stops with its object. In a ridden level the
        // mixer still sounds the chime to its end after that.
        Assert.False(chime.IsPlaying);
    }
}
