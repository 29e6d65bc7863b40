using System.Numerics;
using StuntBike.Engine.Audio;
using StuntBike.Engine.Core;
using StuntBike.Engine.Rendering;
using StuntBike.Game.Effects;

namespace StuntBike.Game.Weapons;

/// <summary>
/// Builds the bike's gun: a hidden "gun" object on the bike (a barrel under the handlebar) with a weapon
/// controller holding one launcher, its muzzle flash and glowing tracer rounds that leave a spark burst where
/// they hit. The gun pickup shows it; the removal volume hides it again.
/// </summary>
public static class GunFactory
{
    public const string GunName = "gun";

    /// <summary>Adds the gun to <paramref name="bike"/> (a template or a bike in play), hidden; returns the gun object.</summary>
    public static SceneObject AddGun(SceneObject bike, Vector3 mount, float fireRate = 8f)
    {
        var existing = bike.Transform.Find(GunName);
        if (existing != null) return existing.Object;

        var gun = bike.CreateChild(GunName, mount);
        var body = gun.AddComponent<MeshRenderer>();
        body.SetShape(MeshShape.Box, new Vector3(0.12f, 0.12f, 0.5f));
        body.Color = new Rgba(0.15f, 0.15f, 0.17f);

        var barrel = gun.CreateChild("barrel", new Vector3(0f, 0f, 0.35f));
        var tube = barrel.AddComponent<MeshRenderer>();
        tube.SetShape(MeshShape.Cylinder, new Vector3(0.05f, 0.3f, 0.05f));
        tube.Color = new Rgba(0.3f, 0.3f, 0.32f);

        var muzzle = gun.CreateChild("muzzle", new Vector3(0f, 0f, 0.55f));
        var flash = muzzle.CreateChild("flash");
        var flashMesh = flash.AddComponent<MeshRenderer>();
        flashMesh.SetShape(MeshShape.Sphere, new Vector3(0.22f, 0.22f, 0.3f));
        flashMesh.Color = new Rgba(1f, 0.85f, 0.3f);
        flashMesh.Unlit = true;
        flashMesh.CastShadows = false;
        flash.SetActive(false);

        var launcher = gun.AddComponent<Launcher>();
        launcher.FireRate = fireRate;
        launcher.Muzzle = muzzle.Transform;
        launcher.MuzzleEffect = flash;
        launcher.ProjectileTemplate = MakeRound(bike.World);
        var controller = gun.AddComponent<WeaponController>();
        controller.Launchers.Add(launcher);

        gun.SetActive(false);
        return gun;
    }

    /// <summary>Diameter of a round's glowing streak, in metres.</summary>
    public const float TracerDiameter = 0.3f;

    /// <summary>Length of the streak, about two frames of flight at 90 m/s; it starts at the round and reaches ahead.</summary>
    public const float TracerLength = 3f;

    private static SceneObject MakeRound(World world)
    {
        var round = world.CreateTemplate("round");
        // A capsule runs along its own y axis: the streak is a child tipped forward so that axis points along the
        // flight, starting at the round itself (so a fresh shot leaves the muzzle instead of poking back through the bike). Seen from the chase camera behind the bike the rounds
        // fly straight away, so the streak has to be long and thick to read as tracer fire rather than a dot.
        var tracer = round.CreateChild("tracer", new Vector3(0f, 0f, TracerLength * 0.5f),
            Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI * 0.5f));
        var mesh = tracer.AddComponent<MeshRenderer>();
        mesh.SetShape(MeshShape.Capsule, new Vector3(TracerDiameter, TracerLength, TracerDiameter));
        mesh.Color = new Rgba(1f, 0.9f, 0.4f);
        mesh.Unlit = true;
        mesh.CastShadows = false;
        var projectile = round.AddComponent<Projectile>();
        projectile.ImpactEffect = MakeSparks(world);
        return round;
    }

    private static SceneObject MakeSparks(World world)
    {
        var sparks = world.CreateTemplate("sparks");
        ParticlePresets.ImpactSparks.AddTo(sparks);
        return sparks;
    }
}
