using System.Numerics;

namespace StuntBike.Engine.Rendering;

/// <summary>
/// Builds smooth-shaded meshes in code from rounded parts: superellipsoids (from a ball to a rounded box),
/// tubes swept along a line of points, tori and discs. Each part brings its own vertices with the surface's
/// true normals, so a mesh of several parts stays smooth within each part and keeps its creases between them.
/// Triangles come out facing outwards (see <see cref="Mesh"/>) whatever the part's orientation.
/// </summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> _vertices = new();
    private readonly List<Vector3> _normals = new();
    private readonly List<int> _indices = new();

    /// <summary>Multiplies every part's segment, ring and side counts (below 1 for things seen small or often).</summary>
    public float Detail { get; init; } = 1f;

    /// <summary>
    /// The level of detail being built (0 full .. 3 tiny, see <see cref="DetailLevel"/>): the parts of a shape may
    /// leave out what an image that small cannot show (see <see cref="BuildWithLevels"/>).
    /// </summary>
    public int Level { get; init; }

    /// <summary>The share of the full detail each level is built with (times <see cref="Detail"/>).</summary>
    public static readonly float[] LevelDetail = [1f, 0.8f, 0.5f, 0.3f];

    /// <summary>
    /// Builds a shape at full detail and again at each coarser level (the builder's <see cref="Detail"/> scaled
    /// by <see cref="LevelDetail"/>, <see cref="Level"/> set for <paramref name="build"/> to read), and gives the
    /// full mesh those that have fewer triangles than the level before them.
    /// </summary>
    public static Mesh BuildWithLevels(string name, float detail, Action<MeshBuilder> build)
    {
        var full = new MeshBuilder { Detail = detail };
        build(full);
        var mesh = full.Build(name);
        var coarser = new List<Mesh>(DetailLevel.Coarsest);
        var last = mesh;
        for (var level = 1; level <= DetailLevel.Coarsest; level++)
        {
            var b = new MeshBuilder { Detail = detail * LevelDetail[level], Level = level };
            build(b);
            if (b.TriangleCount < last.Indices.Length / 3) last = b.Build(name);
            coarser.Add(last);
        }
        if (last != mesh) mesh.SetDetailLevels(coarser.ToArray());
        return mesh;
    }

    public int VertexCount => _vertices.Count;

    public int TriangleCount => _indices.Count / 3;

    /// <summary>
    /// A superellipsoid with these half extents, turned by <paramref name="rotation"/>: <paramref name="squareness"/>
    /// 1 is an ellipsoid, smaller values square it off towards a box with rounded edges (0.2 is nearly a box).
    /// </summary>
    public MeshBuilder Blob(Vector3 centre, Vector3 halfExtents, Quaternion rotation, float squareness = 1f, int segments = 16, int rings = 10)
    {
        segments = Scaled(segments, 6);
        rings = Scaled(rings, 4);
        // Coarse levels keep an even count round, so the part stays as wide on both sides.
        if (Level > 0) segments += segments & 1;
        var e = Math.Clamp(squareness, 0.1f, 2f);
        var r = Vector3.Max(halfExtents, new Vector3(1e-4f));
        Grid(segments, rings, wrapU: true, (u, v) =>
        {
            var lat = -MathF.PI / 2f + v * MathF.PI;
            var lon = -MathF.PI + u * MathF.Tau;
            float cl = MathF.Cos(lat), sl = MathF.Sin(lat), co = MathF.Cos(lon), so = MathF.Sin(lon);
            var p = new Vector3(r.X * Pow(cl, e) * Pow(co, e), r.Y * Pow(sl, e), r.Z * Pow(cl, e) * Pow(so, e));
            var n = new Vector3(Pow(cl, 2f - e) * Pow(co, 2f - e) / r.X, Pow(sl, 2f - e) / r.Y, Pow(cl, 2f - e) * Pow(so, 2f - e) / r.Z);
            // At the poles the normal is straight up or down.
            if (n.LengthSquared() < 1e-12f) n = new Vector3(0f, MathF.Sign(sl), 0f);
            return (centre + Vector3.Transform(p, rotation), Vector3.Transform(n, rotation));
        });
        return this;
    }

    /// <summary>A ball (or an ellipsoid) without turning.</summary>
    public MeshBuilder Ball(Vector3 centre, float radius, int segments = 12, int rings = 8) =>
        Blob(centre, new Vector3(radius), Quaternion.Identity, 1f, segments, rings);

    /// <summary>
    /// A tube through <paramref name="points"/>, its radius running from <paramref name="startRadius"/> to
    /// <paramref name="endRadius"/> along the way; the ends are closed flat, or rounded with balls when
    /// <paramref name="roundEnds"/>, or left open when <paramref name="openEnds"/> (for thin parts whose ends cannot be seen).
    /// </summary>
    public MeshBuilder Tube(ReadOnlySpan<Vector3> points, float startRadius, float endRadius, int sides = 10, bool roundEnds = false, bool openEnds = false)
    {
        if (points.Length < 2) return this;
        sides = Scaled(sides, 4);
        var count = points.Length;
        var pts = points.ToArray();
        var length = new float[count];
        for (var i = 1; i < count; i++) length[i] = length[i - 1] + Vector3.Distance(pts[i], pts[i - 1]);
        var total = MathF.Max(1e-5f, length[count - 1]);
        // Frames carried along the line without twisting.
        var tangents = new Vector3[count];
        for (var i = 0; i < count; i++)
        {
            var a = pts[Math.Max(0, i - 1)];
            var b = pts[Math.Min(count - 1, i + 1)];
            tangents[i] = SafeNormalize(b - a, Vector3.UnitZ);
        }
        var normal = SafeNormalize(Vector3.Cross(tangents[0], MathF.Abs(tangents[0].Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX), Vector3.UnitX);
        var normals = new Vector3[count];
        for (var i = 0; i < count; i++)
        {
            if (i > 0)
            {
                var t = tangents[i];
                normal = SafeNormalize(normal - t * Vector3.Dot(normal, t), normals[i - 1]);
            }
            normals[i] = normal;
        }
        float Radius(int i) => startRadius + (endRadius - startRadius) * (length[i] / total);
        // The surface's slope along the tube tilts its normals where the radius changes.
        var slope = (startRadius - endRadius) / total;
        Grid(sides, count - 1, wrapU: true, (u, v) =>
        {
            var i = (int)MathF.Round(v * (count - 1));
            var t = tangents[i];
            var n0 = normals[i];
            var b0 = Vector3.Cross(t, n0);
            var angle = u * MathF.Tau;
            var dir = n0 * MathF.Cos(angle) + b0 * MathF.Sin(angle);
            return (pts[i] + dir * Radius(i), dir + t * slope);
        });
        if (roundEnds)
        {
            Ball(pts[0], startRadius, sides, Math.Max(4, sides / 2 + 2));
            Ball(pts[count - 1], endRadius, sides, Math.Max(4, sides / 2 + 2));
        }
        else if (!openEnds)
        {
            Cap(pts[0], -tangents[0], normals[0], startRadius, sides);
            Cap(pts[count - 1], tangents[count - 1], normals[count - 1], endRadius, sides);
        }
        return this;
    }

    /// <summary>A straight tube from <paramref name="from"/> to <paramref name="to"/>.</summary>
    public MeshBuilder Rod(Vector3 from, Vector3 to, float radius, int sides = 10, bool roundEnds = false, bool openEnds = false) =>
        Tube([from, to], radius, radius, sides, roundEnds, openEnds);

    /// <summary>A ring around <paramref name="axis"/> (a tyre): <paramref name="radius"/> to the middle of the tube, <paramref name="tubeRadius"/> across it; <paramref name="flatten"/> squeezes the tube along the axis.</summary>
    public MeshBuilder Torus(Vector3 centre, Vector3 axis, float radius, float tubeRadius, int segments = 28, int sides = 10, float flatten = 1f)
    {
        segments = Scaled(segments, 8);
        sides = Scaled(sides, 4);
        var a = SafeNormalize(axis, Vector3.UnitX);
        var x = SafeNormalize(Vector3.Cross(a, MathF.Abs(a.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitZ), Vector3.UnitY);
        var y = Vector3.Cross(a, x);
        Grid(segments, sides, wrapU: true, (u, v) =>
        {
            var ring = u * MathF.Tau;
            var tube = v * MathF.Tau;
            var outward = x * MathF.Cos(ring) + y * MathF.Sin(ring);
            var n = outward * MathF.Cos(tube) + a * MathF.Sin(tube);
            var p = centre + outward * (radius + tubeRadius * MathF.Cos(tube)) + a * (tubeRadius * flatten * MathF.Sin(tube));
            return (p, outward * MathF.Cos(tube) * flatten + a * MathF.Sin(tube));
        }, wrapV: true);
        return this;
    }

    /// <summary>A flat round disc facing along <paramref name="axis"/> with both sides.</summary>
    public MeshBuilder Disc(Vector3 centre, Vector3 axis, float radius, float thickness, int sides = 20)
    {
        var a = SafeNormalize(axis, Vector3.UnitX);
        var h = a * (thickness * 0.5f);
        return Tube([centre - h, centre + h], radius, radius, sides);
    }

    /// <summary>The mesh of everything added so far.</summary>
    public Mesh Build(string name) => new(_vertices.ToArray(), _normals.ToArray(), _indices.ToArray(), name);

    private void Cap(Vector3 centre, Vector3 outward, Vector3 side, float radius, int sides)
    {
        var b = Vector3.Cross(outward, side);
        var first = _vertices.Count;
        _vertices.Add(centre);
        _normals.Add(outward);
        for (var s = 0; s < sides; s++)
        {
            var angle = s * MathF.Tau / sides;
            _vertices.Add(centre + (side * MathF.Cos(angle) + b * MathF.Sin(angle)) * radius);
            _normals.Add(outward);
        }
        for (var s = 0; s < sides; s++)
            Triangle(first, first + 1 + s, first + 1 + (s + 1) % sides, outward);
    }

    /// <summary>
    /// A grid of (columns + 1) × (rows + 1) points from a surface function of u, v in 0..1 giving a position and
    /// an outward normal; a wrapped direction joins its last column back to the first.
    /// </summary>
    private void Grid(int columns, int rows, bool wrapU, Func<float, float, (Vector3 Position, Vector3 Normal)> surface, bool wrapV = false)
    {
        columns = Math.Max(3, columns);
        rows = Math.Max(wrapV ? 3 : 1, rows);
        var first = _vertices.Count;
        var across = wrapU ? columns : columns + 1;
        var down = wrapV ? rows : rows + 1;
        for (var r = 0; r < down; r++)
            for (var c = 0; c < across; c++)
            {
                var (p, n) = surface(c / (float)columns, r / (float)rows);
                _vertices.Add(p);
                _normals.Add(SafeNormalize(n, Vector3.UnitY));
            }
        for (var r = 0; r < rows; r++)
            for (var c = 0; c < columns; c++)
            {
                var r1 = wrapV ? (r + 1) % rows : r + 1;
                var c1 = wrapU ? (c + 1) % columns : c + 1;
                int a = first + r * across + c, b = first + r * across + c1, d = first + r1 * across + c, e = first + r1 * across + c1;
                var n = _normals[a] + _normals[b] + _normals[d] + _normals[e];
                Triangle(a, b, e, n);
                Triangle(a, e, d, n);
            }
    }

    /// <summary>Adds a triangle wound so that it faces along <paramref name="outward"/>; slivers of no area are left out.</summary>
    private void Triangle(int a, int b, int c, Vector3 outward)
    {
        var face = Vector3.Cross(_vertices[b] - _vertices[a], _vertices[c] - _vertices[a]);
        if (face.LengthSquared() < 1e-16f) return;
        _indices.Add(a);
        if (Vector3.Dot(face, outward) >= 0f)
        {
            _indices.Add(b);
            _indices.Add(c);
        }
        else
        {
            _indices.Add(c);
            _indices.Add(b);
        }
    }

    /// <summary>A count scaled by <see cref="Detail"/>, kept at <paramref name="least"/> (or the count asked for, when fewer).</summary>
    /// <remarks>The coarse and tiny levels go below the usual least counts: their images are a few pixels across.</remarks>
    private int Scaled(int count, int least)
    {
        least = Level switch { >= 3 => Math.Max(2, least * 2 / 3), 2 => Math.Max(3, least * 3 / 4), _ => least };
        return Math.Max(Math.Min(least, count), (int)MathF.Round(count * Detail));
    }

    private static float Pow(float v, float e) => MathF.Sign(v) * MathF.Pow(MathF.Abs(v), e);

    private static Vector3 SafeNormalize(Vector3 v, Vector3 fallback) =>
        v.LengthSquared() > 1e-14f && float.IsFinite(v.X + v.Y + v.Z) ? Vector3.Normalize(v) : fallback;
}
