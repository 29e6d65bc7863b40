/*
 * Holds the data of one planned call and runs nothing itself: owner, action, name and period are
 * fixed, while due time, cancellation and last frame can change.
 */
namespace StuntBike.Engine.Core;

/// <summary>A call planned for a game time, once or repeating.</summary>
internal sealed class ScheduledCall
{
    public ScheduledCall(Behaviour owner, Action action, string name, double due, float period)
    {
        Owner = owner;
        Action = action;
        Name = name;
        Due = due;
        Period = period;
    }

    public Behaviour Owner { get; }

    public Action Action { get; }

    public string Name { get; }

    public double Due { get; set; }

    public float Period { get; }

    public bool Cancelled { get; set; }

    /// <summary>
    /// Starts below every GameTime frame number, which count from 1.
    /// </summary>
    public long LastFrame { get; set; } = -1;
}
