using System.Numerics;
using StuntBike.Engine.Core;
using StuntBike.Engine.Rendering;

namespace StuntBike.Tests.Rendering;

/// <summary>When the window draws the sun's shadow map and when the soft patch stands in for it.</summary>
public class ShadowChoiceTests
{
    public enum SunKind { Level, None, OnlyPointLights }

    private static (RenderSettings Settings, RenderRegistry Registry) Scene(SunKind kind, float elevation, float intensity, bool enabled, bool ready)
    {
        var world = new World(randomSeed: 1);
        var settings = world.GetService<RenderSettings>();
        settings.ShadowsEnabled = enabled;
        settings.ShadowMapReady = ready;
        if (kind == SunKind.Level)
        {
            var sun = new SceneObject(world, "Sun").AddComponent<Light>();
            sun.Kind = LightKind.Directional;
            sun.Intensity = intensity;
            var e = elevation * MathF.PI / 180f;
            var toward = new Vector3(0.6f * MathF.Cos(e), MathF.Sin(e), 0.8f * MathF.Cos(e));
            sun.Transform.Rotation = Transform.LookRotation(-toward, Vector3.UnitY);
            settings.Sun = sun;
        }
        else if (kind == SunKind.OnlyPointLights)
        {
            new SceneObject(world, "Lamp").AddComponent<Light>().Kind = LightKind.Point;
        }
        return (settings, world.GetService<RenderRegistry>());
    }

    [Theory]
    [InlineData(SunKind.Level, 50f, 1.1f, true, true, true)] // the levels' afternoon sun
    [InlineData(SunKind.Level, 50f, 1.1f, false, true, false)] // switched off (F8, --no-shadow-map)
    [InlineData(SunKind.Level, 50f, 1.1f, true, false, false)] // no window map (headless, or the GL refused it)
    [InlineData(SunKind.Level, 8f, 1.1f, true, true, false)] // a sun low on the horizon
    [InlineData(SunKind.Level, 14f, 1.1f, true, true, true)]
    [InlineData(SunKind.Level, 50f, 0.2f, true, true, false)] // too faint to show a shadow
    [InlineData(SunKind.None, 0f, 0f, true, true, true)] // no lights: the sky's sun shades the scene
    [InlineData(SunKind.OnlyPointLights, 0f, 0f, true, true, false)] // lamps only: no sun at all
    public void The_map_is_drawn_only_for_a_sun_high_and_bright_enough_when_it_is_on_and_the_window_has_one(
        SunKind kind, float elevation, float intensity, bool enabled, bool ready, bool expected)
    {
        var (settings, registry) = Scene(kind, elevation, intensity, enabled, ready);
        Assert.Equal(expected, ShadowChoice.UseMap(settings, registry));
        if (!expected || kind != SunKind.Level) return;
        // The map is cast from the very direction the scene is shaded from.
        Assert.True(ShadowChoice.SunCasts(settings, registry, out var toward));
        Assert.Equal(-settings.Sun!.Direction.X, toward.X, 4);
        Assert.Equal(-settings.Sun.Direction.Y, toward.Y, 4);
        Assert.Equal(-settings.Sun.Direction.Z, toward.Z, 4);
    }

    [Theory]
    [InlineData(true, true, false, false)] // the map draws the shadow on the ground
    [InlineData(false, true, false, true)] // no map: the patch
    [InlineData(true, false, true, true)] // over water the patch, map or not
    [InlineData(false, false, true, true)]
    [InlineData(true, false, false, false)] // nothing below
    [InlineData(false, false, false, false)]
    public void The_patch_shows_where_the_map_does_not(bool useMap, bool solidBelow, bool waterBelow, bool shown) =>
        Assert.Equal(shown, ShadowChoice.PatchShown(useMap, solidBelow, waterBelow));
}
