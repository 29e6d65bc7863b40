using System.Numerics;

namespace StuntBike.Engine.Rendering;

/// <summary>
/// Which view draws the planar water reflection, and of which water. A reflection costs a second picture of
/// the scene, so only one view a frame gets it: the one that covers the most of the window (the first of
/// equal ones); the others see the simple water.
/// </summary>
public static class ReflectionChoice
{
    /// <summary>The camera with the largest viewport, or null for an empty list.</summary>
    public static Camera? PickCamera(IReadOnlyList<Camera> cameras)
    {
        Camera? best = null;
        var bestArea = 0f;
        for (var i = 0; i < cameras.Count; i++)
        {
            var r = cameras[i].Viewport.Clamped();
            var area = r.Width * r.Height;
            if (area > bestArea)
            {
                bestArea = area;
                best = cameras[i];
            }
        }
        return best;
    }

    /// <summary>
    /// The nearest reflective water that the camera at <paramref name="camPos"/> is above and whose layer is in
    /// <paramref name="mask"/>; null when there is none (water seen from below reflects nothing).
    /// </summary>
    public static WaterSurface? PickWater(IReadOnlyList<WaterSurface> waters, Vector3 camPos, int mask)
    {
        WaterSurface? best = null;
        var bestDist = float.MaxValue;
        for (var i = 0; i < waters.Count; i++)
        {
            var w = waters[i];
            if (w.Mode != WaterMode.Reflective || !LayerMask.Contains(mask, w.Object.Layer)) continue;
            var p = w.Transform.Position;
            if (camPos.Y <= p.Y) continue;
            var d = Vector3.DistanceSquared(p, camPos);
            if (d < bestDist)
            {
                bestDist = d;
                best = w;
            }
        }
        return best;
    }
}
