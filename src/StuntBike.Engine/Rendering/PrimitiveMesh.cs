using System.Numerics;

namespace StuntBike.Engine.Rendering;

/// <summary>
/// Geometry of the built-in shapes at unit size (a box of 1 × 1 × 1 centred on the origin, a cylinder and
/// sphere of diameter 1, ...): the window scales them by the renderer's size, so one mesh per shape serves
/// every size. Every triangle faces outwards (see <see cref="Mesh"/>).
/// </summary>
public static class PrimitiveMesh
{
    /// <summary>Levels of detail of the round shapes: 0 full, then coarser for things far away.</summary>
    public const int DetailLevels = 4;

    /// <summary>Segments around a cylinder, sphere or capsule at each level of detail.</summary>
    private static readonly int[] Segments = [20, 10, 6, 4];

    /// <summary>Latitude rings of a sphere or capsule at each level of detail (even, so a capsule splits in the middle).</summary>
    private static readonly int[] Rings = [12, 6, 4, 2];

    /// <summary>
    /// The unit mesh of a shape; a capsule is <paramref name="capsuleHeight"/> tall (diameter 1, height at
    /// least 1). <paramref name="detail"/> (0 .. <see cref="DetailLevels"/> - 1) makes round shapes coarser.
    /// </summary>
    public static Mesh Create(MeshShape shape, float capsuleHeight = 2f, int detail = 0)
    {
        detail = Math.Clamp(detail, 0, DetailLevels - 1);
        return Create(shape, capsuleHeight, Segments[detail], Rings[detail]);
    }

    /// <summary>Whether a shape has coarser levels of detail (the round ones).</summary>
    public static bool HasDetailLevels(MeshShape shape) => shape is MeshShape.Cylinder or MeshShape.Sphere or MeshShape.Capsule;

    private static Mesh Create(MeshShape shape, float capsuleHeight, int seg, int rings) => shape switch
    {
        MeshShape.Box => Box(),
        MeshShape.Cylinder => Cylinder(seg),
        MeshShape.Sphere => Capsule(1f, seg, rings, "sphere"),
        MeshShape.Capsule => Capsule(capsuleHeight, seg, rings),
        MeshShape.Plane => Plane(),
        MeshShape.Wedge => Wedge(),
        _ => throw new ArgumentOutOfRangeException(nameof(shape), shape, "A custom shape has no built-in mesh."),
    };

    /// <summary>How a renderer's size scales the unit mesh, and the capsule height to build it with.</summary>
    public static Vector3 ScaleFor(MeshShape shape, Vector3 size, out float capsuleHeight)
    {
        capsuleHeight = 0f;
        if (shape != MeshShape.Capsule) return shape == MeshShape.Plane ? new Vector3(size.X, 1f, size.Z) : size;
        var d = MathF.Max(1e-4f, MathF.Abs(size.X));
        // Capsule heights are kept in steps of 1/20 of the diameter so near sizes share a mesh.
        capsuleHeight = MathF.Max(1f, MathF.Round(MathF.Abs(size.Y) / d * 20f) / 20f);
        return new Vector3(size.X, size.X, size.Z);
    }

    private static Mesh Box()
    {
        var b = new Builder();
        const float h = 0.5f;
        for (var axis = 0; axis < 3; axis++)
            for (var sign = -1; sign <= 1; sign += 2)
            {
                var n = Axis(axis) * sign;
                var u = Axis((axis + 1) % 3) * h;
                var v = Axis((axis + 2) % 3) * h;
                var c = n * h;
                b.Quad(c - u - v, c + u - v, c + u + v, c - u + v, n);
            }
        return b.ToMesh("box");
    }

    private static Mesh Plane()
    {
        var b = new Builder();
        b.Quad(new(-0.5f, 0, -0.5f), new(0.5f, 0, -0.5f), new(0.5f, 0, 0.5f), new(-0.5f, 0, 0.5f), Vector3.UnitY);
        return b.ToMesh("plane");
    }

    private static Mesh Wedge()
    {
        var b = new Builder();
        Vector3 bl = new(-0.5f, -0.5f, -0.5f), br = new(0.5f, -0.5f, -0.5f);
        Vector3 bl2 = new(-0.5f, -0.5f, 0.5f), br2 = new(0.5f, -0.5f, 0.5f);
        Vector3 tl = new(-0.5f, 0.5f, 0.5f), tr = new(0.5f, 0.5f, 0.5f);
        b.Quad(bl, br, br2, bl2, -Vector3.UnitY);
        b.Quad(bl2, br2, tr, tl, Vector3.UnitZ);
        b.Quad(bl, br, tr, tl, Vector3.Normalize(new Vector3(0, 1, -1)));
        b.Triangle(bl, bl2, tl, -Vector3.UnitX);
        b.Triangle(br, br2, tr, Vector3.UnitX);
        return b.ToMesh("wedge");
    }

    private static Mesh Cylinder(int n)
    {
        var b = new Builder();
        for (var i = 0; i < n; i++)
        {
            var a0 = i * MathF.Tau / n;
            var a1 = (i + 1) * MathF.Tau / n;
            var d0 = new Vector3(MathF.Cos(a0), 0, MathF.Sin(a0));
            var d1 = new Vector3(MathF.Cos(a1), 0, MathF.Sin(a1));
            var p0 = d0 * 0.5f;
            var p1 = d1 * 0.5f;
            var up = new Vector3(0, 0.5f, 0);
            b.SmoothQuad(p0 - up, p1 - up, p1 + up, p0 + up, d0, d1, d1, d0);
            b.Triangle(up, p0 + up, p1 + up, Vector3.UnitY);
            b.Triangle(-up, p0 - up, p1 - up, -Vector3.UnitY);
        }
        return b.ToMesh("cylinder");
    }

    private static Mesh Capsule(float height, int seg, int rings, string name = "capsule")
    {
        var b = new Builder();
        var half = MathF.Max(0f, (MathF.Max(1f, height) - 1f) * 0.5f);
        // Latitude rings from the top pole to the bottom pole; the upper half is lifted, the lower lowered.
        // The equator belongs to both halves: the rows below it start from its lowered copy.
        Vector3 Point(int ring, int s, bool lowerHalf, out Vector3 normal)
        {
            var lat = MathF.PI * ring / rings;
            var lon = MathF.Tau * s / seg;
            normal = new Vector3(MathF.Sin(lat) * MathF.Cos(lon), MathF.Cos(lat), MathF.Sin(lat) * MathF.Sin(lon));
            var p = normal * 0.5f;
            p.Y += lowerHalf ? -half : half;
            return p;
        }
        for (var r = 0; r < rings; r++)
            for (var s = 0; s < seg; s++)
            {
                var lower = r >= rings / 2;
                var a = Point(r, s, lower, out var na);
                var bb = Point(r, s + 1, lower, out var nb);
                var c = Point(r + 1, s + 1, lower, out var nc);
                var d = Point(r + 1, s, lower, out var nd);
                b.SmoothQuad(a, bb, c, d, na, nb, nc, nd);
                if (half > 0f && r == rings / 2 - 1)
                {
                    // The straight middle band between the two half-spheres.
                    var c2 = c; c2.Y -= 2 * half;
                    var d2 = d; d2.Y -= 2 * half;
                    b.SmoothQuad(d, c, c2, d2, nd, nc, nc, nd);
                }
            }
        return b.ToMesh(name);
    }

    private static Vector3 Axis(int i) => i switch { 0 => Vector3.UnitX, 1 => Vector3.UnitY, _ => Vector3.UnitZ };

    /// <summary>Collects triangles, turning each so that its edges' cross product agrees with the intended normal.</summary>
    private sealed class Builder
    {
        private readonly List<Vector3> _v = new();
        private readonly List<Vector3> _n = new();
        private readonly List<int> _i = new();

        public void Triangle(Vector3 a, Vector3 b, Vector3 c, Vector3 normal) => Tri(a, b, c, normal, normal, normal, normal);

        public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 normal)
        {
            Tri(a, b, c, normal, normal, normal, normal);
            Tri(a, c, d, normal, normal, normal, normal);
        }

        public void SmoothQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 na, Vector3 nb, Vector3 nc, Vector3 nd)
        {
            Tri(a, b, c, na, nb, nc, na + nb + nc);
            Tri(a, c, d, na, nc, nd, na + nc + nd);
        }

        private void Tri(Vector3 a, Vector3 b, Vector3 c, Vector3 na, Vector3 nb, Vector3 nc, Vector3 facing)
        {
            var cross = Vector3.Cross(b - a, c - a);
            if (cross.LengthSquared() < 1e-14f) return; // degenerate (at a pole)
            if (Vector3.Dot(cross, facing) < 0)
            {
                (b, c) = (c, b);
                (nb, nc) = (nc, nb);
            }
            _i.Add(Vertex(a, na));
            _i.Add(Vertex(b, nb));
            _i.Add(Vertex(c, nc));
        }

        private readonly Dictionary<(Vector3, Vector3), int> _shared = new();

        /// <summary>One vertex per distinct position and normal, so smooth surfaces share their corners.</summary>
        private int Vertex(Vector3 p, Vector3 n)
        {
            n = Vector3.Normalize(n);
            var key = (Round(p), Round(n));
            if (_shared.TryGetValue(key, out var i)) return i;
            i = _v.Count;
            _v.Add(p);
            _n.Add(n);
            _shared[key] = i;
            return i;
        }

        private static Vector3 Round(Vector3 v) => new(MathF.Round(v.X, 5), MathF.Round(v.Y, 5), MathF.Round(v.Z, 5));

        public Mesh ToMesh(string name) => new(_v.ToArray(), _n.ToArray(), _i.ToArray(), name);
    }
}
