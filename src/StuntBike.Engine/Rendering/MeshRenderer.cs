using System.Numerics;
using StuntBike.Engine.Core;

namespace StuntBike.Engine.Rendering;

/// <summary>
/// Draws a shape at its object's pose (position, rotation and scale, as the transform holds them: the
/// physics layer writes interpolated poses there). The colour is this renderer's own material colour: the
/// game may change it at run time, and a copy of the object has its own.
/// </summary>
public class MeshRenderer : Behaviour
{
    private Vector3 _size = Vector3.One;
    private float _emission;

    internal int RegistryIndex = -1;

    public MeshShape Shape { get; set; } = MeshShape.Box;

    /// <summary>Size of the shape in metres before the object's scale (see <see cref="MeshShape"/>).</summary>
    public Vector3 Size
    {
        get => _size;
        set => _size = float.IsFinite(value.X) && float.IsFinite(value.Y) && float.IsFinite(value.Z) ? value : _size;
    }

    /// <summary>Geometry for <see cref="MeshShape.Custom"/> (shared between copies, like any asset).</summary>
    public Mesh? Mesh { get; set; }

    /// <summary>The material colour; alpha below 1 draws the shape see-through.</summary>
    public Rgba Color { get; set; } = Rgba.White;

    /// <summary>The surface texture the colour is drawn with (a flat colour by default).</summary>
    public SurfaceMaterial Material { get; set; }

    /// <summary>How shiny the surface is, 0 (matt) .. 1 (glossy).</summary>
    public float Specular { get; set; } = 0.25f;

    /// <summary>Drawn at full colour without lighting (lamps, glowing markers).</summary>
    public bool Unlit { get; set; }

    /// <summary>
    /// Light the surface gives by itself, 0 (none) .. 1 (its full colour): in the dark a lit surface shows at
    /// least this share of its colour however little light reaches it, so coins and pickups still read at
    /// night (scaled by the sky's <see cref="SkyMaterial.GlowStrength"/>, none in daylight).
    /// </summary>
    public float Emission
    {
        get => _emission;
        set => _emission = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : _emission;
    }

    /// <summary>A hidden renderer stays in the scene but is not drawn.</summary>
    public bool Visible { get; set; } = true;

    public bool CastShadows { get; set; } = true;

    /// <summary>Sets shape and size at once.</summary>
    public MeshRenderer SetShape(MeshShape shape, Vector3 size)
    {
        Shape = shape;
        Size = size;
        return this;
    }

    protected internal override void OnEnabled() => World.GetService<RenderRegistry>().Add(this);

    protected internal override void OnDisabled() => World.GetService<RenderRegistry>().Remove(this);
}
