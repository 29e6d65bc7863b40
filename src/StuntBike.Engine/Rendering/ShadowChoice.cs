using System.Numerics;

namespace StuntBike.Engine.Rendering;

/// <summary>
/// When the sun casts a real shadow (a shadow map drawn by the window) and when the game's soft patch under
/// the bike stands in for it. The game and the window both ask here, with the same settings, so the patch and
/// the map never show at once and never both go missing.
/// </summary>
public static class ShadowChoice
{
    /// <summary>A sun lower than this over the horizon (the sine of about 12 degrees) casts no map: its shadows would stretch far and thin.</summary>
    public const float MinSunHeight = 0.2f;

    /// <summary>A sun fainter than this (intensity times the colour's brightness) casts no map: the shadow would hardly show.</summary>
    public const float MinSunLight = 0.3f;

    /// <summary>Whether the window draws the shadow map this frame (and the patch stays hidden over solid ground).</summary>
    public static bool UseMap(RenderSettings settings, RenderRegistry registry) =>
        settings.ShadowsEnabled && settings.ShadowMapReady && SunCasts(settings, registry, out _);

    /// <summary>
    /// Whether the light the window shades the scene with as the sun is high and bright enough to cast a
    /// shadow map, and the direction towards it.
    /// </summary>
    public static bool SunCasts(RenderSettings settings, RenderRegistry registry, out Vector3 towardLight)
    {
        towardLight = Vector3.UnitY;
        Vector3 toward;
        float light;
        var sun = settings.ResolveSun(registry);
        if (sun != null)
        {
            toward = -sun.Direction;
            light = sun.Intensity * Brightness(sun.Color);
        }
        else if (settings.Sun == null && registry.Lights.Count == 0)
        {
            // The soft light from the sky's sun that a scene without lights is shaded with.
            toward = settings.Sky.SunDirection;
            light = 0.8f * Brightness(settings.Sky.SunColor);
        }
        else
        {
            return false;
        }
        if (toward.LengthSquared() < 1e-12f || !float.IsFinite(toward.X + toward.Y + toward.Z)) return false;
        toward = Vector3.Normalize(toward);
        if (toward.Y < MinSunHeight || light < MinSunLight) return false;
        towardLight = toward;
        return true;
    }

    /// <summary>
    /// Whether the soft patch shows under the bike: over solid ground only when there is no shadow map, and
    /// over water always (the water is not drawn with the map's shadow on it).
    /// </summary>
    public static bool PatchShown(bool useMap, bool solidBelow, bool waterBelow) => solidBelow ? !useMap : waterBelow;

    private static float Brightness(Rgba c) => 0.2126f * c.R + 0.7152f * c.G + 0.0722f * c.B;
}
