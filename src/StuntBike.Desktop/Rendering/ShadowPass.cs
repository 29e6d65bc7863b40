using System.Numerics;
using StuntBike.Engine.Core;
using StuntBike.Engine.Rendering;
using Transform = StuntBike.Engine.Core.Transform;

namespace StuntBike.Desktop.Rendering;

/// <summary>
/// The sun's shadow of the marked objects (<see cref="ShadowFocus"/>: the bike with its rider, a thrown
/// rider) near the camera. Once a frame, before the views, their meshes are drawn as seen from the sun into
/// a small depth map fitted tightly around them (<see cref="ShadowBox"/>). The depth pass runs in software
/// (<see cref="ShadowDepthRaster"/>) on a thread of its own (<see cref="ShadowWorker"/>) while the main thread
/// begins the view, and the map is uploaded just before the first thing that takes its shadow is drawn: on the
/// software GL this game runs on, a render pass of its own costs the
/// rasteriser a whole extra picture to start and finish, several times what drawing the few thousand
/// triangles here costs. The lit shader of the things within reach of the box then darkens the sun's light
/// where the map has a caster in front. Whether it is drawn at all is <see cref="ShadowChoice"/>'s call,
/// which the game's soft patch follows too.
/// </summary>
internal sealed class ShadowPass : IDisposable
{
    /// <summary>
    /// Texels along each side of the map: the small one for the bike and rider together (a texel of 2 cm, about
    /// the width of the sun's soft edge a metre and a half under the rider), the large one for a box stretched
    /// over a thrown rider (see <see cref="LargeFrom"/>).
    /// </summary>
    public const int SmallSize = 128;

    public const int LargeSize = 256;

    /// <summary>Casters spread over more than this many metres across the light get the large map.</summary>
    public const float LargeFrom = 4.5f;

    /// <summary>Texture unit the lit shader reads the map from.</summary>
    public const int Unit = 3;

    /// <summary>Marked objects farther than this from the camera cast no map shadow (metres).</summary>
    public const float Reach = 60f;

    /// <summary>Depth bias in metres along the light: keeps a caster's contact with the ground clean without lifting the shadow off it.</summary>
    private const float DepthBias = 0.03f;

    private readonly ShaderProgram _lit;
    private readonly ShaderProgram _litNoPoints;
    private readonly RendererPass _renderers;
    private readonly MeshSlots _meshes;
    private readonly ShadowMapTexture _smallMap = new();
    private readonly ShadowMapTexture _largeMap = new();
    private readonly ShadowDepthRaster _small = new(SmallSize);
    private readonly ShadowDepthRaster _large = new(LargeSize);
    private ShadowMapTexture _map;
    private bool _failed;

    // The foci of a frame, nearest to the camera first.
    private readonly Transform?[] _foci = new Transform?[4];
    private readonly float[] _fociDistance = new float[4];
    private int _fociCount;

    // Per prepared renderer: the focus it belongs to (-1: none). Per focus in turn: its casters' spheres.
    private int[] _group = new int[256];
    private Vector4[] _spheres = new Vector4[64];
    private readonly Vector4[] _instance = new Vector4[RendererPass.InstanceVec4];

    // A frame's casters as the worker draws them: the mesh (at the level picked) and its placement in the map.
    private Mesh?[] _jobMeshes = new Mesh?[64];
    private Matrix4x4[] _jobPlacements = new Matrix4x4[64];
    private readonly ShadowWorker _worker;
    private ShadowDepthRaster? _pending;
    private Log? _log;

    public ShadowPass(RendererPass renderers, MeshSlots meshes)
    {
        _renderers = renderers;
        _meshes = meshes;
        _map = _smallMap;
        _worker = new ShadowWorker(DrawJobs);
        var frag = ShaderSources.WithShadowMap(ShaderSources.LitFragment);
        _lit = new ShaderProgram(ShaderSources.WithShadowMap(ShaderSources.LitVertex), frag);
        _litNoPoints = new ShaderProgram(ShaderSources.WithShadowMap(ShaderSources.LitVertex),
            ShaderSources.WithoutPointLights(frag));
    }

    /// <summary>The box of this frame's map (valid while <see cref="Active"/>).</summary>
    public ShadowBox Box { get; } = new();

    /// <summary>Whether this frame has a shadow map for the views to read.</summary>
    public bool Active { get; private set; }

    /// <summary>Casters drawn into this frame's map.</summary>
    public int CasterCount { get; private set; }

    /// <summary>The lit shader with the shadow map, with or without the point lights.</summary>
    public ShaderProgram Program(bool withPoints) => withPoints ? _lit : _litNoPoints;

    /// <summary>
    /// Makes this frame's map when <see cref="ShadowChoice"/> wants one and some marked object is within
    /// <see cref="Reach"/> of <paramref name="camPos"/>.
    /// </summary>
    public void Draw(World world, RenderRegistry registry, RenderSettings settings, Vector3 camPos)
    {
        EndFrame();
        _log = world.Log;
        Active = false;
        CasterCount = 0;
        // The game shows its patch until the window has a map to draw with (and from a failure on).
        settings.ShadowMapReady = !_failed && _smallMap.Ensure(SmallSize) && _largeMap.Ensure(LargeSize);
        if (!settings.ShadowMapReady) return;
        try
        {
            Make(world, registry, settings, camPos);
        }
        catch (Exception e)
        {
            world.Log.Exception(e, "shadow map");
            world.Log.Warning("The sun's shadow map failed; the soft patch under the bike stands in from now on.");
            _failed = true;
            settings.ShadowMapReady = false;
            Active = false;
        }
    }

    private void Make(World world, RenderRegistry registry, RenderSettings settings, Vector3 camPos)
    {
        if (!ShadowChoice.SunCasts(settings, registry, out var towardLight) || !ShadowChoice.UseMap(settings, registry)) return;
        if (!PickFoci(world.GetService<ShadowFocusList>().Foci, camPos)) return;

        _renderers.EnsurePrepared();
        var count = _renderers.PreparedCount;
        if (_group.Length < count) Array.Resize(ref _group, Math.Max(count, _group.Length * 2));
        var any = false;
        for (var i = 0; i < count; i++)
        {
            _group[i] = -1;
            var r = _renderers.PreparedRenderer(i);
            if (!r.CastShadows || r.Unlit || _renderers.PreparedSeeThrough(i)) continue;
            var g = FocusOf(r.Transform);
            if (g < 0) continue;
            _group[i] = g;
            any = true;
        }
        if (!any) return;

        // Groups nearest the camera first, each taken while the box stays small enough.
        Box.Begin(towardLight);
        var taken = 0;
        for (var g = 0; g < _fociCount; g++)
        {
            var n = 0;
            for (var i = 0; i < count; i++)
            {
                if (_group[i] != g) continue;
                if (n == _spheres.Length) Array.Resize(ref _spheres, n * 2);
                _spheres[n++] = _renderers.PreparedSphere(i);
            }
            if (n > 0 && Box.AddGroup(_spheres.AsSpan(0, n))) taken |= 1 << g;
        }
        var large = Box.Span > LargeFrom;
        var raster = large ? _large : _small;
        if (!Box.Finish(raster.Size)) return;

        var toMap = Box.TextureMatrix;
        // A part covers few of the map's texels: its coarser level of detail casts the same shadow for less work.
        var texelsPerUnit = raster.Size / MathF.Max(Box.Span, 1e-3f);
        var jobs = 0;
        for (var i = 0; i < count; i++)
        {
            var g = _group[i];
            if (g < 0 || (taken & (1 << g)) == 0) continue;
            var slot = _renderers.PreparedSlot(i);
            if (_meshes.HasDetailLevels(slot))
            {
                var texels = _renderers.PreparedSphere(i).W * texelsPerUnit;
                var custom = _renderers.PreparedRenderer(i).Shape == MeshShape.Custom;
                slot = _meshes.Detail(slot, custom ? DetailLevel.ForMesh(texels) : DetailLevel.For(texels));
            }
            if (slot >= 0)
            {
                if (jobs == _jobMeshes.Length)
                {
                    Array.Resize(ref _jobMeshes, jobs * 2);
                    Array.Resize(ref _jobPlacements, jobs * 2);
                }
                _renderers.CopyInstance(i, _instance);
                _jobMeshes[jobs] = _meshes.Source(slot);
                _jobPlacements[jobs] = InstanceMatrix(_instance) * toMap;
                jobs++;
            }
            _renderers.MarkCaster(i);
            CasterCount++;
        }
        if (CasterCount == 0) return;
        _map = large ? _largeMap : _smallMap;
        // The casters are drawn into the map beside the main thread, which meanwhile hands the first
        // things of the view to the GL; the map is uploaded when the first thing that takes its shadow is drawn.
        _worker.Start(raster, jobs);
        _pending = raster;
        Active = true;
    }

    /// <summary>Draws the jobs of a frame into the raster (on the worker).</summary>
    private void DrawJobs(ShadowDepthRaster raster, int jobs)
    {
        raster.Clear();
        for (var j = 0; j < jobs; j++)
        {
            var mesh = _jobMeshes[j]!;
            raster.Draw(mesh.Vertices, mesh.Indices, _jobPlacements[j]);
        }
    }

    /// <summary>Waits for this frame's map to be drawn and uploads it (once a frame, when the first thing that takes its shadow is drawn).</summary>
    private void FinishMap()
    {
        var raster = _pending;
        if (raster == null) return;
        // A map that failed to draw goes up empty (no shadow this frame); the soft patch takes over from the next frame.
        if (!TakeWork()) raster.Clear();
        _map.Upload(raster.Depth);
    }

    /// <summary>Ends the frame: a map still being drawn (no view took its shadow) is waited for.</summary>
    public void EndFrame() => TakeWork();

    /// <summary>Waits for the frame's work, if any; false (logged, and no map from then on) when it failed.</summary>
    private bool TakeWork()
    {
        if (_pending == null) return true;
        _pending = null;
        var failure = _worker.Wait();
        Array.Clear(_jobMeshes);
        if (failure == null) return true;
        _log?.Exception(failure, "shadow map");
        _log?.Warning("The sun's shadow map failed; the soft patch under the bike stands in from now on.");
        _failed = true;
        return false;
    }

    /// <summary>The instance's placement (three rows of its affine model matrix) as a row-vector matrix.</summary>
    private static Matrix4x4 InstanceMatrix(ReadOnlySpan<Vector4> rows) => new(
        rows[0].X, rows[1].X, rows[2].X, 0f,
        rows[0].Y, rows[1].Y, rows[2].Y, 0f,
        rows[0].Z, rows[1].Z, rows[2].Z, 0f,
        rows[0].W, rows[1].W, rows[2].W, 1f);

    /// <summary>The live foci within reach, nearest first; false when there is none.</summary>
    private bool PickFoci(IReadOnlyList<ShadowFocus> foci, Vector3 camPos)
    {
        _fociCount = 0;
        for (var i = 0; i < foci.Count; i++)
        {
            var f = foci[i];
            if (!f.IsActiveAndEnabled) continue;
            var t = f.Transform;
            var d = Vector3.Distance(t.Position, camPos);
            if (!(d <= Reach)) continue;
            if (_fociCount == _foci.Length)
            {
                // More than a handful: keep the nearest.
                if (d >= _fociDistance[_fociCount - 1]) continue;
                _fociCount--;
            }
            var at = _fociCount++;
            while (at > 0 && _fociDistance[at - 1] > d)
            {
                _foci[at] = _foci[at - 1];
                _fociDistance[at] = _fociDistance[at - 1];
                at--;
            }
            _foci[at] = t;
            _fociDistance[at] = d;
        }
        for (var i = _fociCount; i < _foci.Length; i++) _foci[i] = null;
        return _fociCount > 0;
    }

    /// <summary>The index of the focus <paramref name="t"/> lies under (itself included), or -1.</summary>
    private int FocusOf(Transform t)
    {
        for (Transform? p = t; p != null; p = p.Parent)
            for (var g = 0; g < _fociCount; g++)
                if (ReferenceEquals(_foci[g], p)) return g;
        return -1;
    }

    /// <summary>Hands the map and its placement to a lit shader from <see cref="Program"/>.</summary>
    public void SetUniforms(ShaderProgram p)
    {
        FinishMap();
        _map.Bind(Unit);
        ShaderProgram.Set(p.ShadowMap, Unit);
        ShaderProgram.SetMatrix(p.ShadowMatrix, Box.TextureMatrix);
        ShaderProgram.Set(p.ShadowBias, DepthBias / Box.DepthRange);
    }

    public void Dispose()
    {
        EndFrame();
        _worker.Dispose();
        _smallMap.Dispose();
        _largeMap.Dispose();
        _lit.Unload();
        _litNoPoints.Unload();
    }
}
