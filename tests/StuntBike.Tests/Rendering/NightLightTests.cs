using StuntBike.Engine.Core;
using StuntBike.Engine.Rendering;
using StuntBike.Game.Level;
using StuntBike.Game.Level.Data;
using StuntBike.Tests.Level;

namespace StuntBike.Tests.Rendering;

/// <summary>Night levels stay night but readable: what the player must see glows, the moon still lights and shadows the road.</summary>
public class NightLightTests
{
    private static float Luma(Rgba c) => 0.2126f * c.R + 0.7152f * c.G + 0.0722f * c.B;

    public static TheoryData<int> EveryLevel()
    {
        var data = new TheoryData<int>();
        var count = LevelLoader.LoadFolder(LevelLoader.DefaultFolder, new Log()).Count;
        for (var level = 1; level <= count; level++) data.Add(level);
        return data;
    }

    // The share of its colour a renderer shows however dark the sky it is ridden under.
    private static float GlowUnder(RenderSettings settings, MeshRenderer r) => r.Unlit ? 1f : r.Emission * settings.Sky.GlowStrength;

    [Theory]
    [MemberData(nameof(EveryLevel))]
    public void Coins_read_gold_under_a_night_sky_and_are_shaded_as_before_by_day(int level)
    {
        using var run = new LevelRun();
        run.Prefs.CurrentLevel = level - 1;
        run.World.GetService<LevelListMemory>().Levelis = level - 1;
        run.StartLevel();
        run.Host.Frame();

        var settings = run.World.GetService<RenderSettings>();
        var night = settings.Sky.Name == "Night";
        var coins = run.World.FindAllWithTag(LevelBuilder.CoinTag);
        Assert.NotEmpty(coins);
        foreach (var coin in coins)
        {
            var faces = coin.GetComponentsInChildren<MeshRenderer>();
            Assert.NotEmpty(faces);
            foreach (var face in faces)
            {
                Assert.True(face.Visible, $"level {level}: a coin's face is hidden");
                var glow = GlowUnder(settings, face);
                if (night) Assert.True(glow * Luma(face.Color) >= 0.5f, $"level {level} ({settings.Sky.Name}): a coin shows {glow:0.00} of its colour in the dark");
                else Assert.Equal(0f, glow);
            }
        }

        // The other things to read at a glance glow too at night (the pickups, the checkpoint and the speed pad).
        if (!night) return;
        foreach (var tag in new[] { LevelBuilder.CheckpointTag, LevelBuilder.SpeedPadTag, "bullets", "oil", "hurdel" })
            foreach (var item in run.World.FindAllWithTag(tag))
                foreach (var r in item.GetComponentsInChildren<MeshRenderer>())
                    Assert.True(GlowUnder(settings, r) >= 0.3f || Luma(r.Color) < 0.3f, $"level {level}: a part of '{item.Name}' ({r.Object.Name}) stays dark at night");
    }

    [Fact]
    public void Night_is_darker_than_evening_but_the_moon_and_the_sky_still_light_the_road()
    {
        var settings = new RenderSettings();
        settings.ApplySky(SkyMaterial.CreateEvening());
        var eveningAmbient = Luma(settings.AmbientColor);
        var evening = settings.Sky;
        settings.ApplySky(SkyMaterial.CreateNight());
        var night = settings.Sky;
        var moon = night.SunIntensity * Luma(night.SunColor);

        Assert.InRange(moon, 0.6f, 0.95f * evening.SunIntensity * Luma(evening.SunColor));
        Assert.InRange(Luma(settings.AmbientColor), 0.08f, 0.6f * eveningAmbient);
        // The moon is what lights the road: stronger than the sky's light from all around, so its shadows show.
        Assert.True(moon > 4f * Luma(settings.AmbientColor));
        Assert.True(night.SunDirection.Y > 0.2f, "the moon stands above the horizon");
    }
}
