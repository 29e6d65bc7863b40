using StuntBike.Game.Bike;

namespace StuntBike.Game.Garage;

/// <summary>
/// A bike's figures for its properties card, worked out from the bike's own set-up with the same rules the bike
/// rides by: top speed where the drive at the keyboard's full throttle meets the air resistance, the time to
/// 50 km/h under that drive, the turn radius its steering limit allows at 30 km/h, its front tyre's grip (what a
/// hard brake can pull) and its mass. Each bar is the figure on a fixed scale, so a bike's card never depends on
/// which other bikes the garage has.
/// </summary>
public sealed record BikeSpecs(float TopSpeedKmh, float ZeroTo50Seconds, float TurnRadius30, float Grip, float MassKg)
{
    /// <summary>Scales of the bars: the figure at an empty bar and at a full one.</summary>
    public const float TopSpeedLow = 60f, TopSpeedHigh = 160f;
    public const float AccelerationSlow = 6f, AccelerationQuick = 1.5f;
    public const float TurnWide = 30f, TurnTight = 8f;
    public const float GripLow = 0.8f, GripHigh = 2f;
    public const float WeightLight = 150f, WeightHeavy = 400f;

    public static BikeSpecs Of(BikeDesign d)
    {
        // The bike's drive: rear torque × 20 at the keyboard's throttle (1 / 1.112), on the rear wheel's radius, moving the
        // body and spinning both wheels; air resistance takes airRes × v / 210 of the speed per second.
        var throttle = BikeRules.AxisThrottle(1f);
        var drive = d.EngineTorque * 20f * throttle / d.WheelRadius;
        var mass = d.Mass + 2f * 0.5f * d.WheelMass;
        var a0 = drive / mass;
        var top = d.AirRes > 0f ? MathF.Sqrt(210f * drive / (d.Mass * d.AirRes)) : 100f;
        var v50 = 50f / 3.6f;
        var zeroTo50 = v50 < top ? top / a0 * MathF.Atanh(v50 / top) : float.PositiveInfinity;

        var curve = BikeCatalog.SteerCurveOf(d);
        var steer = curve.Evaluate(30f) * MathF.PI / 180f;
        var turn = steer > 1e-4f ? d.Wheelbase / MathF.Tan(steer) : float.PositiveInfinity;

        var grip = d.FrontForwardGrip > 0f ? d.FrontForwardGrip : d.ForwardGrip;
        return new BikeSpecs(top * 3.6f, zeroTo50, turn, grip, d.Mass);
    }

    public float TopSpeedBar => Share(TopSpeedKmh, TopSpeedLow, TopSpeedHigh);
    public float AccelerationBar => Share(ZeroTo50Seconds, AccelerationSlow, AccelerationQuick);
    public float HandlingBar => Share(TurnRadius30, TurnWide, TurnTight);
    public float GripBar => Share(Grip, GripLow, GripHigh);
    public float WeightBar => Share(MassKg, WeightLight, WeightHeavy);

    /// <summary>Where <paramref name="value"/> lies from <paramref name="empty"/> to <paramref name="full"/>, kept within 0.05..1.</summary>
    private static float Share(float value, float empty, float full)
    {
        if (!float.IsFinite(value)) return 0.05f;
        return Math.Clamp((value - empty) / (full - empty), 0.05f, 1f);
    }
}
