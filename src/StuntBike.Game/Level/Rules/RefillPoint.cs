using StuntBike.Engine.Core;

namespace StuntBike.Game.Level.Rules;

/// <summary>
/// A fuel station on the track: the first time the bike rides through, the fuel-refill panel opens (the offer
/// does not stop the game). Fires once per run.
/// </summary>
public sealed class RefillPoint : Behaviour
{
    /// <summary>The refill panel; the scene's <see cref="RefillTank"/> panel when unset.</summary>
    public SceneObject? RefillPanel;

    public bool used;

    protected override void OnTriggerEntered(SceneObject other)
    {
        if (used || RunLookup.PlayerOf(other) == null) return;
        used = true;
        var panel = RefillPanel;
        if (panel == null)
        {
            var tanks = World.FindAll<RefillTank>(includeInactive: true);
            if (tanks.Count > 0) panel = tanks[0].Object;
        }
        if (panel != null) panel.SetActive(true);
        else World.Log.Warning("RefillPoint: the level has no fuel-refill panel.", this);
    }
}
