using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using StuntBike.Engine.Core;
using StuntBike.Engine.Input;
using StuntBike.Engine.Platform;
using StuntBike.Engine.UI;
using StuntBike.Game.Ads;
using StuntBike.Game.Bots;
using StuntBike.Game.Level;
using StuntBike.Game.Scenes;
using StuntBike.Game.State;

namespace StuntBike.Bench.Soak;

/// <summary>
/// <c>soak --loads MINUTES</c>: one game, headless, loading levels again and again for MINUTES of wall-clock time
/// the way a player does it, by clicking the buttons on screen: a level is started from the level list, ridden a
/// while (now and then by the ride bot to the finish), then left by NEXT LEVEL, REPLAY (from the pause or the
/// complete panel), or HOME, from where the menu leads back into a level, now and then by way of the garage.
/// Full-screen ads are closed once their close button shows. Every minute it prints the resident memory, the
/// managed heap after a full collection, the loads so far and the components alive.
/// </summary>
public sealed class LoadSoak
{
    private readonly World _world;
    private readonly HeadlessHost _host;
    private readonly SavedState _prefs;
    private readonly Random _rng = new(22);
    private readonly List<(long Frame, Action Do)> _later = [];
    private long _frame;
    private int _cycle;
    private string _scene = "";
    // The level scene's controller, held weakly: a reference of the bench's own must not keep a scene alive.
    private readonly WeakReference<GameController?> _controller = new(null);
    private double _enteredAt;
    private double _rideFor;
    private RideBot? _bot;
    private bool _toFinish;
    private bool _viaGarage;
    private double _lastClick;

    public int Loads { get; private set; }

    public int Exceptions { get; private set; }

    public int Errors { get; private set; }

    public int Stalls { get; private set; }

    private LoadSoak(string folder)
    {
        _world = GameSetup.CreateWorld(Path.Combine(folder, "prefs.dat"), new AdsServicesOptions { Networks = SoakRun.SeededNetworks(22), FollowFrames = true }, randomSeed: 22);
        _prefs = _world.Services.Get<SavedState>();
        _prefs.Privacy = true;
        _prefs.UnlockLevel = 19;
        _world.Services.Add<ILinkHandler>(new NoLinks());
        _world.Services.Add<IClipboard>(new NoClipboard());
        _world.Log.Written += e =>
        {
            if (e.Level == LogLevel.Exception)
            {
                Exceptions++;
                if (Exceptions <= 5) Console.WriteLine($"  exception: {e.Message} {e.Exception}");
            }
            else if (e.Level == LogLevel.Error)
            {
                Errors++;
                if (Errors <= 5) Console.WriteLine($"  error: {e.Message}");
            }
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
            var samples = new List<(double Resident, double Heap)>();
            var nextMinute = 1;
            Sample(soak, 0, samples);
            while (clock.Elapsed.TotalMinutes < minutes)
            {
                for (var i = 0; i < 600; i++) soak.Step();
                if (clock.Elapsed.TotalMinutes < nextMinute) continue;
                Sample(soak, nextMinute, samples);
                nextMinute++;
            }
            soak._world.Shutdown();
            Console.WriteLine("  clicks: " + string.Join(", ", soak._clicks.Select(kv => $"{kv.Key} {kv.Value}")));
            var first = samples[1 < samples.Count ? 1 : 0];
            var last = samples[^1];
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
                "soak loads: {0} level loads in {1:0} minutes, {2} exceptions, {3} errors, {4} stalls; resident MB first {5:F0}, lowest {6:F0}, highest {7:F0}, last {8:F0}; managed heap MB first {9:F1}, lowest {10:F1}, highest {11:F1}, last {12:F1}",
                soak.Loads, clock.Elapsed.TotalMinutes, soak.Exceptions, soak.Errors, soak.Stalls,
                first.Resident, samples.Skip(1).Min(s => s.Resident), samples.Skip(1).Max(s => s.Resident), last.Resident,
                first.Heap, samples.Skip(1).Min(s => s.Heap), samples.Skip(1).Max(s => s.Heap), last.Heap));
            return soak.Exceptions + soak.Stalls == 0 ? 0 : 1;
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

    private static void Sample(LoadSoak soak, int minute, List<(double, double)> samples)
    {
        var heap = GC.GetTotalMemory(forceFullCollection: true) / 1048576.0;
        using var self = Process.GetCurrentProcess();
        var resident = self.WorkingSet64 / 1048576.0;
        samples.Add((resident, heap));
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "  minute {0}: {1:F0} MB resident, managed heap {2:F1} MB, {3} level loads, {4} game minutes, {5} objects, {6} components alive",
            minute, resident, heap, soak.Loads, (int)(soak._world.Time.UnscaledTime / 60), soak._world.Objects.Count,
            soak._world.FindAll<Behaviour>(includeInactive: true).Count));
    }

    private double Now => _frame / 60.0;

    /// <summary>One frame: what the player does, then the frame.</summary>
    private void Step()
    {
        for (var i = _later.Count - 1; i >= 0; i--)
        {
            if (_later[i].Frame > _frame) continue;
            _later[i].Do();
            _later.RemoveAt(i);
        }
        if (_world.ActiveSceneName != _scene)
        {
            _scene = _world.ActiveSceneName;
            _enteredAt = Now;
            _waitUntil = 0;
            ReleaseBot();
        }
        if (_world.FindFirst<GameController>() is { } gc && (!_controller.TryGetTarget(out var known) || gc != known) && _scene == GamePlayScene.SceneName)
        {
            // A new level scene: a load (retry and next level build the scene again).
            _controller.SetTarget(gc);
            _waitUntil = 0;
            Loads++;
            _cycle++;
            _enteredAt = Now;
            _toFinish = _cycle % 4 == 1;
            _rideFor = 4 + _rng.NextDouble() * 6;
            if (_toFinish) _bot = TryBot(gc);
        }
        Act();
        _host.Frame();
        _frame++;
        if (Now - _lastClick > 300)
        {
            Stalls++;
            Console.WriteLine($"  stall: nothing clicked for 300 s in {_scene}");
            _lastClick = Now;
        }
    }

    private RideBot? TryBot(GameController gc)
    {
        try
        {
            return LevelRide.BotFor(_world, gc);
        }
        catch (InvalidOperationException)
        {
            return null;
        }
    }

    private void ReleaseBot()
    {
        _bot?.Release();
        _bot = null;
    }

    private bool Busy => _later.Count > 0 || Now < _waitUntil;

    // After a click that leaves the scene (a level, REPLAY, NEXT LEVEL, HOME): nothing more until it has loaded.
    private double _waitUntil;

    private void Act()
    {
        if (Busy) return;
        if (AdOverlay.Of(_world)?.Current != null)
        {
            Press("Ad Close Button", "Ad Skip Button");
            return;
        }
        switch (_scene)
        {
            case "Start":
                Press("Consent Button");
                break;
            case "MainMenu":
                Menu();
                break;
            case GamePlayScene.SceneName:
                Level();
                break;
        }
    }

    private void Menu()
    {
        if (Now - _enteredAt < 0.5) return;
        if (Shown("Garage Screen"))
        {
            if (_rng.NextDouble() < 0.5) Press("Next Bike Button");
            else Press("Back Button");
            _viaGarage = false;
            return;
        }
        if (Shown("Level Screen"))
        {
            // An open level on the shown page.
            var level = Pressable().Where(b => b.Object.Name.StartsWith("Level ", StringComparison.Ordinal)).ToList();
            if (level.Count > 0) Click(level[_rng.Next(level.Count)]);
            return;
        }
        if (Shown("Mode Screen"))
        {
            Press("Career Mode Button");
            return;
        }
        if (_viaGarage) Press("Garage Button");
        else Press("Play Button");
    }

    private void Level()
    {
        if (!_controller.TryGetTarget(out var gc) || gc == null) return;
        if (gc.LevelComplete is { ActiveInHierarchy: true })
        {
            ReleaseBot();
            if (_cycle % 8 == 1) Press("Replay Button");
            else Press("Next Button");
            return;
        }
        if (gc.levelFailPanel is { ActiveInHierarchy: true })
        {
            ReleaseBot();
            Press("Replay Button");
            return;
        }
        if (gc.RespawnPanel is { ActiveInHierarchy: true } || gc.outofTime is { ActiveInHierarchy: true })
        {
            // Let the offer run out (or say no): the fail panel follows.
            return;
        }
        if (gc.pausePanel is { ActiveInHierarchy: true })
        {
            ReleaseBot();
            if (_cycle % 3 == 0)
            {
                _viaGarage = _cycle % 6 == 0;
                Press("Home Button");
            }
            else Press("Replay Button");
            return;
        }
        if (_bot != null)
        {
            _bot.Drive();
            if (Now - _enteredAt < 150) return;
            ReleaseBot();
        }
        if (Now - _enteredAt < _rideFor) return;
        Press("Pause Button");
    }

    private bool Shown(string name) => _world.Find(name) is { ActiveInHierarchy: true };

    private void Press(params string[] names)
    {
        foreach (var name in names)
        {
            foreach (var b in Pressable())
            {
                if (b.Object.Name != name) continue;
                Click(b);
                return;
            }
        }
    }

    private readonly SortedDictionary<string, int> _clicks = new(StringComparer.Ordinal);

    private void Click(Button b)
    {
        var key = b.Object.Name.StartsWith("Level ", StringComparison.Ordinal) ? "Level N" : b.Object.Name;
        _clicks[key] = _clicks.GetValueOrDefault(key) + 1;
        if (key is "Level N" or "Replay Button" or "Next Button" or "Home Button") _waitUntil = Now + 20;
        var at = b.Rect.ScreenCenter;
        var input = _world.Input;
        input.SetPointerPosition(at);
        _later.Add((_frame + 1, () => input.SetPointerButton(PointerButton.Left, true)));
        _later.Add((_frame + 3, () => input.SetPointerButton(PointerButton.Left, false)));
        _later.Add((_frame + 12, static () => { }));
        _lastClick = Now;
    }

    private readonly List<Button> _pressable = [];

    private List<Button> Pressable()
    {
        _pressable.Clear();
        var canvas = UiCanvas.Of(_world);
        foreach (var b in _world.FindAll<Button>())
        {
            if (!b.IsActiveAndEnabled || !b.Interactable || b.Rect.EffectiveAlpha < 0.05f) continue;
            var c = b.Rect.ScreenCenter;
            if (c.X < 0 || c.Y < 0 || c.X > canvas.ScreenWidth || c.Y > canvas.ScreenHeight) continue;
            _pressable.Add(b);
        }
        return _pressable;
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
