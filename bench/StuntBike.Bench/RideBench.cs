using System.Diagnostics;
using System.Globalization;
using StuntBike.Engine.Core;
using StuntBike.Game.Bots;
using StuntBike.Game.Scenes;
using StuntBike.Game.State;

namespace StuntBike.Bench;

/// <summary>
/// The ride bot rides level 1 on the easiest bike headless at 60 frames a second; prints game and real time
/// and the bytes allocated per frame on the way after the first two seconds (pickups, checkpoints and landings
/// allocate; riding itself not).
/// </summary>
public static class RideBench
{
    public static int Run()
    {
        var folder = Path.Combine(Path.GetTempPath(), "stuntbike-ride-" + Guid.NewGuid().ToString("N"));
        try
        {
            var world = GameSetup.CreateWorld(Path.Combine(folder, "prefs.dat"));
            var prefs = world.Services.Get<SavedState>();
            prefs.GameMode = GameMode.Level;
            prefs.CurrentLevel = 0;
            prefs.SelectedCar = 0;
            var host = new HeadlessHost(world, 1f / 60f);
            var clock = Stopwatch.StartNew();
            var ride = LevelRide.Start(host);
            // Allocations are counted from the third second on: the first frames make what a run makes once.
            var frame0 = world.Time.FrameCount + 120;
            var bytes0 = 0L;
            host.BeforeFrame += _ =>
            {
                if (world.Time.FrameCount == frame0) bytes0 = GC.GetAllocatedBytesForCurrentThread();
            };
            var finished = ride.RideToFinish(180f);
            var bytesPerFrame = (GC.GetAllocatedBytesForCurrentThread() - bytes0) / (double)Math.Max(1, world.Time.FrameCount - frame0);
            clock.Stop();
            if (!finished)
            {
                Console.WriteLine($"ride: level 1 not finished; the bike stopped at {ride.BikePosition} after {ride.Bot.Restarts} restarts");
                return 1;
            }
            var game = ride.FinishTime;
            var real = clock.Elapsed.TotalSeconds;
            var ci = CultureInfo.InvariantCulture;
            Console.WriteLine(string.Format(ci, "ride: level 1 finished in {0:F1} s game time, {1:F1}x real time, {2:F0} B allocated per frame", game, game / real, bytesPerFrame));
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
