using System.Numerics;

namespace StuntBike.Engine.Core;

/// <summary>
/// The pose of a scene object: local position, rotation and scale relative to the parent, and the world
/// pose derived from them. Axes: x right, y up, z forward; Euler angles in degrees, x pitch, y heading,
/// z roll, applied roll first, then pitch, then heading, and reported in [0, 360).
/// </summary>
public sealed class Transform
{
    private readonly List<Transform> _children = new();
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Vector3 _worldPosition;
    private Quaternion _worldRotation = Quaternion.Identity;
    private Vector3 _worldScale = Vector3.One;
    private bool _dirty = true;

    internal Transform(SceneObject owner) => Object = owner;

    public SceneObject Object { get; }

    public Transform? Parent { get; private set; }

    public IReadOnlyList<Transform> Children => _children;

    public int ChildCount => _children.Count;

    /// <summary>Goes up whenever this transform's pose is set; physics compares it to notice that a static object was moved.</summary>
    internal int Version { get; private set; }

    public Transform GetChild(int index) => _children[index];

    public Transform Root
    {
        get
        {
            var t = this;
            while (t.Parent != null) t = t.Parent;
            return t;
        }
    }

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            _localPosition = value;
            MarkDirty();
        }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set
        {
            _localRotation = Quaternion.Normalize(value);
            MarkDirty();
        }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            _localScale = value;
            MarkDirty();
        }
    }

    public Vector3 Position
    {
        get
        {
            Refresh();
            return _worldPosition;
        }
        set
        {
            if (Parent == null)
            {
                _localPosition = value;
            }
            else
            {
                Parent.Refresh();
                var rel = Vector3.Transform(value - Parent._worldPosition, Quaternion.Conjugate(Parent._worldRotation));
                _localPosition = SafeDivide(rel, Parent._worldScale);
            }
            MarkDirty();
        }
    }

    public Quaternion Rotation
    {
        get
        {
            Refresh();
            return _worldRotation;
        }
        set
        {
            var q = Quaternion.Normalize(value);
            if (Parent == null)
            {
                _localRotation = q;
            }
            else
            {
                Parent.Refresh();
                _localRotation = Quaternion.Normalize(Quaternion.Conjugate(Parent._worldRotation) * q);
            }
            MarkDirty();
        }
    }

    /// <summary>The scale in world space (the product of the scales up the hierarchy).</summary>
    public Vector3 LossyScale
    {
        get
        {
            Refresh();
            return _worldScale;
        }
    }

    public Vector3 EulerAngles
    {
        get => ToEuler(Rotation);
        set => Rotation = FromEuler(value);
    }

    public Vector3 LocalEulerAngles
    {
        get => ToEuler(_localRotation);
        set => LocalRotation = FromEuler(value);
    }

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    /// <summary>Sets the world position and rotation at once.</summary>
    public void SetPose(Vector3 position, Quaternion rotation)
    {
        Rotation = rotation;
        Position = position;
    }

    /// <summary>Sets the local position and rotation at once.</summary>
    public void SetLocalPose(Vector3 position, Quaternion rotation)
    {
        _localPosition = position;
        _localRotation = Quaternion.Normalize(rotation);
        MarkDirty();
    }

    public Vector3 TransformPoint(Vector3 local)
    {
        Refresh();
        return _worldPosition + Vector3.Transform(local * _worldScale, _worldRotation);
    }

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        Refresh();
        return SafeDivide(Vector3.Transform(world - _worldPosition, Quaternion.Conjugate(_worldRotation)), _worldScale);
    }

    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Conjugate(Rotation));

    /// <summary>Moves by an offset in world space, or in local axes when <paramref name="local"/> is true.</summary>
    public void Translate(Vector3 offset, bool local = false) =>
        Position += local ? TransformDirection(offset) : offset;

    /// <summary>Turns by Euler angles (degrees) about the object's own axes, or about the world's.</summary>
    public void Rotate(Vector3 eulerDegrees, bool world = false)
    {
        var q = FromEuler(eulerDegrees);
        if (world) Rotation = q * Rotation;
        else LocalRotation = _localRotation * q;
    }

    /// <summary>Turns the forward axis towards a point, keeping the given up direction.</summary>
    public void LookAt(Vector3 target, Vector3? up = null)
    {
        var dir = target - Position;
        if (dir.LengthSquared() < 1e-12f) return;
        Rotation = LookRotation(dir, up ?? Vector3.UnitY);
    }

    /// <summary>Finds a descendant by name; a path with '/' walks child names level by level.</summary>
    public Transform? Find(string path)
    {
        var current = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            foreach (var c in current._children)
                if (c.Object.Name == part)
                {
                    next = c;
                    break;
                }
            if (next == null) return null;
            current = next;
        }
        return current;
    }

    /// <summary>Finds a descendant by name at any depth (depth-first).</summary>
    public Transform? FindDeep(string name)
    {
        foreach (var c in _children)
        {
            if (c.Object.Name == name) return c;
            var found = c.FindDeep(name);
            if (found != null) return found;
        }
        return null;
    }

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t != null; t = t.Parent)
            if (t == other) return true;
        return false;
    }

    /// <summary>
    /// Moves this transform under a new parent (or to the root). With <paramref name="keepWorldPose"/> the
    /// object stays where it is in the world; without, its local pose is kept and it moves with the parent.
    /// </summary>
    public void SetParent(Transform? parent, bool keepWorldPose = true)
    {
        if (parent == Parent) return;
        if (parent != null && parent.IsChildOf(this))
            throw new InvalidOperationException($"Cannot parent '{Object.Name}' under its own descendant '{parent.Object.Name}'.");
        var pos = Position;
        var rot = Rotation;
        var scale = LossyScale;
        Parent?._children.Remove(this);
        Parent = parent;
        parent?._children.Add(this);
        if (keepWorldPose)
        {
            if (parent == null)
            {
                _localPosition = pos;
                _localRotation = rot;
                _localScale = scale;
            }
            else
            {
                parent.Refresh();
                _localRotation = Quaternion.Normalize(Quaternion.Conjugate(parent._worldRotation) * rot);
                _localPosition = SafeDivide(Vector3.Transform(pos - parent._worldPosition, Quaternion.Conjugate(parent._worldRotation)), parent._worldScale);
                _localScale = SafeDivide(scale, parent._worldScale);
            }
        }
        MarkDirty();
        Object.OnParentChanged();
    }

    /// <summary>The local-to-world matrix (row-vector convention of System.Numerics).</summary>
    public Matrix4x4 LocalToWorld
    {
        get
        {
            Refresh();
            return Matrix4x4.CreateScale(_worldScale) * Matrix4x4.CreateFromQuaternion(_worldRotation) * Matrix4x4.CreateTranslation(_worldPosition);
        }
    }

    internal void SetParentRaw(Transform parent)
    {
        Parent = parent;
        parent._children.Add(this);
        MarkDirty();
    }

    internal void RemoveChild(Transform child) => _children.Remove(child);

    private void MarkDirty()
    {
        Version++;
        if (_dirty) return;
        _dirty = true;
        foreach (var c in _children) c.MarkDirtyDown();
    }

    private void MarkDirtyDown()
    {
        if (_dirty) return;
        _dirty = true;
        foreach (var c in _children) c.MarkDirtyDown();
    }

    private void Refresh()
    {
        if (!_dirty) return;
        if (Parent == null)
        {
            _worldPosition = _localPosition;
            _worldRotation = _localRotation;
            _worldScale = _localScale;
        }
        else
        {
            Parent.Refresh();
            _worldRotation = Quaternion.Normalize(Parent._worldRotation * _localRotation);
            _worldScale = Parent._worldScale * _localScale;
            _worldPosition = Parent._worldPosition + Vector3.Transform(_localPosition * Parent._worldScale, Parent._worldRotation);
        }
        _dirty = false;
    }

    private static Vector3 SafeDivide(Vector3 v, Vector3 s) =>
        new(s.X != 0 ? v.X / s.X : 0, s.Y != 0 ? v.Y / s.Y : 0, s.Z != 0 ? v.Z / s.Z : 0);

    /// <summary>A rotation from Euler angles in degrees (x pitch, y heading, z roll).</summary>
    public static Quaternion FromEuler(Vector3 degrees)
    {
        const float r = MathF.PI / 180f;
        return Quaternion.CreateFromYawPitchRoll(degrees.Y * r, degrees.X * r, degrees.Z * r);
    }

    public static Quaternion FromEuler(float x, float y, float z) => FromEuler(new Vector3(x, y, z));

    /// <summary>Euler angles in degrees, each in [0, 360), of a rotation.</summary>
    public static Vector3 ToEuler(Quaternion q)
    {
        q = Quaternion.Normalize(q);
        var f = Vector3.Transform(Vector3.UnitZ, q);
        var right = Vector3.Transform(Vector3.UnitX, q);
        var up = Vector3.Transform(Vector3.UnitY, q);
        float pitch, heading, roll;
        var sy = Math.Clamp(-f.Y, -1f, 1f);
        pitch = MathF.Asin(sy);
        if (MathF.Abs(sy) < 0.99999f)
        {
            heading = MathF.Atan2(f.X, f.Z);
            roll = MathF.Atan2(right.Y, up.Y);
        }
        else
        {
            roll = 0;
            heading = MathF.Atan2(-right.Z, right.X);
        }
        const float d = 180f / MathF.PI;
        return new Vector3(Wrap360(pitch * d), Wrap360(heading * d), Wrap360(roll * d));
    }

    /// <summary>An angle in degrees brought into [0, 360).</summary>
    public static float Wrap360(float degrees)
    {
        var a = degrees % 360f;
        if (a < 0) a += 360f;
        if (a >= 360f) a -= 360f;
        // Values a hair below 0 may round up to 360 above; keep the range half-open.
        return a >= 360f ? 0f : a;
    }

    /// <summary>A rotation whose forward axis points along <paramref name="forward"/>.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        var f = Vector3.Normalize(forward);
        var r = Vector3.Cross(up, f);
        if (r.LengthSquared() < 1e-10f) r = Vector3.Cross(MathF.Abs(f.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX, f);
        r = Vector3.Normalize(r);
        var u = Vector3.Cross(f, r);
        // Rows are the images of the local axes (row-vector convention).
        var m = new Matrix4x4(r.X, r.Y, r.Z, 0, u.X, u.Y, u.Z, 0, f.X, f.Y, f.Z, 0, 0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }
}
