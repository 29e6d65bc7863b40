using System.Numerics;

namespace StuntBike.Engine.Rendering;

/// <summary>
/// The box a sun's shadow map is drawn in: an orthographic view along the light, fitted tightly around the
/// casters' bounding spheres (the shadow of anything inside falls within its outline seen from the light,
/// so nothing else needs to be in the map). The casters come in groups (one per <see cref="ShadowFocus"/>,
/// nearest to the camera first); a group that would stretch the box beyond <see cref="MaxExtent"/> is left
/// out, so a rider thrown far away cannot smear the bike's shadow over a coarse map. Kept in whole texels
/// and steps of <see cref="ExtentStep"/>, so the shadow's edges do not crawl while the casters move.
/// Reused from frame to frame: <see cref="Begin"/>, <see cref="AddGroup"/>, <see cref="Finish"/>.
/// </summary>
public sealed class ShadowBox
{
    /// <summary>Widest box, metres across (a 512-texel map then still has a texel of 6 cm).</summary>
    public const float MaxExtent = 32f;

    /// <summary>The box's width grows and shrinks in steps of this many metres.</summary>
    public const float ExtentStep = 0.25f;

    /// <summary>Empty texels kept around the casters, so the filter's taps near the edge read "lit".</summary>
    public const int BorderTexels = 3;

    /// <summary>Room in front of the nearest caster towards the light, metres.</summary>
    public const float NearMargin = 0.5f;

    private Vector3 _right, _up, _forward;
    private Vector3 _min, _max;
    private bool _any;
    private float _near;

    /// <summary>The direction towards the light, normalised.</summary>
    public Vector3 TowardLight { get; private set; } = Vector3.UnitY;

    /// <summary>Whether the last <see cref="Finish"/> gave a box (some caster was added).</summary>
    public bool Valid { get; private set; }

    /// <summary>Casters' groups taken into the box since <see cref="Begin"/>.</summary>
    public int Groups { get; private set; }

    /// <summary>World to the map's clip space (x, y and depth in -1..1; row vectors, as System.Numerics multiplies).</summary>
    public Matrix4x4 ViewProjection { get; private set; } = Matrix4x4.Identity;

    /// <summary>World to the map's texture coordinates and depth, all in 0..1.</summary>
    public Matrix4x4 TextureMatrix { get; private set; } = Matrix4x4.Identity;

    /// <summary>Width of the box (and its height) across the light, metres.</summary>
    public float Extent { get; private set; }

    /// <summary>Metres one texel of the map covers.</summary>
    public float TexelSize { get; private set; }

    /// <summary>Metres of light-space depth the map's 0..1 spans.</summary>
    public float DepthRange { get; private set; }

    /// <summary>Width across the light of the casters taken so far (before <see cref="Finish"/> rounds it up), metres.</summary>
    public float Span => _any ? MathF.Max(_max.X - _min.X, _max.Y - _min.Y) : 0f;

    /// <summary>Centre of the box's face towards the light, in the light's frame (right, up, along the light).</summary>
    public Vector3 LightSpaceCentre => new((_min.X + _max.X) * 0.5f, (_min.Y + _max.Y) * 0.5f, _near);

    /// <summary>Starts a new box for light coming from <paramref name="towardLight"/> (need not be normalised).</summary>
    public void Begin(Vector3 towardLight)
    {
        var toward = towardLight.LengthSquared() > 1e-12f && float.IsFinite(towardLight.X + towardLight.Y + towardLight.Z)
            ? Vector3.Normalize(towardLight)
            : Vector3.UnitY;
        TowardLight = toward;
        _forward = -toward;
        var up = MathF.Abs(_forward.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        _right = Vector3.Normalize(Vector3.Cross(up, _forward));
        _up = Vector3.Cross(_forward, _right);
        _any = false;
        Valid = false;
        Groups = 0;
    }

    /// <summary>The point in the light's frame: x right, y up (across the light), z along the light.</summary>
    public Vector3 ToLightSpace(Vector3 world) => new(Vector3.Dot(world, _right), Vector3.Dot(world, _up), Vector3.Dot(world, _forward));

    /// <summary>
    /// Takes a group of casters (bounding spheres: centre and radius) into the box unless the box would then
    /// be wider than <see cref="MaxExtent"/>; false when it was left out (or had nothing finite in it).
    /// </summary>
    public bool AddGroup(ReadOnlySpan<Vector4> spheres)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        var found = false;
        foreach (var s in spheres)
        {
            if (!float.IsFinite(s.X + s.Y + s.Z + s.W) || s.W < 0f) continue;
            var c = ToLightSpace(new Vector3(s.X, s.Y, s.Z));
            min = Vector3.Min(min, c - new Vector3(s.W));
            max = Vector3.Max(max, c + new Vector3(s.W));
            found = true;
        }
        if (!found) return false;
        if (_any)
        {
            min = Vector3.Min(min, _min);
            max = Vector3.Max(max, _max);
        }
        if (MathF.Max(max.X - min.X, max.Y - min.Y) > MaxExtent) return false;
        _min = min;
        _max = max;
        _any = true;
        Groups++;
        return true;
    }

    /// <summary>Works out the matrices for a square map of <paramref name="resolution"/> texels; false with no caster in the box.</summary>
    public bool Finish(int resolution)
    {
        Valid = false;
        if (!_any || resolution < 2 * BorderTexels + 2) return false;
        var span = MathF.Max(_max.X - _min.X, _max.Y - _min.Y);
        // Room for the border texels, then rounded up to the next step.
        var usable = resolution - 2 * BorderTexels;
        var extent = MathF.Max(ExtentStep, MathF.Ceiling(span * resolution / usable / ExtentStep) * ExtentStep);
        var texel = extent / resolution;
        // The centre moves in whole texels.
        var cx = MathF.Round((_min.X + _max.X) * 0.5f / texel) * texel;
        var cy = MathF.Round((_min.Y + _max.Y) * 0.5f / texel) * texel;
        var near = _min.Z - NearMargin;
        var far = _max.Z + 0.05f;
        var depth = far - near;
        var sx = 2f / extent;
        var sz = 2f / depth;
        ViewProjection = new Matrix4x4(
            _right.X * sx, _up.X * sx, _forward.X * sz, 0f,
            _right.Y * sx, _up.Y * sx, _forward.Y * sz, 0f,
            _right.Z * sx, _up.Z * sx, _forward.Z * sz, 0f,
            -cx * sx, -cy * sx, -near * sz - 1f, 1f);
        var toTexture = new Matrix4x4(
            0.5f, 0f, 0f, 0f,
            0f, 0.5f, 0f, 0f,
            0f, 0f, 0.5f, 0f,
            0.5f, 0.5f, 0.5f, 1f);
        TextureMatrix = ViewProjection * toTexture;
        Extent = extent;
        TexelSize = texel;
        DepthRange = depth;
        _min.X = cx - extent * 0.5f;
        _max.X = cx + extent * 0.5f;
        _min.Y = cy - extent * 0.5f;
        _max.Y = cy + extent * 0.5f;
        _near = near;
        Valid = true;
        return true;
    }

    /// <summary>
    /// Whether a thing within this sphere can have a shadow of the box's casters on it: it lies across the
    /// light within the box and not wholly in front of the casters.
    /// </summary>
    public bool Receives(Vector3 centre, float radius)
    {
        if (!Valid) return false;
        var c = ToLightSpace(centre);
        return c.X + radius >= _min.X && c.X - radius <= _max.X
            && c.Y + radius >= _min.Y && c.Y - radius <= _max.Y
            && c.Z + radius >= _near;
    }
}
