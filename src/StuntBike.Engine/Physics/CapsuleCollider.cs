using System.Numerics;
using Jitter2.Collision.Shapes;

namespace StuntBike.Engine.Physics;

/// <summary>A capsule collider: total height (caps included) along <see cref="Axis"/> and a radius.</summary>
public sealed class CapsuleCollider : Collider
{
    private float _radius = 0.5f;
    private float _height = 2f;
    private ColliderAxis _axis = ColliderAxis.Y;

    public float Radius
    {
        get => _radius;
        set
        {
            if (!(value > 0f) || !float.IsFinite(value))
            {
                RefuseValue(nameof(Radius), value.ToString());
                return;
            }
            _radius = value;
            MarkShapeChanged();
        }
    }

    /// <summary>End to end length, caps included; never less than the diameter.</summary>
    public float Height
    {
        get => _height;
        set
        {
            if (!(value > 0f) || !float.IsFinite(value))
            {
                RefuseValue(nameof(Height), value.ToString());
                return;
            }
            _height = value;
            MarkShapeChanged();
        }
    }

    public ColliderAxis Axis
    {
        get => _axis;
        set
        {
            _axis = value;
            MarkShapeChanged();
        }
    }

    internal override RigidBodyShape? CreateShape(Vector3 scale, out Vector3 offset, out Quaternion rotation)
    {
        offset = Center * scale;
        rotation = AxisRotation(_axis);
        var a = Abs(scale);
        var r = _radius * CrossScale(a, _axis);
        var h = _height * AxisScale(a, _axis);
        if (!(r > 0f)) return null;
        return new CapsuleShape(r, MathF.Max(0f, h - 2f * r));
    }
}
