/*
 * Fires one round from a gun mounted on a posed bike and checks the streak drawn for it: visible,
 * registered for rendering, long, and lying along the flight ahead of the round. The three
 * headings and pitches make sure the alignment follows the gun and does not hold for one world
 * direction only.
 */
using System.Numerics;
using StuntBike.Engine.Core;
using StuntBike.Engine.Rendering;
using StuntBike.Game.Level.Rules;
using StuntBike.Game.Weapons;
using StuntBike.Tests.Run;

namespace StuntBike.Tests.Weapons;

public sealed class TracerRoundTests
{
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(90f, 0f)]
    [InlineData(215f, -12f)]
    public void Fired_round_is_drawn_as_a_long_streak_along_its_flight_from_the_muzzle(float heading, float pitch)
    {
        using var run = new RunWorld();
        var bike = run.Make("bike", "Player");
        bike.Transform.SetPose(new Vector3(3f, 2f, -4f), Transform.FromEuler(new Vector3(pitch, heading, 0f)));
        var gun = GunFactory.AddGun(bike, new Vector3(0.2f, 1f, 0.5f));
        var shooting = bike.AddComponent<CarShooting>();
        gun.SetActive(true);
        // The rig gets one frame before the trigger and another after it; the round is looked up
        // only then.
        run.Host.Frame();
        shooting.OnTriggerDwon();
        run.Host.Frame();

        var round = Assert.Single(run.World.FindAll<Projectile>());
        var muzzle = gun.Transform.Find("muzzle")!;
        var streak = round.Object.GetComponentInChildren<MeshRenderer>();
        Assert.NotNull(streak);
        Assert.Contains(streak, run.World.GetService<RenderRegistry>().Renderers);
        Assert.True(streak.Visible);

        // A capsule runs along its own y axis: that axis must lie along the flight, and the shape must be long.
        var flight = round.Transform.Forward;
        // The dot product of two unit vectors is the cosine of their angle, so 0.999 allows about
        // 2.6 degrees.
        Assert.True(Vector3.Dot(flight, muzzle.Forward) > 0.999f, $"round flies {flight}, muzzle faces {muzzle.Forward}");
        Assert.Equal(MeshShape.Capsule, streak.Shape);
        Assert.True(Vector3.Dot(streak.Transform.Up, flight) > 0.999f, $"streak axis {streak.Transform.Up}, flight {flight}");
        Assert.InRange(streak.Size.Y, 2f, 5f);
        Assert.InRange(streak.Size.X, 0.2f, 0.5f);

        // The streak starts at the round and reaches ahead, so it never pokes back through the bike.
        var ahead = Vector3.Dot(streak.Transform.Position - round.Transform.Position, flight);
        // The streak is placed by its centre, so it must sit half its length ahead: a length of 4
        // would mean 2, with the rear end at the round.
        Assert.Equal(streak.Size.Y * 0.5f, ahead, 3);
        // The small negative bound only absorbs rounding; the round may not be behind the muzzle.
        Assert.True(Vector3.Dot(round.Transform.Position - muzzle.Position, flight) >= -1e-3f);
    }
}
