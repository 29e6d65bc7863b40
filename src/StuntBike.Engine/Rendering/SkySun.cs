using System.Numerics;
using StuntBike.Engine.Core;

namespace StuntBike.Engine.Rendering;

/// <summary>
/// Keeps the directional <see cref="Light"/> on its object pointed away from the sky's sun disc, in the sky's
/// sun colour and strength, so the shading, the highlights, the water's glints and the shadows come from where
/// the player sees the sun (or the moon) whichever sky the world's <see cref="RenderSettings"/> shows.
/// </summary>
public sealed class SkySun : Behaviour
{
    private Light? _light;
    private SkyMaterial? _aimedAt;
    private Vector3 _aimedDirection;

    protected internal override void OnEnabled() => Follow();

    protected internal override void OnLateFrame() => Follow();

    private void Follow()
    {
        var light = _light ??= GetComponent<Light>();
        if (light == null) return;
        var sky = World.GetService<RenderSettings>().Sky;
        if (ReferenceEquals(sky, _aimedAt) && sky.SunDirection == _aimedDirection) return;
        Aim(light, sky);
        _aimedAt = sky;
        _aimedDirection = sky.SunDirection;
    }

    /// <summary>Points the light along the sky's sunlight (from the disc towards the ground) with the sky's sun colour and strength.</summary>
    public static void Aim(Light light, SkyMaterial sky)
    {
        var toward = sky.SunDirection;
        if (toward.LengthSquared() < 1e-12f || !float.IsFinite(toward.X + toward.Y + toward.Z)) toward = Vector3.UnitY;
        var along = -Vector3.Normalize(toward);
        light.Transform.Rotation = Transform.LookRotation(along, MathF.Abs(along.Y) > 0.999f ? Vector3.UnitZ : Vector3.UnitY);
        light.Color = sky.SunColor;
        light.Intensity = sky.SunIntensity;
    }
}
