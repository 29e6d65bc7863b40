using System.Numerics;
using StuntBike.Engine.Core;

namespace StuntBike.Engine.Rendering;

/// <summary>
/// A light. A directional light shines along its object's forward axis; a point light from the object's
/// position out to <see cref="Range"/>. Switching the component off (<see cref="Behaviour.Enabled"/>) puts
/// the light out.
/// </summary>
public class Light : Behaviour
{
    private float _intensity = 1f;
    private float _range = 10f;

    internal int RegistryIndex = -1;

    public LightKind Kind { get; set; } = LightKind.Directional;

    public Rgba Color { get; set; } = Rgba.White;

    /// <summary>Brightness multiplier, 0 or more (NaN and negative values are taken as 0).</summary>
    public float Intensity
    {
        get => _intensity;
        set => _intensity = float.IsFinite(value) ? Math.Max(0f, value) : 0f;
    }

    /// <summary>Reach of a point light in metres.</summary>
    public float Range
    {
        get => _range;
        set => _range = float.IsFinite(value) ? Math.Max(0.01f, value) : _range;
    }

    /// <summary>Direction the light travels (a directional light's forward axis).</summary>
    public Vector3 Direction => Transform.Forward;

    protected internal override void OnEnabled() => World.GetService<RenderRegistry>().Add(this);

    protected internal override void OnDisabled() => World.GetService<RenderRegistry>().Remove(this);
}
