/*
 * Tests the path from the fire button to a hit. CarShooting holds the trigger state,
 * WeaponController picks a launcher by index, and Launcher creates projectiles from a template at
 * its fire rate. ArmedBike builds this chain with the gun hidden, so nothing fires until a test
 * shows it. Tests then step frames and read ShotsFired, the flash and the live projectiles. The
 * last test repeats the check on the gun that GunFactory builds.
 */
using System.Numerics;
using StuntBike.Engine.Core;
using StuntBike.Game.Level.Rules;
using StuntBike.Game.Weapons;

namespace StuntBike.Tests.Run;

public class WeaponTests
{
    /// <summary>
    /// Counts every OnShot call, so a projectile that reports the same hit twice shows up as 2.
    /// </summary>
    private sealed class Target : Behaviour, IShootable
    {
        public int Hits;

        public void OnShot(Projectile projectile) => Hits++;
    }

    /// <summary>A bike with a hidden gun (controller, one launcher at 10 shots a second, a muzzle flash) and its trigger finger.</summary>
    private static (SceneObject Bike, SceneObject Gun, Launcher Launcher, CarShooting Shooting, SceneObject Flash) ArmedBike(RunWorld run)
    {
        var bike = run.Make("bike", "Player");
        var gun = run.Make("gun", parent: bike);
        var controller = gun.AddComponent<WeaponController>();
        var barrel = run.Make("barrel", parent: gun);
        var launcher = barrel.AddComponent<Launcher>();
        launcher.FireRate = 10f;
        var flash = run.Make("flash", parent: barrel);
        launcher.MuzzleEffect = flash;
        // A template rather than a live object, so only launched rounds are found when the tests
        // look for projectiles.
        var shot = run.World.CreateTemplate("shot");
        shot.AddComponent<Projectile>().Speed = 50f;
        launcher.ProjectileTemplate = shot;
        controller.Launchers.Add(launcher);
        gun.SetActive(false);
        // The gun is already hidden at this point, so the trigger component has to find its weapon
        // on an inactive child.
        var shooting = bike.AddComponent<CarShooting>();
        return (bike, gun, launcher, shooting, flash);
    }

    [Fact]
    public void Holding_fire_shoots_at_the_fire_rate_only_while_the_gun_is_out_and_stops_on_release()
    {
        using var run = new RunWorld();
        var (_, gun, launcher, shooting, flash) = ArmedBike(run);
        run.Host.Frame();

        shooting.OnTriggerDwon();
        run.Host.RunFrames(30);
        Assert.Equal(0, launcher.ShotsFired); // the gun is still hidden: no pickup yet

        gun.SetActive(true);
        // The button has been held since before the gun appeared, so the first shot comes in this
        // very frame without a new press.
        run.Host.Frame();
        Assert.Equal(1, launcher.ShotsFired);
        Assert.True(flash.ActiveSelf);
        run.Host.RunFrames(59); // one second held in all
        // 60 frames at 60 a second make 1 s, or 10 shots at this rate; the eleventh is allowed
        // because the first shot comes at once.
        Assert.InRange(launcher.ShotsFired, 10, 11);
        // One second is shorter than a round's lifetime, so every shot fired must still exist.
        Assert.Equal(launcher.ShotsFired, run.World.FindAll<Projectile>().Count);

        shooting.OnTriggerUp();
        var fired = launcher.ShotsFired;
        run.Host.RunFrames(30);
        Assert.Equal(fired, launcher.ShotsFired);
        Assert.False(flash.ActiveSelf);
    }

    [Fact]
    public void Paused_game_fires_nothing()
    {
        using var run = new RunWorld();
        var (_, gun, launcher, shooting, _) = ArmedBike(run);
        gun.SetActive(true);
        run.Host.Frame();
        shooting.OnTriggerDwon();
        run.Host.Frame();
        // The count is taken after one live frame with the trigger held, so the pause is tested in
        // the middle of firing and not before it.
        var fired = launcher.ShotsFired;
        run.World.Time.TimeScale = 0f;
        run.Host.RunFrames(60);
        Assert.Equal(fired, launcher.ShotsFired);
    }

    /// <summary>
    /// The list holds one launcher, so only index 0 is valid; -1 and 1 are the nearest values
    /// outside it.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(1)]
    [InlineData(5)]
    public void Launching_with_the_index_outside_the_list_does_nothing(int index)
    {
        using var run = new RunWorld();
        var (bike, gun, launcher, shooting, _) = ArmedBike(run);
        gun.SetActive(true);
        gun.GetComponent<WeaponController>()!.CurrentIndex = index;
        run.Host.Frame();
        shooting.OnTriggerDwon();
        run.Host.RunFrames(10);
        Assert.Equal(0, launcher.ShotsFired);
        Assert.Equal(0, run.World.Log.Count(LogLevel.Exception));
    }

    [Fact]
    public void Fire_button_without_a_weapon_controller_on_the_bike_does_nothing()
    {
        using var run = new RunWorld();
        var bike = run.Make("bike", "Player");
        var shooting = bike.AddComponent<CarShooting>();
        run.Host.Frame();
        shooting.OnTriggerDwon();
        run.Host.RunFrames(10);
        // No weapon is found, so the field stays null and pressing fire must cope with that.
        Assert.Null(shooting.weapon);
        Assert.Equal(0, run.World.Log.Count(LogLevel.Exception));
    }

    [Fact]
    public void Projectile_flies_straight_ignores_its_shooter_hits_a_target_once_and_is_removed()
    {
        using var run = new RunWorld();
        var (bike, gun, launcher, shooting, _) = ArmedBike(run);
        gun.SetActive(true);
        // Height 1 and no rotation make the flight easy to check: Z grows along the shot while Y
        // has to stay at 1.
        bike.Transform.SetPose(new Vector3(0, 1, 0), Quaternion.Identity);
        run.Host.Frame();
        Assert.True(launcher.Launch());
        var shot = run.World.FindFirst<Projectile>()!;
        // The owner is the whole bike and not the gun, which is what lets the round ignore every
        // part of its shooter.
        Assert.Equal(bike.Transform, shot.Owner);

        run.Host.RunFrames(30); // half a second at 50 m/s along +z
        // 50 m/s for 0.5 s gives 25 m; the metre either way covers one frame of travel, about 0.83
        // m.
        Assert.InRange(shot.Transform.Position.Z, 24f, 26f);
        Assert.Equal(1f, shot.Transform.Position.Y, 4);

        shot.Hit(gun); // its own gun: no hit
        Assert.Null(shot.HitObject);

        var crate = run.Make("crate");
        var target = crate.AddComponent<Target>();
        shot.Hit(crate);
        // The second report comes before the spent round has been removed, so the round itself
        // must remember that it has hit.
        shot.Hit(crate);
        Assert.Equal(1, target.Hits);
        run.Host.Frame();
        Assert.True(shot.IsDestroyed);
    }

    [Fact]
    public void Unspent_projectile_is_removed_after_its_lifetime()
    {
        using var run = new RunWorld();
        var (_, gun, launcher, _, _) = ArmedBike(run);
        gun.SetActive(true);
        run.Host.Frame();
        launcher.Launch();
        var shot = run.World.FindFirst<Projectile>()!;
        // The two runs bracket the lifetime: alive at 1.9 s, gone by 2.1 s.
        run.Host.RunSeconds(1.9f);
        Assert.False(shot.IsDestroyed);
        run.Host.RunSeconds(0.2f);
        Assert.True(shot.IsDestroyed);
    }

    [Fact]
    public void Built_gun_starts_hidden_and_once_shown_fires_rounds_from_its_muzzle_with_a_flash()
    {
        using var run = new RunWorld();
        var bike = run.Make("bike", "Player");
        var gun = GunFactory.AddGun(bike, new Vector3(0, 1, 0.5f));
        Assert.Same(gun, GunFactory.AddGun(bike, Vector3.Zero)); // one gun per bike
        var shooting = bike.AddComponent<CarShooting>();
        run.Host.Frame();
        Assert.False(gun.ActiveSelf);
        // The weapon is found even though the gun is still inactive.
        Assert.NotNull(shooting.weapon);

        shooting.OnTriggerDwon();
        run.Host.Frame();
        Assert.Empty(run.World.FindAll<Projectile>());
        gun.SetActive(true);
        run.Host.Frame();
        // One frame with the gun out and the trigger still held gives exactly one round.
        var round = Assert.Single(run.World.FindAll<Projectile>());
        Assert.Equal(bike.Transform, round.Owner);
        Assert.InRange(round.Transform.Position.Z, 1.0f, 2.5f);
        // The path depends on the child names GunFactory gives, so renaming them there breaks this
        // lookup.
        Assert.True(gun.Transform.Find("muzzle/flash")!.Object.ActiveSelf);
        Assert.NotNull(round.ImpactEffect);
    }
}
