using StuntBike.Engine.Core;
using StuntBike.Game.State;

namespace StuntBike.Game.Level.Rules;

/// <summary>
/// The fuel-refill panel: 5000 coins or a watched video refill the tank (the low-fuel warning goes) and close the
/// panel; too few coins show the not-enough-coins message and change nothing.
/// </summary>
public sealed class RefillTank : Behaviour
{

    public GameController? gameController;
    public SceneObject? NotEnoughCoins;

    protected override void OnEnabled() => gameController = FindFirst<GameController>();

    public void Refill_On_Coins()
    {
        if (!RunPrefs.Of(World).TrySpend(Prices.FuelRefill))
        {
            NotEnoughCoins?.SetActive(true);
            return;
        }
        gameController?.StartEngine();
        Object.SetActive(false);
    }

    public void Refill_On_Video()
    {
        RunPrefs.Of(World).MarkVideoAsked(PrefsKeys.VideoMarkRefill);
        VideoRewards.Ask(World, "Refill");
    }

    public void Refill_On_Video_Success()
    {
        gameController?.StartEngine();
        Object.SetActive(false);
    }

    /// <summary>The panel's close button: the offer is declined and the ride goes on.</summary>
    public void Refill_Close() => Object.SetActive(false);
}
