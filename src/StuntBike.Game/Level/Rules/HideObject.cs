using StuntBike.Engine.Core;

namespace StuntBike.Game.Level.Rules;

/// <summary>A popup that closes itself <see cref="time"/> seconds after it was shown while the game runs; shown during a pause it stays.</summary>
public sealed class HideObject : Behaviour
{
    public int time = 3;

    private Action? _hide;

    protected override void OnEnabled()
    {
        if (Time.TimeScale != 1f) return;
        Schedule(_hide ??= Hide, time, "Hide");
    }

    private void Hide() => Object.SetActive(false);
}
