using Raylib_cs;
using StuntBike.Engine.Core;
using StuntBike.Engine.UI;
using StuntBike.Game.Level;

namespace StuntBike.Desktop;

/// <summary>
/// The window's smoke test (<c>--smoke</c>): the ride bot rides level 1 in the real window; a picture is taken
/// while riding and one on the complete panel, each checked for a drawn frame (not blank, with its interface
/// on screen), and the program ends by itself. Exit code 0: all seen; 1: a check failed or an exception was
/// logged; 2: the complete panel did not come within the time limit.
/// </summary>
internal sealed class SmokeRun
{
    private readonly World _world;
    private readonly string _folder;
    private readonly double _limitSeconds;
    private readonly System.Diagnostics.Stopwatch _clock = System.Diagnostics.Stopwatch.StartNew();
    private double _ridingSince = -1;
    private double _completeSince = -1;
    private bool _rideShot;

    public SmokeRun(World world, string folder, double limitSeconds)
    {
        _world = world;
        _folder = folder;
        _limitSeconds = limitSeconds;
    }

    public int ExitCode { get; private set; } = 2;

    /// <summary>Called after each frame is drawn, before it is shown.</summary>
    public void Drawn()
    {
        if (_world.QuitRequested) return;
        if (_clock.Elapsed.TotalSeconds > _limitSeconds)
        {
            _world.Log.Error($"smoke: no complete panel within {_limitSeconds:0} s");
            ExitCode = 2;
            _world.Quit();
            return;
        }
        var gc = _world.FindFirst<GameController>();
        if (gc == null) return;
        var now = _world.Time.UnscaledTime;
        if (!_rideShot && gc.gamePlayUI is { ActiveInHierarchy: true } && gc.loadingPanel is not { ActiveInHierarchy: true })
        {
            if (_ridingSince < 0) _ridingSince = now;
            if (now - _ridingSince > 3.0)
            {
                _rideShot = true;
                if (!Check("riding", "smoke-riding.png", "Pause Button")) Fail();
            }
        }
        if (gc.LevelComplete is { ActiveInHierarchy: true })
        {
            if (_completeSince < 0) _completeSince = now;
            if (now - _completeSince > 1.0)
            {
                var ok = _rideShot && Check("complete panel", "smoke-complete.png", "Next Button");
                var errors = _world.Log.Entries.Count(e => e.Level == LogLevel.Exception);
                if (!_rideShot) _world.Log.Error("smoke: the level was never seen riding");
                if (errors > 0) _world.Log.Error($"smoke: {errors} exceptions logged");
                ExitCode = ok && errors == 0 ? 0 : 1;
                Console.WriteLine(ExitCode == 0 ? "smoke: passed" : "smoke: FAILED");
                _world.Quit();
            }
        }
    }

    private void Fail()
    {
        ExitCode = 1;
        Console.WriteLine("smoke: FAILED");
        _world.Quit();
    }

    /// <summary>Reads the drawn frame back, saves it, and checks that it holds a picture and the named control.</summary>
    private unsafe bool Check(string moment, string file, string control)
    {
        var image = Raylib.LoadImageFromScreen();
        try
        {
            var path = Path.Combine(_folder, file);
            Raylib.ExportImage(image, path);
            var w = image.Width;
            var h = image.Height;
            var colors = Raylib.LoadImageColors(image);
            double sum = 0, sum2 = 0;
            var seen = new HashSet<int>();
            var n = 0;
            try
            {
                for (var y = 0; y < h; y += 4)
                for (var x = 0; x < w; x += 4)
                {
                    var c = colors[y * w + x];
                    double l = 0.2126 * c.R + 0.7152 * c.G + 0.0722 * c.B;
                    sum += l;
                    sum2 += l * l;
                    n++;
                    seen.Add((c.R >> 4) << 8 | (c.G >> 4) << 4 | (c.B >> 4));
                }
            }
            finally
            {
                Raylib.UnloadImageColors(colors);
            }
            var mean = sum / n;
            var spread = Math.Sqrt(Math.Max(0, sum2 / n - mean * mean));
            var shown = ControlOnScreen(control, w, h);
            Console.WriteLine($"smoke: {moment}: {w}x{h}, mean {mean:0.0}, spread {spread:0.0}, {seen.Count} colours, '{control}' {(shown ? "on screen" : "missing")} ({path})");
            var ok = spread > 8 && seen.Count >= 48 && shown;
            if (!ok) _world.Log.Error($"smoke: the {moment} picture looks wrong");
            return ok;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    private bool ControlOnScreen(string name, int width, int height)
    {
        var obj = _world.Find(name);
        if (obj is not { ActiveInHierarchy: true }) return false;
        var rect = obj.GetComponent<UiRect>();
        if (rect == null || rect.EffectiveAlpha <= 0.01f) return false;
        var b = rect.ScreenBounds;
        return b.Width > 4 && b.Height > 4 && b.X + b.Width > 0 && b.Y + b.Height > 0 && b.X < width && b.Y < height;
    }
}
