using System.Numerics;

namespace StuntBike.Engine.Rendering;

/// <summary>
/// The few point lights a view lights its surfaces with: the nearest <see cref="Capacity"/> to the eye of
/// those that shine. Reused every view without allocating.
/// </summary>
public sealed class PointLightSet
{
    public const int Capacity = 4;

    private readonly Vector4[] _positions = new Vector4[Capacity];
    private readonly Vector3[] _colors = new Vector3[Capacity];
    private readonly float[] _distances = new float[Capacity];

    public int Count { get; private set; }

    /// <summary>Position (xyz) and range (w) of each light kept, in no particular order.</summary>
    public ReadOnlySpan<Vector4> Positions => _positions.AsSpan(0, Count);

    /// <summary>Colour times intensity of each light kept.</summary>
    public ReadOnlySpan<Vector3> Colors => _colors.AsSpan(0, Count);

    /// <summary>Keeps the nearest point lights with some intensity to <paramref name="eye"/>.</summary>
    public void Pick(IReadOnlyList<Light> lights, Vector3 eye)
    {
        Count = 0;
        for (var i = 0; i < lights.Count; i++)
        {
            var l = lights[i];
            if (l.Kind != LightKind.Point || l.Intensity <= 0f) continue;
            var p = l.Transform.Position;
            var d = Vector3.DistanceSquared(p, eye);
            // Keep the nearest few: replace the farthest kept one when this is nearer.
            var slot = Count;
            if (Count == Capacity)
            {
                slot = 0;
                for (var k = 1; k < Capacity; k++)
                    if (_distances[k] > _distances[slot]) slot = k;
                if (_distances[slot] <= d) continue;
            }
            else
            {
                Count++;
            }
            _distances[slot] = d;
            _positions[slot] = new Vector4(p, l.Range);
            _colors[slot] = new Vector3(l.Color.R, l.Color.G, l.Color.B) * l.Intensity;
        }
    }

    /// <summary>Whether a kept light reaches into the sphere at <paramref name="centre"/>.</summary>
    public bool Reaches(Vector3 centre, float radius)
    {
        for (var l = 0; l < Count; l++)
        {
            var p = _positions[l];
            var reach = p.W + radius;
            if (Vector3.DistanceSquared(centre, new Vector3(p.X, p.Y, p.Z)) < reach * reach) return true;
        }
        return false;
    }
}
