using StuntBike.Engine.Core;
using StuntBike.Engine.Rendering;

namespace StuntBike.Game.Scenery;

/// <summary>
/// Drives the intensity of the light on its own object from a curve, in game time: once, then holding the
/// last value or switching the light off, or looping (with one frame of the default intensity at each
/// restart). The time played is not reset when the object is switched off and on again.
/// </summary>
public sealed class LightAnimation : Behaviour
{
    /// <summary>Intensity over time in seconds; the last key marks the end.</summary>
    public ValueCurve? lightIntenseCurve;

    /// <summary>Intensity shown in the frame in which a looping animation restarts.</summary>
    public float m_DefaultIntensity;

    /// <summary>Switch the light off when a non-looping animation ends.</summary>
    public bool disableOnAnimEnd;

    /// <summary>Play the curve again from the start when it ends.</summary>
    public bool m_LoopAnimation;

    /// <summary>Seconds of the curve already played.</summary>
    public float lightIntenseAnimTime;

    private Light? _light;
    private bool _warned;

    protected override void OnFrame()
    {
        var light = _light;
        if (light == null || light.IsDestroyed)
        {
            light = _light = GetComponent<Light>();
            if (light == null)
            {
                if (!_warned) World.Log.Warning($"LightAnimation on '{Name}' has no light to drive.", this);
                _warned = true;
                return;
            }
        }

        // A missing or empty curve counts as one that has already ended.
        var curve = lightIntenseCurve;
        var end = curve == null || curve.KeyCount == 0 ? float.NegativeInfinity : curve.EndTime;

        if (lightIntenseAnimTime <= end)
        {
            light.Intensity = curve!.Evaluate(lightIntenseAnimTime);
            lightIntenseAnimTime += Time.DeltaTime;
        }
        else if (m_LoopAnimation)
        {
            light.Intensity = m_DefaultIntensity;
            lightIntenseAnimTime = 0f;
        }
        else if (disableOnAnimEnd)
        {
            light.Enabled = false;
        }
    }
}
