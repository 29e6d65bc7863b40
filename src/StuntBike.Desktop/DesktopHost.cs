using System.Diagnostics;
using Raylib_cs;
using StuntBike.Desktop.Rendering;
using StuntBike.Desktop.Ui;
using StuntBike.Engine.Core;

namespace StuntBike.Desktop;

/// <summary>
/// The desktop window: runs a world frame by frame with the real frame time, draws its cameras, videos and
/// user interface, streams its sound and feeds it keyboard, mouse and gamepad. F11 or Alt+Enter toggles
/// fullscreen. The loop ends when the window is closed or the game asks to quit.
/// </summary>
public static class DesktopHost
{
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;
    public const string Title = "StuntBike";

    /// <summary>
    /// Opens the window, starts scene <paramref name="firstSceneIndex"/> and runs until the end. Optional
    /// <paramref name="overlay"/> draws over everything (the test scene's help text). Returns the exit code.
    /// </summary>
    public static int Run(World world, int firstSceneIndex, Action<World>? overlay = null)
    {
        ArgumentNullException.ThrowIfNull(world);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        Raylib.InitWindow(DefaultWidth, DefaultHeight, Title);
        foreach (var e in world.Log.Entries) WriteLogLine(e);
        world.Log.Written += WriteLogLine;
        if (!Raylib.IsWindowReady())
        {
            world.Log.Error("The window could not be opened (an OpenGL 3.3 desktop is needed).");
            world.Log.Written -= WriteLogLine;
            return 1;
        }
        Raylib.SetWindowMinSize(1, 1);
        // Escape belongs to the game (pause), not to closing the window.
        Raylib.SetExitKey(KeyboardKey.Null);

        SceneRenderer? renderer = null;
        try
        {
            renderer = new SceneRenderer();
        }
        catch (Exception e)
        {
            world.Log.Exception(e, "renderer");
        }
        var videos = new VideoOverlay();
        var input = new InputFeeder();
        using var audio = new AudioOutput();
        audio.Open(world);

        world.StartScene(firstSceneIndex);
        var clock = Stopwatch.StartNew();
        var last = clock.Elapsed.TotalSeconds;
        var warnedTiny = false;
        // With --fps on the command line the console gets the frame rate once a second (for measuring).
        var printFps = Array.IndexOf(Environment.GetCommandLineArgs(), "--fps") >= 0;
        var fpsFrames = 0;
        var fpsSince = last;
        var fpsBytes = GC.GetAllocatedBytesForCurrentThread();

        while (!Raylib.WindowShouldClose() && !world.QuitRequested)
        {
            var now = clock.Elapsed.TotalSeconds;
            var dt = (float)(now - last);
            last = now;

            input.Feed(world);
            // Read from the fed raw state: the feeder drained raylib's queue of presses.
            if (input.PressedThisFrame(StuntBike.Engine.Input.Key.F11)
                || (input.PressedThisFrame(StuntBike.Engine.Input.Key.Enter) && (Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt))))
                ToggleFullscreen();
            try
            {
                world.Tick(dt);
            }
            catch (Exception e)
            {
                world.Log.Exception(e, "frame");
            }
            audio.Pump(world, dt);

            var w = Raylib.GetRenderWidth();
            var h = Raylib.GetRenderHeight();
            var minimised = Raylib.IsWindowMinimized() || Raylib.IsWindowHidden();
            if (!minimised && (w < 16 || h < 16) && !warnedTiny)
            {
                world.Log.Warning($"The window is only {w}x{h} pixels: drawing what fits.");
                warnedTiny = true;
            }
            if (w >= 16 && h >= 16) warnedTiny = false;

            Raylib.BeginDrawing();
            try
            {
                if (!minimised)
                {
                    Raylib.ClearBackground(Color.Black);
                    renderer?.Render(world, w, h);
                    videos.Draw(world, w, h);
                    UiRenderer.Draw(world);
                    overlay?.Invoke(world);
                }
            }
            catch (Exception e)
            {
                world.Log.Exception(e, "drawing");
            }
            Raylib.EndDrawing();

            if (printFps && ++fpsFrames >= 1 && now - fpsSince >= 1.0)
            {
                var bytes = GC.GetAllocatedBytesForCurrentThread();
                Console.WriteLine($"fps: {fpsFrames / (now - fpsSince):F1} ({w}x{h}, {renderer?.LastDrawnInstances ?? 0} instances, {renderer?.LastDrawCalls ?? 0} draw calls, {(bytes - fpsBytes) / fpsFrames} B allocated a frame)");
                fpsFrames = 0;
                fpsSince = now;
                fpsBytes = GC.GetAllocatedBytesForCurrentThread();
            }

            // A minimised window has no vsync to wait for: do not spin.
            if (minimised) Thread.Sleep(15);
        }

        renderer?.Dispose();
        audio.Dispose();
        world.Shutdown();
        Raylib.CloseWindow();
        world.Log.Written -= WriteLogLine;
        return 0;
    }

    private static int _windowedW = DefaultWidth;
    private static int _windowedH = DefaultHeight;

    private static void ToggleFullscreen()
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

    /// <summary>The console copy of the engine's log.</summary>
    private static void WriteLogLine(LogEntry e)
    {
        var context = e.Context == null ? "" : $" [{e.Context}]";
        Console.WriteLine($"{e.Level}: {e.Message}{context}");
        if (e.Exception != null) Console.WriteLine(e.Exception.ToString());
    }
}
