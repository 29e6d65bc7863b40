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
/// </summary>
public static class RenderBench
{
    private const int Width = 1280;
    private const int Height = 720;
    private const int Frames = 600;
    private const int Warmup = 30;

    public static void Run()
    {
        var world = new World(randomSeed: 7);
        world.RegisterScene(0, "RenderBench", w => TestScene.Build(w, scenery: 1250));
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(0);
        Raylib.InitWindow(Width, Height, "StuntBike render bench");
        Raylib.SetTargetFPS(0);
        using var renderer = new SceneRenderer();
        var videos = new VideoOverlay();
        world.StartScene(0);

        var registry = world.GetService<RenderRegistry>();
        var waterReflective = false;
        foreach (var w in registry.Waters) waterReflective |= w.Mode == WaterMode.Reflective;

        var clock = new Stopwatch();
        var instances = 0L;
        for (var frame = 0; frame < Warmup + Frames; frame++)
        {
            if (frame == Warmup)
            {
                clock.Start();
                instances = 0;
            }
            world.Tick(1f / 60f);
            Raylib.BeginDrawing();
            renderer.Render(world, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
            videos.Draw(world, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
            Raylib.EndDrawing();
            instances += renderer.LastDrawnInstances;
        }
        clock.Stop();
        var fps = Frames / clock.Elapsed.TotalSeconds;
        var w0 = Raylib.GetRenderWidth();
        var h0 = Raylib.GetRenderHeight();
        var cams = registry.Cameras.Count;
        var renderers = registry.Renderers.Count;
        var particles = 0;
        foreach (var p in registry.ParticleSystems) particles += p.ParticleCount;
        Raylib.CloseWindow();
        Console.Error.WriteLine($"  {renderers} renderers, {cams} cameras, reflective water: {waterReflective}, {particles} live particles, {instances / Frames} instances drawn per frame, {renderer.LastDrawCalls} draw calls in the last frame");
        Console.WriteLine($"render: {fps:F0} frames/s at {w0}x{h0}");
    }
}
