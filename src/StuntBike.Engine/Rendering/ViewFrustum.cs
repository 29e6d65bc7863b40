using System.Numerics;

namespace StuntBike.Engine.Rendering;

/// <summary>
/// The six planes bounding what a view-projection shows (left, right, bottom, top, near, far), each as
/// (a, b, c, d) with a·x + b·y + c·z + d the signed distance in metres, positive inside. Built from a
/// row-vector matrix (System.Numerics convention) whose clip depth runs -1..1, like <see cref="Camera"/>'s,
/// so the far plane is the camera's far clip distance. A plain value: culling allocates nothing.
/// </summary>
public readonly struct ViewFrustum
{
    public readonly Vector4 Left, Right, Bottom, Top, Near, Far;

    private ViewFrustum(Vector4 left, Vector4 right, Vector4 bottom, Vector4 top, Vector4 near, Vector4 far)
    {
        Left = left;
        Right = right;
        Bottom = bottom;
        Top = top;
        Near = near;
        Far = far;
    }

    /// <summary>The frustum of a world-to-clip matrix (for a camera: <c>ViewMatrix * ProjectionMatrix(aspect)</c>).</summary>
    public static ViewFrustum FromViewProjection(Matrix4x4 m)
    {
        // With row vectors clip = p * M, so each clip coordinate is p dotted with a column of M.
        var cx = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var cy = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var cz = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var cw = new Vector4(m.M14, m.M24, m.M34, m.M44);
        return new ViewFrustum(
            Normalize(cw + cx), Normalize(cw - cx),
            Normalize(cw + cy), Normalize(cw - cy),
            Normalize(cw + cz), Normalize(cw - cz));
    }

    /// <summary>Where a sphere lies: wholly outside some plane, wholly inside all six, or across at least one.</summary>
    public FrustumOverlap Classify(Vector3 centre, float radius)
    {
        var inside = true;
        if (!Test(Left, centre, radius, ref inside)) return FrustumOverlap.Outside;
        if (!Test(Right, centre, radius, ref inside)) return FrustumOverlap.Outside;
        if (!Test(Bottom, centre, radius, ref inside)) return FrustumOverlap.Outside;
        if (!Test(Top, centre, radius, ref inside)) return FrustumOverlap.Outside;
        if (!Test(Near, centre, radius, ref inside)) return FrustumOverlap.Outside;
        if (!Test(Far, centre, radius, ref inside)) return FrustumOverlap.Outside;
        return inside ? FrustumOverlap.Inside : FrustumOverlap.Partial;
    }

    /// <summary>Whether any part of the sphere may be seen (not wholly outside a plane).</summary>
    public bool Intersects(Vector3 centre, float radius) =>
        Distance(Left, centre) >= -radius && Distance(Right, centre) >= -radius
        && Distance(Bottom, centre) >= -radius && Distance(Top, centre) >= -radius
        && Distance(Near, centre) >= -radius && Distance(Far, centre) >= -radius;

    /// <summary>
    /// Radius in pixels of a sphere's image: <paramref name="projectionScaleY"/> is the projection's y scale
    /// (M22: 1 / tan of half the vertical field of view), <paramref name="viewHeightPixels"/> the viewport's height.
    /// </summary>
    public static float ProjectedRadiusPixels(float radius, float distance, float projectionScaleY, float viewHeightPixels) =>
        radius * projectionScaleY * 0.5f * viewHeightPixels / MathF.Max(distance, 1e-3f);

    private static bool Test(Vector4 plane, Vector3 c, float r, ref bool inside)
    {
        var d = Distance(plane, c);
        if (d < -r) return false;
        if (d < r) inside = false;
        return true;
    }

    private static float Distance(Vector4 p, Vector3 c) => p.X * c.X + p.Y * c.Y + p.Z * c.Z + p.W;

    private static Vector4 Normalize(Vector4 p)
    {
        var l = MathF.Sqrt(p.X * p.X + p.Y * p.Y + p.Z * p.Z);
        return l > 1e-12f ? p / l : p;
    }
}
