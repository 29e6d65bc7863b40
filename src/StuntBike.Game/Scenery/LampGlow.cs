using StuntBike.Engine.Core;
using StuntBike.Engine.Rendering;

namespace StuntBike.Game.Scenery;

/// <summary>
/// Makes a lamp's bulb show what its light does: the bulb's colour goes from <see cref="OffColor"/> at
/// intensity 0 (or with the light out) to <see cref="OnColor"/> at <see cref="FullIntensity"/>. Sits on the
/// bulb; the light may be on the same object or on a parent.
/// </summary>
public sealed class LampGlow : Behaviour
{
    public Light? Source;
    public Rgba OnColor = new(1f, 0.85f, 0.3f);
    public Rgba OffColor = new(0.25f, 0.22f, 0.18f);
    public float FullIntensity = 1f;

    private MeshRenderer? _bulb;

    protected override void OnLateFrame()
    {
        var bulb = _bulb ??= GetComponent<MeshRenderer>();
        var light = Source ??= GetComponentInParent<Light>();
        if (bulb == null || light == null) return;
        var level = light.IsActiveAndEnabled && FullIntensity > 0f ? light.Intensity / FullIntensity : 0f;
        bulb.Color = Rgba.Lerp(OffColor, OnColor, level);
    }
}
