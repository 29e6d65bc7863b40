using System.Numerics;

namespace StuntBike.Engine.Rendering;

/// <summary>
/// A shadow map's depth drawn in software: the casters' triangles that face the light into a square of
/// <see cref="Size"/> texels, keeping the nearest depth (0 at the box's face towards the light, 1 and beyond
/// for nothing). On a software GL a few thousand triangles are cheaper drawn here than in a render pass of
/// its own, which costs the rasteriser a whole extra picture to start and finish; the window uploads the
/// result as a depth texture. Rows run from the map's v = 0 upwards, as a GL texture takes them.
/// Reused from frame to frame without allocating once its buffers have grown.
/// </summary>
public sealed class ShadowDepthRaster
{
    private readonly float[] _depth;
    private Vector3[] _mapped = new Vector3[256];
    private int _x0, _y0, _x1 = -1, _y1 = -1;

    public ShadowDepthRaster(int size)
    {
        Size = Math.Max(1, size);
        _depth = new float[Size * Size];
        Array.Fill(_depth, 1f);
    }

    /// <summary>Texels along each side.</summary>
    public int Size { get; }

    /// <summary>The depth of every texel, row by row from the bottom.</summary>
    public ReadOnlySpan<float> Depth => _depth;

    /// <summary>Triangles drawn since <see cref="Clear"/> that covered at least one texel centre.</summary>
    public int Triangles { get; private set; }

    /// <summary>Empties the map (only the part the last casters covered needs it).</summary>
    public void Clear()
    {
        for (var y = _y0; y <= _y1; y++) Array.Fill(_depth, 1f, y * Size + _x0, _x1 - _x0 + 1);
        _x0 = _y0 = Size;
        _x1 = _y1 = -1;
        Triangles = 0;
    }

    /// <summary>The depth at a texel (1 where nothing was drawn).</summary>
    public float At(int x, int y) => _depth[y * Size + x];

    /// <summary>
    /// Draws a mesh placed by <paramref name="toMap"/>: the mesh's own coordinates to the map's texture
    /// coordinates (0..1 across) and depth, as row vectors (an affine transform).
    /// </summary>
    public void Draw(ReadOnlySpan<Vector3> vertices, ReadOnlySpan<int> indices, in Matrix4x4 toMap)
    {
        if (_mapped.Length < vertices.Length) _mapped = new Vector3[Math.Max(vertices.Length, _mapped.Length * 2)];
        var m = toMap * Matrix4x4.CreateScale(Size, Size, 1f);
        for (var i = 0; i < vertices.Length; i++) _mapped[i] = Vector3.Transform(vertices[i], m);
        var count = indices.Length - indices.Length % 3;
        for (var t = 0; t < count; t += 3)
        {
            var a = indices[t];
            var b = indices[t + 1];
            var c = indices[t + 2];
            if ((uint)a >= (uint)vertices.Length || (uint)b >= (uint)vertices.Length || (uint)c >= (uint)vertices.Length) continue;
            Triangle(_mapped[a], _mapped[b], _mapped[c]);
        }
    }

    private void Triangle(Vector3 p0, Vector3 p1, Vector3 p2)
    {
        // Texel centres inside the triangle's bounds.
        var minX = (int)MathF.Max(0f, MathF.Ceiling(MathF.Min(p0.X, MathF.Min(p1.X, p2.X)) - 0.5f));
        var maxX = (int)MathF.Min(Size - 1, MathF.Floor(MathF.Max(p0.X, MathF.Max(p1.X, p2.X)) - 0.5f));
        if (minX > maxX) return;
        var minY = (int)MathF.Max(0f, MathF.Ceiling(MathF.Min(p0.Y, MathF.Min(p1.Y, p2.Y)) - 0.5f));
        var maxY = (int)MathF.Min(Size - 1, MathF.Floor(MathF.Max(p0.Y, MathF.Max(p1.Y, p2.Y)) - 0.5f));
        if (minY > maxY) return;
        var area = (p1.X - p0.X) * (p2.Y - p0.Y) - (p1.Y - p0.Y) * (p2.X - p0.X);
        if (!(MathF.Abs(area) > 1e-9f)) return;
        // Only the sides facing the light: the game's shapes are closed, so they alone give the whole outline
        // (at half the work). Facing the viewer, a triangle winds clockwise seen with x right and y up.
        if (area > 0f) return;
        // The weights of the corners (edge functions over the area, so they come out positive inside),
        // at the first texel centre of the bounds and their steps along a row and up the rows.
        var inv = 1f / area;
        float e0dx = (p1.Y - p2.Y) * inv, e0dy = (p2.X - p1.X) * inv;
        float e1dx = (p2.Y - p0.Y) * inv, e1dy = (p0.X - p2.X) * inv;
        float e2dx = -e0dx - e1dx, e2dy = -e0dy - e1dy;
        var sx = minX + 0.5f;
        var sy = minY + 0.5f;
        var w0Row = ((p2.X - p1.X) * (sy - p1.Y) - (p2.Y - p1.Y) * (sx - p1.X)) * inv;
        var w1Row = ((p0.X - p2.X) * (sy - p2.Y) - (p0.Y - p2.Y) * (sx - p2.X)) * inv;
        // Depth is p0's plus the other corners' differences by their weights: a plane, stepped like them.
        var dz1 = p1.Z - p0.Z;
        var dz2 = p2.Z - p0.Z;
        var dzdx = dz1 * e1dx + dz2 * e2dx;
        var dzdy = dz1 * e1dy + dz2 * e2dy;
        var zRow = p0.Z + dz1 * w1Row + dz2 * (1f - w0Row - w1Row);
        var covered = false;
        var span = maxX - minX;
        for (var y = minY; y <= maxY; y++, w0Row += e0dy, w1Row += e1dy, zRow += dzdy)
        {
            // The run of the row inside all three edges (a hair of slack, so that neighbours leave no gap).
            var lo = 0;
            var hi = span;
            if (!Clip(w0Row, e0dx, ref lo, ref hi) || !Clip(w1Row, e1dx, ref lo, ref hi) || !Clip(1f - w0Row - w1Row, e2dx, ref lo, ref hi)) continue;
            var row = y * Size + minX;
            var z = zRow + dzdx * lo;
            for (var x = lo; x <= hi; x++, z += dzdx)
            {
                ref var d = ref _depth[row + x];
                if (z < d) d = MathF.Max(0f, z);
            }
            if (!covered)
            {
                covered = true;
                if (y < _y0) _y0 = y;
            }
            if (y > _y1) _y1 = y;
            if (minX + lo < _x0) _x0 = minX + lo;
            if (minX + hi > _x1) _x1 = minX + hi;
        }
        if (covered) Triangles++;
    }

    /// <summary>Narrows [lo, hi] to the steps x where w + dw * x is not below zero; false when none is left.</summary>
    private static bool Clip(float w, float dw, ref int lo, ref int hi)
    {
        const float slack = 1e-5f;
        if (dw > 0f)
        {
            var first = MathF.Ceiling((-slack - w) / dw);
            if (first > lo) lo = first > hi ? hi + 1 : (int)first;
        }
        else if (dw < 0f)
        {
            var last = MathF.Floor((w + slack) / -dw);
            if (last < hi) hi = last < lo ? lo - 1 : (int)last;
        }
        else if (w < -slack)
        {
            return false;
        }
        return lo <= hi;
    }
}
