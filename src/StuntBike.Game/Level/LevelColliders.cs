using System.Numerics;
using StuntBike.Engine.Core;

namespace StuntBike.Game.Level;

/// <summary>
/// The colliders the level builder gives its pieces: solid boxes and wedges for the track and obstacles,
/// trigger boxes for pickups and tagged volumes. Sizes are the full extents in metres, centred on the object.
/// </summary>
internal static class LevelColliders
{
    public static void SolidBox(SceneObject obj, Vector3 size)
    {
    }

    /// <summary>A wedge as the renderer's wedge shape: rising from the bottom at −z to the full height at +z.</summary>
    public static void SolidWedge(SceneObject obj, Vector3 size)
    {
    }

    public static void TriggerBox(SceneObject obj, Vector3 size)
    {
    }
}
