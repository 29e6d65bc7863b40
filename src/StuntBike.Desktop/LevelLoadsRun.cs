using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using StuntBike.Engine.Core;
using StuntBike.Engine.Input;
using StuntBike.Engine.UI;
using StuntBike.Game.Ads;
using StuntBike.Game.Bots;
using StuntBike.Game.Level;
using StuntBike.Game.State;

namespace StuntBike.Desktop;

/// <summary>
/// <c>--loads MINUTES</c>: the real window loads levels one after another for MINUTES of wall-clock time, the way a
/// player does it, by clicking the buttons on screen: a level is started from the level list, ridden a while (every
/// fourth by the ride bot to the finish), then left by NEXT LEVEL, REPLAY (from the pause or the complete panel) or
/// HOME, from where the menu leads back into a level. Full-screen ads are closed once their close button shows.
/// Every minute it prints a <c>loads:</c> line with the resident memory, the managed heap after a full collection,
/// the loads so far and the objects alive, and at the end a summary; the start-up bench reads these lines.
/// </summary>
internal sealed class LevelLoadsRun
{
    /// <summary>Real seconds the ride bot is given to reach the finish before the level is left by the pause menu.</summary>
    private const double BotSeconds = 90;

    private readonly World _world;
    private readonly double _minutes;
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private readonly Random _rng = new(22);
    private readonly List<(double Resident, double Heap)> _samples = [];
    private int _nextMinute = 1;
    private string _scene = "";
    // Weakly: the run itself keeps no scene alive (it would count a level twice in the heap).
    private readonly WeakReference<GameController?> _controller = new(null);
    private double _enteredAt;
    private double _rideFor;
    private double _waitUntil;
    private double _lastClick;
    private RideBot? _bot;
    private bool _toFinish;
    private int _cycle;
    private Button? _pressing;
    private int _pressFrames;

    public LevelLoadsRun(World world, double minutes)
    {
        _world = world;
        _minutes = minutes;
        world.Log.Written += e =>
        {
            if (e.Level == LogLevel.Exception) Exceptions++;
            else if (e.Level == LogLevel.Error) Errors++;
        };
    }

    /// <summary>How many of the game's own meshes are on the GPU (the window's renderer), for the minute lines.</summary>
    public Func<int>? GpuMeshes { get; init; }

    public int Loads { get; private set; }

    public int Exceptions { get; private set; }

    public int Errors { get; private set; }

    public int Stalls { get; private set; }

    public int ExitCode => Exceptions + Stalls == 0 ? 0 : 1;

    private double Now => _clock.Elapsed.TotalSeconds;

    /// <summary>Hooked before every world frame: what the player does.</summary>
    public void BeforeFrame(World world)
    {
        if (_samples.Count == 0) Sample(0);
        if (_world.QuitRequested) return;
        if (Now >= _nextMinute * 60.0)
        {
            Sample(_nextMinute);
            _nextMinute++;
            if (_clock.Elapsed.TotalMinutes >= _minutes)
            {
                Summary();
                _world.Quit();
                return;
            }
        }
        if (_pressing != null)
        {
            Hold();
            return;
        }
        if (_world.ActiveSceneName != _scene)
        {
            _scene = _world.ActiveSceneName;
            _enteredAt = Now;
            _waitUntil = 0;
            ReleaseBot();
        }
        if (_scene == GamePlayScene.SceneName && _world.FindFirst<GameController>() is { } gc && !(_controller.TryGetTarget(out var known) && known == gc))
        {
            // A new level scene: a load (REPLAY and NEXT LEVEL build the scene again).
            _controller.SetTarget(gc);
            _waitUntil = 0;
            Loads++;
            _cycle++;
            _enteredAt = Now;
            _toFinish = _cycle % 4 == 1;
            _rideFor = 4 + _rng.NextDouble() * 6;
            if (_toFinish) _bot = TryBot(gc);
        }
        if (Now - _lastClick > 300)
        {
            Stalls++;
            _world.Log.Error($"loads: nothing clicked for 300 s in {_scene}");
            _lastClick = Now;
        }
        if (Now < _waitUntil) return;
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
        if (Now - _enteredAt < 1.0) return;
        if (Shown("Level Screen"))
        {
            var levels = Pressable().Where(b => b.Object.Name.StartsWith("Level ", StringComparison.Ordinal)).ToList();
            _pressable.Clear();
            if (levels.Count > 0) Click(levels[_rng.Next(levels.Count)]);
            return;
        }
        if (Shown("Mode Screen"))
        {
            Press("Career Mode Button");
            return;
        }
        Press("Play Button");
    }

    private void Level()
    {
        if (!_controller.TryGetTarget(out var gc) || gc == null) return;
        if (gc.LevelComplete is { ActiveInHierarchy: true })
        {
            ReleaseBot();
            if (Now - _enteredAt < 2) return;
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
        // A second-chance offer runs out by itself and the fail panel follows.
        if (gc.RespawnPanel is { ActiveInHierarchy: true } || gc.outofTime is { ActiveInHierarchy: true }) return;
        if (gc.pausePanel is { ActiveInHierarchy: true })
        {
            ReleaseBot();
            if (_cycle % 3 == 0) Press("Home Button");
            else Press("Replay Button");
            return;
        }
        if (_bot != null)
        {
            _bot.Drive();
            if (Now - _enteredAt < BotSeconds) return;
            ReleaseBot();
        }
                if (Now - _enteredAt < _rideFor) return;
        Press("Pause Button");
    }

    private RideBot? TryBot(GameController gc)
    {
        try
        {
            var bot = LevelRide.BotFor(_world, gc);
            return bot;
        }
        catch (InvalidOperationException)
        {
            _toFinish = false;
            return null;
        }
    }

    private void ReleaseBot()
    {
        _bot?.Release();
        _bot = null;
    }

    private bool Shown(string name) => _world.Find(name) is { ActiveInHierarchy: true };

    private void Press(params string[] names)
    {
        try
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
        finally
        {
            // The buttons of a scene left by the click would keep the whole scene alive.
            _pressable.Clear();
        }
    }

    /// <summary>The pointer goes over the button, is pressed the next frame and let go over it the one after.</summary>
    private void Click(Button b)
    {
        _pressing = b;
        _pressFrames = 0;
        _lastClick = Now;
        var name = b.Object.Name;
        _world.Log.Debug("loads: click " + name);
        if (name.StartsWith("Level ", StringComparison.Ordinal) || name is "Replay Button" or "Next Button" or "Home Button")
            _waitUntil = Now + 5;
        else
            _waitUntil = Now + 0.3;
        Hold();
    }

    private void Hold()
    {
        var b = _pressing!;
        var input = _world.Input;
        // The window's own pointer is read each shown frame before this: the click's position wins.
        if (!b.Object.IsDestroyed) input.SetPointerPosition(b.Rect.ScreenCenter);
        _pressFrames++;
        if (_pressFrames == 1) return;
        if (_pressFrames == 2)
        {
            input.SetPointerButton(PointerButton.Left, true);
            return;
        }
        input.SetPointerButton(PointerButton.Left, false);
        _pressing = null;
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

    private void Sample(int minute)
    {
        var heap = GC.GetTotalMemory(forceFullCollection: true) / 1048576.0;
        using var self = Process.GetCurrentProcess();
        var resident = self.WorkingSet64 / 1048576.0;
        _samples.Add((resident, heap));
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "loads: minute {0}: {1:F0} MB resident, managed heap {2:F1} MB, C heap {3:F1} MB in use, {4} level loads, {5} components alive, {6} meshes on the GPU, {7} exceptions, {8} errors, in {9}",
            minute, resident, heap, NativeHeapInUse() / 1048576.0, Loads, _world.FindAll<Behaviour>(includeInactive: true).Count, GpuMeshes?.Invoke() ?? 0, Exceptions, Errors, _world.ActiveSceneName));
    }

    private static bool _noMallInfo;

    /// <summary>Bytes the C heap has handed out and not had back (the GL driver's memory is most of it); 0 off glibc.</summary>
    private static double NativeHeapInUse()
    {
        if (_noMallInfo || !OperatingSystem.IsLinux()) return 0;
        try
        {
            var info = MallInfo2();
            return (double)info.InUse + info.Mapped;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _noMallInfo = true;
            return 0;
        }
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct MallInfo
    {
        public nuint Arena, FreeChunks, FastChunks, MappedChunks, Mapped, MaxTotal, FastFree, InUse, Free, TopFree;
    }

    [DllImport("libc", EntryPoint = "mallinfo2")]
    private static extern MallInfo MallInfo2();

    private void Summary()
    {
        var s = _samples.Count > 2 ? _samples.Skip(1).ToList() : _samples;
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "loads: {0} level loads in {1:F0} minutes, {2} exceptions, {3} errors, {4} stalls; resident MB first {5:F0}, lowest {6:F0}, highest {7:F0}, last {8:F0}; managed heap MB first {9:F1}, lowest {10:F1}, highest {11:F1}, last {12:F1}",
            Loads, _clock.Elapsed.TotalMinutes, Exceptions, Errors, Stalls,
            s[0].Resident, s.Min(x => x.Resident), s.Max(x => x.Resident), s[^1].Resident,
            s[0].Heap, s.Min(x => x.Heap), s.Max(x => x.Heap), s[^1].Heap));
    }
}
