/*
 * Turns one entry of a level's decoration into scene objects that are only drawn. TryCreate checks
 * the entry's kind, makes one root object at the given place and heading, and hangs the kind's
 * shapes under it through Part. Parse supplies the colour when the entry names a valid one.
 * Nothing is kept between calls, and the scene changes only once the kind has been accepted.
 */
using System.Numerics;
using StuntBike.Engine.Core;
using StuntBike.Engine.Rendering;
using StuntBike.Game.Level.Data;

namespace StuntBike.Game.Level;

/// <summary>
/// The still props of a level's decoration, from a few simple shapes each: trees, rocks, buoys, towers, pylons,
/// houses, flags, tents and traffic cones. They give each level its look without costing the physics anything
/// (no colliders).
/// </summary>
internal static class LevelProps
{
    /// <summary>
    /// Bark and Roof are used as they stand, while White and BuoyRed are fixed on some props and
    /// give way to the entry's colour on others.
    /// </summary>
    private static readonly Rgba Leaf = new(0.2f, 0.5f, 0.22f);
    private static readonly Rgba Bark = new(0.4f, 0.27f, 0.15f);
    private static readonly Rgba Stone = new(0.48f, 0.47f, 0.45f);
    private static readonly Rgba BuoyRed = new(0.9f, 0.25f, 0.12f);
    private static readonly Rgba White = new(0.94f, 0.94f, 0.92f);
    private static readonly Rgba Steel = new(0.45f, 0.47f, 0.5f);
    private static readonly Rgba Roof = new(0.62f, 0.22f, 0.18f);
    private static readonly Rgba Wall = new(0.88f, 0.82f, 0.7f);
    private static readonly Rgba Flag = new(0.15f, 0.45f, 0.9f);
    private static readonly Rgba Cone = new(1f, 0.45f, 0.05f);

    /// <summary>Builds the prop <paramref name="d"/> names at <paramref name="at"/> under <paramref name="parent"/>; false when its kind is not a prop.</summary>
    public static bool TryCreate(SceneObject parent, LevelDecoration d, Vector3 at)
    {
        // Case and outer spaces are dropped, so " Tree " matches "tree"; the invariant form keeps
        // the match independent of the machine's language.
        var kind = d.Kind?.Trim().ToLowerInvariant();
        if (kind == null || !LevelChecker.Props.Contains(kind)) return false;
        var k = d.Scale ?? 1f;
        // A missing or invalid colour leaves tint null, so each part falls back to its own
        // default. The check must come before Parse, which throws on text that is not hex.
        Rgba? tint = d.Color != null && LevelChecker.IsColor(d.Color) ? Parse(d.Color) : null;
        // The heading turns the root about the vertical axis only, and the parts follow as its
        // children.
        var root = parent.CreateChild(kind, at, Transform.FromEuler(0f, d.Heading, 0f));
        switch (kind)
        {
            case "tree":
                // Scale multiplies both size and offset, so parts stay joined: at 2 the trunk is 6
                // high and centred at 3, its foot still at 0.
                Part(root, MeshShape.Cylinder, new Vector3(0.5f, 3f, 0.5f) * k, new Vector3(0f, 1.5f * k, 0f), Bark);
                Part(root, MeshShape.Sphere, new Vector3(3f, 3.6f, 3f) * k, new Vector3(0f, 4f * k, 0f), tint ?? Leaf);
                return true;
            case "rock":
                // Centred at 0.5 with a height of 1.8, the stone reaches 0.4 below the placement
                // point and looks bedded in the ground.
                Part(root, MeshShape.Sphere, new Vector3(3f, 1.8f, 2.4f) * k, new Vector3(0f, 0.5f * k, 0f), tint ?? Stone);
                Part(root, MeshShape.Sphere, new Vector3(1.6f, 1.2f, 1.6f) * k, new Vector3(1.2f * k, 0.3f * k, 0.6f * k), tint ?? Stone);
                return true;
            case "buoy":
                Part(root, MeshShape.Cylinder, new Vector3(1.2f, 1f, 1.2f) * k, new Vector3(0f, 0.3f * k, 0f), tint ?? BuoyRed);
                Part(root, MeshShape.Cylinder, new Vector3(0.2f, 1.6f, 0.2f) * k, new Vector3(0f, 1.4f * k, 0f), White);
                return true;
            case "tower":
                Part(root, MeshShape.Cylinder, new Vector3(3f, 14f, 3f) * k, new Vector3(0f, 7f * k, 0f), tint ?? White);
                Part(root, MeshShape.Cylinder, new Vector3(3.4f, 1.2f, 3.4f) * k, new Vector3(0f, 11f * k, 0f), BuoyRed);
                Part(root, MeshShape.Sphere, new Vector3(2.2f, 2.2f, 2.2f) * k, new Vector3(0f, 15f * k, 0f), new Rgba(1f, 0.9f, 0.5f), unlit: true);
                return true;
            case "pylon":
                Part(root, MeshShape.Box, new Vector3(0.6f, 16f, 0.6f) * k, new Vector3(0f, 8f * k, 0f), tint ?? Steel);
                Part(root, MeshShape.Box, new Vector3(8f, 0.4f, 0.4f) * k, new Vector3(0f, 14f * k, 0f), tint ?? Steel);
                Part(root, MeshShape.Box, new Vector3(5f, 0.4f, 0.4f) * k, new Vector3(0f, 11f * k, 0f), tint ?? Steel);
                return true;
            case "house":
                Part(root, MeshShape.Box, new Vector3(6f, 4f, 5f) * k, new Vector3(0f, 2f * k, 0f), tint ?? Wall);
                // The two roof halves rest on the walls' top at 4 and overlap by 0.1 at the ridge,
                // leaving no gap.
                Part(root, MeshShape.Wedge, new Vector3(6.4f, 2f, 2.7f) * k, new Vector3(0f, 5f * k, -1.3f * k), Roof);
                // The half turn mirrors the slope, so this half falls away to the other side.
                Part(root, MeshShape.Wedge, new Vector3(6.4f, 2f, 2.7f) * k, new Vector3(0f, 5f * k, 1.3f * k), Roof, Transform.FromEuler(0f, 180f, 0f));
                return true;
            case "flag":
                Part(root, MeshShape.Cylinder, new Vector3(0.15f, 6f, 0.15f) * k, new Vector3(0f, 3f * k, 0f), White);
                // The cloth is 2 long and centred 1 out, so it starts at the pole's axis.
                Part(root, MeshShape.Box, new Vector3(0.05f, 1.2f, 2f) * k, new Vector3(0f, 5.3f * k, 1f * k), tint ?? Flag);
                return true;
            case "tent":
                Part(root, MeshShape.Wedge, new Vector3(4f, 3f, 2f) * k, new Vector3(0f, 1.5f * k, -1f * k), tint ?? Flag);
                Part(root, MeshShape.Wedge, new Vector3(4f, 3f, 2f) * k, new Vector3(0f, 1.5f * k, 1f * k), tint ?? Flag, Transform.FromEuler(0f, 180f, 0f));
                return true;
            case "cone":
                Part(root, MeshShape.Cylinder, new Vector3(0.4f, 0.7f, 0.4f) * k, new Vector3(0f, 0.35f * k, 0f), tint ?? Cone);
                // Slightly wider than the body, so the band shows instead of being buried in it.
                Part(root, MeshShape.Cylinder, new Vector3(0.42f, 0.12f, 0.42f) * k, new Vector3(0f, 0.45f * k, 0f), White);
                return true;
            default:
                return false;
        }
    }

    private static void Part(SceneObject root, MeshShape shape, Vector3 size, Vector3 at, Rgba color, Quaternion? rotation = null, bool unlit = false)
    {
        var part = root.CreateChild("part", at, rotation);
        var r = part.AddComponent<MeshRenderer>().SetShape(shape, size);
        r.Color = color;
        r.Unlit = unlit;
    }

    private static Rgba Parse(string hex)
    {
        var s = hex.StartsWith('#') ? hex[1..] : hex;
        var v = uint.Parse(s, System.Globalization.NumberStyles.HexNumber, System.Globalization.CultureInfo.InvariantCulture);
        // Each shift brings one byte down and the mask cuts off the rest: "#3366CC" gives 51, 102,
        // 204.
        return Rgba.FromBytes((int)(v >> 16) & 0xFF, (int)(v >> 8) & 0xFF, (int)v & 0xFF);
    }
}
