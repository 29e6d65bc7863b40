/*
 * Drives a bike from the catalog one physics step at a time and compares its torque, springs,
 * centre of mass, grip and pose with expected figures. A test gets a bike from Settled, writes
 * throttle, steering or requests into t.Hub, often sets the speed with At, calls Step and then
 * reads the controller, its wheels and the body. That order matters, because the bike acts on the
 * hub and the velocity only while a step runs. Springs, slide gain and centre of mass carry over
 * from step to step, so later figures in a test build on earlier ones.
 */
using System.Numerics;
using StuntBike.Engine.Core;
using StuntBike.Engine.Physics;
using StuntBike.Engine.Rendering;
using StuntBike.Game.Bike;

namespace StuntBike.Tests.Bike;

/// <summary>The bike's physics step on a real bike of the catalog, driven through the rider-input record.</summary>
public sealed class BikeStepTests
{
    /// <summary>A bike standing settled on the flat, nobody writing the record but the test.</summary>
    private static BikeTrack Settled(int bike = 0)
    {
        // With no keyboardControls on the track, nothing overwrites the hub values between steps.
        // The 1.5 s are 75 steps for the suspension to come to rest.
        var t = new BikeTrack(bike, withRamp: false, withInput: false);
        t.Seconds(1.5f);
        return t;
    }

    /// <summary>
    /// Replaces the whole velocity, vertical and sideways parts included, with one along the bike's
    /// nose; a negative speed rolls it backwards. A step changes the speed again, so call this
    /// right before each step that depends on it.
    /// </summary>
    private static void At(BikeTrack t, float kmh) => t.Body.Velocity = t.BikeObject.Transform.Forward * (kmh / 3.6f);

    [Theory]
    [InlineData(0f, 20f)]
    [InlineData(50f, 10.5f)]
    [InlineData(100f, 1f)]
    public void Steering_limit_by_speed_and_exactly_zero_without_steer(float kmh, float limit)
    {
        using var t = Settled();
        // The rule with the default keys (the garage's bikes bring keys of their own).
        t.Bike.wheelbarRestrictCurve = BikeController.DefaultSteerCurve();
        var hub = t.Hub!;
        hub.Horizontal = 1f;
        At(t, kmh);
        t.Step();
        Assert.Equal(limit, t.Bike.coll_frontWheel!.SteerAngle, 2);
        Assert.Equal(limit, t.Bike.tempMaxWheelAngle, 2);
        // Part steer scales the limit instead of being cut off at it: at 50 km/h, -0.5 * 10.5
        // gives -5.25 degrees.
        hub.Horizontal = -0.5f;
        At(t, kmh);
        t.Step();
        Assert.Equal(-0.5f * limit, t.Bike.coll_frontWheel.SteerAngle, 2);
        hub.Horizontal = 0f;
        At(t, kmh);
        t.Step();
        Assert.Equal(0f, t.Bike.coll_frontWheel.SteerAngle);
    }

    /// <summary>
    /// Pins the threshold from both sides: 0.9 still gives torque in proportion to the throttle,
    /// while 0.91 jumps to 1.2 times the engine torque and raises the angular drag to 20.
    /// </summary>
    [Fact]
    public void Throttle_0_9_drives_and_0_91_runs_the_full_throttle_block()
    {
        using var t = Settled();
        var hub = t.Hub!;
        var rear = t.Bike.coll_rearWheel!;
        hub.Vertical = 0.9f;
        t.Step();
        Assert.Equal(t.Bike.EngineTorque * 0.9f, rear.MotorTorque, 3);
        Assert.NotEqual(20f, t.Body.AngularDrag);
        Assert.Equal(t.Bike.normalCoM, t.Body.CenterOfMass.Y, 4);

        hub.Vertical = 0.91f;
        t.Step();
        Assert.Equal(t.Bike.EngineTorque * 1.2f, rear.MotorTorque, 3);
        Assert.Equal(20f, t.Body.AngularDrag);
        // The centre of mass goes back and down: z = −(wheelbase / −1.4 + 2), y = −(wheelbase / −2.8 + 1) − s.
        var bd = t.Bike.baseDistance;
        // A wheelbase of 1.4 would give z = -1 and, before s is taken off, y = -0.5. As s can only
        // lower the centre, the height is checked just against an upper bound.
        Assert.Equal(-(bd / -1.4f + 2f), t.Body.CenterOfMass.Z, 3);
        Assert.True(t.Body.CenterOfMass.Y <= -(bd / -2.8f + 1f) + 1e-4f);
    }

    /// <summary>
    /// The spring gains 500 for each degree the nose is raised, so 10 degrees add 5000, and the
    /// gain stops at 20000, which 40 degrees already reach.
    /// </summary>
    [Theory]
    // Nose 60° up: +30000 clamped to +20000.
    [InlineData(300f, 20000)]
    // Nose 10° up: +5000.
    [InlineData(350f, 5000)]
    // Level: unchanged.
    [InlineData(0f, 0)]
    public void Wheelie_spring_under_full_throttle(float pitch, int added)
    {
        using var t = Settled();
        // A kinematic body keeps the given pitch through both steps; a free one would start to
        // fall back and change the angle the spring is worked out from.
        t.Body.IsKinematic = true;
        t.BikeObject.Transform.Rotation = Transform.FromEuler(pitch, 0f, 0f);
        t.Hub!.Vertical = 1f;
        t.Step();
        Assert.Equal(t.Bike.normalRearSuspSpring + added, t.Bike.coll_rearWheel!.SuspensionSpring.Spring, 0);
        // Released, it relaxes by 500 a step.
        t.Hub.Vertical = 0f;
        t.Step();
        // Relaxing ends at the normal spring: 20000 extra leaves 19500 and 5000 leaves 4500, but
        // with nothing added the spring stays where it is.
        Assert.Equal(t.Bike.normalRearSuspSpring + Math.Max(0, added - 500), t.Bike.coll_rearWheel.SuspensionSpring.Spring, 0);
    }

    [Fact]
    public void Booster_multiplies_the_torque_and_changes_view_and_flame_only_with_throttle()
    {
        using var t = Settled();
        var hub = t.Hub!;
        var view = t.Camera!.RearViewCamera!;
        var flame = t.Bike.boostParticles[0]!.GetComponent<ParticleSystem>()!;
        t.Bike.isBoost = true;
        // The booster alone, without throttle, must leave the camera untouched.
        hub.Vertical = 0f;
        t.Step();
        Assert.Equal(60f, view.FieldOfView);
        Assert.False(view.MotionBlur);

        hub.Vertical = 0.5f;
        t.Step();
        // Half throttle gives 0.5 times the engine torque without the booster, so 2.5 means a
        // factor of five. The field of view widens gradually, by 20 * 0.1 = 2 degrees in this
        // first step, to 62.
        Assert.Equal(2.5f * t.Bike.EngineTorque, t.Bike.coll_rearWheel!.MotorTorque, 2);
        Assert.Equal(60f + 20f * 0.1f, view.FieldOfView, 3);
        Assert.True(view.MotionBlur);
        Assert.Equal(new Rgba(1f, 0.9215686f, 0.0156863f, 1f), flame.StartColor);
        Assert.Equal(0.5f, flame.StartLifetime);
        Assert.Equal(3f, flame.SimulationSpeed);

        t.Bike.isBoost = false;
        t.Step();
        Assert.Equal(0.5f * t.Bike.EngineTorque, t.Bike.coll_rearWheel.MotorTorque, 2);
        Assert.False(view.MotionBlur);
        Assert.Equal(new Rgba(0f, 0f, 1f, 1f), flame.StartColor);
        Assert.Equal(0.3f, flame.StartLifetime);
        Assert.Equal(1f, flame.SimulationSpeed);
    }

    [Fact]
    public void Reverse_request_waits_for_a_standstill_and_reverse_torque_is_a_third()
    {
        using var t = Settled();
        var hub = t.Hub!;
        hub.reverse = true;
        // While the bike still rolls, the request stays pending in the hub. The step at zero speed
        // consumes it, clearing hub.reverse and setting isReverseOn.
        At(t, 12.3f);
        t.Step();
        Assert.Equal(12.3f, t.Bike.bikeSpeed, 3);
        Assert.True(hub.reverse);
        Assert.False(t.Bike.isReverseOn);

        t.Body.Velocity = Vector3.Zero;
        t.Step();
        Assert.False(hub.reverse);
        Assert.True(t.Bike.isReverseOn);

        hub.Vertical = 1f;
        t.Body.Velocity = Vector3.Zero;
        t.Step();
        Assert.Equal(-t.Bike.EngineTorque / 3f, t.Bike.coll_rearWheel!.MotorTorque, 2);
        // Rolling backwards counts as a positive speed and weakens the reverse torque by one unit
        // per km/h: an engine torque of 300 gives -100 at rest and -97 at 3 km/h.
        At(t, -3f);
        t.Step();
        Assert.Equal(3f - t.Bike.EngineTorque / 3f, t.Bike.coll_rearWheel.MotorTorque, 2);
    }

    [Fact]
    public void Braking_dive_moves_the_centre_of_mass_within_its_caps()
    {
        using var t = Settled();
        var hub = t.Hub!;
        var bike = t.Bike;
        hub.Vertical = -1f;
        At(t, 40f);
        t.Step();
        Assert.Equal(bike.frontBrakePower, bike.coll_frontWheel!.BrakeTorque, 2);
        Assert.Equal(0f, bike.coll_rearWheel!.MotorTorque);
        Assert.Equal(0.05f, t.Body.CenterOfMass.Z, 4);
        // Each braking step raises the centre of mass by this much; a brake power of 2000 would
        // give 0.01. Holding the rear brake as well takes 0.0025 off in that step.
        var perStep = bike.frontBrakePower / 200000f;
        Assert.Equal(bike.normalCoM + perStep, t.Body.CenterOfMass.Y, 4);

        hub.rearBrakeOn = true;
        At(t, 40f);
        t.Step();
        Assert.Equal(bike.normalCoM + 2f * perStep - 0.0025f, t.Body.CenterOfMass.Y, 4);
        hub.rearBrakeOn = false;

        // Held long enough, the height climbs to the cap and stays there (it is looked at while the front wheel is
        // down: a bike that noses over far enough to lift it coasts, and coasting puts the height back).
        var highest = float.MinValue;
        for (var i = 0; i < 300; i++)
        {
            // The speed is restored before each step so that the bike keeps braking from 40 km/h
            // for all 300 steps instead of coming to a stop.
            At(t, 40f);
            t.Step();
            Assert.True(t.Body.CenterOfMass.Y <= -0.1f);
            if (!bike.isFrontWheelInAir) highest = MathF.Max(highest, t.Body.CenterOfMass.Y);
        }
        Assert.Equal(-0.1f, highest);

        // The forward shift is capped at mass / 1100 + 0.2 (on a fresh bike: six seconds of braking have stood this one on its nose).
        using var fresh = Settled();
        fresh.Hub!.Vertical = -1f;
        // Starting far beyond the cap lets a single step show the clamp; a mass of 220 would give
        // 0.2 + 0.2 = 0.4.
        fresh.Bike.CoM!.LocalPosition = new Vector3(0f, -0.3f, 5f);
        At(fresh, 40f);
        fresh.Step();
        Assert.Equal(fresh.Body.Mass / 1100f + 0.2f, fresh.Body.CenterOfMass.Z, 4);
    }

    [Fact]
    public void Braking_with_the_front_wheel_in_the_air_cuts_all_torque()
    {
        using var t = Settled();
        t.Body.IsKinematic = true;
        // Lifted by 3 m and held there by the kinematic body, the wheels cannot touch down. The
        // brake request then has no effect, and the centre of mass rests at its normal height with
        // no dive.
        t.BikeObject.Transform.Position += new Vector3(0f, 3f, 0f);
        t.Hub!.Vertical = -1f;
        t.Step();
        t.Step();
        Assert.True(t.Bike.isFrontWheelInAir);
        Assert.Equal(0f, t.Bike.coll_frontWheel!.BrakeTorque);
        Assert.Equal(0f, t.Bike.coll_rearWheel!.MotorTorque);
        Assert.Equal(t.Bike.normalCoM, t.Body.CenterOfMass.Y, 4);
    }

    [Fact]
    public void Front_spring_drops_when_the_brake_is_released_and_climbs_by_500()
    {
        using var t = Settled();
        var hub = t.Hub!;
        var front = t.Bike.coll_frontWheel!;
        var normal = t.Bike.normalFrontSuspSpring;
        Assert.Equal(normal, front.SuspensionSpring.Spring);
        hub.Vertical = -1f;
        At(t, 30f);
        t.Step();
        Assert.True(t.Bike.forgeBlocked);
        Assert.Equal(normal, front.SuspensionSpring.Spring);

        hub.Vertical = 0f;
        var seen = new List<float>();
        // The five steps beyond normal / 500 show that the spring stops at its normal value
        // instead of climbing on. A normal of 10000 would be reached at index 19.
        for (var i = 0; i < normal / 500 + 5; i++)
        {
            t.Step();
            seen.Add(front.SuspensionSpring.Spring);
        }
        Assert.False(t.Bike.forgeBlocked);
        // Dropped to 0 and raised by 500 in the same step, then 500 a step back to normal.
        Assert.Equal(500f, seen[0]);
        Assert.Equal(1000f, seen[1]);
        Assert.Equal(1500f, seen[2]);
        Assert.Equal(normal, seen[normal / 500 - 1]);
        Assert.Equal(normal, seen[^1]);
    }

    [Fact]
    public void Rear_brake_slide_builds_to_0_9_at_a_standstill_and_grip_returns_within_18_steps()
    {
        using var t = Settled();
        var hub = t.Hub!;
        var bike = t.Bike;
        hub.rearBrakeOn = true;
        var gains = new List<float>();
        for (var i = 0; i < 45; i++)
        {
            // Speed lowers the ceiling of the slide, so the bike is held at zero to reach the full
            // 0.9. At 0.025 a step that takes about 36 of the 45 steps, and the sideways stiffness
            // ends at 1 - 0.9 = 0.1.
            t.Body.Velocity = Vector3.Zero;
            t.Step();
            gains.Add(bike.stiffPowerGain);
        }
        Assert.Equal(0.025f, gains[0], 5);
        Assert.Equal(0.05f, gains[1], 5);
        Assert.Equal(0.9f, gains[^1]);
        Assert.Equal(0.1f, bike.coll_rearWheel!.SidewaysFriction.Stiffness, 4);
        Assert.Equal(bike.frontBrakePower * 0.5f, bike.coll_rearWheel.BrakeTorque, 2);
        // The rest of the curve is kept.
        Assert.Equal(WheelFrictionCurve.DefaultSideways.ExtremumSlip, bike.coll_rearWheel.SidewaysFriction.ExtremumSlip);

        hub.rearBrakeOn = false;
        var steps = 0;
        // The bound of 40 makes grip that fails to return show up as a failed assertion instead of
        // an endless loop.
        while (bike.coll_rearWheel.SidewaysFriction.Stiffness < 1f && steps < 40)
        {
            t.Step();
            steps++;
        }
        Assert.True(steps <= 18, $"grip took {steps} steps to return");
        Assert.Equal(1f, bike.coll_frontWheel!.SidewaysFriction.Stiffness);
        Assert.Equal(0f, bike.coll_rearWheel.BrakeTorque);
    }

    [Fact]
    public void Restart_puts_the_bike_upright_in_place_or_at_the_start()
    {
        using var t = Settled();
        var hub = t.Hub!;
        var tr = t.BikeObject.Transform;
        t.Body.IsKinematic = true;
        tr.SetPose(new Vector3(3f, 2f, 40f), Transform.FromEuler(0f, 30f, 50f));
        // A plain restart keeps x, z and the heading, lifts the bike by 0.1 and clears pitch and
        // roll. The full restart below ignores the current pose and uses a fixed start.
        hub.restartBike = true;
        t.Step();
        Assert.Equal(new Vector3(3f, 2.1f, 40f), tr.Position);
        var e = tr.EulerAngles;
        Assert.Equal(30f, e.Y, 2);
        // An angle a hair below zero reads as almost 360, so both ends of the circle count as
        // upright.
        Assert.True(e.X < 0.01f || e.X > 359.99f);
        Assert.True(e.Z < 0.01f || e.Z > 359.99f);
        Assert.Equal(new Vector3(0f, t.Bike.normalCoM, 0f), t.Body.CenterOfMass);

        hub.fullRestartBike = true;
        t.Step();
        Assert.Equal(new Vector3(0f, 1.1f, -11f), tr.Position);
        Assert.Equal(0f, tr.EulerAngles.Y, 2);
        Assert.Equal(Vector3.Zero, t.Body.Velocity);
    }

    [Fact]
    public void A_crashed_bike_ignores_throttle_and_steering_but_shows_its_speed()
    {
        using var t = Settled();
        var hub = t.Hub!;
        // Setting the flag directly tests the crashed state without a real fall. The speed must
        // still be refreshed although throttle and steering are ignored.
        t.Bike.crashed = true;
        hub.Vertical = 1f;
        hub.Horizontal = 1f;
        At(t, 20f);
        t.Step();
        Assert.Equal(0f, t.Bike.coll_rearWheel!.MotorTorque);
        Assert.Equal(0f, t.Bike.coll_frontWheel!.SteerAngle);
        Assert.Equal(20f, t.Bike.bikeSpeed, 3);
    }
}
