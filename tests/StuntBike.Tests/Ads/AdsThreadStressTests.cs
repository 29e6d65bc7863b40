using StuntBike.Engine.Core;
using StuntBike.Engine.Services;

namespace StuntBike.Tests.Ads;

/// <summary>
/// Thousands of ad events raised from other threads while frames run: every write of the record's live fields
/// happens inside a frame on the main thread (none between frames, while only the other threads run), and every
/// closed event leads to exactly one fresh load.
/// </summary>
public sealed class AdsThreadStressTests
{
    private const int Threads = 4;
    private const int EventsPerThread = 1000;

    [Fact]
    public void Network_events_from_other_threads_write_the_record_only_inside_frames_on_the_main_thread()
    {
        using var run = new AdsRun();
        run.Launch();
        run.LoadsSettled();
        var starter = run.Starter;
        var record = run.Record;
        var loadsBefore = run.Services.Primary.LoadCount;

        EventHandler<EventArgs>[] closed = [starter.SplashInterClosed, starter.LevelLoadingInterClosed, starter.FailPanelInterClosed, starter.PausePanelInterClosed, starter.CompletePanelInterClosed];
        EventHandler<EventArgs>[] others = [starter.AdaptiveBannerLoaded, starter.SmallBannerOpened, starter.SplashInterOpened, starter.LevelLoadinghInterLoaded, starter.FailPanelInterLeavingApplication];
        var raised = 0;
        var start = new ManualResetEventSlim();
        var workers = Enumerable.Range(0, Threads).Select(t => new Thread(() =>
        {
            start.Wait();
            for (var i = 0; i < EventsPerThread; i++)
            {
                // As the network raises them: the ad as sender, on a thread that is not the main one.
                closed[(i + t) % closed.Length](record.FailInterstitial, EventArgs.Empty);
                others[(i + t) % others.Length](record.adaptiveBanner, EventArgs.Empty);
                Interlocked.Increment(ref raised);
                if (i % 20 == 0) Thread.Sleep(1);
            }
        }) { IsBackground = true }).ToList();
        workers.ForEach(w => w.Start());
        start.Set();

        var realCloses = 0;
        var frames = 0;
        var framesAmidEvents = 0;
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(20);
        while (workers.Any(w => w.IsAlive) && DateTime.UtcNow < deadline)
        {
            // A real show and close too, whose closed event arrives on the network's thread.
            if (record.LevelLoadingInterstitial is { } shown && shown.IsLoaded())
            {
                shown.Show();
                shown.Close();
                realCloses++;
            }
            var before = Volatile.Read(ref raised);
            run.Host.Frame();
            frames++;
            if (before > 0 && Volatile.Read(ref raised) > before && before < Threads * EventsPerThread) framesAmidEvents++;
            var after = Snapshot(record);
            Thread.Sleep(1);
            Assert.True(after.SequenceEqual(Snapshot(record)), $"a live field of the record changed between frames {frames} and {frames + 1}");
        }
        Assert.All(workers, w => Assert.True(w.Join(TimeSpan.FromSeconds(5))));
        Assert.Equal(Threads * EventsPerThread, raised);

        Assert.True(run.Pump(() => run.Services.Primary.LoadCount - loadsBefore == Threads * EventsPerThread + realCloses && run.Services.MainThread.PendingCount == 0, 20));
        run.LoadsSettled();
        Assert.True(framesAmidEvents >= 3, $"only {framesAmidEvents} of {frames} frames ran while events arrived");
        Assert.All(run.LiveAds(), a => Assert.Equal(AdLoadState.Loaded, a.State));
        Assert.DoesNotContain(run.World.Log.Snapshot(), e => e.Level == LogLevel.Exception);
    }

    private static object?[] Snapshot(Game.Ads.AdsDataManager r) =>
    [
        r.smallBanner, r.mediumBanner, r.largeBanner, r.adaptiveBanner, r.SplashLoadingInterstitial, r.LevelLoadingInterstitial,
        r.FailInterstitial, r.PasueInterstitial, r.CompleteInterstitial, r.rewardBasedVideoAd,
    ];
}
