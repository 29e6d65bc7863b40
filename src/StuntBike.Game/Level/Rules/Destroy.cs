using StuntBike.Engine.Core;

namespace StuntBike.Game.Level.Rules;

/// <summary>A short-lived effect: gone <see cref="time"/> + 0.1 seconds after it was switched on.</summary>
public sealed class Destroy : Behaviour
{
    public int time = 3;

    private Action? _remove;

    protected override void OnEnabled() => Schedule(_remove ??= Remove, time, "Remove");

    private void Remove() => World.Destroy(Object, 0.1f);
}
