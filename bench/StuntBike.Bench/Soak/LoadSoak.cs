using System.Diagnostics;
using System.Globalization;
using StuntBike.Engine.Core;
using StuntBike.Engine.Platform;
using StuntBike.Game.Ads;
using StuntBike.Game.Bots;
using StuntBike.Game.Scenes;
using StuntBike.Game.State;

namespace StuntBike.Bench.Soak;

/// <summary>
/// <c>soak --loads MINUTES</c>: one game, headless, loading levels again and again for MINUTES of wall-clock time
/// the way a player does it, by clicking the buttons on screen (<see cref="LevelLoadsPlayer"/>, on the game's clock
/// of 60 frames a second). Every minute it prints the resident memory, the managed heap after a full collection,
/// the loads so far and the components alive.
/// </summary>
public sealed class LoadSoak
{
    private readonly World _world;
    private readonly HeadlessHost _host;
    private readonly LevelLoadsPlayer _player;
    private long _frame;

    private LoadSoak(string folder)
    {
        _world = GameSetup.CreateWorld(Path.Combine(folder, "prefs.dat"), new AdsServicesOptions { Networks = SoakRun.SeededNetworks(22), FollowFrames = true }, randomSeed: 22);
        var prefs = _world.Services.Get<SavedState>();
        prefs.Privacy = true;
        prefs.UnlockLevel = 19;
        _world.Services.Add<ILinkHandler>(new NoLinks());
        _world.Services.Add<IClipboard>(new NoClipboard());
        // A level's ride by the bot and the wait after a load are counted in game time here, which runs faster than real time.
        _player = new LevelLoadsPlayer(_world) { BotSeconds = 150, LoadSeconds = 20, MenuSeconds = 0.5, CompleteSeconds = 0 };
        int exceptions = 0, errors = 0;
        _world.Log.Written += e =>
        {
            if (e.Level == LogLevel.Exception && ++exceptions <= 5) Console.WriteLine($"  exception: {e.Message} {e.Exception}");
            else if (e.Level == LogLevel.Error && ++errors <= 5) Console.WriteLine($"  error: {e.Message}");
            else if (e.Level == LogLevel.Warning && e.Message.StartsWith("loads:", StringComparison.Ordinal)) Console.WriteLine("  stall: " + e.Message);
        };
        _host = new HeadlessHost(_world);
        _world.StartScene(0);
    }

    public static int Run(double minutes)
    {
        var folder = Path.Combine(Path.GetTempPath(), "stuntbike-loads-" + Guid.NewGuid().ToString("N"));
        try
        {
            var soak = new LoadSoak(folder);
            var clock = Stopwatch.StartNew();
            var nextMinute = 1;
            soak.Sample(0);
            while (clock.Elapsed.TotalMinutes < minutes)
            {
                for (var i = 0; i < 600; i++) soak.Step();
                if (clock.Elapsed.TotalMinutes < nextMinute) continue;
                soak.Sample(nextMinute);
                nextMinute++;
            }
            soak._world.Shutdown();
            Console.WriteLine("  clicks: " + soak._player.ClickCounts);
            Console.WriteLine(soak._player.Summary("soak loads", clock.Elapsed.TotalMinutes));
            return soak._player.ExitCode;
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

    private void Sample(int minute)
    {
        var (resident, heap) = _player.Sample();
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "  minute {0}: {1:F0} MB resident, managed heap {2:F1} MB, {3} level loads, {4} game minutes, {5} objects, {6} components alive",
            minute, resident, heap, _player.Loads, (int)(_world.Time.UnscaledTime / 60), _world.Objects.Count,
            _world.FindAll<Behaviour>(includeInactive: true).Count));
    }

    /// <summary>One frame: what the player does, then the frame.</summary>
    private void Step()
    {
        _player.BeforeFrame(_frame / 60.0);
        _host.Frame();
        _frame++;
    }

    private sealed class NoLinks : ILinkHandler
    {
        public void Open(Uri link)
        {
        }
    }

    private sealed class NoClipboard : IClipboard
    {
        public void SetText(string text)
        {
        }
    }
}
