/*
 * Steps a bike on a flat track and checks how held keys and axis values become throttle, lean,
 * braking, reverse and boost in the control hub and on the bike. Input set on the virtual controls
 * takes effect at the next step, so the tests change input, step, then assert. The reset tests
 * call the bike's reset directly and follow the pose, the kinematic hold and the ragdoll over the
 * next frames.
 */
using System.Numerics;
using StuntBike.Engine.Core;
using StuntBike.Engine.Input;
using StuntBike.Engine.UI;
using StuntBike.Game.Bike;
using StuntBike.Game.Level;
using StuntBike.Game.Level.Rules;

namespace StuntBike.Tests.Bike;

/// <summary>The keyboard handler reading the on-screen controls' virtual keys, and the bike reset.</summary>
public sealed class RiderControlTests
{
    /// <summary>
    /// The bike gets one second to settle before a test touches it. The caller owns the track and
    /// disposes it.
    /// </summary>
    private static BikeTrack Track()
    {
        var t = new BikeTrack(withRamp: false);
        t.Seconds(1f);
        return t;
    }

    [Fact]
    public void Axis_throttle_tops_out_at_0_8993_and_digit_2_gives_full_throttle()
    {
        using var t = Track();
        var hub = t.Hub!;
        t.Controls.AddToAxis("Vertical", 1f);
        t.Step();
        // A full axis value of 1 is divided by 1.112, which gives about 0.8993; only the digit key
        // reaches 1.
        Assert.Equal(1f / 1.112f, hub.Vertical, 5);
        Assert.Equal(0.8993f, hub.Vertical, 4);
        t.Controls.Press(Key.Digit2);
        t.Step();
        Assert.Equal(1f, hub.Vertical);
        t.Controls.Release(Key.Digit2);
        // Axis values add up, so 1 followed by -2 leaves -1. The negative side is not scaled by
        // 1.112 and arrives in full.
        t.Controls.AddToAxis("Vertical", -2f);
        t.Step();
        Assert.Equal(-1f, hub.Vertical);
    }

    [Theory]
    [InlineData(Key.F, Key.V, true)]
    [InlineData(Key.V, Key.F, true)]
    [InlineData(Key.E, Key.Q, false)]
    [InlineData(Key.Q, Key.E, false)]
    public void Lean_ramps_by_a_tenth_a_frame_and_drops_at_once(Key key, Key other, bool forward)
    {
        using var t = Track();
        var hub = t.Hub!;
        var sign = key is Key.F or Key.E ? 1f : -1f;
        // The flag picks the lean direction under test: F and V shift the mass lengthwise, E and Q
        // sideways.
        float Lean() => forward ? hub.VerticalMassShift : hub.HorizontalMassShift;
        t.Controls.Press(key);
        for (var i = 1; i <= 5; i++)
        {
            t.Step();
            Assert.Equal(sign * 0.1f * i, Lean(), 5);
        }
        // Five steps have brought the lean to 0.5; ten more would pass 1 without the limit, so
        // this checks the clamp.
        for (var i = 0; i < 10; i++) t.Step();
        Assert.Equal(sign, Lean());
        // Both held: +0.1 then −0.1, so the lean stays put.
        t.Controls.Press(other);
        t.Step();
        // At +1 the rise is clamped first and the fall then leaves 0.9. At -1 the rise gives -0.9
        // and the fall returns it to -1.
        Assert.Equal(key is Key.F or Key.E ? 0.9f : -1f, Lean(), 5);
        t.Controls.Release(key);
        t.Controls.Release(other);
        // There is no ramp on the way back: one frame without keys takes the lean to zero.
        t.Step();
        Assert.Equal(0f, Lean());
    }

    [Fact]
    public void Holding_Z_from_30_kmh_brakes_to_a_stop_then_reverses_and_releasing_ends_both()
    {
        using var t = Track();
        var hub = t.Hub!;
        var bike = t.Bike;
        t.Controls.AddToAxis("Vertical", 1f);
        Assert.True(t.Host.RunUntil(() => bike.bikeSpeed >= 30f, 1000));
        t.Controls.Press(Key.Z);
        t.Step();
        Assert.True(hub.rearBrakeOn);
        Assert.False(bike.isReverseOn);
        var frames = 0;
        // The cap of 2000 steps ends the loop if reverse never engages, and the assertion after it
        // then reports the failure.
        while (!bike.isReverseOn && frames++ < 2000)
        {
            Assert.True(hub.rearBrakeOn);
            t.Step();
        }
        Assert.True(bike.isReverseOn);
        Assert.True(bike.bikeSpeed <= 1f || hub.rearBrakeOn);
        // The next frame the brake is let go and the throttle drives backwards.
        t.Step();
        Assert.False(hub.rearBrakeOn);
        // The hub's throttle stays positive in reverse; the direction shows only in the body's
        // velocity, checked below against the bike's forward axis.
        Assert.Equal(1f / 1.112f, hub.Vertical, 5);
        t.Seconds(2f);
        Assert.True(Vector3.Dot(t.Body.Velocity, t.BikeObject.Transform.Forward) < -0.5f);
        t.Controls.Release(Key.Z);
        t.Step();
        Assert.False(bike.isReverseOn);
        Assert.False(hub.rearBrakeOn);
    }

    [Fact]
    public void Booster_drains_in_20_seconds_and_the_used_charge_is_cleared_once()
    {
        using var t = Track();
        var gcObj = new SceneObject(t.World, "GameController");
        var gc = gcObj.AddComponent<GameController>();
        var useButton = new SceneObject(t.World, "boosterButton");
        gc.boosterButton = useButton;
        var gauge = UiBuilder.Image(t.World, null, "boosterFiller", new Vector2(100f, 20f), UiColor.White);
        gc.boosterFiller = gauge;
        t.Prefs.Booter = true;
        t.Prefs.FillAmount = 1f;
        gauge.FillAmount = 1f;
        // The keyboard handler takes its gauge from the game controller here, so the controller
        // must be fully wired before this call.
        t.Keyboard!.Reset_Values();
        Assert.Same(gauge, t.Keyboard.boosterSlider);

        // Standing still: the charge drains while B is held, throttle or not.
        t.Controls.Press(Key.B);
        var frames = 0;
        while (gauge.FillAmount > 0f && frames < 1100)
        {
            t.Step();
            frames++;
            // The boost has to run in every frame except the one that empties the gauge.
            Assert.True(t.Bike.isBoost || gauge.FillAmount <= 0f, $"frame {frames}: fill {gauge.FillAmount}, brake {t.Hub!.rearBrakeOn}, reverse {t.Bike.isReverseOn}, bound {t.Keyboard.bikeController == t.Bike}");
        }
        Assert.Equal(0f, gauge.FillAmount);
        // Twenty seconds at 50 steps a second make 1000 steps, with five either way for rounding.
        Assert.InRange(frames, 995, 1005);
        // In the emptying frame the charge is only marked as used; it is still owned until the
        // following step clears it.
        Assert.True(t.Prefs.IsBoot);
        Assert.True(t.Prefs.Booter);

        // The next frame without a running boost clears the charge and refreshes the booster buttons.
        t.Step();
        Assert.False(t.Bike.isBoost);
        Assert.False(t.Prefs.Booter);
        Assert.False(t.Prefs.IsBoot);
        Assert.Equal(0f, t.Prefs.FillAmount);
        Assert.False(useButton.ActiveSelf);
        // Once: the refresh does not run again.
        useButton.SetActive(true);
        t.Step(10);
        Assert.True(useButton.ActiveSelf);
    }

    private static SceneObject Marker(BikeTrack t, Vector3 at, float heading)
    {
        var m = new SceneObject(t.World, "Checkpoint Marker") { Tag = "Point" };
        // The heading matters as much as the place, since a reset at a checkpoint copies both.
        m.Transform.SetPose(at, Transform.FromEuler(0f, heading, 0f));
        return m;
    }

    [Fact]
    public void Reset_of_a_crashed_bike_lifts_and_uprights_it_removes_the_ragdoll_and_shows_the_rider()
    {
        using var t = Track();
        var rider = t.BikeObject.GetComponent<RiderAnimation>()!;
        t.Bike.crashed = true;
        t.Step();
        var ragdoll = t.World.FindWithTag("Ragdoll");
        Assert.NotNull(ragdoll);
        Assert.False(rider.riderBody!.ActiveSelf);
        Assert.True(rider.ragdollLaunched);

        t.Body.IsKinematic = true;
        var tr = t.BikeObject.Transform;
        tr.SetPose(new Vector3(1f, 0.5f, 20f), Transform.FromEuler(10f, 45f, 80f));
        t.Bike.ResetOnButton();
        Assert.False(t.Bike.crashed);
        // The reset adds 1 m to the height, 0.5 to 1.5, and drops pitch and roll while keeping the
        // heading of 45°.
        Assert.Equal(new Vector3(1f, 1.5f, 20f), tr.Position);
        Assert.Equal(new Vector3(0f, 45f, 0f), RoundAngles(tr.EulerAngles));
        Assert.True(rider.riderBody.ActiveSelf);
        Assert.False(rider.ragdollLaunched);
        Assert.True(t.World.Log.Contains(LogLevel.Debug, "3"));
        // The ragdoll outlives the reset for a short time: it still exists after four steps and is
        // gone by the seventh.
        t.Step(4);
        Assert.False(ragdoll!.IsDestroyed);
        t.Step(3);
        Assert.True(ragdoll.IsDestroyed);
    }

    [Fact]
    public void Reset_with_a_checkpoint_moves_the_bike_above_the_marker_and_holds_it_still()
    {
        using var t = Track();
        Marker(t, new Vector3(2f, 0f, 50f), 90f);
        t.Step();
        t.Prefs.CheckPoint = true;
        t.Prefs.GameMode = 2;
        var levelFail = t.BikeObject.GetComponent<LevelFail>()!;
        levelFail.spawnPoint = t.World.FindWithTag("Point");
        t.Bike.ResetOnButton();
        var tr = t.BikeObject.Transform;
        Assert.Equal(new Vector3(2f, 1f, 50f), tr.Position);
        Assert.Equal(new Vector3(0f, 90f, 0f), RoundAngles(tr.EulerAngles));
        Assert.True(t.Body.IsKinematic);
        // The hold lasts more than 10 steps and has ended by 16, so the bike hangs at the
        // checkpoint before physics takes over.
        t.Step(10);
        Assert.True(t.Body.IsKinematic);
        Assert.Equal(new Vector3(2f, 1f, 50f), tr.Position);
        t.Step(6);
        Assert.False(t.Body.IsKinematic);
    }

    [Fact]
    public void Reset_without_a_checkpoint_rises_in_place_keeping_the_heading()
    {
        using var t = Track();
        t.Prefs.CheckPoint = false;
        var tr = t.BikeObject.Transform;
        t.Body.IsKinematic = true;
        tr.SetPose(new Vector3(0f, 0.4f, 5f), Transform.FromEuler(0f, 20f, 30f));
        // The body is handed back to physics before the reset, so the kinematic state asserted
        // below can only come from the reset itself.
        t.Body.IsKinematic = false;
        t.Bike.ResetOnButton();
        Assert.Equal(new Vector3(0f, 1.4f, 5f), tr.Position);
        Assert.Equal(new Vector3(0f, 20f, 0f), RoundAngles(tr.EulerAngles));
        Assert.True(t.Body.IsKinematic);
        Assert.Equal(0f, t.Hub!.Vertical);
        Assert.True(t.World.Log.Contains(LogLevel.Debug, "2"));
        t.Step(16);
        Assert.False(t.Body.IsKinematic);
    }

    private static Vector3 RoundAngles(Vector3 e)
    {
        // An angle just under a full turn, such as 359.8, rounds to 360 and wraps to 0, so it
        // equals an upright pose.
        static float R(float a) => MathF.Round(a) % 360f;
        return new Vector3(R(e.X), R(e.Y), R(e.Z));
    }
}
