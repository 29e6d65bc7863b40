using System.Diagnostics;
using System.Globalization;
using StuntBike.Engine.Core;
using StuntBike.Game.Bots;
using StuntBike.Game.Scenes;
using StuntBike.Game.State;

namespace StuntBike.Bench;

/// <summary>
/// The ride bot rides level 1 on the easiest bike headless at 60 frames a second, then again on the same world;
/// prints for each ride the game time against the real time of its frames, the bytes allocated per frame after
/// the first two seconds (pickups, checkpoints and landings allocate; riding itself not), and the time the
/// set-up and the scene build took.
/// </summary>
public static class RideBench
{
    /// <summary>Rides that follow the first, on the same world (the scene built again each time).</summary>
    private const int Repeats = 3;

    public static int Run()
    {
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
            for (var ride = 0; ride <= Repeats; ride++)
            {
                prefs.CurrentLevel = 0;
                var build = Stopwatch.StartNew();
                var run = LevelRide.Start(host);
                build.Stop();
                // Allocations are counted from the third second on: the first frames make what a run makes once.
                var frame0 = world.Time.FrameCount + 120;
                var bytes0 = 0L;
                void Count(World w)
                {
                    if (w.Time.FrameCount == frame0) bytes0 = GC.GetAllocatedBytesForCurrentThread();
                }
                host.BeforeFrame += Count;
                var frames = Stopwatch.StartNew();
                var frameCount0 = world.Time.FrameCount;
                var finished = run.RideToFinish(180f);
                frames.Stop();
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
                    "ride{0}: level 1 finished in {1:F1} s game time, {2:F1}x real time ({3:F0} us a frame over {4} frames), {5:F0} B allocated per frame; set-up {6:F0} ms, scene {7:F0} ms",
                    ride == 0 ? "" : $" {ride + 1}", game, game / real, real * 1e6 / frameCount, frameCount, bytesPerFrame,
                    ride == 0 ? setUp.Elapsed.TotalMilliseconds : 0, build.Elapsed.TotalMilliseconds));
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
