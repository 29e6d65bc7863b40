using System.Numerics;
using StuntBike.Engine.Core;
using StuntBike.Engine.Physics;

namespace StuntBike.Game.Level;

/// <summary>
/// The colliders the level builder gives its pieces: solid boxes and wedges for the track and obstacles,
/// trigger boxes for pickups and tagged volumes. Sizes are the full extents in metres, centred on the object.
/// No rigid body: the track is static and follows its object.
/// </summary>
internal static class LevelColliders
{
    public static void SolidBox(SceneObject obj, Vector3 size) => obj.AddComponent<BoxCollider>().Size = size;

    /// <summary>A wedge as the renderer draws it: flat bottom, rising from the ground at −z to the full height at +z.</summary>
    public static void SolidWedge(SceneObject obj, Vector3 size)
    {
        var h = size * 0.5f;
        obj.AddComponent<ConvexHullCollider>().Points =
        [
            new(-h.X, -h.Y, -h.Z), new(h.X, -h.Y, -h.Z), new(-h.X, -h.Y, h.Z), new(h.X, -h.Y, h.Z),
            new(-h.X, h.Y, h.Z), new(h.X, h.Y, h.Z),
        ];
    }

    public static void TriggerBox(SceneObject obj, Vector3 size, Vector3 center = default)
    {
        var box = obj.AddComponent<BoxCollider>();
        box.Size = size;
        box.Center = center;
        box.IsTrigger = true;
    }
}
