using System.Diagnostics;
using Raylib_cs;
using StuntBike.Desktop.Rendering;
using StuntBike.Desktop.Ui;
using StuntBike.Engine.Core;
using Key = StuntBike.Engine.Input.Key;

namespace StuntBike.Desktop;

/// <summary>
/// The desktop window on the shared <see cref="GameLoop"/>: a real-time clock, keyboard, mouse and gamepad as
/// input, the mixed sound streamed to the sound card, and drawing of the cameras, videos and user interface.
/// F11 or Alt+Enter toggles fullscreen. While a cover hides the view the 3D scene is not drawn and the
/// window does not wait for the display. The loop ends when the window is closed or the game asks to quit.
/// </summary>
public sealed class DesktopHost : GameLoop
{
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;
    public const string Title = "StuntBike";

    private readonly Action<World>? _overlay;
    private readonly Stopwatch _clock = new();
    private readonly InputFeeder _input = new();
    private readonly VideoOverlay _videos = new();
    private readonly AudioOutput _audio = new();
    private SceneRenderer? _renderer;
    private readonly MemoryTidy _memory;
    private readonly ConsoleLogWriter _console = new(Console.Out, VerboseConsole);
    private double _last;
    private bool _warnedTiny;
    private bool _vsyncOff;
    private int _windowedW = DefaultWidth;
    private int _windowedH = DefaultHeight;
    private int _fpsFrames;
    private double _fpsSince;
    private long _fpsBytes;
    private ShadowCostProbe? _shadowProbe;
    private int _width;
    private int _height;

    /// <summary>A window for <paramref name="world"/>; optional <paramref name="overlay"/> draws over everything (the test scene's help text).</summary>
    public DesktopHost(World world, Action<World>? overlay = null)
        : base(world)
    {
        _overlay = overlay;
        _memory = new MemoryTidy(world);
    }

    /// <summary>
    /// The console shows the log's debug lines too (the window's --verbose); without it only warnings, errors and
    /// exceptions. Set before a window is made.
    /// </summary>
    public static bool VerboseConsole { get; set; }

    /// <summary>Prints the frame rate and the bytes allocated a frame to the console once a second (for measuring).</summary>
    public bool PrintFrameRate { get; init; }

    /// <summary>
    /// Prints once, when the first frame has been drawn, how long after the process started that was, and the
    /// resident memory then (for the start-up bench).
    /// </summary>
    public bool ReportStartup { get; init; }

    /// <summary>The game's own meshes on the GPU now (for measuring).</summary>
    public int GpuMeshes => _renderer?.CustomMeshes ?? 0;

    /// <summary>Called after each frame is drawn, before it is shown (the smoke test reads the picture back here).</summary>
    public Action? Drawn { get; init; }

    protected override bool Open()
    {
        NativeLog.Install(World.Log);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        Raylib.InitWindow(DefaultWidth, DefaultHeight, Title);
        foreach (var e in World.Log.Entries) _console.Write(e);
        World.Log.Written += _console.Write;
        if (!Raylib.IsWindowReady())
        {
            World.Log.Error("The window could not be opened (an OpenGL 3.3 desktop is needed).");
            World.Log.Written -= _console.Write;
            return false;
        }
        Raylib.SetWindowMinSize(1, 1);
        // Escape belongs to the game (pause), not to closing the window.
        Raylib.SetExitKey(KeyboardKey.Null);
        World.Services.Add<StuntBike.Engine.Platform.IClipboard>(new RaylibClipboard());
        try
        {
            _renderer = new SceneRenderer();
        }
        catch (Exception e)
        {
            World.Log.Exception(e, "renderer");
        }
        // --no-shadow-map: the soft patch under the bike instead of the sun's real shadow.
        if (Array.IndexOf(Environment.GetCommandLineArgs(), "--no-shadow-map") >= 0)
            World.GetService<StuntBike.Engine.Rendering.RenderSettings>().ShadowsEnabled = false;
        // --shadow-ab: the shadow map on and off by turns, with the frame rate of each on the console.
        if (Array.IndexOf(Environment.GetCommandLineArgs(), "--shadow-ab") >= 0) _shadowProbe = new ShadowCostProbe();
        _audio.Open(World);
        _clock.Start();
        _last = _clock.Elapsed.TotalSeconds;
        _fpsSince = _last;
        _fpsBytes = GC.GetAllocatedBytesForCurrentThread();
        return true;
    }

    protected override bool ShouldClose() => Raylib.WindowShouldClose();

    protected override float NextFrameTime()
    {
        var now = _clock.Elapsed.TotalSeconds;
        var dt = (float)(now - _last);
        _last = now;
        return dt;
    }

    protected override void ReadInput()
    {
        _input.Feed(World);
        // Read from the fed raw state: the feeder drained raylib's queue of presses.
        if (_input.PressedThisFrame(Key.F11)
            || (_input.PressedThisFrame(Key.Enter) && (Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt))))
            ToggleFullscreen();
        // F8: the sun's shadow map on and off (the soft patch stands in), to see and measure what it costs.
        if (_input.PressedThisFrame(Key.F8)) ToggleShadowMap();
    }

    private void ToggleShadowMap()
    {
        var settings = World.GetService<StuntBike.Engine.Rendering.RenderSettings>();
        settings.ShadowsEnabled = !settings.ShadowsEnabled;
        World.Log.Debug(settings.ShadowsEnabled ? "Shadow map on" : "Shadow map off");
    }

    protected override void PumpAudio(float dt) => _audio.Pump(World, dt);

    protected override void Draw(bool sceneHidden)
    {
        // Frames behind a cover are not worth waiting for the display.
        if (sceneHidden != _vsyncOff)
        {
            if (sceneHidden) Raylib.ClearWindowState(ConfigFlags.VSyncHint);
            else Raylib.SetWindowState(ConfigFlags.VSyncHint);
            _vsyncOff = sceneHidden;
        }
        _width = Raylib.GetRenderWidth();
        _height = Raylib.GetRenderHeight();
        var minimised = Raylib.IsWindowMinimized() || Raylib.IsWindowHidden();
        if (!minimised && (_width < 16 || _height < 16) && !_warnedTiny)
        {
            World.Log.Warning($"The window is only {_width}x{_height} pixels: drawing what fits.");
            _warnedTiny = true;
        }
        if (_width >= 16 && _height >= 16) _warnedTiny = false;

        Raylib.BeginDrawing();
        try
        {
            if (!minimised)
            {
                Raylib.ClearBackground(Color.Black);
                // The interface is laid out first: the view is not shaded where it paints solid colour.
                var covered = UiRenderer.Layout(World);
                if (!sceneHidden)
                {
                    _renderer?.Render(World, _width, _height, covered, Raylib.GetScreenWidth());
                    _videos.Draw(World, _width, _height);
                }
                UiRenderer.Draw(World);
                _overlay?.Invoke(World);
                Drawn?.Invoke();
            }
        }
        finally
        {
            Raylib.EndDrawing();
        }
        if (PrintFrameRate) PrintFrameRateLine();
        _shadowProbe?.AfterFrame(World, _clock.Elapsed.TotalSeconds);
        if (ReportStartup && ShownFrames == 0)
        {
            using var self = Process.GetCurrentProcess();
            var ms = (DateTime.Now - self.StartTime).TotalMilliseconds;
            Console.WriteLine(FormattableString.Invariant($"startup: first frame drawn {ms:F0} ms after the process started, {self.WorkingSet64 / 1048576.0:F0} MB resident"));
        }
        _memory.AfterFrame(ShownFrames);
        // A minimised window has no vsync to wait for: do not spin.
        if (minimised) Thread.Sleep(15);
    }

    protected override void Close()
    {
        _renderer?.Dispose();
        _audio.Dispose();
        Raylib.CloseWindow();
        World.Log.Written -= _console.Write;
        _console.Flush();
    }

    private void PrintFrameRateLine()
    {
        var now = _clock.Elapsed.TotalSeconds;
        _fpsFrames++;
        if (now - _fpsSince < 1.0) return;
        var bytes = GC.GetAllocatedBytesForCurrentThread();
        Console.WriteLine($"fps: {_fpsFrames / (now - _fpsSince):F1} ({_width}x{_height}, {_renderer?.LastDrawnInstances ?? 0} instances, {_renderer?.LastDrawCalls ?? 0} draw calls, {(bytes - _fpsBytes) / _fpsFrames} B allocated a frame, shadow map: {(_renderer?.LastShadowCasters is > 0 and var casters ? casters + " casters" : "off")})");
        _fpsFrames = 0;
        _fpsSince = now;
        _fpsBytes = GC.GetAllocatedBytesForCurrentThread();
    }

    private void ToggleFullscreen()
    {
        if (!Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode))
        {
            _windowedW = Raylib.GetScreenWidth();
            _windowedH = Raylib.GetScreenHeight();
            Raylib.ToggleBorderlessWindowed();
        }
        else
        {
            Raylib.ToggleBorderlessWindowed();
            Raylib.SetWindowSize(Math.Max(320, _windowedW), Math.Max(180, _windowedH));
        }
    }

}
