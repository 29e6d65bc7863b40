namespace StuntBike.Game.Bike;

/// <summary>A bike file's suspension and tyres.</summary>
public sealed class BikeWheelsFile
{
    public float? SuspensionDistance { get; set; }

    /// <summary>Share of the travel at which the spring is at rest, 0..1.</summary>
    public float? SpringTarget { get; set; }

    public float? FrontSpring { get; set; }
    public float? RearSpring { get; set; }
    public float? Damper { get; set; }
    public float? WheelMass { get; set; }

    /// <summary>Forward grip stiffness of both tyres (1 full grip).</summary>
    public float? ForwardGrip { get; set; }

    /// <summary>Sideways grip stiffness of both tyres.</summary>
    public float? SidewaysGrip { get; set; }

    /// <summary>Forward grip of the front tyre alone (what the front brake can pull); left out: as <see cref="ForwardGrip"/>.</summary>
    public float? FrontForwardGrip { get; set; }

    /// <summary>Share of its grip the front tyre keeps once locked; left out: half.</summary>
    public float? FrontLockedGrip { get; set; }

    /// <summary>How much more the front tyre grips sideways than the usual curve (left out: as usual).</summary>
    public float? FrontSideGrip { get; set; }

    /// <summary>Share of its sideways grip the rear tyre keeps once it slides (the power slide).</summary>
    public float? RearSlideGrip { get; set; }
}
