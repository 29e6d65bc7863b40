using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using StuntBike.Engine.Core;
using StuntBike.Engine.Rendering;
using StuntBike.Engine.UI;
using Mesh = StuntBike.Engine.Rendering.Mesh;

namespace StuntBike.Desktop.Rendering;

/// <summary>
/// Draws a world's 3D scene into the window: every enabled camera in depth order, each with its sky, the
/// renderers (instanced: one draw per mesh whatever the number of objects), water, particles and motion
/// blur. The game's frame is left-handed (x right, y up, z forward); view space keeps that frame and the
/// projection looks along +z, so nothing is mirrored. Seen through that projection, the triangles that face
/// the viewer wind clockwise on screen, so the culled side is the one the GL calls front.
/// Call <see cref="Render"/> between BeginDrawing and the 2D overlay; it leaves raylib's 2D state as it found it.
/// The passes live in their own classes: <see cref="RendererPass"/>, <see cref="WaterDrawer"/>,
/// <see cref="ReflectionPass"/>, <see cref="ParticleDrawer"/>, <see cref="SkyDrawer"/> and <see cref="MotionBlur"/>.
/// </summary>
public sealed class SceneRenderer : IDisposable
{
    private const int CullFront = 0;
    private const int CullBack = 1;

    /// <summary>Things whose image is smaller than this radius in pixels are not drawn in a camera's view.</summary>
    private const float MinViewPixels = 0.6f;

    /// <summary>
    /// A view at most this many pixels tall (a rear-view mirror, a picture in the picture) skips things
    /// smaller than <see cref="MinSmallViewPixels"/> and picks meshes as if they were smaller: its few
    /// pixels cannot show the detail, while every corner still costs the rasteriser as much as in a big view.
    /// </summary>
    private const int SmallViewHeight = 360;
    private const float MinSmallViewPixels = 1.5f;
    private const float SmallViewDetailScale = 0.6f;

    private readonly ShaderProgram _lit;
    private readonly ShaderProgram _litNoPoints;
    private readonly GpuMesh _fullScreen;
    private readonly RenderStats _stats = new();
    private readonly SceneLighting _lighting = new();
    private readonly MeshSlots _meshes;
    private readonly InstanceUploads _uploads = new();
    private readonly SurfaceTextures _surfaces;
    private readonly RendererPass _renderers;
    private readonly SkyDrawer _sky;
    private readonly WaterDrawer _waters;
    private readonly ReflectionPass _reflection;
    private readonly ParticleDrawer _particles;
    private readonly MotionBlur _blur;
    private readonly ShadowPass _shadows;

    private readonly List<Camera> _cameras = new();
    private long _frameNumber;
    private long _frameStamp;
    private float _time;
    private Log? _log;
    private bool _warnedTarget;
    private IReadOnlyList<UiBounds>? _covered;
    private float _coveredScale = 1f;

    public SceneRenderer()
    {
        _lit = new ShaderProgram(ShaderSources.LitVertex, ShaderSources.LitFragment);
        _litNoPoints = new ShaderProgram(ShaderSources.LitVertex, ShaderSources.WithoutPointLights(ShaderSources.LitFragment));
        _fullScreen = GpuMesh.Upload(new Mesh([new(-1, -1, 0), new(3, -1, 0), new(-1, 3, 0)], null, [0, 1, 2], "full screen"));
        _meshes = new MeshSlots();
        _surfaces = SurfaceTextures.Create();
        _renderers = new RendererPass(_meshes, _uploads, _lighting, _stats, _surfaces);
        _sky = new SkyDrawer(_fullScreen, _lighting, _stats);
        _waters = new WaterDrawer(_meshes, _uploads, _lighting, _stats);
        _reflection = new ReflectionPass(_renderers, _sky, _lighting);
        _particles = new ParticleDrawer(_uploads, _lighting, _stats);
        _blur = new MotionBlur(_fullScreen, _stats);
        _shadows = new ShadowPass(_renderers, _meshes);
    }

    /// <summary>Renderers drawn in the last frame's passes, summed (for the bench and the overlay).</summary>
    public int LastDrawnInstances => _stats.Instances;

    /// <summary>Draw calls in the last frame.</summary>
    public int LastDrawCalls => _stats.DrawCalls;

    /// <summary>Renderers drawn into the last frame's shadow map (0: no map was drawn).</summary>
    public int LastShadowCasters => _shadows.Active ? _shadows.CasterCount : 0;

    /// <summary>The game's own meshes (tracks, bikes) on the GPU now.</summary>
    public int CustomMeshes => _meshes.CustomCount;

    /// <summary>
    /// Draws all enabled cameras of <paramref name="world"/> into the current framebuffer of this size in pixels.
    /// <paramref name="covered"/>: where the interface will paint solid colour over the view afterwards (window
    /// pixels of a window <paramref name="screenWidth"/> wide, y down), which is then not shaded.
    /// </summary>
    public void Render(World world, int width, int height, IReadOnlyList<UiBounds>? covered = null, int screenWidth = 0)
    {
        _covered = covered;
        _coveredScale = screenWidth > 0 ? width / (float)screenWidth : 1f;
        _stats.Reset();
        if (width < 1 || height < 1) return;
        _log = world.Log;
        var registry = world.GetService<RenderRegistry>();
        var settings = world.GetService<RenderSettings>();
        _time = (float)(world.Time.UnscaledTime % 3600.0);

        _cameras.Clear();
        var cams = registry.Cameras;
        for (var i = 0; i < cams.Count; i++)
            if (cams[i].IsActiveAndEnabled) _cameras.Add(cams[i]);
        DrawOrder.SortCameras(_cameras);
        _blur.DropUnused();
        if (_cameras.Count == 0) return;

        Rlgl.DrawRenderBatchActive();
        _frameNumber++;
        _frameStamp = Stopwatch.GetTimestamp();
        _lighting.Prepare(registry, settings);
        _renderers.BeginFrame(registry, world.Log);
        _meshes.BeginFrame();
        _uploads.BeginFrame();

        // The camera with the largest view gets the planar reflection; others see simple water.
        var reflectionCamera = ReflectionChoice.PickCamera(_cameras);
        _shadows.Draw(world, registry, settings, (reflectionCamera ?? _cameras[0]).Transform.Position);

        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullFront);
        try
        {
            for (var index = 0; index < _cameras.Count; index++)
            {
                var cam = _cameras[index];
                try
                {
                    RenderCamera(registry, index, width, height, cam == reflectionCamera);
                }
                catch (Exception e)
                {
                    world.Log.Exception(e, cam);
                }
                // The next frame's reflection goes to the rasteriser behind the view that shows it, so
                // the later (smaller) views are prepared while it is drawn.
                if (cam == reflectionCamera) _reflection.DrawNext(registry, _frameNumber, _frameStamp, _time, _log);
            }
        }
        finally
        {
            _shadows.EndFrame();
            _renderers.EndFrame();
            RestoreState(width, height);
        }
    }

    private static (int X, int Y, int W, int H) PixelRect(Camera cam, int screenW, int screenH)
    {
        var vp = cam.Viewport.Clamped();
        return ((int)MathF.Round(vp.X * screenW), (int)MathF.Round(vp.Y * screenH),
            (int)MathF.Round(vp.Width * screenW), (int)MathF.Round(vp.Height * screenH));
    }

    /// <summary>
    /// Where a later view will paint over this one (a rear-view mirror, a picture in the picture), the
    /// depth buffer is set to the near end, so nothing of this view is shaded there only to be covered.
    /// </summary>
    private void HideUnderLaterViews(int index, int x, int y, int w, int h, int screenW, int screenH)
    {
        var hidden = false;
        for (var j = index + 1; j < _cameras.Count; j++)
        {
            var later = _cameras[j];
            if (later.Clear == CameraClear.DepthOnly) continue;
            var (lx, ly, lw, lh) = PixelRect(later, screenW, screenH);
            hidden |= HideRect(x, y, w, h, lx, ly, lx + lw, ly + lh);
        }
        if (hidden) EndHiding(x, y, w, h);
    }

    /// <summary>
    /// Where the interface paints solid colour over this view (a panel's card), the depth buffer is set to the
    /// near end: the view's pixels there would only be painted over. A blurred view keeps its whole picture,
    /// since the next frame blends it in.
    /// </summary>
    private void HideUnderInterface(int x, int y, int w, int h, int screenH)
    {
        var covered = _covered;
        if (covered == null || covered.Count == 0) return;
        var hidden = false;
        var s = _coveredScale;
        for (var i = 0; i < covered.Count; i++)
        {
            var c = covered[i];
            // Window pixels, y down, to the framebuffer's, y up; rounded inwards.
            var cx0 = (int)MathF.Ceiling(c.X * s);
            var cx1 = (int)MathF.Floor(c.XMax * s);
            var cy0 = screenH - (int)MathF.Floor(c.YMax * s);
            var cy1 = screenH - (int)MathF.Ceiling(c.Y * s);
            hidden |= HideRect(x, y, w, h, cx0, cy0, cx1, cy1);
        }
        if (hidden) EndHiding(x, y, w, h);
    }

    /// <summary>Sets the depth to the near end where a rectangle (x0, y0)–(x1, y1) meets the view; false if they do not meet.</summary>
    private static bool HideRect(int x, int y, int w, int h, int rx0, int ry0, int rx1, int ry1)
    {
        var x0 = Math.Max(x, rx0);
        var y0 = Math.Max(y, ry0);
        var x1 = Math.Min(x + w, rx1);
        var y1 = Math.Min(y + h, ry1);
        if (x1 <= x0 || y1 <= y0) return false;
        Rlgl.Scissor(x0, y0, x1 - x0, y1 - y0);
        GlCalls.ClearDepth(0f);
        return true;
    }

    /// <summary>After hiding: the depth clear value back to the far end and the scissor back to the whole view.</summary>
    private static void EndHiding(int x, int y, int w, int h)
    {
        GlCalls.ClearDepth(1f, clear: false);
        Rlgl.Scissor(x, y, w, h);
    }

    private void RenderCamera(RenderRegistry registry, int index, int screenW, int screenH, bool mayReflect)
    {
        var cam = _cameras[index];
        var (x, y, w, h) = PixelRect(cam, screenW, screenH);
        if (w < 1 || h < 1) return;
        var aspect = w / (float)h;
        var view = cam.ViewMatrix;
        var proj = cam.ProjectionMatrix(aspect);
        var viewProj = view * proj;
        var camPos = cam.Transform.Position;
        var mask = cam.CullingMask;
        _lighting.PickPointLights(registry, camPos);

        // Motion blur draws the camera off screen, blends the last picture over it and then shows it.
        var blur = _blur.For(cam, w, h, out var blurFailed);
        if (blurFailed) WarnTarget("motion blur");

        var targetFbo = blur?.Current.FramebufferId ?? 0u;
        int tx = blur == null ? x : 0, ty = blur == null ? y : 0;

        // The reflection of the nearest reflective water above which the camera is.
        WaterSurface? reflected = null;
        RenderTarget? reflection = null;
        var reflectionViewProj = Matrix4x4.Identity;
        if (mayReflect)
        {
            _reflection.Prepare(registry, cam, view, proj, aspect, _frameNumber, _frameStamp, _time, out reflected, out reflection, out reflectionViewProj, out var failed);
            if (failed) WarnTarget("water reflection");
        }

        // The opaque water first: it hides everything that stands under its surface (pillars, the sea bed's
        // scenery). Then the sky, where the water left the far end of the depth range: the solid things drawn
        // later cover little of it. Both are handed to the rasteriser at once, which shades them while the
        // main thread sorts and sends the solid things. The rest of the view goes to the rasteriser in one
        // piece, when the next picture (the reflection, the interface) is begun: a software rasteriser ends
        // every piece it is handed with all its threads meeting, so a flush pays only where it lets the
        // rasteriser work beside the main thread.
        BindTarget(targetFbo, tx, ty, w, h);
        Clear(cam);
        if (blur == null)
        {
            HideUnderLaterViews(index, x, y, w, h, screenW, screenH);
            HideUnderInterface(x, y, w, h, screenH);
        }
        var early = _waters.Draw(registry, viewProj, camPos, mask, _time, reflected, reflection, reflectionViewProj, opaque: true);
        if (cam.Clear == CameraClear.Sky)
        {
            _sky.Draw(viewProj, camPos, _time, view: (tx, ty, w, h));
            early = true;
        }
        if (early) GlCalls.Flush();
        var small = h <= SmallViewHeight;
        _renderers.DrawSolid(_lit, _litNoPoints, viewProj, proj.M22 * 0.5f * h, camPos, mask, clipY: null,
            small ? MinSmallViewPixels : MinViewPixels, small ? SmallViewDetailScale : 1f, small ? null : _shadows);
        _waters.Draw(registry, viewProj, camPos, mask, _time, reflected, reflection, reflectionViewProj, opaque: false);
        _renderers.DrawTransparent();
        _particles.Draw(registry, cam, viewProj, camPos, mask);
        Rlgl.DisableScissorTest();

        if (blur != null) _blur.Finish(blur, cam.MotionBlurAmount, x, y, w, h);
    }

    private static void Clear(Camera cam)
    {
        Rlgl.EnableDepthMask();
        switch (cam.Clear)
        {
            case CameraClear.SolidColor:
            {
                var (r, g, b, a) = cam.ClearColor.ToBytes();
                Rlgl.ClearColor(r, g, b, a);
                Rlgl.ClearScreenBuffers();
                break;
            }
            case CameraClear.DepthOnly:
                Rlgl.ColorMask(false, false, false, false);
                Rlgl.ClearScreenBuffers();
                Rlgl.ColorMask(true, true, true, true);
                break;
            default:
                Rlgl.ClearColor(0, 0, 0, 255);
                Rlgl.ClearScreenBuffers();
                break;
        }
    }

    /// <summary>Draws into a framebuffer (0: the window) within this rectangle, scissored to it.</summary>
    internal static void BindTarget(uint fbo, int x, int y, int w, int h)
    {
        if (fbo == 0) Rlgl.DisableFramebuffer();
        else Rlgl.EnableFramebuffer(fbo);
        Rlgl.Viewport(x, y, w, h);
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(x, y, w, h);
    }

    private static void RestoreState(int width, int height)
    {
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
        Rlgl.DisableTexture();
        Rlgl.DisableFramebuffer();
        Rlgl.DisableScissorTest();
        Rlgl.Viewport(0, 0, width, height);
        Rlgl.EnableDepthMask();
        Rlgl.DisableDepthTest();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullBack);
        Rlgl.EnableColorBlend();
        Rlgl.SetBlendMode(BlendMode.Alpha);
    }

    private void WarnTarget(string what)
    {
        if (_warnedTarget) return;
        _warnedTarget = true;
        _log?.Warning($"Off-screen buffer for the {what} could not be made; drawing without it.");
    }

    public void Dispose()
    {
        _meshes.Dispose();
        _surfaces.Dispose();
        _fullScreen.Unload();
        _reflection.Dispose();
        _blur.Dispose();
        _shadows.Dispose();
        _uploads.Dispose();
        _lit.Unload();
        _litNoPoints.Unload();
        _sky.Dispose();
        _waters.Dispose();
        _particles.Dispose();
    }
}
