using System.Diagnostics;
using System.Globalization;
using StuntBike.Engine.Core;
using StuntBike.Game.Bots;
using StuntBike.Game.Level;
using StuntBike.Game.Scenes;
using StuntBike.Game.State;

namespace StuntBike.Bench;

/// <summary>
/// <c>startup [LOADS]</c>: the built game's start (process start to the first drawn frame, in the window, so it
/// needs a display), its resident memory while the ride bot rides level 1 in the window, and, headless, the
/// managed heap and resident memory over LOADS loads of the level scene (default 300, each ridden 5 s).
/// <c>startup window-loads MINUTES</c>: the window loads levels through the game's buttons for MINUTES (default 60)
/// and the resident memory and managed heap are printed each minute, with the first, lowest, highest and last.
/// </summary>
public static class StartupBench
{
    public static int Run(string[] args)
    {
        var ci = CultureInfo.InvariantCulture;
        if (args.Length > 1 && args[1] == "window-loads")
            return WindowLoads(args.Length > 2 ? double.Parse(args[2], ci) : 60);
        var loads = args.Length > 1 ? int.Parse(args[1], ci) : 300;
        var game = Path.Combine(AppContext.BaseDirectory, "StuntBike.Desktop.dll");
        var data = Path.Combine(Path.GetTempPath(), "stuntbike-startup-" + Guid.NewGuid().ToString("N"));
        try
        {
            if (Environment.GetEnvironmentVariable("DISPLAY") is { Length: > 0 })
            {
                for (var i = 0; i < 3; i++) Console.WriteLine(FirstFrame(game, data, "--startup"));
                RideMemory(game, data);
            }
            else
            {
                Console.WriteLine("startup: no DISPLAY, so no window: only the headless part");
            }
            LevelLoads(loads, data);
            return 0;
        }
        finally
        {
            try
            {
                if (Directory.Exists(data)) Directory.Delete(data, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    /// <summary>The game's <c>--loads</c> run in the window; its minute lines and summary are passed on.</summary>
    private static int WindowLoads(double minutes)
    {
        if (Environment.GetEnvironmentVariable("DISPLAY") is not { Length: > 0 })
        {
            Console.WriteLine("startup: no DISPLAY, so no window to load levels in");
            return 1;
        }
        var game = Path.Combine(AppContext.BaseDirectory, "StuntBike.Desktop.dll");
        var data = Path.Combine(Path.GetTempPath(), "stuntbike-startup-" + Guid.NewGuid().ToString("N"));
        using var p = Start(game, data, "--loads", minutes.ToString(CultureInfo.InvariantCulture));
        string? line;
        while ((line = p.StandardOutput.ReadLine()) != null)
        {
            if (line.StartsWith("loads:", StringComparison.Ordinal)) Console.WriteLine("startup: window " + line);
            else if (line.StartsWith("Exception:", StringComparison.Ordinal) || line.StartsWith("Error:", StringComparison.Ordinal)) Console.WriteLine("  " + line);
        }
        p.WaitForExit();
        try
        {
            if (Directory.Exists(data)) Directory.Delete(data, recursive: true);
        }
        catch (IOException)
        {
        }
        return p.ExitCode;
    }

    private static Process Start(string game, string data, params string[] args)
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, UseShellExecute = false };
        info.ArgumentList.Add(game);
        foreach (var a in args) info.ArgumentList.Add(a);
        info.Environment["XDG_DATA_HOME"] = data;
        return Process.Start(info) ?? throw new InvalidOperationException("the game did not start");
    }

    private static string FirstFrame(string game, string data, string flag)
    {
        using var p = Start(game, data, flag);
        var line = "";
        var read = Task.Run(() =>
        {
            string? l;
            while ((l = p.StandardOutput.ReadLine()) != null)
            {
                if (!l.StartsWith("startup:", StringComparison.Ordinal)) continue;
                line = l;
                return;
            }
        });
        read.Wait(TimeSpan.FromSeconds(30));
        try { p.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
        p.WaitForExit(5000);
        return line.Length > 0 ? line : "startup: no first frame within 30 s";
    }

    /// <summary>Resident memory of the window while the bot rides level 1, sampled every half second for 20 s.</summary>
    private static void RideMemory(string game, string data)
    {
        using var p = Start(game, data, "--ride", "1");
        _ = Task.Run(() => p.StandardOutput.ReadToEnd());
        var samples = new List<double>();
        for (var i = 0; i < 40 && !p.HasExited; i++)
        {
            Thread.Sleep(500);
            try
            {
                p.Refresh();
                samples.Add(p.WorkingSet64 / 1048576.0);
            }
            catch (InvalidOperationException)
            {
                break;
            }
        }
        try { p.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
        p.WaitForExit(5000);
        if (samples.Count < 10)
        {
            Console.WriteLine("startup: the ride window ended early");
            return;
        }
        var riding = samples.Skip(samples.Count / 2).ToList();
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "startup: riding level 1 in the window: {0:F0} MB resident (highest {1:F0} MB over {2:F0} s)",
            riding.Average(), samples.Max(), samples.Count * 0.5));
    }

    /// <summary>Loads the level scene again and again headless, riding each a few seconds; memory at the start and on the way.</summary>
    private static void LevelLoads(int loads, string data)
    {
        var world = GameSetup.CreateWorld(Path.Combine(data, "headless", "prefs.dat"));
        var prefs = world.Services.Get<SavedState>();
        prefs.GameMode = GameMode.Level;
        prefs.SelectedCar = 0;
        var host = new HeadlessHost(world);
        var clock = Stopwatch.StartNew();
        double first = 0;
        for (var i = 1; i <= loads; i++)
        {
            prefs.CurrentLevel = i % 6;
            var ride = LevelRide.Start(host);
            host.RunFrames(300);
            ride.Bot.Release();
            if (i != 10 && i % 100 != 0 && i != loads) continue;
            var heap = GC.GetTotalMemory(forceFullCollection: true) / 1048576.0;
            using var self = Process.GetCurrentProcess();
            if (i == 10) first = heap;
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
                "startup: after {0} level loads ({1:F0} s): managed heap {2:F1} MB ({3:+0.0;-0.0} MB since load 10), {4:F0} MB resident, {5} components alive",
                i, clock.Elapsed.TotalSeconds, heap, heap - first, self.WorkingSet64 / 1048576.0, world.FindAll<Behaviour>(includeInactive: true).Count));
        }
        world.Shutdown();
    }
}
