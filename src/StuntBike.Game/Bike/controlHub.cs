using StuntBike.Engine.Core;

namespace StuntBike.Game.Bike;

/// <summary>
/// The rider-input record of a level scene, on the object named "gameScenario". The input handlers write it
/// every frame (or on pointer events); the bike reads it in every physics step. It has no behaviour of its own
/// and every field starts at 0 / false; values persist until a writer changes them.
/// </summary>
public sealed class controlHub : Behaviour
{
    /// <summary>Name of the scene object that carries the record.</summary>
    public const string ObjectName = "gameScenario";

    /// <summary>Throttle (positive, above 0.9 the full-throttle block) or front brake (negative), −1..1.</summary>
    public float Vertical;

    /// <summary>Steer, −1..1; scaled by the speed-dependent steering limit.</summary>
    public float Horizontal;

    /// <summary>Rider lean forward (positive) / back (negative), −1..1.</summary>
    public float VerticalMassShift;

    /// <summary>Rider lean to the sides, −1..1.</summary>
    public float HorizontalMassShift;

    /// <summary>Stability mode: the braking and full-throttle centre-of-mass shifts are skipped.</summary>
    public bool ESPMode;

    /// <summary>Rear brake held (power slide; also the stop after the finish).</summary>
    public bool rearBrakeOn;

    /// <summary>Put the bike upright where it is, in every physics step while set.</summary>
    public bool restartBike;

    /// <summary>With <see cref="restartBike"/>: put the bike at the start position (0, 1, −11) first.</summary>
    public bool fullRestartBike;

    /// <summary>A request to toggle reverse gear, honoured and cleared by the bike when it stands still.</summary>
    public bool reverse;

    /// <summary>
    /// The record of the world's current scene: the <see cref="controlHub"/> on the object "gameScenario",
    /// or null (with an error naming what is missing written to the log by the caller's context).
    /// </summary>
    public static controlHub? Find(World world, out SceneObject? scenario)
    {
        scenario = world.Find(ObjectName) ?? world.FindIncludingInactive(ObjectName);
        return scenario?.GetComponent<controlHub>();
    }
}
