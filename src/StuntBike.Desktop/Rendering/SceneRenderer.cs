using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using StuntBike.Engine.Core;
using StuntBike.Engine.Rendering;
using Mesh = StuntBike.Engine.Rendering.Mesh;

namespace StuntBike.Desktop.Rendering;

/// <summary>
/// Draws a world's 3D scene into the window: every enabled camera in depth order, each with its sky, the
/// renderers (instanced: one draw per mesh whatever the number of objects), water, particles and motion
/// blur. The game's frame is left-handed (x right, y up, z forward); view space keeps that frame and the
/// projection looks along +z, so nothing is mirrored. Seen through that projection, the triangles that face
/// the viewer wind clockwise on screen, so the culled side is the one the GL calls front.
/// Call <see cref="Render"/> between BeginDrawing and the 2D overlay; it leaves raylib's 2D state as it found it.
/// </summary>
public sealed class SceneRenderer : IDisposable
{
    private const int InstanceVec4 = 5;
    private const int InstanceBytes = InstanceVec4 * 16;
    private const int ParticleVec4 = 2;
    private const int CullFront = 0;
    private const int CullBack = 1;
    private const int MaxPointLights = 4;

    /// <summary>Below these radii on screen, in pixels, a round shape uses its medium, coarse or tiny mesh.</summary>
    private const float DetailMediumPixels = 54f;
    private const float DetailCoarsePixels = 14f;
    private const float DetailTinyPixels = 4.5f;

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

    /// <summary>The reflection skips things smaller than this in its texture, and picks meshes as if they were a third of their size there (the ripples hide the rest).</summary>
    private const float MinReflectionPixels = 5f;
    private const float ReflectionDetailScale = 0.25f;

    private readonly ShaderProgram _lit;
    private readonly ShaderProgram _reflected;
    private readonly ShaderProgram _litNoPoints;
    private readonly ShaderProgram _reflectedNoPoints;
    private readonly ShaderProgram _sky;
    private readonly ShaderProgram _mirroredSky;
    private readonly ShaderProgram _water;
    private readonly ShaderProgram _particle;
    private readonly ShaderProgram _blit;
    private readonly WaveTexture _waves;

    private readonly List<GpuMesh> _slots = new();

    // Per slot: the slot of its medium, coarse and tiny level of detail (itself when it has none).
    private readonly List<int> _detail1 = new();
    private readonly List<int> _detail2 = new();
    private readonly List<int> _detail3 = new();
    private readonly Dictionary<int, int> _capsuleSlots = new();
    private readonly Dictionary<Mesh, int> _customSlots = new(ReferenceEqualityComparer.Instance);
    private readonly GpuMesh _quad;
    private readonly GpuMesh _fullScreen;
    private readonly int _planeSlot;

    // Renderers prepared once per frame, when the first pass needs them (see EnsurePrepared).
    private RenderRegistry? _registry;
    private bool _prepared;
    private int _count;
    private Vector4[] _row0 = new Vector4[256];
    private Vector4[] _row1 = new Vector4[256];
    private Vector4[] _row2 = new Vector4[256];
    private Vector4[] _color = new Vector4[256];
    private Vector4[] _params = new Vector4[256];
    private Vector4[] _sphere = new Vector4[256];
    private int[] _slotOf = new int[256];
    private int[] _layerBit = new int[256];

    // One pass's buckets of solid things: key = slot * KeysPerSlot + (near a point light ? 1 : 0).
    private const int KeysPerSlot = 2;
    private int[] _keyCount = new int[64];
    private int[] _keyStart = new int[64];
    private int[] _keyFill = new int[64];
    private int[] _visible = new int[256];
    private int[] _visibleKey = new int[256];

    // One pass's see-through things, sorted far to near, and the runs of one mesh and shader among them.
    private int _seeThrough;
    private int[] _seeThroughIndex = new int[256];
    private float[] _seeThroughOrder = new float[256];
    private int[] _passKey = new int[256];
    private int _runs;
    private int[] _runKey = new int[256];
    private int[] _runStart = new int[256];
    private int[] _runCount = new int[256];
    private Vector4[] _staging = new Vector4[256 * InstanceVec4];
    private int _passBaseBytes;

    private readonly List<(uint Vbo, int Capacity)>[] _uploadPools = [new(), new(), new()];
    private int _frameParity;
    private int _uploadIndex;
    private uint _lastUploadVbo;
    private uint _passVbo;

    private readonly List<Camera> _cameras = new();
    private readonly Vector4[] _pointPos = new Vector4[MaxPointLights];
    private readonly Vector3[] _pointColor = new Vector3[MaxPointLights];
    private readonly float[] _pointDist = new float[MaxPointLights];
    private int _pointCount;

    private readonly Dictionary<int, ReflectionBuffers> _reflectionTargets = new();
    private long _frameNumber;
    private long _frameStamp;
    private ReflectionBuffers? _nextReflection;
    private Camera? _nextReflectionCamera;
    private Matrix4x4 _nextReflectionView;
    private Matrix4x4 _nextReflectionProj;
    private (int W, int H) _nextReflectionSize;
    private float _nextReflectionWaterY;
    private WaterSurface? _nextReflectionWater;
    private readonly Dictionary<Camera, BlurState> _blur = new(ReferenceEqualityComparer.Instance);
    private readonly List<Camera> _blurGone = new();

    // Per-frame lighting.
    private Vector3 _sunDir;
    private Vector3 _sunColor;
    private Vector3 _ambient;
    private Vector3 _fogColor;
    private Vector3 _fog;
    private SkyMaterial _skyMaterial = SkyMaterial.CreateDay();
    private float _time;
    private Log? _log;
    private bool _warnedTarget;

    public SceneRenderer()
    {
        _lit = new ShaderProgram(ShaderSources.LitVertex, ShaderSources.LitFragment);
        _reflected = new ShaderProgram(ShaderSources.ReflectedVertex, ShaderSources.ReflectedFragment);
        _litNoPoints = new ShaderProgram(ShaderSources.LitVertex, ShaderSources.WithoutPointLights(ShaderSources.LitFragment));
        _reflectedNoPoints = new ShaderProgram(ShaderSources.WithoutPointLights(ShaderSources.ReflectedVertex), ShaderSources.ReflectedFragment);
        _sky = new ShaderProgram(ShaderSources.SkyVertex, ShaderSources.SkyFragment);
        _mirroredSky = new ShaderProgram(ShaderSources.SkyVertex, ShaderSources.SkyWithoutSun(ShaderSources.SkyFragment));
        _water = new ShaderProgram(ShaderSources.WaterVertex, ShaderSources.WaterFragment);
        _particle = new ShaderProgram(ShaderSources.ParticleVertex, ShaderSources.ParticleFragment);
        _blit = new ShaderProgram(ShaderSources.FullScreenVertex, ShaderSources.BlitFragment);
        _waves = WaveTexture.Create();

        // Slots 0..5 are the shapes in enum order (the capsule's is unused: capsules are made per height).
        for (var s = MeshShape.Box; s <= MeshShape.Wedge; s++)
            AddSlot(PrimitiveMesh.Create(s == MeshShape.Capsule ? MeshShape.Sphere : s));
        AddDetailLevels((int)MeshShape.Cylinder, MeshShape.Cylinder, 0f);
        AddDetailLevels((int)MeshShape.Sphere, MeshShape.Sphere, 0f);
        _planeSlot = (int)MeshShape.Plane;

        _quad = GpuMesh.Upload(new Mesh(
            [new(-0.5f, -0.5f, 0), new(0.5f, -0.5f, 0), new(0.5f, 0.5f, 0), new(-0.5f, 0.5f, 0)],
            null, [0, 1, 2, 0, 2, 3], "particle quad"));
        _fullScreen = GpuMesh.Upload(new Mesh([new(-1, -1, 0), new(3, -1, 0), new(-1, 3, 0)], null, [0, 1, 2], "full screen"));
    }

    /// <summary>Renderers drawn in the last frame's passes, summed (for the bench and the overlay).</summary>
    public int LastDrawnInstances { get; private set; }

    /// <summary>Draw calls in the last frame.</summary>
    public int LastDrawCalls { get; private set; }

    /// <summary>Draws all enabled cameras of <paramref name="world"/> into the current framebuffer of this size in pixels.</summary>
    public void Render(World world, int width, int height)
    {
        LastDrawnInstances = 0;
        LastDrawCalls = 0;
        if (width < 1 || height < 1) return;
        _log = world.Log;
        var registry = world.GetService<RenderRegistry>();
        var settings = world.GetService<RenderSettings>();
        _time = (float)(world.Time.UnscaledTime % 3600.0);

        _cameras.Clear();
        var cams = registry.Cameras;
        for (var i = 0; i < cams.Count; i++)
            if (cams[i].IsActiveAndEnabled) _cameras.Add(cams[i]);
        SortByDepth(_cameras);
        DropUnusedBlur();
        if (_cameras.Count == 0) return;

        Rlgl.DrawRenderBatchActive();
        _frameNumber++;
        _frameStamp = Stopwatch.GetTimestamp();
        PrepareLighting(registry, settings);
        _registry = registry;
        _prepared = false;
        _frameParity = (_frameParity + 1) % _uploadPools.Length;
        _uploadIndex = 0;

        // The camera with the largest view gets the planar reflection; others see simple water.
        Camera? reflectionCamera = null;
        var bestArea = 0f;
        foreach (var c in _cameras)
        {
            var r = c.Viewport.Clamped();
            if (r.Width * r.Height > bestArea)
            {
                bestArea = r.Width * r.Height;
                reflectionCamera = c;
            }
        }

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
                    RenderCamera(world, registry, index, width, height, cam == reflectionCamera);
                }
                catch (Exception e)
                {
                    world.Log.Exception(e, cam);
                }
                // The next frame's reflection goes to the rasteriser behind the view that shows it, so
                // the later (smaller) views are prepared while it is drawn.
                if (cam == reflectionCamera) DrawNextReflection(registry);
            }
        }
        finally
        {
            _registry = null;
            RestoreState(width, height);
        }
    }

    /// <summary>Draws the reflection the water will show in the next frame (see <see cref="ReflectionBuffers"/>).</summary>
    private void DrawNextReflection(RenderRegistry registry)
    {
        var buffers = _nextReflection;
        var cam = _nextReflectionCamera;
        var water = _nextReflectionWater;
        _nextReflection = null;
        _nextReflectionCamera = null;
        _nextReflectionWater = null;
        if (buffers == null || cam == null || water == null) return;
        try
        {
            var target = buffers.Begin(_frameNumber, _frameStamp, _nextReflectionSize.W, _nextReflectionSize.H);
            if (target == null) return;
            var camPos = cam.Transform.Position;
            PickPointLights(registry, camPos);
            var viewProj = RenderReflection(cam, target, water, _nextReflectionView, _nextReflectionProj, camPos, _nextReflectionWaterY, cam.CullingMask);
            buffers.Drawn(viewProj, _nextReflectionWaterY);
            GlCalls.Flush();
        }
        catch (Exception e)
        {
            _log?.Exception(e, cam);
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
            var x0 = Math.Max(x, lx);
            var y0 = Math.Max(y, ly);
            var x1 = Math.Min(x + w, lx + lw);
            var y1 = Math.Min(y + h, ly + lh);
            if (x1 <= x0 || y1 <= y0) continue;
            Rlgl.Scissor(x0, y0, x1 - x0, y1 - y0);
            GlCalls.ClearDepth(0f);
            hidden = true;
        }
        if (!hidden) return;
        GlCalls.ClearDepth(1f, clear: false);
        Rlgl.Scissor(x, y, w, h);
    }

    private void RenderCamera(World world, RenderRegistry registry, int index, int screenW, int screenH, bool mayReflect)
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
        PickPointLights(registry, camPos);

        // Motion blur draws the camera off screen, blends the last picture over it and then shows it.
        BlurState? blur = null;
        if (cam.MotionBlur)
        {
            if (!_blur.TryGetValue(cam, out blur))
            {
                blur = new BlurState();
                _blur[cam] = blur;
            }
            if (!blur.Ensure(w, h))
            {
                WarnTarget("motion blur");
                blur = null;
            }
        }
        else if (_blur.TryGetValue(cam, out var old))
        {
            old.Unload();
            _blur.Remove(cam);
        }

        var targetFbo = blur?.Current.FramebufferId ?? 0u;
        int tx = blur == null ? x : 0, ty = blur == null ? y : 0;

        // The reflection of the nearest reflective water above which the camera is.
        WaterSurface? reflected = null;
        RenderTarget? reflection = null;
        var reflectionViewProj = Matrix4x4.Identity;
        if (mayReflect)
        {
            reflected = PickReflectiveWater(registry, camPos, mask);
            if (reflected != null)
            {
                // The texture size is the reflection's longer side; the other follows the view's shape,
                // since the water samples it in view space.
                var size = reflected.ReflectionTextureSize;
                var rw = aspect >= 1f ? size : Math.Max(16, (int)(size * aspect));
                var rh = aspect >= 1f ? Math.Max(16, (int)(size / aspect)) : size;
                if (!_reflectionTargets.TryGetValue(size, out var buffers))
                {
                    buffers = new ReflectionBuffers();
                    _reflectionTargets[size] = buffers;
                }
                var waterY = reflected.Transform.Position.Y;
                if (buffers.TryLatest(_frameNumber, rw, rh, waterY, out var latest, out reflectionViewProj))
                {
                    reflection = latest;
                }
                else
                {
                    // No picture from the last frame (the first frame, or the view or water changed): draw one now.
                    var target = buffers.Begin(_frameNumber - 1, _frameStamp, rw, rh);
                    if (target != null)
                    {
                        reflectionViewProj = RenderReflection(cam, target, reflected, view, proj, camPos, waterY, mask);
                        buffers.Drawn(reflectionViewProj, waterY);
                        reflection = target;
                    }
                    else
                    {
                        WarnTarget("water reflection");
                        reflected = null;
                    }
                }
                if (reflection != null && buffers.Due(_frameNumber, _frameStamp))
                {
                    // The next frame's reflection is drawn once this view has been handed over.
                    _nextReflection = buffers;
                    _nextReflectionCamera = cam;
                    _nextReflectionView = view;
                    _nextReflectionProj = proj;
                    _nextReflectionSize = (rw, rh);
                    _nextReflectionWaterY = waterY;
                    _nextReflectionWater = reflected;
                }
            }
        }

        // Near things first where it is cheap to know (opaque water covers what lies under it), the sky
        // last of the solid things: the depth test then spares the shading of hidden pixels. The water,
        // the costliest to shade, is handed over at once, so the rasteriser works on it while the
        // renderers are being prepared and sent.
        BindTarget(targetFbo, tx, ty, w, h);
        Clear(cam);
        if (blur == null) HideUnderLaterViews(index, x, y, w, h, screenW, screenH);
        DrawWaters(registry, viewProj, camPos, mask, reflected, reflection, reflectionViewProj, opaque: true);
        GlCalls.Flush();
        var small = h <= SmallViewHeight;
        DrawRenderers(_lit, _litNoPoints, viewProj, proj.M22 * 0.5f * h, camPos, mask, clipY: null,
            small ? MinSmallViewPixels : MinViewPixels, small ? SmallViewDetailScale : 1f);
        GlCalls.Flush();
        if (cam.Clear == CameraClear.Sky) DrawSky(_sky, viewProj, camPos);
        DrawWaters(registry, viewProj, camPos, mask, reflected, reflection, reflectionViewProj, opaque: false);
        DrawTransparent();
        DrawParticles(registry, cam, viewProj, camPos, mask);
        Rlgl.DisableScissorTest();

        if (blur != null) FinishBlur(blur, cam.MotionBlurAmount, x, y, w, h);
        GlCalls.Flush();
    }

    // ---- preparing the frame ------------------------------------------------------------------------

    private void PrepareLighting(RenderRegistry registry, RenderSettings settings)
    {
        _skyMaterial = settings.Sky;
        var sun = settings.ResolveSun(registry);
        if (sun != null)
        {
            _sunDir = SafeNormalize(-sun.Direction, Vector3.UnitY);
            _sunColor = ToVec3(sun.Color) * sun.Intensity;
        }
        else if (settings.Sun == null && registry.Lights.Count == 0)
        {
            // A scene without lights still shows its shapes: a soft light from the sky's sun.
            _sunDir = SafeNormalize(_skyMaterial.SunDirection, Vector3.UnitY);
            _sunColor = ToVec3(_skyMaterial.SunColor) * 0.8f;
        }
        else
        {
            _sunDir = Vector3.UnitY;
            _sunColor = Vector3.Zero;
        }
        _ambient = ToVec3(settings.AmbientColor);
        _fogColor = ToVec3(settings.FogColor);
        var span = MathF.Max(0.01f, settings.FogEnd - settings.FogStart);
        _fog = new Vector3(settings.FogStart, 1f / span, settings.FogEnabled ? 1f : 0f);
    }

    private void PickPointLights(RenderRegistry registry, Vector3 camPos)
    {
        _pointCount = 0;
        var lights = registry.Lights;
        for (var i = 0; i < lights.Count; i++)
        {
            var l = lights[i];
            if (l.Kind != LightKind.Point || l.Intensity <= 0f) continue;
            var p = l.Transform.Position;
            var d = Vector3.DistanceSquared(p, camPos);
            // Keep the nearest few: replace the farthest kept one when this is nearer.
            var slot = _pointCount;
            if (_pointCount == MaxPointLights)
            {
                slot = 0;
                for (var k = 1; k < MaxPointLights; k++)
                    if (_pointDist[k] > _pointDist[slot]) slot = k;
                if (_pointDist[slot] <= d) continue;
            }
            else
            {
                _pointCount++;
            }
            _pointDist[slot] = d;
            _pointPos[slot] = new Vector4(p, l.Range);
            _pointColor[slot] = ToVec3(l.Color) * l.Intensity;
        }
    }

    private void EnsurePrepared()
    {
        if (_prepared || _registry == null) return;
        _prepared = true;
        PrepareRenderers(_registry);
    }

    private void PrepareRenderers(RenderRegistry registry)
    {
        var list = registry.Renderers;
        EnsurePerRenderer(list.Count);
        var n = 0;
        for (var i = 0; i < list.Count; i++)
        {
            var r = list[i];
            if (!r.Visible || r.Color.A <= 0f) continue;
            int slot;
            Vector3 scale;
            try
            {
                slot = SlotFor(r, out scale);
            }
            catch (Exception e)
            {
                _log?.Exception(e, r);
                r.Visible = false;
                continue;
            }
            if (slot < 0) continue;
            var m = r.Transform.LocalToWorld;
            // Row-vector rows are the images of the axes: scale them by the shape's size.
            var ax = new Vector3(m.M11, m.M12, m.M13) * scale.X;
            var ay = new Vector3(m.M21, m.M22, m.M23) * scale.Y;
            var az = new Vector3(m.M31, m.M32, m.M33) * scale.Z;
            var t = new Vector3(m.M41, m.M42, m.M43);
            _row0[n] = new Vector4(ax.X, ay.X, az.X, t.X);
            _row1[n] = new Vector4(ax.Y, ay.Y, az.Y, t.Y);
            _row2[n] = new Vector4(ax.Z, ay.Z, az.Z, t.Z);
            var c = r.Color;
            _color[n] = new Vector4(c.R, c.G, c.B, Math.Clamp(c.A, 0f, 1f));
            _params[n] = new Vector4(Math.Clamp(r.Specular, 0f, 1f), r.Unlit ? 1f : 0f, 0f, 0f);
            var mesh = _slots[slot];
            var bc = mesh.BoundsCentre;
            var centre = t + ax * bc.X + ay * bc.Y + az * bc.Z;
            var stretch = MathF.Sqrt(MathF.Max(ax.LengthSquared(), MathF.Max(ay.LengthSquared(), az.LengthSquared())));
            _sphere[n] = new Vector4(centre, mesh.BoundsRadius * stretch);
            _slotOf[n] = slot;
            var layer = r.Object.Layer;
            _layerBit[n] = layer is >= 0 and < 32 ? 1 << layer : 1;
            n++;
        }
        _count = n;
        var keys = _slots.Count * KeysPerSlot;
        if (_keyCount.Length < keys)
        {
            Array.Resize(ref _keyCount, keys * 2);
            Array.Resize(ref _keyStart, keys * 2);
            Array.Resize(ref _keyFill, keys * 2);
        }
    }

    private int SlotFor(MeshRenderer r, out Vector3 scale)
    {
        var shape = r.Shape;
        switch (shape)
        {
            case MeshShape.Custom:
            {
                scale = r.Size;
                var mesh = r.Mesh;
                if (mesh == null || mesh.Indices.Length == 0) return -1;
                if (_customSlots.TryGetValue(mesh, out var slot))
                {
                    if (_slots[slot].SourceVersion != mesh.Version) _slots[slot].Load(mesh);
                    return slot;
                }
                slot = AddSlot(mesh);
                _customSlots[mesh] = slot;
                return slot;
            }
            case MeshShape.Capsule:
            {
                scale = PrimitiveMesh.ScaleFor(shape, r.Size, out var height);
                var key = (int)MathF.Round(height * 20f);
                if (_capsuleSlots.TryGetValue(key, out var slot)) return slot;
                slot = AddSlot(PrimitiveMesh.Create(MeshShape.Capsule, key / 20f));
                AddDetailLevels(slot, MeshShape.Capsule, key / 20f);
                _capsuleSlots[key] = slot;
                return slot;
            }
            case >= MeshShape.Box and <= MeshShape.Wedge:
                scale = PrimitiveMesh.ScaleFor(shape, r.Size, out _);
                return (int)shape;
            default:
                scale = Vector3.One;
                return -1;
        }
    }

    private int AddSlot(Mesh mesh)
    {
        var slot = _slots.Count;
        _slots.Add(GpuMesh.Upload(mesh));
        _detail1.Add(slot);
        _detail2.Add(slot);
        _detail3.Add(slot);
        return slot;
    }

    private void AddDetailLevels(int slot, MeshShape shape, float capsuleHeight)
    {
        _detail1[slot] = AddSlot(PrimitiveMesh.Create(shape, capsuleHeight, 1));
        _detail2[slot] = AddSlot(PrimitiveMesh.Create(shape, capsuleHeight, 2));
        _detail3[slot] = AddSlot(PrimitiveMesh.Create(shape, capsuleHeight, 3));
    }

    // ---- passes ----------------------------------------------------------------------------------------

    /// <summary>Draws the reflection into <paramref name="target"/>; returns the mirrored view and projection it used.</summary>
    private Matrix4x4 RenderReflection(Camera cam, RenderTarget target, WaterSurface water, Matrix4x4 view, Matrix4x4 proj, Vector3 camPos, float waterY, int mask)
    {
        // Mirror the world in the water plane, then look at it with the camera: what the water reflects.
        var mirror = Matrix4x4.Identity;
        mirror.M22 = -1f;
        mirror.M42 = 2f * waterY;
        var viewProj = mirror * view * proj;
        var mirroredCam = new Vector3(camPos.X, 2f * waterY - camPos.Y, camPos.Z);
        BindTarget(target.FramebufferId, 0, 0, target.Width, target.Height);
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
        DrawRenderers(_reflected, _reflectedNoPoints, viewProj, proj.M22 * 0.5f * target.Height, camPos, mask, clipY: waterY - 0.02f, MinReflectionPixels, ReflectionDetailScale);
        Rlgl.SetCullFace(CullFront);
        if (cam.Clear == CameraClear.Sky) DrawSky(_mirroredSky, viewProj, mirroredCam);
        Rlgl.SetCullFace(CullBack);
        DrawTransparent();
        Rlgl.SetCullFace(CullFront);
        Rlgl.DisableScissorTest();
        return viewProj;
    }

    private void Clear(Camera cam)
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

    private void DrawSky(ShaderProgram sky, Matrix4x4 viewProj, Vector3 camPos)
    {
        if (!Matrix4x4.Invert(viewProj, out var inv)) return;
        sky.Use();
        SetCommon(sky, camPos);
        ShaderProgram.SetMatrix(sky.InvViewProj, inv);
        // At the far end of the depth range: only where nothing was drawn.
        ShaderProgram.Set(sky.Depth, 0.99999f);
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableColorBlend();
        _fullScreen.Draw();
        LastDrawCalls++;
        Rlgl.EnableColorBlend();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    /// <summary>
    /// Culls, buckets by mesh, uploads and draws the opaque renderers; keeps the see-through ones for
    /// <see cref="DrawTransparent"/>. <paramref name="pixelsPerUnit"/> turns a radius over a distance into
    /// pixels of this view (the projection's y scale times half the view's height): things smaller than
    /// <paramref name="minPixels"/> are skipped and round ones far away get coarser meshes.
    /// </summary>
    private void DrawRenderers(ShaderProgram withPoints, ShaderProgram withoutPoints, Matrix4x4 viewProj, float pixelsPerUnit, Vector3 camPos, int mask, float? clipY, float minPixels, float detailScale)
    {
        EnsurePrepared();
        var frustum = ViewFrustum.FromViewProjection(viewProj);
        var keys = _slots.Count * KeysPerSlot;
        Array.Clear(_keyCount, 0, keys);
        var visible = 0;
        _seeThrough = 0;
        var clip = clipY ?? float.NegativeInfinity;
        for (var i = 0; i < _count; i++)
        {
            if ((_layerBit[i] & mask) == 0) continue;
            var s = _sphere[i];
            if (s.Y + s.W < clip) continue;
            var c = new Vector3(s.X, s.Y, s.Z);
            if (!frustum.Intersects(c, s.W)) continue;
            var dist = MathF.Max(0.01f, Vector3.Distance(c, camPos));
            var pixels = s.W * pixelsPerUnit / dist;
            if (pixels < minPixels) continue;
            var slot = _slotOf[i];
            if (_detail1[slot] != slot)
            {
                // Round shapes that cover little of the view are drawn with fewer triangles.
                pixels *= detailScale;
                if (pixels < DetailTinyPixels) slot = _detail3[slot];
                else if (pixels < DetailCoarsePixels) slot = _detail2[slot];
                else if (pixels < DetailMediumPixels) slot = _detail1[slot];
            }
            var key = slot * KeysPerSlot + (NearPointLight(c, s.W) ? 1 : 0);
            if (_color[i].W < 0.999f)
            {
                // See-through things blend over what lies behind them: drawn last, the farthest first.
                _passKey[i] = key;
                _seeThroughIndex[_seeThrough] = i;
                _seeThroughOrder[_seeThrough] = -dist;
                _seeThrough++;
                continue;
            }
            _visible[visible] = i;
            _visibleKey[visible] = key;
            _keyCount[key]++;
            visible++;
        }
        var start = 0;
        for (var k = 0; k < keys; k++)
        {
            _keyStart[k] = start;
            _keyFill[k] = start;
            start += _keyCount[k];
        }
        for (var v = 0; v < visible; v++)
            StageInstance(_keyFill[_visibleKey[v]]++, _visible[v]);
        Array.Sort(_seeThroughOrder, _seeThroughIndex, 0, _seeThrough);
        _runs = 0;
        for (var t = 0; t < _seeThrough; t++)
        {
            var i = _seeThroughIndex[t];
            StageInstance(visible + t, i);
            var key = _passKey[i];
            if (_runs > 0 && _runKey[_runs - 1] == key)
            {
                _runCount[_runs - 1]++;
                continue;
            }
            _runKey[_runs] = key;
            _runStart[_runs] = visible + t;
            _runCount[_runs] = 1;
            _runs++;
        }
        visible += _seeThrough;
        _passBaseBytes = Upload(_staging.AsSpan(0, visible * InstanceVec4));
        _passVbo = _lastUploadVbo;
        _passClip = clipY;
        _passViewProj = viewProj;
        _passCamPos = camPos;
        _passWithPoints = withPoints;
        _passWithoutPoints = withoutPoints;
        LastDrawnInstances += visible;

        Rlgl.DisableColorBlend();
        DrawSolid();
        Rlgl.EnableColorBlend();
    }

    /// <summary>Copies renderer <paramref name="i"/>'s instance data to place <paramref name="place"/> of the staging buffer.</summary>
    private void StageInstance(int place, int i)
    {
        var o = place * InstanceVec4;
        _staging[o] = _row0[i];
        _staging[o + 1] = _row1[i];
        _staging[o + 2] = _row2[i];
        _staging[o + 3] = _color[i];
        _staging[o + 4] = _params[i];
    }

    /// <summary>Whether a point light of this frame reaches into this sphere.</summary>
    private bool NearPointLight(Vector3 centre, float radius)
    {
        for (var l = 0; l < _pointCount; l++)
        {
            var p = _pointPos[l];
            var reach = p.W + radius;
            if (Vector3.DistanceSquared(centre, new Vector3(p.X, p.Y, p.Z)) < reach * reach) return true;
        }
        return false;
    }

    /// <summary>
    /// One instanced draw per mesh slot of the pass's solid things: those out of every point light's reach
    /// with the shader that skips point lights, then the others.
    /// </summary>
    private void DrawSolid()
    {
        for (var lit = 0; lit < 2; lit++)
        {
            var used = false;
            for (var slot = 0; slot < _slots.Count; slot++)
            {
                var k = slot * KeysPerSlot + lit;
                var n = _keyCount[k];
                if (n == 0) continue;
                if (!used)
                {
                    used = true;
                    UsePassProgram(lit == 1 ? _passWithPoints! : _passWithoutPoints!);
                }
                DrawRun(slot, _keyStart[k], n);
            }
        }
    }

    private void DrawRun(int slot, int first, int count)
    {
        var mesh = _slots[slot];
        mesh.BindInstances(_passVbo, _passBaseBytes + first * InstanceBytes, InstanceVec4);
        mesh.DrawInstanced(count);
        LastDrawCalls++;
    }

    private void UsePassProgram(ShaderProgram program)
    {
        program.Use();
        SetCommon(program, _passCamPos);
        ShaderProgram.SetMatrix(program.ViewProj, _passViewProj);
        ShaderProgram.Set(program.Clip, _passClip.HasValue ? new Vector2(1f, _passClip.Value) : Vector2.Zero);
    }

    private float? _passClip;
    private ShaderProgram? _passWithPoints;
    private ShaderProgram? _passWithoutPoints;
    private Matrix4x4 _passViewProj;
    private Vector3 _passCamPos;

    /// <summary>The pass's see-through things, far to near, one draw per run of the same mesh and shader.</summary>
    private void DrawTransparent()
    {
        if (_passWithPoints == null || _runs == 0) return;
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.DisableDepthMask();
        var program = -1;
        for (var r = 0; r < _runs; r++)
        {
            var key = _runKey[r];
            var lit = key % KeysPerSlot;
            if (lit != program)
            {
                program = lit;
                UsePassProgram(lit == 1 ? _passWithPoints! : _passWithoutPoints!);
            }
            DrawRun(key / KeysPerSlot, _runStart[r], _runCount[r]);
        }
        Rlgl.EnableDepthMask();
    }

    private WaterSurface? PickReflectiveWater(RenderRegistry registry, Vector3 camPos, int mask)
    {
        WaterSurface? best = null;
        var bestDist = float.MaxValue;
        var waters = registry.Waters;
        for (var i = 0; i < waters.Count; i++)
        {
            var w = waters[i];
            if (w.Mode != WaterMode.Reflective || !LayerVisible(w.Object.Layer, mask)) continue;
            var p = w.Transform.Position;
            if (camPos.Y <= p.Y) continue;
            var d = Vector3.DistanceSquared(p, camPos);
            if (d < bestDist)
            {
                bestDist = d;
                best = w;
            }
        }
        return best;
    }

    private void DrawWaters(RenderRegistry registry, Matrix4x4 viewProj, Vector3 camPos, int mask, WaterSurface? reflected, RenderTarget? reflection, Matrix4x4 reflectionViewProj, bool opaque)
    {
        var waters = registry.Waters;
        var any = false;
        for (var i = 0; i < waters.Count; i++)
            if ((waters[i].Color.A >= 0.999f) == opaque) any = true;
        if (!any) return;
        _water.Use();
        SetCommon(_water, camPos);
        ShaderProgram.SetMatrix(_water.ViewProj, viewProj);
        ShaderProgram.Set(_water.Time, _time);
        ShaderProgram.SetMatrix(_water.ReflectionViewProj, reflectionViewProj);
        Rlgl.DisableBackfaceCulling();
        Rlgl.ActiveTextureSlot(1);
        Rlgl.EnableTexture(_waves.Id);
        ShaderProgram.Set(_water.Waves, 1);
        Rlgl.ActiveTextureSlot(0);
        Span<Vector4> inst = stackalloc Vector4[InstanceVec4];
        for (var i = 0; i < waters.Count; i++)
        {
            var w = waters[i];
            if ((w.Color.A >= 0.999f) != opaque || !LayerVisible(w.Object.Layer, mask) || w.Size.X <= 0f || w.Size.Y <= 0f) continue;
            var m = w.Transform.LocalToWorld;
            var ax = new Vector3(m.M11, m.M12, m.M13) * w.Size.X;
            var ay = new Vector3(m.M21, m.M22, m.M23);
            var az = new Vector3(m.M31, m.M32, m.M33) * w.Size.Y;
            inst[0] = new Vector4(ax.X, ay.X, az.X, m.M41);
            inst[1] = new Vector4(ax.Y, ay.Y, az.Y, m.M42);
            inst[2] = new Vector4(ax.Z, ay.Z, az.Z, m.M43);
            inst[3] = Vector4.One;
            inst[4] = Vector4.Zero;
            var offset = Upload(inst);
            var c = w.Color;
            ShaderProgram.Set(_water.WaterColor, new Vector4(c.R, c.G, c.B, Math.Clamp(c.A, 0f, 1f)));
            ShaderProgram.Set(_water.Highlight, ToVec3(w.HighlightColor));
            var k = MathF.Tau / MathF.Max(0.1f, w.WaveLength);
            ShaderProgram.Set(_water.Wave, new Vector4(Math.Clamp(w.WaveStrength, 0f, 2f), w.WaveSpeed, k, Math.Clamp(w.Distortion, 0f, 0.1f)));
            var reflective = w == reflected && reflection != null;
            ShaderProgram.Set(_water.Reflective, reflective ? 1 : 0);
            if (reflective)
            {
                Rlgl.ActiveTextureSlot(0);
                Rlgl.EnableTexture(reflection!.TextureId);
                ShaderProgram.Set(_water.Reflection, 0);
            }
            if (c.A < 0.999f) Rlgl.SetBlendMode(BlendMode.Alpha);
            else Rlgl.DisableColorBlend();
            var mesh = _slots[_planeSlot];
            mesh.BindInstances(_lastUploadVbo, offset, InstanceVec4);
            mesh.DrawInstanced(1);
            LastDrawCalls++;
            Rlgl.EnableColorBlend();
            if (reflective) Rlgl.DisableTexture();
        }
        Rlgl.ActiveTextureSlot(1);
        Rlgl.DisableTexture();
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableBackfaceCulling();
    }

    private void DrawParticles(RenderRegistry registry, Camera cam, Matrix4x4 viewProj, Vector3 camPos, int mask)
    {
        var systems = registry.ParticleSystems;
        if (systems.Count == 0) return;
        var rot = cam.Transform.Rotation;
        var right = Vector3.Transform(Vector3.UnitX, rot);
        var up = Vector3.Transform(Vector3.UnitY, rot);
        _particle.Use();
        SetCommon(_particle, camPos);
        ShaderProgram.SetMatrix(_particle.ViewProj, viewProj);
        ShaderProgram.Set(_particle.CamRight, right);
        ShaderProgram.Set(_particle.CamUp, up);
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        for (var pass = 0; pass < 2; pass++)
        {
            var additive = pass == 1;
            var n = 0;
            for (var s = 0; s < systems.Count; s++)
            {
                var ps = systems[s];
                if (ps.Additive != additive || !LayerVisible(ps.Object.Layer, mask)) continue;
                var parts = ps.Particles;
                if (parts.Length == 0) continue;
                EnsureStaging((n + parts.Length) * ParticleVec4);
                var fade = ps.FadeOut;
                var endScale = ps.EndSizeScale;
                for (var i = 0; i < parts.Length; i++)
                {
                    ref readonly var p = ref parts[i];
                    var t = p.Progress;
                    var size = p.Size * (1f + (endScale - 1f) * t);
                    var a = p.Color.A * (fade ? 1f - t : 1f);
                    _staging[n * 2] = new Vector4(p.Position, size);
                    _staging[n * 2 + 1] = new Vector4(p.Color.R, p.Color.G, p.Color.B, a);
                    n++;
                }
            }
            if (n == 0) continue;
            var offset = Upload(_staging.AsSpan(0, n * ParticleVec4));
            Rlgl.SetBlendMode(additive ? BlendMode.Additive : BlendMode.Alpha);
            _quad.BindInstances(_lastUploadVbo, offset, ParticleVec4);
            _quad.DrawInstanced(n);
            LastDrawCalls++;
            LastDrawnInstances += n;
        }
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    private void FinishBlur(BlurState blur, float amount, int x, int y, int w, int h)
    {
        _blit.Use();
        ShaderProgram.Set(_blit.Texture, 0);
        Rlgl.DisableDepthTest();
        Rlgl.DisableBackfaceCulling();
        Rlgl.ActiveTextureSlot(0);
        if (blur.HasHistory && amount > 0f)
        {
            // The last shown picture over the new one: a trail that fades by the amount each frame.
            Rlgl.SetBlendMode(BlendMode.Alpha);
            Rlgl.EnableTexture(blur.Previous.TextureId);
            ShaderProgram.Set(_blit.Alpha, amount);
            _fullScreen.Draw();
            LastDrawCalls++;
        }
        BindTarget(0, x, y, w, h);
        Rlgl.DisableColorBlend();
        Rlgl.EnableTexture(blur.Current.TextureId);
        ShaderProgram.Set(_blit.Alpha, 1f);
        _fullScreen.Draw();
        LastDrawCalls++;
        Rlgl.DisableTexture();
        Rlgl.EnableColorBlend();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthTest();
        Rlgl.DisableScissorTest();
        blur.Swap();
    }

    // ---- helpers ---------------------------------------------------------------------------------------

    private void SetCommon(ShaderProgram p, Vector3 camPos)
    {
        ShaderProgram.Set(p.CamPos, camPos);
        ShaderProgram.Set(p.SunDir, _sunDir);
        ShaderProgram.Set(p.SunColor, _sunColor);
        ShaderProgram.Set(p.AmbientSky, _ambient);
        ShaderProgram.Set(p.AmbientGround, _ambient * 0.55f);
        ShaderProgram.Set(p.FogColor, _fogColor);
        ShaderProgram.Set(p.Fog, _fog);
        ShaderProgram.Set(p.PointCount, _pointCount);
        if (_pointCount > 0)
        {
            ShaderProgram.Set(p.PointPos, _pointPos.AsSpan(0, _pointCount));
            ShaderProgram.Set(p.PointColor, _pointColor.AsSpan(0, _pointCount));
        }
        var sky = _skyMaterial;
        ShaderProgram.Set(p.SkyZenith, ToVec3(sky.ZenithColor));
        ShaderProgram.Set(p.SkyHorizon, ToVec3(sky.HorizonColor));
        ShaderProgram.Set(p.SkyGround, ToVec3(sky.GroundColor));
        ShaderProgram.Set(p.SkySunColor, ToVec3(sky.SunColor));
        ShaderProgram.Set(p.SkySunDir, SafeNormalize(sky.SunDirection, Vector3.UnitY));
        ShaderProgram.Set(p.SkySun, new Vector3(MathF.Cos(Math.Clamp(sky.SunSize, 0.05f, 30f) * MathF.PI / 180f), Math.Clamp(sky.SunGlow, 0f, 1f), sky.HorizonSharpness));
    }

    private static void BindTarget(uint fbo, int x, int y, int w, int h)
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

    /// <summary>
    /// Copies instance data into a buffer of its own for this frame and returns the byte offset (always 0).
    /// Writing into a buffer that draws of this frame still read would make the software rasteriser finish
    /// them first; buffers are reused only two frames later, when those draws are long done.
    /// </summary>
    private unsafe int Upload(ReadOnlySpan<Vector4> data)
    {
        var bytes = Math.Max(16, data.Length * 16);
        var pool = _uploadPools[_frameParity];
        if (_uploadIndex == pool.Count) pool.Add((0u, 0));
        var (vbo, capacity) = pool[_uploadIndex];
        if (capacity < bytes)
        {
            if (vbo != 0) Rlgl.UnloadVertexBuffer(vbo);
            Rlgl.DisableVertexArray();
            capacity = Math.Max(bytes, capacity * 2);
            vbo = Rlgl.LoadVertexBuffer(null, capacity, true);
            pool[_uploadIndex] = (vbo, capacity);
        }
        _uploadIndex++;
        _lastUploadVbo = vbo;
        if (data.Length > 0)
            fixed (Vector4* p = data) Rlgl.UpdateVertexBuffer(vbo, p, data.Length * 16, 0);
        return 0;
    }

    private void EnsurePerRenderer(int n)
    {
        if (_row0.Length >= n) return;
        var size = Math.Max(n, _row0.Length * 2);
        Array.Resize(ref _row0, size);
        Array.Resize(ref _row1, size);
        Array.Resize(ref _row2, size);
        Array.Resize(ref _color, size);
        Array.Resize(ref _params, size);
        Array.Resize(ref _sphere, size);
        Array.Resize(ref _slotOf, size);
        Array.Resize(ref _layerBit, size);
        Array.Resize(ref _visible, size);
        Array.Resize(ref _visibleKey, size);
        Array.Resize(ref _seeThroughIndex, size);
        Array.Resize(ref _seeThroughOrder, size);
        Array.Resize(ref _passKey, size);
        Array.Resize(ref _runKey, size);
        Array.Resize(ref _runStart, size);
        Array.Resize(ref _runCount, size);
        EnsureStaging(size * InstanceVec4);
    }

    private void EnsureStaging(int vec4s)
    {
        if (_staging.Length < vec4s) Array.Resize(ref _staging, Math.Max(vec4s, _staging.Length * 2));
    }

    private static bool LayerVisible(int layer, int mask) => ((layer is >= 0 and < 32 ? 1 << layer : 1) & mask) != 0;

    private static void SortByDepth(List<Camera> cams)
    {
        // Insertion sort: stable, allocation-free, and the list is tiny.
        for (var i = 1; i < cams.Count; i++)
        {
            var c = cams[i];
            var j = i - 1;
            while (j >= 0 && cams[j].Depth > c.Depth)
            {
                cams[j + 1] = cams[j];
                j--;
            }
            cams[j + 1] = c;
        }
    }

    private void DropUnusedBlur()
    {
        if (_blur.Count == 0) return;
        _blurGone.Clear();
        foreach (var kv in _blur)
            if (!Behaviour.IsAlive(kv.Key) || !kv.Key.IsActiveAndEnabled || !kv.Key.MotionBlur) _blurGone.Add(kv.Key);
        foreach (var c in _blurGone)
        {
            _blur[c].Unload();
            _blur.Remove(c);
        }
    }

    private void WarnTarget(string what)
    {
        if (_warnedTarget) return;
        _warnedTarget = true;
        _log?.Warning($"Off-screen buffer for the {what} could not be made; drawing without it.");
    }

    private static Vector3 ToVec3(Rgba c) => new(c.R, c.G, c.B);

    private static Vector3 SafeNormalize(Vector3 v, Vector3 fallback) =>
        v.LengthSquared() > 1e-12f && float.IsFinite(v.X + v.Y + v.Z) ? Vector3.Normalize(v) : fallback;

    public void Dispose()
    {
        foreach (var m in _slots) m.Unload();
        _quad.Unload();
        _fullScreen.Unload();
        foreach (var t in _reflectionTargets.Values) t.Unload();
        foreach (var b in _blur.Values) b.Unload();
        foreach (var pool in _uploadPools)
        {
            foreach (var (vbo, _) in pool)
                if (vbo != 0) Rlgl.UnloadVertexBuffer(vbo);
            pool.Clear();
        }
        _lit.Unload();
        _reflected.Unload();
        _litNoPoints.Unload();
        _reflectedNoPoints.Unload();
        _sky.Unload();
        _mirroredSky.Unload();
        _water.Unload();
        _particle.Unload();
        _blit.Unload();
        _waves.Unload();
    }

    /// <summary>Two pictures of one camera: the one being drawn and the last one shown.</summary>
    private sealed class BlurState
    {
        public RenderTarget Current = new();
        public RenderTarget Previous = new();
        public bool HasHistory;

        public bool Ensure(int w, int h)
        {
            if (Current.Width != w || Current.Height != h) HasHistory = false;
            return Current.Ensure(w, h) && Previous.Ensure(w, h);
        }

        public void Swap()
        {
            (Current, Previous) = (Previous, Current);
            HasHistory = true;
        }

        public void Unload()
        {
            Current.Unload();
            Previous.Unload();
            HasHistory = false;
        }
    }
}
