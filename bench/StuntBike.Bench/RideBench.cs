using System.Diagnostics;
using System.Globalization;
using StuntBike.Engine.Core;
using StuntBike.Game.Bike;
using StuntBike.Game.Scenes;
using StuntBike.Game.State;

namespace StuntBike.Bench;

/// <summary>The ride bot rides level 1 on the easiest bike headless at 60 frames a second; prints game and real time.</summary>
public static class RideBench
{
    public static int Run()
    {
        var folder = Path.Combine(Path.GetTempPath(), "stuntbike-ride-" + Guid.NewGuid().ToString("N"));
        try
        {
            var world = GameSetup.CreateWorld(Path.Combine(folder, "prefs.dat"));
            var prefs = (SavedState)world.Services[typeof(SavedState)];
            prefs.GameMode = GameMode.Level;
            prefs.CurrentLevel = 0;
            prefs.SelectedCar = 0;
            var host = new HeadlessHost(world, 1f / 60f);
            var clock = Stopwatch.StartNew();
            var ride = LevelRide.Start(host);
            var finished = ride.RideToFinish(180f);
            clock.Stop();
            if (!finished)
            {
                Console.WriteLine($"ride: level 1 not finished; the bike stopped at {ride.BikePosition} after {ride.Bot.Restarts} restarts");
                return 1;
            }
            var game = ride.FinishTime;
            var real = clock.Elapsed.TotalSeconds;
            var ci = CultureInfo.InvariantCulture;
            Console.WriteLine(string.Format(ci, "ride: level 1 finished in {0:F1} s game time, {1:F1}x real time", game, game / real));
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
