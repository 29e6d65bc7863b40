using System.Diagnostics;
using Raylib_cs;
using StuntBike.Desktop;
using StuntBike.Desktop.Rendering;
using StuntBike.Engine.Core;
using StuntBike.Engine.Rendering;

namespace StuntBike.Bench;

/// <summary>
/// Draws a level-sized scene (the window's test scene with scenery enough for more than 2,000 renderers,
/// two cameras, reflective water and particles) in a 1280×720 window for 600 frames without vsync.
/// With <c>--shot PATH</c> the frame at <see cref="ShotFrame"/> is also saved there (the same picture on every
/// run: the world ticks with a fixed step), to compare the scene before and after a renderer change;
/// <c>--no-shadow-map</c> leaves the sun's shadow of the rider and bike out, and <c>--shadow-ab</c> switches it on and
/// off every 20 frames and gives the frame rate of each.
/// </summary>
public static class RenderBench
{
    private const int Width = 1280;
    private const int Height = 720;
    private const int Frames = 600;
    // Frames drawn before the count starts: .NET goes on optimising the hot paths (tiered compilation)
    // through the first second or two, and the figure is meant for the renderer, not the compiler.
    private const int Warmup = 180;
    private const int ShotFrame = 150;

    /// <summary>Runs the bench; <c>render --shot PATH</c> on the command line also saves one frame as a picture.</summary>
    public static void Run()
    {
        string? shotPath = null;
        var args = Environment.GetCommandLineArgs();
        for (var i = 0; i + 1 < args.Length; i++)
            if (args[i] == "--shot") shotPath = args[i + 1];
        var world = new World(randomSeed: 7);
        world.RegisterScene(0, "RenderBench", w => TestScene.Build(w, scenery: 1250));
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(0);
        Raylib.InitWindow(Width, Height, "StuntBike render bench");
        Raylib.SetTargetFPS(0);
        var renderer = new SceneRenderer();
        var videos = new VideoOverlay();
        world.StartScene(0);
        // --no-shadow-map: without the sun's shadow of the scene's rider and bike, to see what it costs.
        var settings = world.GetService<RenderSettings>();
        if (Array.IndexOf(args, "--no-shadow-map") >= 0) settings.ShadowsEnabled = false;
        // --shadow-ab: the shadow map on and off by turns every 20 frames, each state timed apart (the first frame after a switch not counted).
        var shadowAb = Array.IndexOf(args, "--shadow-ab") >= 0;
        var abSeconds = new double[2];
        var abFrames = new int[2];

        var registry = world.GetService<RenderRegistry>();
        var waterReflective = false;
        foreach (var w in registry.Waters) waterReflective |= w.Mode == WaterMode.Reflective;

        var clock = new Stopwatch();
        var instances = 0L;
        var submit = TimeSpan.Zero;
        var tick = TimeSpan.Zero;
        var swap = TimeSpan.Zero;
        for (var frame = 0; frame < Warmup + Frames; frame++)
        {
            if (frame == Warmup)
            {
                clock.Start();
                instances = 0;
            }
            var frameStart = clock.Elapsed;
            if (shadowAb && frame % 20 == 0) settings.ShadowsEnabled = frame / 20 % 2 == 0;
            var tickStart = clock.Elapsed;
            world.Tick(1f / 60f);
            tick += clock.Elapsed - tickStart;
            Raylib.BeginDrawing();
            var before = clock.Elapsed;
            renderer.Render(world, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
            submit += clock.Elapsed - before;
            videos.Draw(world, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
            if (frame == ShotFrame && shotPath != null) SaveFrame(shotPath);
            var swapStart = clock.Elapsed;
            Raylib.EndDrawing();
            swap += clock.Elapsed - swapStart;
            instances += renderer.LastDrawnInstances;
            if (shadowAb && frame >= Warmup && frame % 20 != 0)
            {
                var on = settings.ShadowsEnabled ? 1 : 0;
                abSeconds[on] += (clock.Elapsed - frameStart).TotalSeconds;
                abFrames[on]++;
            }
        }
        clock.Stop();
        var fps = Frames / clock.Elapsed.TotalSeconds;
        var w0 = Raylib.GetRenderWidth();
        var h0 = Raylib.GetRenderHeight();
        var cams = registry.Cameras.Count;
        var renderers = registry.Renderers.Count;
        var particles = 0;
        foreach (var p in registry.ParticleSystems) particles += p.ParticleCount;
        var drawCalls = renderer.LastDrawCalls;
        var casters = renderer.LastShadowCasters;
        // The renderer's buffers belong to the window's GL context: free them before it closes.
        renderer.Dispose();
        Raylib.CloseWindow();
        Console.Error.WriteLine($"  {renderers} renderers, {cams} cameras, reflective water: {waterReflective}, {particles} live particles, {instances / Frames} instances drawn per frame, {drawCalls} draw calls in the last frame, {casters} shadow casters, {submit.TotalMilliseconds / Frames:F1} ms a frame handing the scene to the GL, {tick.TotalMilliseconds / Frames:F1} ms ticking the world, {swap.TotalMilliseconds / Frames:F1} ms ending the frame (overlay and buffer swap)");
        Console.WriteLine($"render: {fps:F0} frames/s at {w0}x{h0}");
        if (shadowAb && abFrames[0] > 0 && abFrames[1] > 0)
            Console.WriteLine($"render: shadow map on {abFrames[1] / abSeconds[1]:F1} frames/s, off {abFrames[0] / abSeconds[0]:F1} frames/s ({(abSeconds[1] / abFrames[1] - abSeconds[0] / abFrames[0]) * 1000.0:F2} ms a frame for the map)");
    }

    /// <summary>Saves what has been drawn so far this frame (before the buffers are swapped).</summary>
    private static void SaveFrame(string path)
    {
        var image = Raylib.LoadImageFromScreen();
        Raylib.ExportImage(image, Path.GetFullPath(path));
        Raylib.UnloadImage(image);
    }
}
