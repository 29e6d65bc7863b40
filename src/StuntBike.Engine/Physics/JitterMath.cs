using System.Numerics;
using Jitter2.LinearMath;

namespace StuntBike.Engine.Physics;

/// <summary>Conversions between our System.Numerics values and the physics library's own at the layer's edge.</summary>
internal static class JitterMath
{
    public static JVector ToJ(this Vector3 v) => new(v.X, v.Y, v.Z);

    public static Vector3 ToV(this JVector v) => new(v.X, v.Y, v.Z);

    public static JQuaternion ToJ(this Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    public static Quaternion ToQ(this JQuaternion q) => new(q.X, q.Y, q.Z, q.W);

    public static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    public static bool IsFinite(Quaternion q) =>
        float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W) && q.LengthSquared() > 1e-12f;

    public static JMatrix Rotation(Quaternion q) => JMatrix.CreateFromQuaternion(q.ToJ());

    /// <summary>Multiplies a vector by a symmetric matrix given in a rotated frame (R S Rᵀ v).</summary>
    public static Vector3 MulRotated(in JSymmetricMatrix local, Quaternion rotation, Vector3 v)
    {
        var l = Vector3.Transform(v, Quaternion.Conjugate(rotation)).ToJ();
        var r = JVector.Transform(l, local);
        return Vector3.Transform(r.ToV(), rotation);
    }
}
