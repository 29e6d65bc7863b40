namespace StuntBike.Game.Menu;

/// <summary>The riding tips shown while a level loads, one per level in turn.</summary>
public static class RidingTips
{
    public static readonly string[] All =
    {
        "Hold W or Up to ride; S or Down brakes the front wheel.",
        "Lean back with V in the air to land on the rear wheel.",
        "Lean forward with F when the nose rises on a steep ramp.",
        "Hurdles wear down your health: ride round them or jump them.",
        "Press R to put the bike back on its wheels after a spill.",
        "Pass a checkpoint before you try the big jump: a fall after it can be respawned.",
        "X holds the rear brake: steer at the same time for a power slide.",
        "Speed pads throw you forward: line up straight before you hit one.",
        "B fires the booster while you hold a charge.",
        "Hold Z to stop and ride backwards when you overshoot.",
    };

    /// <summary>The tip for level <paramref name="level"/> (from 0); any number gives a tip.</summary>
    public static string For(int level) => All[((level % All.Length) + All.Length) % All.Length];
}
