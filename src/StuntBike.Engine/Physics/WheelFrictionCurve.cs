namespace StuntBike.Engine.Physics;

/// <summary>
/// Tyre grip as a function of slip: it rises from (0, 0) to (extremum slip, extremum value), flattening out
/// at the extremum, then eases to (asymptote slip, asymptote value) and stays there. Values are shares of the
/// wheel's load; stiffness multiplies them (1 full grip, 0.1 ice).
/// </summary>
public struct WheelFrictionCurve
{
    public float ExtremumSlip;
    public float ExtremumValue;
    public float AsymptoteSlip;
    public float AsymptoteValue;
    public float Stiffness;

    public WheelFrictionCurve(float extremumSlip, float extremumValue, float asymptoteSlip, float asymptoteValue, float stiffness)
    {
        ExtremumSlip = extremumSlip;
        ExtremumValue = extremumValue;
        AsymptoteSlip = asymptoteSlip;
        AsymptoteValue = asymptoteValue;
        Stiffness = stiffness;
    }

    /// <summary>The usual curve along the rolling direction.</summary>
    public static WheelFrictionCurve DefaultForward => new(0.4f, 1f, 0.8f, 0.5f, 1f);

    /// <summary>The usual curve across the rolling direction (slip angle in radians).</summary>
    public static WheelFrictionCurve DefaultSideways => new(0.2f, 1f, 0.5f, 0.75f, 1f);

    /// <summary>The grip share at a slip (its sign is kept), before stiffness.</summary>
    public readonly float Evaluate(float slip)
    {
        var x = MathF.Abs(slip);
        return MathF.CopySign(EvaluateMagnitude(x, out _), slip);
    }

    /// <summary>Grip share and its slope at a slip magnitude, before stiffness.</summary>
    internal readonly float EvaluateMagnitude(float x, out float slope)
    {
        if (x < ExtremumSlip)
        {
            var t = x / ExtremumSlip;
            slope = ExtremumValue * (2f - 2f * t) / ExtremumSlip;
            return ExtremumValue * (2f * t - t * t);
        }
        var span = AsymptoteSlip - ExtremumSlip;
        if (x >= AsymptoteSlip || span <= 0f)
        {
            slope = 0f;
            return x >= AsymptoteSlip ? AsymptoteValue : ExtremumValue;
        }
        var u = (x - ExtremumSlip) / span;
        slope = (AsymptoteValue - ExtremumValue) * (6f * u - 6f * u * u) / span;
        return ExtremumValue + (AsymptoteValue - ExtremumValue) * (3f * u * u - 2f * u * u * u);
    }

    internal readonly bool IsValid(out string why)
    {
        why = "";
        if (!(float.IsFinite(ExtremumSlip) && float.IsFinite(ExtremumValue) && float.IsFinite(AsymptoteSlip)
              && float.IsFinite(AsymptoteValue) && float.IsFinite(Stiffness))) why = "a value is not a finite number";
        else if (ExtremumSlip <= 0f) why = "the extremum slip must be positive";
        else if (AsymptoteSlip < ExtremumSlip) why = "the asymptote slip lies below the extremum slip";
        else if (ExtremumValue < 0f || AsymptoteValue < 0f) why = "a grip value is negative";
        else if (Stiffness < 0f) why = "the stiffness is negative";
        return why.Length == 0;
    }

    public override readonly string ToString() =>
        $"extremum ({ExtremumSlip}, {ExtremumValue}), asymptote ({AsymptoteSlip}, {AsymptoteValue}), stiffness {Stiffness}";
}
