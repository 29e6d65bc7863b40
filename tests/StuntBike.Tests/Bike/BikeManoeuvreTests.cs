using System.Numerics;
using StuntBike.Engine.Core;
using StuntBike.Engine.Input;
using StuntBike.Game.Bike;
using StuntBike.Game.Garage;

namespace StuntBike.Tests.Bike;

/// <summary>
/// Every bike of the garage, ridden with the keyboard on flat ground, does the stunts a player expects of it: full
/// throttle with lean back lifts the front wheel and letting go brings it down again; full throttle alone rides a wheelie
/// that settles instead of flipping, and leaning back raises it further; the front brake with lean
/// forward from 30 km/h lifts the rear wheel and the bike drops back onto both; the front brake stops the bike from
/// 50 km/h in a short distance, and held to a standstill never throws the rider over the front; and the card's
/// figures (top speed, 0-50 km/h) are what the bike does.
/// </summary>
public sealed class BikeManoeuvreTests
{
    public static TheoryData<int> Bikes()
    {
        var data = new TheoryData<int>();
        for (var i = 0; i < BikeCatalog.LoadDesigns(new Log()).Count; i++) data.Add(i);
        return data;
    }

    private static BikeTrack Track(int bike)
    {
        var t = new BikeTrack(bike, withRamp: false, open: true);
        t.Controls.KeyboardEnabled = true;
        t.Seconds(1f);
        return t;
    }

    private static float Pitch(BikeTrack t) => MathF.Asin(Math.Clamp(t.BikeObject.Transform.Forward.Y, -1f, 1f)) * 180f / MathF.PI;

    private static void ReachSpeed(BikeTrack t, float kmh)
    {
        t.World.Input.SetKey(Key.W, true);
        for (var i = 0; i < 600 && t.Bike.bikeSpeed < kmh; i++) t.Step();
        Assert.True(t.Bike.bikeSpeed >= kmh, $"the bike never reached {kmh} km/h");
    }

    /// <summary>
    /// From 15 km/h, full throttle and lean back until the nose is 15° up with the rear wheel on the ground (at
    /// most 2.5 s); returns the worst sideways tilt on the way up.
    /// </summary>
    private static float LiftWheelie(BikeTrack t, int bike)
    {
        var input = t.World.Input;
        ReachSpeed(t, 15f);
        input.SetKey(Key.W, false);
        input.SetKey(Key.Digit2, true);
        input.SetKey(Key.V, true);
        var up = false;
        var worstTilt = 0f;
        for (var i = 0; i < 125 && !up; i++)
        {
            t.Step();
            up = Pitch(t) >= 15f && t.Bike.isFrontWheelInAir && t.Bike.coll_rearWheel!.IsGrounded;
            worstTilt = MathF.Max(worstTilt, MathF.Abs(t.BikeObject.Transform.Right.Y) * 57.3f);
        }
        Assert.True(up, $"bike {bike}: the nose rose only to {Pitch(t)}° in 2.5 s");
        return worstTilt;
    }

    [Theory]
    [MemberData(nameof(Bikes))]
    public void Full_throttle_with_lean_back_wheelies_and_letting_go_brings_the_front_wheel_down(int bike)
    {
        using var t = Track(bike);
        var input = t.World.Input;
        var worstTilt = LiftWheelie(t, bike);
        Assert.True(worstTilt < 8f, $"bike {bike} tipped {worstTilt}° sideways on the way up");
        t.Seconds(0.3f);
        // Nobody steered: the wheelie runs straight on.
        var heading = MathF.Atan2(t.BikeObject.Transform.Forward.X, t.BikeObject.Transform.Forward.Z) * 180f / MathF.PI;
        Assert.True(MathF.Abs(heading) < 3f, $"bike {bike} turned {heading:0.0}° in the wheelie with no steering");

        input.SetKey(Key.Digit2, false);
        input.SetKey(Key.V, false);
        var down = false;
        for (var i = 0; i < 100 && !down; i++)
        {
            t.Step();
            down = Pitch(t) < 5f && !t.Bike.isFrontWheelInAir && t.Bike.coll_rearWheel!.IsGrounded;
        }
        Assert.True(down, $"bike {bike}: 2 s after letting go the nose is still at {Pitch(t)}°");
        Assert.False(t.Bike.crashed);
    }

    [Theory]
    [MemberData(nameof(Bikes))]
    public void Leaning_forward_at_full_throttle_brings_a_wheelie_down_within_about_a_second(int bike)
    {
        using var t = Track(bike);
        var input = t.World.Input;
        LiftWheelie(t, bike);

        // The throttle stays wide open; only the lean changes from back to forward.
        input.SetKey(Key.V, false);
        input.SetKey(Key.F, true);
        var from = Pitch(t);
        var steps = 0;
        while (steps < 100 && (t.Bike.isFrontWheelInAir || !t.Bike.coll_frontWheel!.IsGrounded))
        {
            t.Step();
            steps++;
        }
        Assert.True(steps * GameTime.FixedStep <= 1.2f, $"bike {bike}: {steps * GameTime.FixedStep:0.00} s after leaning forward from {from:0}° the front wheel is not down (nose at {Pitch(t):0}°)");
        t.Seconds(1f);
        Assert.False(t.Bike.crashed);
        Assert.True(t.Bike.coll_frontWheel!.IsGrounded && t.Bike.coll_rearWheel!.IsGrounded, $"bike {bike}: the front wheel lifted again (nose at {Pitch(t):0}°)");
        Assert.True(t.Bike.bikeSpeed > 30f, $"bike {bike} slowed to {t.Bike.bikeSpeed} km/h with the throttle open");
    }

    [Theory]
    [MemberData(nameof(Bikes))]
    public void Holding_the_wheelie_key_for_5_s_rides_a_wheelie_with_the_rider_on_instead_of_flipping(int bike)
    {
        using var t = Track(bike);
        var input = t.World.Input;
        ReachSpeed(t, 15f);
        input.SetKey(Key.W, false);
        input.SetKey(Key.Digit2, true);
        var highest = 0f;
        for (var i = 0; i < 250; i++)
        {
            t.Step();
            highest = MathF.Max(highest, Pitch(t));
            Assert.False(t.Bike.crashed, $"bike {bike} threw its rider {(i + 1) * GameTime.FixedStep:0.00} s into the wheelie, nose at {Pitch(t):0}°");
        }
        Assert.True(highest < 60f, $"bike {bike}: the nose went up to {highest:0}° on the wheelie key alone");
        Assert.True(Pitch(t) > 10f && t.Bike.isFrontWheelInAir, $"bike {bike}: after 5 s on the wheelie key the nose is at {Pitch(t):0}°");
    }

    /// <summary>
    /// A held wheelie rides smoothly on its rear tyre: once the front wheel is up, the rear one stays on the ground
    /// step after step for 4 s and, held, carries the bike's weight, instead of the suspension reading the rolling speed along its
    /// raised axis as compression and hopping the bike along on its tail.
    /// </summary>
    [Theory]
    [MemberData(nameof(Bikes))]
    public void A_held_wheelie_rolls_on_its_rear_tyre_without_hopping(int bike)
    {
        using var t = Track(bike);
        var input = t.World.Input;
        ReachSpeed(t, 15f);
        input.SetKey(Key.W, false);
        input.SetKey(Key.Digit2, true);
        for (var i = 0; i < 125 && !(t.Bike.isFrontWheelInAir && Pitch(t) > 10f); i++) t.Step();
        Assert.True(t.Bike.isFrontWheelInAir, $"bike {bike}: the wheelie key did not lift the front wheel (nose at {Pitch(t):0}°)");

        var weight = t.Body.Mass * 9.81f;
        var rear = t.Bike.coll_rearWheel!;
        float least = float.MaxValue, most = 0f;
        for (var i = 0; i < 200; i++)
        {
            t.Step();
            Assert.True(rear.GetGroundHit(out var hit), $"bike {bike}: the rear wheel left the ground {(i + 1) * GameTime.FixedStep:0.00} s into the wheelie at {t.Bike.bikeSpeed:0} km/h, nose at {Pitch(t):0}°");
            // The load is weighed once the nose has climbed to where the wheelie holds (about a second).
            if (i < 75 || !t.Bike.isFrontWheelInAir) continue;
            least = MathF.Min(least, hit.Force);
            most = MathF.Max(most, hit.Force);
        }
        Assert.True(least > 0.7f * weight && most < 1.3f * weight,
            $"bike {bike}: the rear tyre's load ran from {least:0} N to {most:0} N under a weight of {weight:0} N");
        Assert.True(Pitch(t) > 10f && t.Bike.isFrontWheelInAir, $"bike {bike}: the wheelie ended (nose at {Pitch(t):0}°)");
    }

    [Theory]
    [MemberData(nameof(Bikes))]
    public void Leaning_back_in_a_held_wheelie_raises_the_nose_and_sitting_up_lets_it_settle_back(int bike)
    {
        using var t = Track(bike);
        var input = t.World.Input;
        ReachSpeed(t, 15f);
        input.SetKey(Key.W, false);
        input.SetKey(Key.Digit2, true);
        t.Seconds(2.5f);
        var held = Pitch(t);
        input.SetKey(Key.V, true);
        t.Seconds(1f);
        var leaned = Pitch(t);
        Assert.True(leaned > held + 10f, $"bike {bike}: leaning back took the wheelie only from {held:0}° to {leaned:0}°");
        input.SetKey(Key.V, false);
        var settled = float.NaN;
        for (var i = 0; i < 250 && float.IsNaN(settled); i++)
        {
            t.Step();
            if (Pitch(t) < held + 10f) settled = (i + 1) * GameTime.FixedStep;
        }
        Assert.True(settled <= 4f, $"bike {bike}: 5 s after sitting up the nose is still at {Pitch(t):0}° (it held at {held:0}°, lean back took it to {leaned:0}°)");
        t.Seconds(0.5f);
        Assert.False(t.Bike.crashed, $"bike {bike} threw its rider after the lean back");
        Assert.InRange(Pitch(t), 10f, held + 10f);
        Assert.True(t.Bike.isFrontWheelInAir, $"bike {bike}: the wheelie ended when the rider sat up with the throttle still open");
    }

    [Theory]
    [MemberData(nameof(Bikes))]
    public void Front_brake_with_lean_forward_from_30_kmh_lifts_the_rear_wheel_and_the_bike_lands_on_both(int bike)
    {
        using var t = Track(bike);
        var input = t.World.Input;
        ReachSpeed(t, 30f);
        input.SetKey(Key.W, false);
        input.SetKey(Key.S, true);
        input.SetKey(Key.F, true);
        var rearUp = 0;
        var noseDown = 0f;
        for (var i = 0; i < 90; i++)
        {
            t.Step();
            if (!t.Bike.coll_rearWheel!.IsGrounded) rearUp++;
            noseDown = MathF.Min(noseDown, Pitch(t));
        }
        Assert.True(rearUp >= 5 && noseDown < -5f, $"bike {bike}: rear wheel up for {rearUp} steps, nose down to {noseDown}°");
        input.SetKey(Key.S, false);
        input.SetKey(Key.F, false);
        t.Seconds(1.5f);
        Assert.False(t.Bike.crashed);
        Assert.True(t.Bike.coll_rearWheel!.IsGrounded && t.Bike.coll_frontWheel!.IsGrounded);
        Assert.InRange(Pitch(t), -5f, 5f);
    }

    [Theory]
    [MemberData(nameof(Bikes))]
    public void The_front_brake_slows_the_bike_from_50_kmh_to_walking_pace_within_20_m(int bike)
    {
        using var t = Track(bike);
        var input = t.World.Input;
        ReachSpeed(t, 50f);
        input.SetKey(Key.W, false);
        input.SetKey(Key.S, true);
        var from = t.BikeObject.Transform.Position;
        for (var i = 0; i < 250 && t.Bike.bikeSpeed > 5f; i++) t.Step();
        var distance = Vector3.Distance(from, t.BikeObject.Transform.Position);
        // Far harder than the 0.3 g of a front tyre that locked at once (30 m), the rider still on.
        Assert.True(t.Bike.bikeSpeed <= 5f);
        Assert.InRange(distance, 5f, 20f);
        Assert.False(t.Bike.crashed);
    }

    public static TheoryData<int, float> BikesAndBrakingSpeeds()
    {
        var data = new TheoryData<int, float>();
        for (var i = 0; i < BikeCatalog.LoadDesigns(new Log()).Count; i++)
            foreach (var kmh in new[] { 30f, 40f, 45f, 60f }) data.Add(i, kmh);
        return data;
    }

    [Theory]
    [MemberData(nameof(BikesAndBrakingSpeeds))]
    public void The_front_brake_held_to_a_standstill_stops_the_bike_on_both_wheels_with_the_rider_on(int bike, float kmh)
    {
        // A hard stop may stand the bike on its nose for a moment, never over it.
        using var t = Track(bike);
        var input = t.World.Input;
        ReachSpeed(t, kmh);
        input.SetKey(Key.W, false);
        input.SetKey(Key.S, true);
        var noseDown = 0f;
        for (var i = 0; i < 250; i++)
        {
            t.Step();
            noseDown = MathF.Min(noseDown, Pitch(t));
            Assert.False(t.Bike.crashed, $"bike {bike} threw its rider {i * 0.02f:0.00} s into the stop from {kmh} km/h, nose at {Pitch(t):0}°");
        }
        Assert.True(t.Bike.bikeSpeed < 1f);
        Assert.True(t.Bike.coll_rearWheel!.IsGrounded && t.Bike.coll_frontWheel!.IsGrounded, $"bike {bike} stands at {Pitch(t):0}° (lowest {noseDown:0}°)");
        Assert.InRange(Pitch(t), -5f, 5f);
    }

    [Theory]
    [MemberData(nameof(Bikes))]
    public void The_properties_card_gives_the_time_to_50_kmh_and_the_speed_the_bike_reaches(int bike)
    {
        using var t = Track(bike);
        var bikeFigures = BikeSpecs.Of(BikeCatalog.LoadDesigns(new Log())[bike]);
        t.World.Input.SetKey(Key.W, true);
        var time = 0f;
        var zeroTo50 = float.NaN;
        for (var i = 0; i < 750; i++)
        {
            t.Step();
            time += GameTime.FixedStep;
            if (float.IsNaN(zeroTo50) && t.Bike.bikeSpeed >= 50f) zeroTo50 = time;
        }
        Assert.InRange(zeroTo50, bikeFigures.ZeroTo50Seconds * 0.85f, bikeFigures.ZeroTo50Seconds * 1.25f);
        // After 15 s the bike has covered most of the way to its top speed, and never more.
        Assert.True(t.Bike.bikeSpeed <= bikeFigures.TopSpeedKmh * 1.02f, $"bike {bike} reached {t.Bike.bikeSpeed} km/h, its card says {bikeFigures.TopSpeedKmh}");
        Assert.True(t.Bike.bikeSpeed >= bikeFigures.TopSpeedKmh * 0.75f, $"bike {bike} reached only {t.Bike.bikeSpeed} km/h in 15 s, its card says {bikeFigures.TopSpeedKmh}");
    }
}
