using System.Diagnostics;
using System.Globalization;
using StuntBike.Engine.Core;
using StuntBike.Game.Bots;
using StuntBike.Game.Scenes;
using StuntBike.Game.State;

namespace StuntBike.Bench;

/// <summary>
/// The ride bot rides level 1 on the easiest bike headless at 60 frames a second, then again on the same world;
/// prints for each ride the game time against the real time of its frames (and the main thread's CPU time, steadier
/// on a loaded machine), the bytes allocated per frame after the first two seconds and on how many frames
/// (pickups, checkpoints and landings allocate; riding itself not), the collections in the ride, and the time the
/// set-up and the scene build took.
/// </summary>
public static class RideBench
{
    /// <summary>Rides that follow the first, on the same world (the scene built again each time), unless given.</summary>
    private const int DefaultRepeats = 3;

    /// <summary><c>ride [RIDES]</c>: RIDES rides in all (default 4; more give a profiler something to look at).</summary>
    public static int Run(string[] args)
    {
        var repeats = args.Length > 1 && int.TryParse(args[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) && n > 0
            ? n - 1
            : DefaultRepeats;
        var folder = Path.Combine(Path.GetTempPath(), "stuntbike-ride-" + Guid.NewGuid().ToString("N"));
        try
        {
            var setUp = Stopwatch.StartNew();
            var world = GameSetup.CreateWorld(Path.Combine(folder, "prefs.dat"));
            var prefs = world.Services.Get<SavedState>();
            prefs.GameMode = GameMode.Level;
            prefs.SelectedCar = 0;
            var host = new HeadlessHost(world, 1f / 60f);
            setUp.Stop();
            var ci = CultureInfo.InvariantCulture;
            for (var ride = 0; ride <= repeats; ride++)
            {
                prefs.CurrentLevel = 0;
                var build = Stopwatch.StartNew();
                var run = LevelRide.Start(host);
                build.Stop();
                // Allocations are counted from the third second on: the first frames make what a run makes once.
                var frame0 = world.Time.FrameCount + 120;
                var bytes0 = 0L;
                var last = 0L;
                var allocatingFrames = 0;
                void Count(World w)
                {
                    // Each call sees what the frame before it allocated (the bot's look at the bike included).
                    var now = GC.GetAllocatedBytesForCurrentThread();
                    if (w.Time.FrameCount == frame0) bytes0 = now;
                    else if (w.Time.FrameCount > frame0 && now != last) allocatingFrames++;
                    last = now;
                }
                host.BeforeFrame += Count;
                var gcs0 = (GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2));
                var pause0 = GC.GetTotalPauseDuration();
                var cpu0 = ThreadClock.Now();
                var frames = Stopwatch.StartNew();
                var frameCount0 = world.Time.FrameCount;
                var finished = run.RideToFinish(180f);
                frames.Stop();
                var cpu = ThreadClock.Now() - cpu0;
                var pause = (GC.GetTotalPauseDuration() - pause0).TotalMilliseconds;
                var gcs = (GC.CollectionCount(0) - gcs0.Item1, GC.CollectionCount(1) - gcs0.Item2, GC.CollectionCount(2) - gcs0.Item3);
                host.BeforeFrame -= Count;
                var frameCount = world.Time.FrameCount - frameCount0;
                var bytesPerFrame = (GC.GetAllocatedBytesForCurrentThread() - bytes0) / (double)Math.Max(1, world.Time.FrameCount - frame0);
                if (!finished)
                {
                    Console.WriteLine($"ride: level 1 not finished; the bike stopped at {run.BikePosition} after {run.Bot.Restarts} restarts");
                    return 1;
                }
                var game = run.FinishTime;
                var real = frames.Elapsed.TotalSeconds;
                Console.WriteLine(string.Format(ci,
                    "ride{0}: level 1 finished in {1:F1} s game time, {2:F1}x real time ({3:F0} us a frame over {4} frames; main thread CPU {8:F0} us a frame, {9:F0}x), {5:F0} B allocated per frame ({14} of {15} frames allocated anything); set-up {6:F0} ms, scene {7:F0} ms; collections {10}/{11}/{12} taking {13:F1} ms",
                    ride == 0 ? "" : $" {ride + 1}", game, game / real, real * 1e6 / frameCount, frameCount, bytesPerFrame,
                    ride == 0 ? setUp.Elapsed.TotalMilliseconds : 0, build.Elapsed.TotalMilliseconds,
                    cpu * 1e6 / frameCount, cpu > 0 ? game / cpu : 0, gcs.Item1, gcs.Item2, gcs.Item3, pause,
                    allocatingFrames, Math.Max(0, world.Time.FrameCount - frame0)));
            }
            return 0;
        }
        finally
        {
            try
            {
                if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }
}
