using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace StuntBike.Engine.Physics;

/// <summary>
/// The convex hull of a set of points in the object's local space (shifted by <see cref="Collider.Center"/>):
/// wedges, ramps and other solid blocks. <see cref="Wedge"/> and <see cref="Ramp"/> give the usual points.
/// </summary>
public sealed class ConvexHullCollider : Collider
{
    private Vector3[] _points = Wedge(Vector3.One);

    /// <summary>The hull's points; at least four, not all in one plane. The array is copied.</summary>
    public Vector3[] Points
    {
        get => (Vector3[])_points.Clone();
        set
        {
            if (!IsSolid(value, out var why))
            {
                RefuseValue(nameof(Points), why);
                return;
            }
            _points = (Vector3[])value.Clone();
            MarkShapeChanged();
        }
    }

    /// <summary>
    /// A wedge in a box of <paramref name="size"/> centred on the origin: flat bottom, full height at the back
    /// (−z), a sloping face rising from the front edge (+z, ground level) to the back.
    /// Seen from the front, a ramp to ride up.
    /// </summary>
    public static Vector3[] Wedge(Vector3 size)
    {
        var h = size * 0.5f;
        return
        [
            new(-h.X, -h.Y, -h.Z), new(h.X, -h.Y, -h.Z), new(-h.X, -h.Y, h.Z), new(h.X, -h.Y, h.Z),
            new(-h.X, h.Y, -h.Z), new(h.X, h.Y, -h.Z),
        ];
    }

    /// <summary>
    /// A ramp to ride up along +z: <paramref name="length"/> long, rising to <paramref name="height"/>,
    /// <paramref name="width"/> wide, its low edge at the origin and its bottom on y = 0.
    /// </summary>
    public static Vector3[] Ramp(float length, float height, float width)
    {
        var w = width * 0.5f;
        return
        [
            new(-w, 0, 0), new(w, 0, 0), new(-w, 0, length), new(w, 0, length),
            new(-w, height, length), new(w, height, length),
        ];
    }

    internal override RigidBodyShape? CreateShape(Vector3 scale, out Vector3 offset, out Quaternion rotation)
    {
        offset = Center * scale;
        rotation = Quaternion.Identity;
        var pts = new JVector[_points.Length];
        for (var i = 0; i < pts.Length; i++) pts[i] = (_points[i] * scale).ToJ();
        try
        {
            return new PointCloudShape(pts);
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            RefuseValue(nameof(Points), e.Message);
            return null;
        }
    }

    private static bool IsSolid(Vector3[]? points, out string why)
    {
        why = "";
        if (points == null || points.Length < 4)
        {
            why = "(fewer than four points)";
            return false;
        }
        foreach (var p in points)
            if (!JitterMath.IsFinite(p))
            {
                why = "(a point is not finite)";
                return false;
            }
        // Some four points must span a volume.
        var a = points[0];
        var bi = -1;
        for (var i = 1; i < points.Length && bi < 0; i++)
            if ((points[i] - a).LengthSquared() > 1e-10f) bi = i;
        if (bi < 0)
        {
            why = "(all points coincide)";
            return false;
        }
        var ab = points[bi] - a;
        var ci = -1;
        for (var i = 1; i < points.Length && ci < 0; i++)
            if (Vector3.Cross(ab, points[i] - a).LengthSquared() > 1e-10f) ci = i;
        if (ci < 0)
        {
            why = "(all points lie on a line)";
            return false;
        }
        var n = Vector3.Cross(ab, points[ci] - a);
        for (var i = 1; i < points.Length; i++)
            if (MathF.Abs(Vector3.Dot(n, points[i] - a)) > 1e-6f) return true;
        why = "(all points lie in a plane)";
        return false;
    }
}
