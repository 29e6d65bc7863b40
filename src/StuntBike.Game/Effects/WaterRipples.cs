/*
 * Enabling the component restarts the effect: the first enable builds a small pool of ring
 * renderers, and later ones reuse it, reset the shared age and move the rings to the new spot.
 * Each frame then derives every ring's size and opacity from that age alone. The rings hang under
 * a separate scene object, so they stay where they were laid until the next enable.
 */
using System.Numerics;
using StuntBike.Engine.Core;
using StuntBike.Engine.Rendering;

namespace StuntBike.Game.Effects;

/// <summary>
/// Rings spreading over the water where something fell in: switched on with the splash it sits on, it lays
/// <see cref="Rings"/> foam rings on the nearest water surface below and lets them grow and fade.
/// </summary>
public sealed class WaterRipples : Behaviour
{
    public const int Rings = 3;

    /// <summary>Seconds a ring lives.</summary>
    public const float Life = 2.6f;

    private static readonly Mesh Ring = new MeshBuilder().Torus(Vector3.Zero, Vector3.UnitY, 1f, 0.07f, 40, 6, flatten: 0.15f).Build("ripple");

    private MeshRenderer?[] _rings = [];
    private float _age;

    /// <summary>How big the first ring has grown, metres (0 before any splash).</summary>
    public float Radius { get; private set; }

    protected override void OnEnabled()
    {
        _age = 0f;
        Radius = 0f;
        if (_rings.Length == 0)
        {
            _rings = new MeshRenderer?[Rings];
            var holder = new SceneObject(World, Object.Name + " Ripples");
            for (var i = 0; i < Rings; i++)
            {
                var r = holder.CreateChild("Ripple").AddComponent<MeshRenderer>();
                r.Shape = MeshShape.Custom;
                r.Mesh = Ring;
                r.Specular = 0.6f;
                r.CastShadows = false;
                r.Visible = false;
                _rings[i] = r;
            }
        }
        var at = Transform.Position;
        // Used when no water is registered: the rings then lie 2 m below this object.
        var waterY = at.Y - 2f;
        var best = float.MaxValue;
        // Only the height difference counts, above or below; a surface's horizontal extent is not
        // checked.
        foreach (var w in World.GetService<RenderRegistry>().Waters)
        {
            var y = w.Transform.Position.Y;
            var d = MathF.Abs(at.Y - y);
            if (d < best)
            {
                best = d;
                waterY = y;
            }
        }
        foreach (var r in _rings)
            r?.Transform.SetPose(new Vector3(at.X, waterY + 0.03f, at.Z), Quaternion.Identity);
    }

    protected override void OnFrame()
    {
        if (_rings.Length == 0) return;
        _age += Time.DeltaTime;
        for (var i = 0; i < _rings.Length; i++)
        {
            var r = _rings[i];
            if (r == null) continue;
            // Ring i starts i * 0.35 s late, so the last one ends at 0.7 + 2.6 = 3.3 s.
            var t = (_age - i * 0.35f) / Life;
            if (t <= 0f || t >= 1f)
            {
                r.Visible = false;
                continue;
            }
            // The square root makes growth fast at first: a quarter through its life a ring is
            // already at 3.35 of its final 6.1.
            var radius = 0.6f + 5.5f * MathF.Sqrt(t);
            if (i == 0) Radius = radius;
            r.Visible = true;
            r.Size = new Vector3(radius, 1f, radius);
            r.Color = new Rgba(0.9f, 0.95f, 1f, 0.55f * (1f - t));
        }
    }

    protected override void OnDestroyed()
    {
        // The holder is not a child of this object, so it is destroyed here through the first
        // ring's parent.
        var first = _rings.Length > 0 ? _rings[0] : null;
        if (first != null) Destroy(first.Transform.Parent?.Object ?? first.Object);
    }
}
