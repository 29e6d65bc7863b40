using System.Diagnostics;
using StuntBike.Engine.Core;
using StuntBike.Engine.Storage;
using StuntBike.Game.Scenes;
using StuntBike.Game.State;

namespace StuntBike.Tests.Storage;

/// <summary>
/// The game's frames hand changes to the store's background save: the frame itself does no file work and
/// makes no garbage, every change is on disk within half a second, and a save that keeps failing is tried
/// less and less often and reported once. The store's clock is driven by the test, 1/60 s a frame.
/// </summary>
public sealed class BackgroundSaveTests : IDisposable
{
    private const float FrameSeconds = 1f / 60f;

    private readonly TempFolder _folder = new();
    private long _now = 1_000;

    public void Dispose() => _folder.Dispose();

    private (World World, HeadlessHost Host, PrefsStore Store, SavedState State) Game(string path)
    {
        var world = GameSetup.CreateWorld(path);
        var store = world.Services.Get<PrefsStore>();
        store.Clock = () => Volatile.Read(ref _now);
        var host = new HeadlessHost(world, FrameSeconds);
        host.BeforeFrame += _ => Interlocked.Add(ref _now, (long)(Stopwatch.Frequency * FrameSeconds));
        return (world, host, store, world.Services.Get<SavedState>());
    }

    private static double Seconds(long ticks) => ticks / (double)Stopwatch.Frequency;

    [Fact]
    public void FramesThatChangeAValueEveryFrameSaveOffTheFrameWithinHalfASecond()
    {
        var (_, host, store, state) = Game(_folder.File("prefs.dat"));
        int mainThread = Environment.CurrentManagedThreadId;
        var writers = new HashSet<int>();
        store.FaultHook = stage =>
        {
            if (stage == PrefsFlushStage.BeforeRename) lock (writers) writers.Add(Environment.CurrentManagedThreadId);
        };

        // As while the booster runs: a value changes in every frame, for 3 seconds.
        var changedAt = new long[181];
        int saves = 0;
        for (int n = 1; n <= 180; n++)
        {
            state.FillAmount = 1f - n / 180f;
            state.TotalCash = n;
            changedAt[n] = _now;
            host.Frame();
            store.WaitForBackgroundWrite();
            int onDisk = new PrefsStore(store.FilePath).GetInt(PrefsKeys.TotalCash);
            Assert.InRange(onDisk, 0, n);
            // Whatever is on disk was changed less than half a second ago, or is the latest.
            int firstNotOnDisk = onDisk + 1;
            if (firstNotOnDisk <= n) Assert.True(Seconds(_now - changedAt[firstNotOnDisk]) < 0.5, $"frame {n}: disk holds {onDisk}");
            if (onDisk == n) saves++;
        }

        Assert.DoesNotContain(mainThread, writers);
        Assert.NotEmpty(writers);
        // Coalesced: a save every few frames, not one in each.
        Assert.InRange(store.WriteAttempts, 180 / 20, 180 / 6);
        Assert.True(saves > 5);
    }

    [Fact]
    public void SteadyFramesThatChangeAValueAllocateNothing()
    {
        var (_, host, _, state) = Game(_folder.File("prefs.dat"));
        void Boost(World _) => state.FillAmount = (state.FillAmount + 0.01f) % 1f;
        host.BeforeFrame += Boost;
        host.RunFrames(120);

        Assert.Equal(0, Allocations.Of(() => host.RunFrames(600)));
    }

    [Fact]
    public void ASaveThatKeepsFailingIsReportedOnceAndTriedLessAndLessOften()
    {
        // The store's folder cannot be made: a plain file stands where it should be.
        string blocker = _folder.File("StuntBike");
        File.WriteAllText(blocker, "not a folder");
        var (world, host, store, state) = Game(Path.Combine(blocker, "prefs.dat"));
        var told = new List<string>();
        PlayerNotices.Of(world).Posted += told.Add;
        var attemptsAt = new List<double>();
        for (int n = 0; n < 60 * 60; n++)
        {
            state.TotalCash = n; // a change in every frame for a minute
            host.Frame();
            store.WaitForBackgroundWrite();
            if (store.WriteAttempts > attemptsAt.Count) attemptsAt.Add(Seconds(_now));
        }

        Assert.Equal(1, world.Log.Entries.Count(e => e.Level == LogLevel.Warning && e.Message.Contains("Could not save")));
        Assert.InRange(attemptsAt.Count, 5, 10);
        for (int i = 2; i < attemptsAt.Count; i++)
        {
            double gap = attemptsAt[i] - attemptsAt[i - 1];
            double earlier = attemptsAt[i - 1] - attemptsAt[i - 2];
            Assert.True(gap >= Math.Min(earlier * 1.9, 30), $"pause {i}: {gap:F2} s after {earlier:F2} s");
            Assert.True(gap <= 31, $"pause {i}: {gap:F2} s");
        }
        Assert.Equal([PlayerNotices.SaveFailing], told);

        // The way is free again: the next attempt saves everything, and that is reported once too.
        File.Delete(blocker);
        host.RunUntil(() => { store.WaitForBackgroundWrite(); return !store.HasUnsavedChanges; }, 60 * 40);
        Assert.False(store.HasUnsavedChanges);
        Assert.Equal(state.TotalCash, new PrefsStore(store.FilePath).GetInt(PrefsKeys.TotalCash));
        Assert.Equal(1, world.Log.Entries.Count(e => e.Level == LogLevel.Warning && e.Message.Contains("again")));
        host.Frame();
        Assert.Equal([PlayerNotices.SaveFailing, PlayerNotices.SavedAgain], told);
    }

    [Fact]
    public void ClosingTheGameWaitsForARunningSaveAndWritesTheLastChange()
    {
        var (world, host, store, state) = Game(_folder.File("prefs.dat"));
        var release = new ManualResetEventSlim();
        store.FaultHook = stage =>
        {
            if (stage == PrefsFlushStage.TempPartlyWritten && !release.IsSet) release.Wait(TimeSpan.FromSeconds(5));
        };
        state.TotalCash = 10;
        host.Frame(); // a background save of 10 starts and is held mid-write
        state.TotalCash = 20;
        var closing = new Thread(world.Shutdown);
        closing.Start();
        release.Set();
        Assert.True(closing.Join(5000));
        store.WaitForBackgroundWrite();
        // Had the close not waited, the held save of 10 would have landed over it.
        Assert.Equal(20, new PrefsStore(store.FilePath).GetInt(PrefsKeys.TotalCash));
    }
}
