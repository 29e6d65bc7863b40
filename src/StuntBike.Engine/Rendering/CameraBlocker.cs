using System.Numerics;
using StuntBike.Engine.Core;

namespace StuntBike.Engine.Rendering;

/// <summary>
/// A box a following camera keeps out of without being solid to the bike: a gate's banner and posts, which the
/// bike rides under or past but a camera following it must not pass through. The box is centred on the object
/// (plus <see cref="Center"/>), turned and scaled with it.
/// </summary>
public sealed class CameraBlocker : Behaviour
{
    public Vector3 Center { get; set; }

    public Vector3 Size { get; set; } = Vector3.One;

    protected internal override void OnEnabled() => World.GetService<CameraBlockerList>().Items.Add(this);

    protected internal override void OnDisabled() => World.GetService<CameraBlockerList>().Items.Remove(this);

    /// <summary>
    /// Where the segment from <paramref name="from"/> along the unit <paramref name="dir"/> first enters the box,
    /// as a distance within <paramref name="maxDistance"/>; false when it misses it (or starts inside it).
    /// </summary>
    public bool Intersect(Vector3 from, Vector3 dir, float maxDistance, out float distance)
    {
        distance = 0f;
        if (!Matrix4x4.Invert(Transform.LocalToWorld, out var toLocal)) return false;
        var o = Vector3.Transform(from, toLocal) - Center;
        var d = Vector3.TransformNormal(dir, toLocal);
        var half = Size * 0.5f;
        var near = 0f;
        var far = float.MaxValue;
        for (var axis = 0; axis < 3; axis++)
        {
            var oa = axis == 0 ? o.X : axis == 1 ? o.Y : o.Z;
            var da = axis == 0 ? d.X : axis == 1 ? d.Y : d.Z;
            var ha = axis == 0 ? half.X : axis == 1 ? half.Y : half.Z;
            if (MathF.Abs(da) < 1e-9f)
            {
                if (oa < -ha || oa > ha) return false;
                continue;
            }
            var t0 = (-ha - oa) / da;
            var t1 = (ha - oa) / da;
            if (t0 > t1) (t0, t1) = (t1, t0);
            near = MathF.Max(near, t0);
            far = MathF.Min(far, t1);
            if (near > far) return false;
        }
        // The segment's parameter in local units is the same as along the world direction (the map is affine).
        if (near <= 0f || near > maxDistance) return false;
        distance = near;
        return true;
    }
}
