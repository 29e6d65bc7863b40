using System.Numerics;
using Raylib_cs;
using StuntBike.Engine.Core;
using StuntBike.Engine.Rendering;

namespace StuntBike.Desktop.Rendering;

/// <summary>
/// The planar reflection of reflective water: the world mirrored in the water plane, drawn into a texture
/// the water samples. The picture shown in a frame is the one drawn behind the last frame's view (see
/// <see cref="ReflectionBuffers"/>), so the rasteriser draws it while the later views are prepared.
/// </summary>
internal sealed class ReflectionPass : IDisposable
{
    /// <summary>The reflection skips things smaller than this in its texture, and picks meshes as if they were a quarter of their size there (the ripples hide the rest).</summary>
    private const float MinReflectionPixels = 5f;
    private const float ReflectionDetailScale = 0.25f;
    private const int CullFront = 0;
    private const int CullBack = 1;

    private readonly ShaderProgram _reflected;
    private readonly ShaderProgram _reflectedNoPoints;
    private readonly RendererPass _renderers;
    private readonly SkyDrawer _sky;
    private readonly SceneLighting _lighting;
    private readonly Dictionary<int, ReflectionBuffers> _targets = new();

    private ReflectionBuffers? _next;
    private Camera? _nextCamera;
    private Matrix4x4 _nextView;
    private Matrix4x4 _nextProj;
    private (int W, int H) _nextSize;
    private float _nextWaterY;
    private WaterSurface? _nextWater;

    public ReflectionPass(RendererPass renderers, SkyDrawer sky, SceneLighting lighting)
    {
        _reflected = new ShaderProgram(ShaderSources.ReflectedVertex, ShaderSources.ReflectedFragment);
        _reflectedNoPoints = new ShaderProgram(ShaderSources.WithoutPointLights(ShaderSources.ReflectedVertex), ShaderSources.ReflectedFragment);
        _renderers = renderers;
        _sky = sky;
        _lighting = lighting;
    }

    /// <summary>
    /// The reflection a view of <paramref name="cam"/> shows this frame on the water chosen for it: the latest
    /// picture, or one drawn now when there is none that fits. False with a null water when there is nothing
    /// to reflect; false with <paramref name="failed"/> when the off-screen buffer could not be made.
    /// </summary>
    public bool Prepare(RenderRegistry registry, Camera cam, Matrix4x4 view, Matrix4x4 proj, float aspect, long frame, long stamp, float time,
        out WaterSurface? water, out RenderTarget? reflection, out Matrix4x4 reflectionViewProj, out bool failed)
    {
        var camPos = cam.Transform.Position;
        var mask = cam.CullingMask;
        reflection = null;
        reflectionViewProj = Matrix4x4.Identity;
        failed = false;
        water = ReflectionChoice.PickWater(registry.Waters, camPos, mask);
        if (water == null) return false;
        // The texture size is the reflection's longer side; the other follows the view's shape,
        // since the water samples it in view space.
        var size = water.ReflectionTextureSize;
        var rw = aspect >= 1f ? size : Math.Max(16, (int)(size * aspect));
        var rh = aspect >= 1f ? Math.Max(16, (int)(size / aspect)) : size;
        if (!_targets.TryGetValue(size, out var buffers))
        {
            buffers = new ReflectionBuffers();
            _targets[size] = buffers;
        }
        var waterY = water.Transform.Position.Y;
        if (buffers.TryLatest(frame, rw, rh, waterY, out var latest, out reflectionViewProj))
        {
            reflection = latest;
        }
        else
        {
            // No picture from the last frame (the first frame, or the view or water changed): draw one now.
            var target = buffers.Begin(frame - 1, stamp, rw, rh);
            if (target == null)
            {
                failed = true;
                water = null;
                return false;
            }
            reflectionViewProj = Render(cam, target, water, view, proj, camPos, waterY, mask, time);
            buffers.Drawn(reflectionViewProj, waterY);
            reflection = target;
        }
        if (buffers.Due(frame, stamp))
        {
            // The next frame's reflection is drawn once this view has been handed over.
            _next = buffers;
            _nextCamera = cam;
            _nextView = view;
            _nextProj = proj;
            _nextSize = (rw, rh);
            _nextWaterY = waterY;
            _nextWater = water;
        }
        return true;
    }

    /// <summary>Draws the reflection the water will show in the next frame, when one is due.</summary>
    public void DrawNext(RenderRegistry registry, long frame, long stamp, float time, Log? log)
    {
        var buffers = _next;
        var cam = _nextCamera;
        var water = _nextWater;
        _next = null;
        _nextCamera = null;
        _nextWater = null;
        if (buffers == null || cam == null || water == null) return;
        try
        {
            var target = buffers.Begin(frame, stamp, _nextSize.W, _nextSize.H);
            if (target == null) return;
            var camPos = cam.Transform.Position;
            _lighting.PickPointLights(registry, camPos);
            var viewProj = Render(cam, target, water, _nextView, _nextProj, camPos, _nextWaterY, cam.CullingMask, time);
            buffers.Drawn(viewProj, _nextWaterY);
        }
        catch (Exception e)
        {
            log?.Exception(e, cam);
        }
    }

    /// <summary>Draws the reflection into <paramref name="target"/>; returns the mirrored view and projection it used.</summary>
    private Matrix4x4 Render(Camera cam, RenderTarget target, WaterSurface water, Matrix4x4 view, Matrix4x4 proj, Vector3 camPos, float waterY, int mask, float time)
    {
        // Mirror the world in the water plane, then look at it with the camera: what the water reflects.
        var mirror = Matrix4x4.Identity;
        mirror.M22 = -1f;
        mirror.M42 = 2f * waterY;
        var viewProj = mirror * view * proj;
        var mirroredCam = new Vector3(camPos.X, 2f * waterY - camPos.Y, camPos.Z);
        SceneRenderer.BindTarget(target.FramebufferId, 0, 0, target.Width, target.Height);
        Rlgl.EnableDepthMask();
        Rlgl.ClearColor(0, 0, 0, 255);
        Rlgl.ClearScreenBuffers();
        // The water reads the picture only where it lies in the view (give or take its ripples):
        // nothing else of the mirrored world needs shading.
        var margin = 2f * Math.Clamp(water.Distortion, 0f, 0.1f) + 0.05f;
        if (!water.ScreenBounds(view * proj, margin, out var lo, out var hi))
        {
            Rlgl.DisableScissorTest();
            return viewProj;
        }
        var x0 = (int)MathF.Floor((lo.X * 0.5f + 0.5f) * target.Width);
        var y0 = (int)MathF.Floor((lo.Y * 0.5f + 0.5f) * target.Height);
        var x1 = (int)MathF.Ceiling((hi.X * 0.5f + 0.5f) * target.Width);
        var y1 = (int)MathF.Ceiling((hi.Y * 0.5f + 0.5f) * target.Height);
        Rlgl.Scissor(x0, y0, x1 - x0, y1 - y0);
        Rlgl.SetCullFace(CullBack);
        _renderers.DrawSolid(_reflected, _reflectedNoPoints, viewProj, proj.M22 * 0.5f * target.Height, camPos, mask, clipY: waterY - 0.02f, MinReflectionPixels, ReflectionDetailScale);
        Rlgl.SetCullFace(CullFront);
        if (cam.Clear == CameraClear.Sky) _sky.Draw(viewProj, mirroredCam, time, mirrored: true);
        Rlgl.SetCullFace(CullBack);
        _renderers.DrawTransparent();
        Rlgl.SetCullFace(CullFront);
        Rlgl.DisableScissorTest();
        return viewProj;
    }

    public void Dispose()
    {
        foreach (var t in _targets.Values) t.Unload();
        _targets.Clear();
        _reflected.Unload();
        _reflectedNoPoints.Unload();
    }
}
