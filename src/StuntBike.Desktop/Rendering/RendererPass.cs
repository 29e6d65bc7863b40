using System.Numerics;
using Raylib_cs;
using StuntBike.Engine.Core;
using StuntBike.Engine.Rendering;

namespace StuntBike.Desktop.Rendering;

/// <summary>
/// The mesh renderers of a frame: prepared once (pose, colour, bounds, mesh slot), then for each pass
/// culled, bucketed by mesh and drawn instanced (one draw per mesh whatever the number of objects), the
/// see-through ones kept apart and drawn far to near after the rest.
/// </summary>
internal sealed class RendererPass
{
    public const int InstanceVec4 = 5;
    private const int InstanceBytes = InstanceVec4 * 16;

    private readonly MeshSlots _meshes;
    private readonly InstanceUploads _uploads;
    private readonly SceneLighting _lighting;
    private readonly RenderStats _stats;
    private readonly SurfaceTextures _surfaces;

    // Renderers prepared once per frame, when the first pass needs them (see EnsurePrepared).
    private RenderRegistry? _registry;
    private Log? _log;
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
    private MeshRenderer?[] _renderer = new MeshRenderer?[256];
    private bool[] _casts = new bool[256];

    // One pass's buckets of solid things: key = slot * KeysPerSlot + (near a point light ? 1 : 0)
    // + (in the sun's shadow map ? 2 : 0).
    private const int KeysPerSlot = 4;
    private const int NearPoints = 1;
    private const int InShadowMap = 2;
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
    private uint _passVbo;
    private float? _passClip;
    private ShaderProgram? _passWithPoints;
    private ShaderProgram? _passWithoutPoints;
    private ShadowPass? _passShadow;
    private Matrix4x4 _passViewProj;
    private Vector3 _passCamPos;

    public RendererPass(MeshSlots meshes, InstanceUploads uploads, SceneLighting lighting, RenderStats stats, SurfaceTextures surfaces)
    {
        _surfaces = surfaces;
        _meshes = meshes;
        _uploads = uploads;
        _lighting = lighting;
        _stats = stats;
    }

    /// <summary>Starts a frame: the renderers are prepared when the first pass needs them.</summary>
    public void BeginFrame(RenderRegistry registry, Log log)
    {
        _registry = registry;
        _log = log;
        _prepared = false;
    }

    public void EndFrame() => _registry = null;

    /// <summary>Prepares the frame's renderers if no pass has yet.</summary>
    public void EnsurePrepared()
    {
        if (_prepared || _registry == null) return;
        _prepared = true;
        Prepare(_registry);
    }

    private void Prepare(RenderRegistry registry)
    {
        var list = registry.Renderers;
        EnsurePerRenderer(list.Count);
        var n = 0;
        // Glowing surfaces show their own light only as far as the sky lets them (none by day).
        var glow = Math.Clamp(_lighting.Sky.GlowStrength, 0f, 1f);
        for (var i = 0; i < list.Count; i++)
        {
            var r = list[i];
            if (!r.Visible || r.Color.A <= 0f) continue;
            int slot;
            Vector3 scale;
            try
            {
                slot = _meshes.SlotFor(r, out scale);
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
            var material = _surfaces.Id != 0 ? (float)r.Material : 0f;
            _params[n] = new Vector4(Math.Clamp(r.Specular, 0f, 1f), r.Unlit ? 1f : 0f, material, r.Emission * glow);
            var mesh = _meshes[slot];
            var bc = mesh.BoundsCentre;
            var centre = t + ax * bc.X + ay * bc.Y + az * bc.Z;
            var stretch = MathF.Sqrt(MathF.Max(ax.LengthSquared(), MathF.Max(ay.LengthSquared(), az.LengthSquared())));
            _sphere[n] = new Vector4(centre, mesh.BoundsRadius * stretch);
            _slotOf[n] = slot;
            _layerBit[n] = LayerMask.Bit(r.Object.Layer);
            _renderer[n] = r;
            _casts[n] = false;
            n++;
        }
        for (var i = n; i < _count; i++) _renderer[i] = null;
        _count = n;
        var keys = _meshes.Count * KeysPerSlot;
        if (_keyCount.Length < keys)
        {
            Array.Resize(ref _keyCount, keys * 2);
            Array.Resize(ref _keyStart, keys * 2);
            Array.Resize(ref _keyFill, keys * 2);
        }
    }

    /// <summary>
    /// Culls, buckets by mesh, uploads and draws the opaque renderers; keeps the see-through ones for
    /// <see cref="DrawTransparent"/>. <paramref name="pixelsPerUnit"/> turns a radius over a distance into
    /// pixels of this view (the projection's y scale times half the view's height): things smaller than
    /// <paramref name="minPixels"/> are skipped and round ones far away get coarser meshes.
    /// </summary>
    public void DrawSolid(ShaderProgram withPoints, ShaderProgram withoutPoints, Matrix4x4 viewProj, float pixelsPerUnit, Vector3 camPos, int mask, float? clipY, float minPixels, float detailScale,
        ShadowPass? shadow = null)
    {
        EnsurePrepared();
        var frustum = ViewFrustum.FromViewProjection(viewProj);
        var keys = _meshes.Count * KeysPerSlot;
        Array.Clear(_keyCount, 0, keys);
        var visible = 0;
        _seeThrough = 0;
        var clip = clipY ?? float.NegativeInfinity;
        var points = _lighting.Points;
        var box = shadow is { Active: true } ? shadow.Box : null;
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
            // Round shapes and custom meshes with coarser levels that cover little of the view are drawn with
            // fewer triangles (or, at the tiniest, not at all when their level is empty).
            if (_meshes.HasDetailLevels(slot))
            {
                var level = _renderer[i]!.Shape == MeshShape.Custom ? DetailLevel.ForMesh(pixels, detailScale) : DetailLevel.For(pixels, detailScale);
                slot = _meshes.Detail(slot, level);
                if (slot < 0) continue;
            }
            var key = slot * KeysPerSlot + (points.Reaches(c, s.W) ? NearPoints : 0);
            if (_color[i].W < 0.999f)
            {
                // See-through things blend over what lies behind them: drawn last, the farthest first.
                _passKey[i] = key;
                _seeThroughIndex[_seeThrough] = i;
                _seeThroughOrder[_seeThrough] = dist;
                _seeThrough++;
                continue;
            }
            // Lit, solid things that do not cast it themselves take the sun's shadow where the map reaches them.
            if (box != null && !_casts[i] && _params[i].Y < 0.5f && box.Receives(c, s.W)) key += InShadowMap;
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
        DrawOrder.FarToNear(_seeThroughOrder.AsSpan(0, _seeThrough), _seeThroughIndex.AsSpan(0, _seeThrough));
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
        _passBaseBytes = _uploads.Upload(_staging.AsSpan(0, visible * InstanceVec4));
        _passVbo = _uploads.LastBuffer;
        _passClip = clipY;
        _passViewProj = viewProj;
        _passCamPos = camPos;
        _passWithPoints = withPoints;
        _passWithoutPoints = withoutPoints;
        _passShadow = box != null ? shadow : null;
        _stats.Instances += visible;

        _surfaces.Bind();
        Rlgl.DisableColorBlend();
        DrawBuckets();
        Rlgl.EnableColorBlend();
    }

    /// <summary>Renderers prepared this frame (see <see cref="EnsurePrepared"/>).</summary>
    public int PreparedCount => _count;

    /// <summary>Prepared renderer <paramref name="i"/>.</summary>
    public MeshRenderer PreparedRenderer(int i) => _renderer[i]!;

    /// <summary>Prepared renderer <paramref name="i"/>'s bounding sphere in the world (centre and radius).</summary>
    public Vector4 PreparedSphere(int i) => _sphere[i];

    /// <summary>Prepared renderer <paramref name="i"/>'s mesh slot (full detail).</summary>
    public int PreparedSlot(int i) => _slotOf[i];

    /// <summary>Whether prepared renderer <paramref name="i"/> is see-through.</summary>
    public bool PreparedSeeThrough(int i) => _color[i].W < 0.999f;

    /// <summary>Marks prepared renderer <paramref name="i"/> as drawn into this frame's shadow map (it then takes no shadow from it).</summary>
    public void MarkCaster(int i) => _casts[i] = true;

    /// <summary>Copies prepared renderer <paramref name="i"/>'s instance data into <paramref name="dest"/> (<see cref="InstanceVec4"/> vectors).</summary>
    public void CopyInstance(int i, Span<Vector4> dest)
    {
        dest[0] = _row0[i];
        dest[1] = _row1[i];
        dest[2] = _row2[i];
        dest[3] = _color[i];
        dest[4] = _params[i];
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

    /// <summary>
    /// One instanced draw per mesh slot of the pass's solid things: those out of every point light's reach
    /// with the shader that skips point lights, then the others.
    /// </summary>
    private void DrawBuckets()
    {
        for (var variant = 0; variant < KeysPerSlot; variant++)
        {
            var used = false;
            for (var slot = 0; slot < _meshes.Count; slot++)
            {
                var k = slot * KeysPerSlot + variant;
                var n = _keyCount[k];
                if (n == 0) continue;
                if (!used)
                {
                    used = true;
                    UsePassProgram(variant);
                }
                DrawRun(slot, _keyStart[k], n);
            }
        }
    }

    private void DrawRun(int slot, int first, int count)
    {
        var mesh = _meshes[slot];
        mesh.BindInstances(_passVbo, _passBaseBytes + first * InstanceBytes, InstanceVec4);
        mesh.DrawInstanced(count);
        _stats.DrawCalls++;
    }

    /// <summary>Uses the pass's shader for a key's variant (point lights, shadow map) and sets its uniforms.</summary>
    private void UsePassProgram(int variant)
    {
        var points = (variant & NearPoints) != 0;
        var shadow = (variant & InShadowMap) != 0 ? _passShadow : null;
        var program = shadow != null ? shadow.Program(points) : points ? _passWithPoints! : _passWithoutPoints!;
        program.Use();
        shadow?.SetUniforms(program);
        _lighting.SetCommon(program, _passCamPos);
        ShaderProgram.SetMatrix(program.ViewProj, _passViewProj);
        ShaderProgram.Set(program.Clip, _passClip.HasValue ? new Vector2(1f, _passClip.Value) : Vector2.Zero);
        ShaderProgram.Set(program.Surfaces, SurfaceTextures.Unit);
    }

    /// <summary>The last pass's see-through things, far to near, one draw per run of the same mesh and shader.</summary>
    public void DrawTransparent()
    {
        if (_passWithPoints == null || _runs == 0) return;
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.DisableDepthMask();
        var program = -1;
        for (var r = 0; r < _runs; r++)
        {
            var key = _runKey[r];
            var variant = key % KeysPerSlot;
            if (variant != program)
            {
                program = variant;
                UsePassProgram(variant);
            }
            DrawRun(key / KeysPerSlot, _runStart[r], _runCount[r]);
        }
        Rlgl.EnableDepthMask();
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
        Array.Resize(ref _renderer, size);
        Array.Resize(ref _casts, size);
        Array.Resize(ref _visible, size);
        Array.Resize(ref _visibleKey, size);
        Array.Resize(ref _seeThroughIndex, size);
        Array.Resize(ref _seeThroughOrder, size);
        Array.Resize(ref _passKey, size);
        Array.Resize(ref _runKey, size);
        Array.Resize(ref _runStart, size);
        Array.Resize(ref _runCount, size);
        if (_staging.Length < size * InstanceVec4) Array.Resize(ref _staging, Math.Max(size * InstanceVec4, _staging.Length * 2));
    }
}
