using StuntBike.Engine.Core;

namespace StuntBike.Game.Level.Rules;

/// <summary>A speed pad: when the bike crosses it, shows (or, with <see cref="increaseSpeed"/> false, hides) the nitro button.</summary>
public sealed class IncreaseSpeed : Behaviour
{
    public bool increaseSpeed;
    public SceneObject? NosButton;

    protected override void OnTriggerEntered(SceneObject other)
    {
        if (RunLookup.PlayerOf(other) == null) return;
        NosButton?.SetActive(increaseSpeed);
    }
}
