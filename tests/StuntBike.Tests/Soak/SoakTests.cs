using StuntBike.Bench.Soak;
using StuntBike.Engine.Core;
using StuntBike.Game.Level;

namespace StuntBike.Tests.Soak;

/// <summary>A few seeds of the random-input soak over every scene (the bench runs a thousand).</summary>
public sealed class SoakTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Random_input_through_every_scene_throws_nothing_and_never_gets_stuck(int seed)
    {
        var run = new SoakRun(seed).Run(90);
        Assert.True(run.Exceptions == 0 && run.NaNPoses == 0 && run.Stuck == 0, string.Join("\n", run.Problems));
        Assert.True(run.SceneChanges >= 2, $"seed {seed} stayed in {string.Join(", ", run.FramesIn.Keys)}");
    }

    [Fact]
    public void A_seed_replays_exactly_with_its_ads_on_the_frames_clock()
    {
        // Seed 3's minute goes through the splash's interstitial, the menus, a rewarded video and a time trial
        // ridden: the ads come and go at the same frames in the second run (ads that loaded on the wall clock
        // would not), and the ride is the same to the last bit.
        var first = new SoakRun(3).Run(60);
        var again = new SoakRun(3).Run(60);
        var other = new SoakRun(17).Run(60);
        Assert.Contains(GamePlayScene.SceneName, first.FramesIn.Keys);
        Assert.Contains("ad: InterstitialAd", first.Seen.Keys);
        Assert.Contains("ad: RewardedAd", first.Seen.Keys);
        Assert.Equal(first.Fingerprint, again.Fingerprint);
        Assert.Equal(first.Seen, again.Seen);
        Assert.NotEqual(first.Fingerprint, other.Fingerprint);
    }

    private sealed class Faulty : Behaviour
    {
        private int _frames;

        protected internal override void OnFrame()
        {
            if (++_frames == 100) throw new InvalidOperationException("broken on purpose");
        }
    }

    [Fact]
    public void A_fault_in_a_frame_is_counted_and_the_run_goes_on()
    {
        var run = new SoakRun(7, world =>
        {
            var faulty = new SceneObject(world, "faulty");
            faulty.KeepAcrossScenes();
            faulty.AddComponent<Faulty>();
        }).Run(10);
        Assert.Equal(1, run.Exceptions);
        Assert.Contains(run.Problems, p => p.Contains("broken on purpose"));
        Assert.Equal(600, run.FramesIn.Values.Sum());
    }
}
