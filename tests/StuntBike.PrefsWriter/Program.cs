using System.Diagnostics;
using StuntBike.Engine.Core;
using StuntBike.Game.Bots;
using StuntBike.Game.Level;
using StuntBike.Game.Scenes;
using StuntBike.Game.State;

namespace StuntBike.PrefsWriter;

/// <summary>
/// A game process writing progress, run until it is killed: the real game world (its saved store, the host's
/// frame loop and its background saves) headless at 60 frames a second of real time, with a
/// <see cref="ProgressWriter"/> changing the progress in every frame. With "--ride" the ride bot also rides the
/// levels from level 1, as a player would; with "--save-often" the store saves again as soon as the last save is
/// done instead of pausing between saves, so that a kill lands in the middle of a save most of the time.
/// Prints "ready" when the frames start.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length < 1) return 2;
        var world = GameSetup.CreateWorld(args[0]);
        ProgressWriter.Create(world);
        if (Array.IndexOf(args, "--save-often") >= 0) world.Services.Get<StuntBike.Engine.Storage.PrefsStore>().SaveInterval = TimeSpan.Zero;
        var host = new HeadlessHost(world, 1f / 60f);
        if (Array.IndexOf(args, "--ride") >= 0)
        {
            var prefs = world.Services.Get<SavedState>();
            prefs.GameMode = GameMode.Level;
            prefs.CurrentLevel = 0;
            prefs.SelectedCar = 0;
            AutoRider.RideEveryLevel(world);
            world.StartScene(GamePlayScene.BuildIndex);
        }

        Console.WriteLine("ready");
        long frame = Stopwatch.Frequency / 60;
        long next = Stopwatch.GetTimestamp();
        while (true)
        {
            host.Frame();
            next += frame;
            long wait = next - Stopwatch.GetTimestamp();
            if (wait > 0) Thread.Sleep(TimeSpan.FromSeconds(wait / (double)Stopwatch.Frequency));
            else if (-wait > Stopwatch.Frequency / 10) next = Stopwatch.GetTimestamp(); // fell behind: no catching up
        }
    }
}
