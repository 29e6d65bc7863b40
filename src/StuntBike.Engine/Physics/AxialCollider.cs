using System.Numerics;
using Jitter2.Collision.Shapes;

namespace StuntBike.Engine.Physics;

/// <summary>
/// A round collider standing along one of its object's axes: a radius across <see cref="Axis"/> and a height
/// along it. The object's scale along the axis scales the height, the larger of the other two the radius.
/// </summary>
public abstract class AxialCollider : Collider
{
    private float _radius = 0.5f;
    private float _height;
    private ColliderAxis _axis = ColliderAxis.Y;

    private protected AxialCollider(float height) => _height = height;

    public float Radius
    {
        get => _radius;
        set => AssignLength(ref _radius, value, nameof(Radius));
    }

    /// <summary>Length along <see cref="Axis"/>.</summary>
    public float Height
    {
        get => _height;
        set => AssignLength(ref _height, value, nameof(Height));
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

    internal sealed override RigidBodyShape? CreateShape(Vector3 scale, out Vector3 offset, out Quaternion rotation)
    {
        offset = Center * scale;
        rotation = AxisRotation(_axis);
        var a = Abs(scale);
        return CreateShape(_radius * CrossScale(a, _axis), _height * AxisScale(a, _axis));
    }

    /// <summary>The shape standing along the y axis for a radius and height already scaled; null when none.</summary>
    private protected abstract RigidBodyShape? CreateShape(float radius, float height);
}
