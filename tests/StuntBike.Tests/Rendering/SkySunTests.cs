using System.Numerics;
using StuntBike.Engine.Core;
using StuntBike.Engine.Rendering;
using StuntBike.Game.Level;
using StuntBike.Tests.Level;

namespace StuntBike.Tests.Rendering;

/// <summary>The sun disc in the sky, the light the scene is shaded with and the shadow map's light agree in each sky.</summary>
public class SkySunTests
{
    private static float Elevation(Vector3 toward) => MathF.Asin(Vector3.Normalize(toward).Y) * 180f / MathF.PI;

    private static void AssertSame(Vector3 expected, Vector3 actual, string what)
    {
        var e = Vector3.Normalize(expected);
        var a = Vector3.Normalize(actual);
        Assert.True(Vector3.Dot(e, a) > 0.9999f, $"{what}: {a} against the disc's {e}");
    }

    // Level numbers as the player sees them: 1 is a day level, 5 an evening one, 13 is ridden at night.
    [Theory]
    [InlineData(1, "Day", 40f, 90f)]
    [InlineData(5, "Evening", 12f, 20f)]
    [InlineData(13, "Night", 15f, 60f)]
    public void The_level_is_lit_and_shadowed_from_its_skys_sun_disc(int level, string sky, float lowest, float highest)
    {
        using var run = new LevelRun();
        run.Prefs.CurrentLevel = level - 1;
        run.World.GetService<LevelListMemory>().Levelis = level - 1;
        run.StartLevel();
        run.Host.Frame();
        run.Host.Frame();

        var settings = run.World.GetService<RenderSettings>();
        var registry = run.World.GetService<RenderRegistry>();
        Assert.Equal(sky, settings.Sky.Name);
        var disc = settings.Sky.SunDirection;
        Assert.InRange(Elevation(disc), lowest, highest);

        var sun = settings.ResolveSun(registry);
        Assert.NotNull(sun);
        AssertSame(disc, -sun!.Direction, "the shading light");
        Assert.Equal(settings.Sky.SunColor, sun.Color);
        Assert.Equal(settings.Sky.SunIntensity, sun.Intensity);

        // The window's map is cast from the same place (as it will once it has made one).
        settings.ShadowMapReady = true;
        Assert.True(ShadowChoice.SunCasts(settings, registry, out var towardLight), "the sun of this sky casts the bike's shadow");
        AssertSame(disc, towardLight, "the shadow map's light");
    }

    [Fact]
    public void The_moon_is_fainter_than_the_evening_sun_and_that_fainter_than_midday()
    {
        float Light(SkyMaterial s) => s.SunIntensity * (0.2126f * s.SunColor.R + 0.7152f * s.SunColor.G + 0.0722f * s.SunColor.B);
        Assert.True(Light(SkyMaterial.CreateNight()) < Light(SkyMaterial.CreateEvening()));
        Assert.True(Light(SkyMaterial.CreateEvening()) < Light(SkyMaterial.CreateDay()));
    }

    [Fact]
    public void A_sky_changed_while_riding_turns_the_light_with_it_by_the_next_frame()
    {
        using var run = new LevelRun();
        run.StartLevel();
        run.Host.Frame();
        var settings = run.World.GetService<RenderSettings>();
        var registry = run.World.GetService<RenderRegistry>();

        settings.ApplySky(SkyMaterial.CreateEvening());
        run.Host.Frame();
        AssertSame(settings.Sky.SunDirection, -settings.ResolveSun(registry)!.Direction, "after the evening sky");

        // The same sky object with its sun moved (a sky animated over time).
        settings.Sky.SunDirection = new Vector3(-0.2f, 0.9f, 0.1f);
        run.Host.Frame();
        AssertSame(settings.Sky.SunDirection, -settings.ResolveSun(registry)!.Direction, "after the sun moved");
    }
}
