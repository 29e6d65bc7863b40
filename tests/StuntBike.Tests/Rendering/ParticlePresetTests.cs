using StuntBike.Engine.Core;
using StuntBike.Engine.Rendering;
using StuntBike.Game.Effects;

namespace StuntBike.Tests.Rendering;

public class ParticlePresetTests
{
    [Fact]
    public void A_preset_gives_every_object_a_system_of_its_own_with_the_preset_s_look()
    {
        var host = new HeadlessHost();
        var a = new SceneObject(host.World, "a");
        var b = new SceneObject(host.World, "b");
        var first = ParticlePresets.CoinBurst.AddTo(a);
        var second = ParticlePresets.CoinBurst.AddTo(b);

        // A burst of 24 on enable, once (the preset does not loop).
        host.RunFrames(2);
        Assert.Equal(24, first.ParticleCount);
        Assert.Equal(24, second.ParticleCount);
        Assert.All(first.Particles.ToArray(), p => Assert.Equal(new Rgba(1f, 0.85f, 0.2f), p.Color));

        // Changing one system's bursts leaves the other and the preset alone.
        first.Bursts[0] = new ParticleBurst(0f, 1);
        Assert.Equal(24, second.Bursts[0].Count);
        Assert.Equal(24, ParticlePresets.CoinBurst.Bursts[0].Count);
        host.RunSeconds(1f);
        Assert.Equal(0, first.ParticleCount);
        Assert.False(first.IsPlaying);
    }
}
