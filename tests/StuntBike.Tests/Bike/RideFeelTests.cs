using StuntBike.Engine.Core;
using StuntBike.Engine.Input;
using StuntBike.Game.Bike;
using StuntBike.Game.Level;
using StuntBike.Game.Scenes;
using StuntBike.Game.State;
using StuntBike.Tests.Storage;

namespace StuntBike.Tests.Bike;

/// <summary>
/// How the bikes feel under the keyboard on level 1 (8 m wide, water either side): a quick tap of a steering key
/// at speed nudges the bike instead of throwing it off the track, holding the key turns it, and with no input it
/// stands and rides upright and straight; on every bike full throttle with lean back rears it up and a hard front
/// brake with lean forward tips it onto the front wheel.
/// </summary>
public sealed class RideFeelTests : IDisposable
{
    private readonly TempFolder _folder = new();

    private HeadlessHost LevelOne(int bike)
    {
        var world = GameSetup.CreateWorld(_folder.File($"prefs{bike}.dat"));
        var prefs = world.Services.Get<SavedState>();
        prefs.GameMode = GameMode.Level;
        prefs.CurrentLevel = 0;
        prefs.SelectedCar = bike;
        var host = new HeadlessHost(world, 1f / 60f);
        world.StartScene(GamePlayScene.BuildIndex);
        return host;
    }

    private static float Heading(Transform t) => MathF.Atan2(t.Forward.X, t.Forward.Z) * 180f / MathF.PI;

    private static float Tilt(Transform t) => MathF.Acos(Math.Clamp(t.Up.Y, -1f, 1f)) * 180f / MathF.PI;

    [Theory]
    [InlineData(0.3f)]
    [InlineData(0.45f)]
    public void On_the_easiest_bike_a_tap_of_the_steering_key_at_speed_nudges_it_and_keeps_it_on_the_track(float tap)
    {
        const int bike = 0;
        var host = LevelOne(bike);
        var world = host.World;
        var input = world.Input;
        host.RunSeconds(1f);
        input.SetKey(Key.W, true);
        host.RunSeconds(3f);
        var b = world.FindFirst<BikeController>()!;
        Assert.InRange(b.bikeSpeed, 25f, 60f);
        input.SetKey(Key.D, true);
        host.RunSeconds(tap);
        input.SetKey(Key.D, false);
        host.RunSeconds(0.6f);
        var turned = Heading(b.Transform);
        // A nudge: the bike points a few degrees to the right (before: 15° to 40° for the same tap) ...
        Assert.InRange(turned, 1f, 12f);
        // ... and 1.5 s later it is still on the 8 m wide deck, upright, the rider on it.
        host.RunSeconds(1.5f);
        Assert.InRange(b.Transform.Position.X, 0.1f, 4f);
        Assert.True(b.Transform.Position.Y > -0.2f, $"bike {bike} fell off at {b.Transform.Position}");
        Assert.False(b.crashed);
        Assert.True(Tilt(b.Transform) < 20f);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Holding_a_steering_key_turns_and_the_bike_leans_into_the_turn(int bike)
    {
        var host = LevelOne(bike);
        var world = host.World;
        var input = world.Input;
        host.RunSeconds(1f);
        input.SetKey(Key.W, true);
        host.RunSeconds(2.5f);
        var b = world.FindFirst<BikeController>()!;
        input.SetKey(Key.A, true);
        host.RunSeconds(1.2f);
        Assert.False(b.crashed);
        // Turning left at 25-40 km/h: at least 15° of heading in 1.2 s, leaning left (right side up).
        Assert.True(Heading(b.Transform) < -15f, $"bike {bike} turned only to {Heading(b.Transform)}°");
        Assert.True(b.Transform.Right.Y > 0.05f);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Rear_brake_and_steer_at_speed_swing_the_tail_out_in_a_power_slide(int bike)
    {
        var host = LevelOne(bike);
        var world = host.World;
        var input = world.Input;
        host.RunSeconds(1f);
        input.SetKey(Key.W, true);
        host.RunSeconds(3.5f);
        input.SetKey(Key.W, false);
        input.SetKey(Key.X, true);
        input.SetKey(Key.D, true);
        var b = world.FindFirst<BikeController>()!;
        var slip = 0f;
        for (var i = 0; i < 90; i++)
        {
            host.Frame();
            var v = b.m_body!.Velocity;
            if (new System.Numerics.Vector2(v.X, v.Z).Length() < 2f) break;
            var travel = MathF.Atan2(v.X, v.Z) * 180f / MathF.PI;
            slip = MathF.Max(slip, Heading(b.Transform) - travel);
        }
        // The bike points well inside its path (with full grip the two differ by a degree or two), rider still on.
        Assert.True(slip > 25f, $"bike {bike}: the tail swung out by only {slip}°");
        Assert.False(b.crashed);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    public void Standing_and_riding_with_no_steer_stay_upright_and_straight(int bike)
    {
        var host = LevelOne(bike);
        var world = host.World;
        host.RunSeconds(3f);
        var b = world.FindFirst<BikeController>()!;
        var start = b.Transform.Position;
        host.RunSeconds(3f);
        Assert.True((b.Transform.Position - start).Length() < 0.05f, $"a standing bike moved to {b.Transform.Position}");
        Assert.True(Tilt(b.Transform) < 3f);
        world.Input.SetKey(Key.W, true);
        host.RunSeconds(4f);
        Assert.True(b.bikeSpeed > 30f);
        Assert.InRange(b.Transform.Position.X, -0.2f, 0.2f);
        Assert.InRange(b.Transform.Right.Y, -0.05f, 0.05f);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void A_bike_placed_at_the_spawn_point_settles_on_its_wheels_instead_of_being_thrown_up(int bike)
    {
        var host = LevelOne(bike);
        var world = host.World;
        host.Frame();
        var b = world.FindFirst<BikeController>()!;
        var start = b.Transform.Position.Y;
        var highest = start;
        var airborne = 0;
        for (var i = 0; i < 60; i++)
        {
            host.Frame();
            highest = MathF.Max(highest, b.Transform.Position.Y);
            if (!b.coll_rearWheel!.IsGrounded || b.isFrontWheelInAir) airborne++;
        }
        // The tall bikes' tyres reach lower than the spawn height; placed there unchanged, their springs started fully
        // compressed and threw them a metre up.
        Assert.Equal(0, airborne);
        Assert.True(highest - start < 0.05f, $"bike {bike} rose {highest - start} m after being placed");
    }

    private static float Pitch(Transform t) => MathF.Asin(Math.Clamp(t.Forward.Y, -1f, 1f)) * 180f / MathF.PI;

    private static float Roll(Transform t) => MathF.Asin(Math.Clamp(-t.Right.Y, -1f, 1f)) * 180f / MathF.PI;

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void Full_throttle_with_lean_back_lifts_the_front_wheel_without_falling_sideways(int bike)
    {
        var host = LevelOne(bike);
        var world = host.World;
        var input = world.Input;
        host.RunSeconds(1f);
        input.SetKey(Key.W, true);
        host.RunSeconds(1.5f);
        var b = world.FindFirst<BikeController>()!;
        input.SetKey(Key.Digit2, true);
        input.SetKey(Key.V, true);
        var lifted = false;
        var worstRoll = 0f;
        for (var i = 0; i < 90 && !lifted; i++)
        {
            host.Frame();
            worstRoll = MathF.Max(worstRoll, MathF.Abs(Roll(b.Transform)));
            lifted = Pitch(b.Transform) >= 15f && b.isFrontWheelInAir;
        }
        // Leaning back puts the weight 0.08 m behind the middle and 0.08 m to the side; the tall bike still rears up
        // on its rear wheel within 1.5 s and stays upright sideways while doing it.
        Assert.True(lifted, $"bike {bike}: the nose rose only to {Pitch(b.Transform)}°");
        Assert.True(worstRoll < 6f, $"bike {bike} tipped {worstRoll}° sideways on the way up");
        Assert.False(b.crashed);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void Hard_front_brake_with_lean_forward_from_30_kmh_lifts_the_rear_wheel_without_flipping(int bike)
    {
        var host = LevelOne(bike);
        var world = host.World;
        var input = world.Input;
        host.RunSeconds(1f);
        input.SetKey(Key.W, true);
        var b = world.FindFirst<BikeController>()!;
        Assert.True(host.RunUntil(() => b.bikeSpeed >= 30f, maxFrames: 600), "the bike never reached 30 km/h");
        input.SetKey(Key.W, false);
        input.SetKey(Key.S, true);
        input.SetKey(Key.F, true);
        var rearUp = 0;
        var noseDown = 0f;
        for (var i = 0; i < 90; i++)
        {
            host.Frame();
            if (!b.coll_rearWheel!.IsGrounded) rearUp++;
            noseDown = MathF.Min(noseDown, Pitch(b.Transform));
        }
        // The rear wheel comes off the ground for a moment with the nose pitched down ...
        Assert.True(rearUp >= 5 && noseDown < -4f, $"bike {bike}: rear wheel up for {rearUp} frames, nose down to {noseDown}°");
        // ... and the bike drops back onto both wheels instead of going over the bars.
        host.RunSeconds(1.5f);
        Assert.False(b.crashed);
        Assert.True(b.coll_rearWheel!.IsGrounded && b.coll_frontWheel!.IsGrounded);
        Assert.InRange(Pitch(b.Transform), -5f, 5f);
        Assert.True(Tilt(b.Transform) < 10f);
    }

    public void Dispose() => _folder.Dispose();
}
