using System.Numerics;

namespace StuntBike.Game.Bike;

/// <summary>
/// The bike's arithmetic rules as plain functions, in single precision as the bike computes them. The
/// components call these so that the figures the riding depends on can be checked one by one.
/// </summary>
public static class BikeRules
{
    /// <summary>Forward throttle from the axis tops out below the full-throttle threshold (1 / 1.112).</summary>
    public const float AxisThrottleDivisor = 1.112f;

    /// <summary>Throttle above this runs the full-throttle block.</summary>
    public const float FullThrottle = 0.9f;

    /// <summary>Spring added per degree of wheelie (nose-up pitch) under full throttle.</summary>
    public const int WheelieSpringPerDegree = 500;

    /// <summary>Most a wheelie may stiffen the rear spring above its normal rate.</summary>
    public const int WheelieSpringMax = 20000;

    /// <summary>Spring given back per step by both suspension restorations.</summary>
    public const int SpringRecoveryPerStep = 500;

    /// <summary>
    /// Nose-down pitch (degrees) past which the front brake's dive lets the centre of mass back down to its riding
    /// height: a stoppie held this far goes no further and the rear wheel comes back down, instead of the bike going
    /// over its front wheel with the centre of mass still at the top of the dive.
    /// </summary>
    public const float StoppieLimit = 20f;

    /// <summary>Grip taken per step while the rear brake is held (less a little per km/h).</summary>
    public const float SlideBuildPerStep = 0.025f;

    /// <summary>Grip returned per step once the rear brake is released.</summary>
    public const float SlideRecoverPerStep = 0.05f;

    /// <summary>The displayed speed: km/h rounded to 0.1 (an exact half to the even neighbour), never negative.</summary>
    public static float DisplayedSpeed(float metresPerSecond)
    {
        var tenths = MathF.Round(metresPerSecond * 3.6f * 10f, MidpointRounding.ToEven);
        return tenths * 0.1f;
    }

    /// <summary>Throttle from the on-screen "Vertical" axis: forward scaled down by 1.112, braking kept at full range.</summary>
    public static float AxisThrottle(float axis)
    {
        var v = axis / AxisThrottleDivisor;
        if (axis < 0f) v *= AxisThrottleDivisor;
        return v;
    }

    /// <summary>Rear torque in reverse: a third of the forward torque backwards, one unit less per km/h of speed.</summary>
    public static float ReverseTorque(float bikeSpeed, float engineTorque, float vertical) =>
        bikeSpeed + engineTorque * vertical / -3f;

    /// <summary>
    /// The rear spring under full throttle: with the nose raised (pitch above 200°) it stiffens by 500 per
    /// degree of wheelie, at most 20000 above normal; otherwise it is left as it is.
    /// </summary>
    public static float WheelieSpring(float current, int normalRear, float pitch)
    {
        if (!(pitch > 200f)) return current;
        var spring = normalRear + (360f - pitch) * WheelieSpringPerDegree;
        if (spring >= normalRear + WheelieSpringMax) spring = normalRear + WheelieSpringMax;
        return spring;
    }

    /// <summary>
    /// Nose-up pitch (degrees) at which the wheelie's share of full throttle has faded to nothing with the rider sitting
    /// still; the bikes settle some degrees below it (29-31°).
    /// </summary>
    public const float WheelieBalancePitch = 38f;

    /// <summary>Degrees below the balance pitch at which the wheelie's share starts to fade.</summary>
    public const float WheelieFadeWidth = 25f;

    /// <summary>Degrees the balance pitch rises with the rider leaning fully back: held for seconds, the bike stands up on its tail.</summary>
    public const float WheelieLeanBackRise = 40f;

    /// <summary>
    /// Past the balance pitch the share turns negative, down to this: the centre of mass moves ahead of and below its
    /// riding place, so a nose that went up past the balance (after a lean back) comes back to it.
    /// </summary>
    public const float WheelieOverBalancePull = 0.5f;

    /// <summary>Nose-up pitch in degrees from the scene graph's pitch in [0, 360) (nose down is negative).</summary>
    public static float NoseUp(float pitch) => pitch > 180f ? 360f - pitch : -pitch;

    /// <summary>The balance pitch of a full-throttle wheelie: higher the more the rider leans back (a negative lean).</summary>
    public static float WheelieBalance(float verticalMassShift) =>
        WheelieBalancePitch + (verticalMassShift < 0f ? MathF.Min(-verticalMassShift, 1f) * WheelieLeanBackRise : 0f);

    /// <summary>
    /// How much of the wheelie (its raised, rearward centre of mass and its extra torque) full throttle applies at a
    /// nose-up pitch: all of it up to <see cref="WheelieFadeWidth"/> below the balance pitch, easing to none at it, and
    /// beyond it a pull the other way (<see cref="WheelieOverBalancePull"/>), so the nose settles near the balance
    /// pitch instead of lifting on and on.
    /// </summary>
    public static float WheelieShare(float noseUp, float balance)
    {
        var x = (balance - noseUp) / WheelieFadeWidth;
        if (float.IsNaN(x)) return 0f;
        if (x >= 1f) return 1f;
        if (x <= -1f) return -WheelieOverBalancePull;
        var eased = MathF.Abs(x) * MathF.Abs(x) * (3f - 2f * MathF.Abs(x));
        return x >= 0f ? eased : -eased * WheelieOverBalancePull;
    }

    /// <summary>The full-throttle height offset term: s = speed / 300, cut to 0.5 when s plus the roll share exceeds 0.5.</summary>
    public static float WheelieHeightTerm(float bikeSpeed, float roll)
    {
        var s = bikeSpeed / 3f / 100f;
        var lean = 0f;
        if (roll < 70f) lean = MathF.Min(roll / 30f, 0.5f);
        if (roll > 290f) lean = MathF.Min((360f - roll) / 30f, 0.5f);
        if (s + lean > 0.5f) s = 0.5f;
        return s;
    }

    /// <summary>One step of the rear-brake slide: more slide per step, capped lower the faster the bike goes.</summary>
    public static float SlideBuild(float stiffPowerGain, float bikeSpeed)
    {
        stiffPowerGain += SlideBuildPerStep - bikeSpeed / 20000f;
        var cap = 0.9f - bikeSpeed / 300f;
        if (stiffPowerGain > cap) stiffPowerGain = cap;
        return stiffPowerGain;
    }

    /// <summary>One step of grip recovery after the rear brake is released.</summary>
    public static float SlideRecover(float stiffPowerGain) => MathF.Max(stiffPowerGain - SlideRecoverPerStep, 0f);

    /// <summary>
    /// The gear choice. From the engine speed at or above the up-shift threshold: the lowest gear whose engine
    /// speed is below it; then, from the engine speed at or below the down-shift threshold: the highest gear whose
    /// engine speed is above it. Where no gear qualifies the gear stays.
    /// </summary>
    public static int ShiftGears(float[] gearRatio, int currentGear, float engineRpm, float rearRpm, float maxEngineRpm, float minEngineRpm)
    {
        var gear = currentGear;
        if (engineRpm >= maxEngineRpm)
        {
            for (var i = 0; i < gearRatio.Length; i++)
            {
                if (rearRpm * gearRatio[i] < maxEngineRpm)
                {
                    gear = i;
                    break;
                }
            }
        }
        if (engineRpm <= minEngineRpm)
        {
            for (var j = gearRatio.Length - 1; j >= 0; j--)
            {
                if (rearRpm * gearRatio[j] > minEngineRpm)
                {
                    gear = j;
                    break;
                }
            }
        }
        return gear;
    }

    /// <summary>Engine speed from the rear wheel, pinned to the up-shift threshold past the redline.</summary>
    public static float EngineRpm(float rearRpm, float ratio, float redline, float maxEngineRpm)
    {
        var rpm = rearRpm * ratio;
        if (rpm > redline) rpm = maxEngineRpm;
        return rpm;
    }

    /// <summary>
    /// A joystick's deflection from a local point of its background (relative to the background's pivot, which
    /// sits at its lower-right corner): (2·x/w + 1, 0, 2·y/h − 1), shortened to length 1.
    /// </summary>
    public static Vector3 StickDeflection(Vector2 local, Vector2 size)
    {
        var px = local.X / size.X;
        var py = local.Y / size.Y;
        var d = new Vector3(2f * px + 1f, 0f, 2f * py - 1f);
        if (d.Length() > 1f) d = Vector3.Normalize(d);
        return d;
    }
}
