using System.Numerics;
using StuntBike.Engine.Core;
using StuntBike.Engine.Rendering;

namespace StuntBike.Game.Level;

/// <summary>
/// What the level scene asks of the bikes: the bike templates in garage order, the reset of the bike in
/// play and its booster flag. One place, so the level scene follows the bikes as they grow.
/// </summary>
public static class BikeHooks
{
    public const string PlayerTag = "Player";

    /// <summary>The bike templates, garage order 0..n−1.</summary>
    public static List<SceneObject> CreateTemplates(World world) => PlaceholderTemplates(world);

    /// <summary>The bike in play: the first object tagged "Player" (a respawned copy as well as the first).</summary>
    public static SceneObject? BikeInPlay(World world) => world.FindWithTag(PlayerTag);

    /// <summary>Asks the bike in play to put itself back on its wheels.</summary>
    public static void ResetBike(World world)
    {
        var bike = BikeInPlay(world);
        if (bike == null) return;
        // Until the bike's own reset exists: upright with its heading, one unit up.
        var heading = bike.Transform.EulerAngles.Y;
        bike.Transform.SetPose(bike.Transform.Position + Vector3.UnitY, Transform.FromEuler(0f, heading, 0f));
    }

    /// <summary>Sets or clears the booster of the bike in play.</summary>
    public static void SetBoost(World world, bool on)
    {
    }

    private static List<SceneObject> PlaceholderTemplates(World world)
    {
        var colours = new[] { new Rgba(0.9f, 0.2f, 0.15f), new Rgba(0.15f, 0.45f, 0.95f), new Rgba(0.2f, 0.75f, 0.3f), new Rgba(0.95f, 0.75f, 0.1f) };
        var list = new List<SceneObject>();
        for (var i = 0; i < colours.Length; i++)
        {
            var t = world.CreateTemplate($"Bike {i + 1}");
            t.Tag = PlayerTag;
            t.AddComponent<MeshRenderer>().SetShape(MeshShape.Box, new Vector3(0.5f, 0.7f, 1.9f)).Color = colours[i];
            list.Add(t);
        }
        return list;
    }
}
