using System.Diagnostics;
using System.Globalization;
using StuntBike.Engine.Core;
using StuntBike.Engine.Input;
using StuntBike.Engine.UI;
using StuntBike.Game.Ads;
using StuntBike.Game.Level;

namespace StuntBike.Game.Bots;

/// <summary>
/// Plays the game the way a player loads levels one after another, by clicking the buttons on screen: a level is
/// started from the level list, ridden a while (every fourth by the ride bot to the finish), then left by NEXT LEVEL,
/// REPLAY (from the pause or the complete panel) or HOME, from where the menu leads back into a level, now and then
/// by way of the garage. Full-screen ads are closed once their close or skip button shows. A click puts the pointer
/// over the button, presses it the next frame and lets go two frames later, through the world's input. Call
/// <see cref="BeforeFrame"/> before every world frame with the clock the run goes by (real seconds in the window,
/// game frames in a headless run).
/// </summary>
public sealed class LevelLoadsPlayer
{
    /// <summary>Frames and seconds after a click before anything else is clicked.</summary>
    private const int ClickFrames = 12;
    private const double ClickSeconds = 0.3;

    private readonly World _world;
    private readonly Random _rng = new(22);
    private readonly List<(double Resident, double Heap)> _samples = [];
    private readonly SortedDictionary<string, int> _clicks = new(StringComparer.Ordinal);
    private readonly List<Button> _pressable = [];
    // Weakly: the player itself keeps no scene alive (it would count a level twice in the heap).
    private readonly WeakReference<GameController?> _controller = new(null);
    private string _scene = "";
    private double _now;
    private double _enteredAt;
    private double _rideFor;
    private double _waitUntil;
    private double _lastClick;
    private RideBot? _bot;
    private int _cycle;
    private bool _viaGarage;
    private Button? _pressing;
    private int _pressFrames;

    public LevelLoadsPlayer(World world)
    {
        _world = world;
        world.Log.Written += e =>
        {
            if (e.Level == LogLevel.Exception) Exceptions++;
            else if (e.Level == LogLevel.Error) Errors++;
        };
    }

    /// <summary>Seconds the ride bot is given to reach the finish before the level is left by the pause menu.</summary>
    public double BotSeconds { get; init; } = 90;

    /// <summary>Seconds after a click that leaves the scene (a level, REPLAY, NEXT LEVEL, HOME) before the next click.</summary>
    public double LoadSeconds { get; init; } = 5;

    /// <summary>Seconds a menu screen is shown before it is clicked.</summary>
    public double MenuSeconds { get; init; } = 1;

    /// <summary>Seconds the complete panel is looked at before it is left.</summary>
    public double CompleteSeconds { get; init; } = 2;

    public int Loads { get; private set; }

    public int Exceptions { get; private set; }

    public int Errors { get; private set; }

    /// <summary>Times nothing could be clicked for 300 s.</summary>
    public int Stalls { get; private set; }

    /// <summary>0 when the run had no exceptions and never stalled.</summary>
    public int ExitCode => Exceptions + Stalls == 0 ? 0 : 1;

    /// <summary>How often each button was clicked (the level list's buttons as "Level N").</summary>
    public string ClickCounts => string.Join(", ", _clicks.Select(kv => $"{kv.Key} {kv.Value}"));

    /// <summary>What the player does before a frame at <paramref name="now"/> seconds of the run.</summary>
    public void BeforeFrame(double now)
    {
        _now = now;
        if (_world.QuitRequested) return;
        if (_pressing != null)
        {
            Hold();
            return;
        }
        if (_world.ActiveSceneName != _scene)
        {
            _scene = _world.ActiveSceneName;
            _enteredAt = now;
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
            _enteredAt = now;
            _rideFor = 4 + _rng.NextDouble() * 6;
            if (_cycle % 4 == 1) _bot = TryBot(gc);
        }
        if (now - _lastClick > 300)
        {
            Stalls++;
            _world.Log.Warning($"loads: nothing clicked for 300 s in {_scene}");
            _lastClick = now;
        }
        if (now < _waitUntil) return;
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

    /// <summary>Measures and notes the process's resident memory and the managed heap after a full collection, in megabytes, for a minute's line.</summary>
    public (double Resident, double Heap) Sample()
    {
        var heap = GC.GetTotalMemory(forceFullCollection: true) / 1048576.0;
        using var self = Process.GetCurrentProcess();
        var sample = (self.WorkingSet64 / 1048576.0, heap);
        _samples.Add(sample);
        return sample;
    }

    /// <summary>The run's last line: loads, faults, and the first, lowest, highest and last memory of the minutes after the first sample.</summary>
    public string Summary(string prefix, double minutes)
    {
        var s = _samples.Count > 2 ? _samples.Skip(1).ToList() : _samples;
        if (s.Count == 0) s = [(0, 0)];
        return string.Format(CultureInfo.InvariantCulture,
            "{0}: {1} level loads in {2:F0} minutes, {3} exceptions, {4} errors, {5} stalls; resident MB first {6:F0}, lowest {7:F0}, highest {8:F0}, last {9:F0}; managed heap MB first {10:F1}, lowest {11:F1}, highest {12:F1}, last {13:F1}",
            prefix, Loads, minutes, Exceptions, Errors, Stalls,
            s[0].Resident, s.Min(x => x.Resident), s.Max(x => x.Resident), s[^1].Resident,
            s[0].Heap, s.Min(x => x.Heap), s.Max(x => x.Heap), s[^1].Heap);
    }

    private void Menu()
    {
        if (_now - _enteredAt < MenuSeconds) return;
        if (Shown("Garage Screen"))
        {
            Press(_rng.NextDouble() < 0.5 ? "Next Bike Button" : "Back Button");
            _viaGarage = false;
            return;
        }
        if (Shown("Level Screen"))
        {
            // An open level on the shown page.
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
        Press(_viaGarage ? "Garage Button" : "Play Button");
    }

    private void Level()
    {
        if (!_controller.TryGetTarget(out var gc) || gc == null) return;
        if (gc.LevelComplete is { ActiveInHierarchy: true })
        {
            ReleaseBot();
            if (_now - _enteredAt < CompleteSeconds) return;
            Press(_cycle % 8 == 1 ? "Replay Button" : "Next Button");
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
            if (_now - _enteredAt < BotSeconds) return;
            ReleaseBot();
        }
        if (_now - _enteredAt < _rideFor) return;
        Press("Pause Button");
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

    private void Click(Button b)
    {
        var name = b.Object.Name;
        var key = name.StartsWith("Level ", StringComparison.Ordinal) ? "Level N" : name;
        _clicks[key] = _clicks.GetValueOrDefault(key) + 1;
        _world.Log.Debug("loads: click " + name);
        _waitUntil = _now + (key is "Level N" or "Replay Button" or "Next Button" or "Home Button" ? LoadSeconds : ClickSeconds);
        _lastClick = _now;
        _pressing = b;
        _pressFrames = 0;
        Hold();
    }

    /// <summary>The pointer over the button, pressed the next frame, let go two frames later; then a few frames' rest.</summary>
    private void Hold()
    {
        var b = _pressing!;
        var input = _world.Input;
        // A window's own pointer is read each shown frame before this: the click's position wins.
        if (_pressFrames <= 3 && !b.Object.IsDestroyed) input.SetPointerPosition(b.Rect.ScreenCenter);
        _pressFrames++;
        if (_pressFrames == 2) input.SetPointerButton(PointerButton.Left, true);
        else if (_pressFrames == 4) input.SetPointerButton(PointerButton.Left, false);
        else if (_pressFrames >= ClickFrames) _pressing = null;
    }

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
}
