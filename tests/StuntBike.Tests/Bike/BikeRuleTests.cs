using System.Numerics;
using StuntBike.Engine.Core;
using StuntBike.Game.Bike;

namespace StuntBike.Tests.Bike;

/// <summary>The bike's arithmetic with the figures the riding depends on.</summary>
public sealed class BikeRuleTests
{
    [Theory]
    [InlineData(0f, 20f)]
    [InlineData(50f, 10.5f)]
    [InlineData(100f, 1f)]
    [InlineData(180f, 1f)]
    public void Steering_limit_follows_the_default_curve(float kmh, float degrees)
    {
        var curve = BikeController.DefaultSteerCurve();
        Assert.Equal(degrees, curve.Evaluate(kmh), 4);
    }

    [Theory]
    [InlineData(1f, 0.8992806f)]
    [InlineData(-1f, -1f)]
    [InlineData(-0.5f, -0.5f)]
    [InlineData(0f, 0f)]
    public void Axis_throttle_stays_below_full_throttle_and_keeps_full_braking(float axis, float expected)
    {
        var v = BikeRules.AxisThrottle(axis);
        Assert.Equal(expected, v, 5);
        Assert.False(v > BikeRules.FullThrottle);
    }

    [Theory]
    // Pitch 300 (nose 60° up) would add 30000: clamped to +20000.
    [InlineData(300f, 30000f, 50000f)]
    // 20° of wheelie: +10000, under the clamp.
    [InlineData(340f, 30000f, 40000f)]
    // Exactly at the clamp.
    [InlineData(320f, 30000f, 50000f)]
    // Nose down or level: the spring keeps its current value.
    [InlineData(100f, 31234f, 31234f)]
    [InlineData(200f, 31234f, 31234f)]
    public void Wheelie_spring_is_clamped_and_needs_a_raised_nose(float pitch, float current, float expected)
    {
        Assert.Equal(expected, BikeRules.WheelieSpring(current, 30000, pitch));
    }

    [Fact]
    public void Reverse_torque_is_a_third_backwards_less_a_unit_per_kmh()
    {
        const float engineTorque = 300f;
        Assert.Equal(-100f, BikeRules.ReverseTorque(0f, engineTorque, 1f));
        Assert.Equal(3f - 100f, BikeRules.ReverseTorque(3f, engineTorque, 1f));
    }

    [Fact]
    public void Rear_slide_builds_by_0_025_to_0_9_at_a_standstill_and_recovers_within_18_steps()
    {
        var g = 0f;
        var seen = new List<float>();
        for (var i = 0; i < 60; i++)
        {
            g = BikeRules.SlideBuild(g, 0f);
            seen.Add(g);
        }
        Assert.Equal(0.025f, seen[0], 6);
        Assert.Equal(0.05f, seen[1], 6);
        Assert.Equal(0.075f, seen[2], 6);
        Assert.Equal(0.9f, g);
        Assert.Equal(0.1f, 1f - g, 5);
        var steps = 0;
        while (g > 0f && steps < 100)
        {
            g = BikeRules.SlideRecover(g);
            steps++;
        }
        Assert.Equal(0f, g);
        Assert.True(steps <= 18, $"took {steps} steps");
    }

    [Theory]
    [InlineData(90f)]
    [InlineData(150f)]
    public void A_faster_bike_slides_less(float kmh)
    {
        var g = 0f;
        for (var i = 0; i < 200; i++) g = BikeRules.SlideBuild(g, kmh);
        Assert.Equal(0.9f - kmh / 300f, g, 5);
    }

    [Theory]
    // First gear at 2000 rpm: 6000 ≥ 5000, the scan finds index 1 (4000).
    [InlineData(2000f, 0, 1)]
    // First gear at 2500 rpm: 7500 is past the redline and pinned to 5000; index 2 (3750) is the first below 5000.
    [InlineData(2500f, 0, 2)]
    // Top gear at 900 rpm: 1350 ≤ 1500, down to the highest gear above the floor (index 1: 1800).
    [InlineData(900f, 2, 1)]
    // Nothing to do in the band.
    [InlineData(1000f, 1, 1)]
    public void Gear_choice_jumps_to_the_first_gear_inside_the_band(float rearRpm, int gear, int expected)
    {
        var ratios = new[] { 3f, 2f, 1.5f };
        var engine = BikeRules.EngineRpm(rearRpm, ratios[gear], 7000f, 5000f);
        Assert.Equal(expected, BikeRules.ShiftGears(ratios, gear, engine, rearRpm, 5000f, 1500f));
    }

    [Fact]
    public void Engine_speed_past_the_redline_is_pinned()
    {
        Assert.Equal(6000f, BikeRules.EngineRpm(2000f, 3f, 7000f, 5000f));
        Assert.Equal(5000f, BikeRules.EngineRpm(2500f, 3f, 7000f, 5000f));
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(3.4166667f, 12.3f)]
    [InlineData(10f, 36f)]
    public void Displayed_speed_is_kmh_rounded_to_a_tenth(float metresPerSecond, float kmh)
    {
        Assert.Equal(kmh, BikeRules.DisplayedSpeed(metresPerSecond), 4);
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(60f, 0f, 0.2f)]
    // A roll of 20° (lean share 0.5) pushes the sum past 0.5: s is set to 0.5.
    [InlineData(60f, 20f, 0.5f)]
    [InlineData(60f, 4.5f, 0.2f)]
    // 120 km/h gives 0.4; with 9° of roll the sum passes 0.5 and s is cut to 0.5.
    [InlineData(120f, 9f, 0.5f)]
    [InlineData(120f, 351f, 0.5f)]
    [InlineData(120f, 0f, 0.4f)]
    public void Wheelie_height_term(float kmh, float roll, float expected)
    {
        Assert.Equal(expected, BikeRules.WheelieHeightTerm(kmh, roll), 5);
    }

    [Fact]
    public void Stick_pushed_fully_up_right_gives_length_one()
    {
        // The background's pivot is its lower-right corner: the upper-right corner is (0, h).
        var d = BikeRules.StickDeflection(new Vector2(0f, 200f), new Vector2(200f, 200f));
        Assert.Equal(0.7071f, d.X, 4);
        Assert.Equal(0f, d.Y);
        Assert.Equal(0.7071f, d.Z, 4);
        var centre = BikeRules.StickDeflection(new Vector2(-100f, 100f), new Vector2(200f, 200f));
        Assert.Equal(Vector3.Zero, centre);
    }
}
