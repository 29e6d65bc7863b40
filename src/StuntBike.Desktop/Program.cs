using StuntBike.Engine.Core;
using StuntBike.Game.Bike;
using StuntBike.Game.Bots;
using StuntBike.Game.Level;
using StuntBike.Game.Scenery;
using StuntBike.Game.Scenes;
using StuntBike.Game.State;

namespace StuntBike.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        // --fps: the frame rate and the bytes allocated a frame on the console, once a second (for measuring).
        var printFps = Array.IndexOf(args, "--fps") >= 0;
        // --startup: the time from the process start to the first drawn frame, printed once (for the start-up bench).
        var startup = Array.IndexOf(args, "--startup") >= 0;
        // --trace (with --ride or --play): where the bike is, on the console ten times a second.
        var trace = Array.IndexOf(args, "--trace") >= 0;
        // --verbose: the log's debug lines on the console too (without it: warnings, errors and exceptions).
        DesktopHost.VerboseConsole = Array.IndexOf(args, "--verbose") >= 0;
        if (Array.IndexOf(args, "--gallery") >= 0) return Ui.GalleryWindow.Run(args);
        if (Array.IndexOf(args, "--render-test") >= 0)
        {
            // The window's own render test scene.
            var world = new World();
            TestScene.Register(world);
            return new DesktopHost(world, TestScene.DrawOverlay) { PrintFrameRate = printFps }.Run(0);
        }
        if (Array.IndexOf(args, "--scenery") >= 0)
        {
            // Every moving decoration on a lawn, seen through the orbit view (drag with the mouse).
            var world = new World();
            world.RegisterScene(0, SceneryPreviewScene.SceneName, SceneryPreviewScene.Build);
            return new DesktopHost(world) { PrintFrameRate = printFps }.Run(0);
        }
        if (Array.IndexOf(args, "--bikes") >= 0)
        {
            // Every garage bike side by side, seen through the orbit view (drag with the mouse).
            var world = new World();
            world.RegisterScene(0, BikeShowroomScene.SceneName, BikeShowroomScene.Build);
            return new DesktopHost(world) { PrintFrameRate = printFps }.Run(0);
        }
        var smoke = Array.IndexOf(args, "--smoke");
        if (smoke >= 0)
        {
            // --smoke [FOLDER]: the window's smoke test; its pictures go to FOLDER (the current folder by default).
            var folder = smoke + 1 < args.Length && !args[smoke + 1].StartsWith("--", StringComparison.Ordinal) ? args[smoke + 1] : ".";
            return RideLevel(1, 40f, printFps, smokeFolder: folder);
        }
        var loads = Array.IndexOf(args, "--loads");
        if (loads >= 0)
        {
            // --loads MINUTES: levels loaded one after another through the game's buttons, memory printed each minute.
            var minutes = loads + 1 < args.Length && double.TryParse(args[loads + 1], System.Globalization.CultureInfo.InvariantCulture, out var m) ? m : 60;
            return LoadLevels(minutes, printFps);
        }
        var ride = Array.IndexOf(args, "--ride");
        if (ride >= 0)
        {
            // --ride LEVEL [KMH]: the level from 1, and the speed the bot keeps (some jumps want more than 40 km/h).
            var level = ride + 1 < args.Length && int.TryParse(args[ride + 1], out var n) ? n : 1;
            var kmh = ride + 2 < args.Length && float.TryParse(args[ride + 2], System.Globalization.CultureInfo.InvariantCulture, out var k) ? k : 40f;
            // --bike N: the garage bike (from 1) the bot rides.
            var bikeAt = Array.IndexOf(args, "--bike");
            var bike = bikeAt >= 0 && bikeAt + 1 < args.Length && int.TryParse(args[bikeAt + 1], out var b) ? Math.Max(0, b - 1) : 0;
            return RideLevel(level, kmh, printFps, startup: startup, bike: bike, trace: trace);
        }
        var play = Array.IndexOf(args, "--play");
        if (play >= 0)
        {
            // --play LEVEL [BIKE]: straight into the level (from 1) on the garage bike (from 1), ridden by the player.
            var level = play + 1 < args.Length && int.TryParse(args[play + 1], out var n) ? n : 1;
            var bike = play + 2 < args.Length && int.TryParse(args[play + 2], out var b) ? b : 1;
            return RideLevel(level, 0f, printFps, startup: startup, bot: false, bike: Math.Max(0, bike - 1), trace: trace);
        }
        var game = GameSetup.CreateWorld();
        if (Array.IndexOf(args, "--side") >= 0) SideView(game);
        return new DesktopHost(game) { PrintFrameRate = printFps, ReportStartup = startup }.Run(0);
    }

    /// <summary>--side (also with --ride and --play): in every level the chase view stands at the bike's left side, level with it (to watch wheelies and stoppies).</summary>
    private static void SideView(World world)
    {
        world.SceneLoaded += name =>
        {
            if (name != GamePlayScene.SceneName) return;
            var view = world.FindFirst<BikeCamera>();
            if (view == null) return;
            view.SideAngle = 90f;
            view.SwingDegrees = 0f;
            view.Distance = 6.5f;
            view.Height = -0.4f;
            view.LookHeight = -0.6f;
            view.LookAhead = 0f;
        };
    }

    /// <summary>
    /// The game from its first scene, with a saved state of its own in a temporary folder (consent given, every
    /// level open), its levels loaded again and again for <paramref name="minutes"/> by <see cref="LevelLoadsRun"/>.
    /// </summary>
    private static int LoadLevels(double minutes, bool printFps)
    {
        var folder = Path.Combine(Path.GetTempPath(), "stuntbike-loads-" + Guid.NewGuid().ToString("N"));
        try
        {
            var world = GameSetup.CreateWorld(Path.Combine(folder, "prefs.dat"));
            var prefs = world.Services.Get<SavedState>();
            prefs.Privacy = true;
            prefs.UnlockLevel = 19;
            DesktopHost? host = null;
            var run = new LevelLoadsRun(world, minutes) { GpuMeshes = () => host?.GpuMeshes ?? 0 };
            host = new DesktopHost(world) { PrintFrameRate = printFps };
            host.BeforeFrame += run.BeforeFrame;
            var code = host.Run(0);
            return code != 0 ? code : run.ExitCode;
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

    /// <summary>
    /// The ride bot (or, without <paramref name="bot"/>, the player) rides level <paramref name="level"/> (from 1) on
    /// garage bike <paramref name="bike"/> (the easiest by default) in the window, with a saved state of its own in a
    /// temporary folder, so the player's progress is not touched.
    /// </summary>
    private static int RideLevel(int level, float cruiseKmh, bool printFps, string? smokeFolder = null, bool startup = false, bool bot = true, int bike = 0, bool trace = false)
    {
        var folder = Path.Combine(Path.GetTempPath(), "stuntbike-ride-" + Guid.NewGuid().ToString("N"));
        try
        {
            var world = GameSetup.CreateWorld(Path.Combine(folder, "prefs.dat"));
            if (Array.IndexOf(Environment.GetCommandLineArgs(), "--side") >= 0) SideView(world);
            var prefs = world.Services.Get<SavedState>();
            prefs.GameMode = GameMode.Level;
            prefs.CurrentLevel = Math.Max(0, level - 1);
            prefs.SelectedCar = bike;
            if (bot) AutoRider.RideEveryLevel(world, cruiseKmh);
            if (trace) RideTrace.TraceEveryLevel(world);
            if (smokeFolder == null) return new DesktopHost(world) { PrintFrameRate = printFps, ReportStartup = startup }.Run(GamePlayScene.BuildIndex);
            Directory.CreateDirectory(smokeFolder);
            var smoke = new SmokeRun(world, smokeFolder, limitSeconds: 120);
            var code = new DesktopHost(world) { PrintFrameRate = printFps, Drawn = smoke.Drawn }.Run(GamePlayScene.BuildIndex);
            return code != 0 ? code : smoke.ExitCode;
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
