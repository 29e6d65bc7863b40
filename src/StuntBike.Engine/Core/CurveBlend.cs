namespace StuntBike.Engine.Core;

/// <summary>How a <see cref="ValueCurve"/> goes from one key to the next.</summary>
public enum CurveBlend
{
    /// <summary>A straight line between the keys.</summary>
    Linear,

    /// <summary>Eases out of one key and into the next (a soft pulse).</summary>
    Smooth,

    /// <summary>Keeps a key's value until the next key (a blink).</summary>
    Hold,
}
