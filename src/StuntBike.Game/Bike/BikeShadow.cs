using System.Numerics;
using StuntBike.Engine.Core;
using StuntBike.Engine.Physics;
using StuntBike.Engine.Rendering;

namespace StuntBike.Game.Bike;

/// <summary>
/// A soft dark patch on the ground under the bike, so the rider can see where a jump will come down: it
/// lies on whatever solid surface is below the bike, turned with the bike's heading, and grows fainter and
/// wider the higher the bike flies. Nothing solid or water below within <see cref="MaxHeight"/>: no patch.
/// Where the window draws the sun's real shadow (<see cref="ShadowChoice"/>) the patch shows only on water.
/// </summary>
public class BikeShadow : Behaviour
{
    /// <summary>Above this height over the ground the patch is gone.</summary>
    public const float MaxHeight = 14f;

    private const float Lift = 0.03f;
    private const float Darkness = 0.3f;
    private const float HaloDarkness = 0.16f;
    private const float HaloScale = 1.35f;

    /// <summary>The patch (a flat disc renderer) this component places.</summary>
    public MeshRenderer? patch;

    /// <summary>A wider, fainter disc under the patch that softens its edge.</summary>
    public MeshRenderer? halo;

    /// <summary>Width and length of the patch on the ground with the bike standing on it, metres.</summary>
    public Vector2 size = new(0.7f, 1.9f);

    /// <summary>The bike's own body, which the ray down passes through.</summary>
    public RigidBody? body;

    /// <summary>Adds the patch under <paramref name="bike"/> (the bike's root, with its body).</summary>
    public static BikeShadow AddTo(SceneObject bike, float length)
    {
        var shadow = bike.AddComponent<BikeShadow>();
        shadow.patch = Disc(bike, "shadow", Darkness);
        shadow.halo = Disc(bike, "shadow halo", HaloDarkness);
        shadow.body = bike.GetComponent<RigidBody>();
        shadow.size = new Vector2(0.7f, length);
        return shadow;
    }

    private static MeshRenderer Disc(SceneObject bike, string name, float darkness)
    {
        var disc = bike.CreateChild(name, Vector3.Zero).AddComponent<MeshRenderer>();
        disc.SetShape(MeshShape.Cylinder, new Vector3(1f, 0.01f, 1f));
        disc.Unlit = true;
        disc.CastShadows = false;
        disc.Color = new Rgba(0f, 0f, 0f, darkness);
        return disc;
    }

    protected override void OnLateFrame()
    {
        if (patch == null) return;
        var physics = PhysicsWorld.Of(World);
        var from = Transform.Position + Vector3.UnitY * 0.5f;
        var solid = physics.Raycast(from, -Vector3.UnitY, MaxHeight + 0.5f, out var hit, body);
        // Water between the bike and the ground below (or with no ground below) takes the patch instead:
        // the water is never drawn with the sun's map shadow on it.
        var onWater = WaterBelow(from, solid ? hit.Distance : MaxHeight + 0.5f, out var waterY);
        var useMap = ShadowChoice.UseMap(World.GetService<RenderSettings>(), World.GetService<RenderRegistry>());
        var distance = onWater ? from.Y - waterY : hit.Distance;
        var height = MathF.Max(0f, distance - 0.5f);
        var fade = solid || onWater ? 1f - height / MaxHeight : 0f;
        if (fade <= 0.02f || !ShadowChoice.PatchShown(useMap, solid && !onWater, onWater))
        {
            patch.Visible = false;
            if (halo != null) halo.Visible = false;
            return;
        }

        // Flat on the surface hit, its length along the bike's heading.
        var up = !onWater && hit.Normal.LengthSquared() > 0.5f ? Vector3.Normalize(hit.Normal) : Vector3.UnitY;
        var point = onWater ? new Vector3(from.X, waterY, from.Z) : hit.Point;
        var heading = Transform.Forward;
        var along = heading - up * Vector3.Dot(heading, up);
        var rotation = Transform.LookRotation(along.LengthSquared() > 1e-6f ? along : heading, up);
        var spread = 1f + height * 0.08f;
        Place(patch, point + up * Lift, rotation, spread, Darkness * fade * fade);
        if (halo != null) Place(halo, point + up * (Lift * 0.5f), rotation, spread * HaloScale, HaloDarkness * fade * fade);
    }

    /// <summary>The height of the highest water surface straight below <paramref name="from"/> within <paramref name="reach"/>.</summary>
    private bool WaterBelow(Vector3 from, float reach, out float waterY)
    {
        waterY = float.MinValue;
        var waters = World.GetService<RenderRegistry>().Waters;
        for (var i = 0; i < waters.Count; i++)
        {
            var w = waters[i];
            var y = w.Transform.Position.Y;
            if (y > from.Y || from.Y - y > reach || y <= waterY) continue;
            var local = w.Transform.InverseTransformPoint(from);
            if (MathF.Abs(local.X) > w.Size.X * 0.5f || MathF.Abs(local.Z) > w.Size.Y * 0.5f) continue;
            waterY = y;
        }
        return waterY > float.MinValue;
    }

    private void Place(MeshRenderer disc, Vector3 position, Quaternion rotation, float spread, float alpha)
    {
        disc.Visible = true;
        disc.Color = new Rgba(0f, 0f, 0f, alpha);
        disc.Transform.Position = position;
        disc.Transform.Rotation = rotation;
        disc.Size = new Vector3(size.X * spread, 0.01f, size.Y * spread);
    }
}
