using StuntBike.Engine.Core;
using StuntBike.Game.State;

namespace StuntBike.Game.Level.Rules;

/// <summary>A coin: the bike picks it up for 100 coins, leaving its burst behind; anything else passes through.</summary>
public sealed class CoinsCollection : Behaviour
{

    public SceneObject? BlastParticle;
    public GameController? gameController;

    protected override void OnFirstFrame() => gameController = FindFirst<GameController>();

    protected override void OnTriggerEntered(SceneObject other)
    {
        // Two parts of the bike touching in one step must not pay twice.
        if (!Object.ActiveInHierarchy || RunLookup.PlayerOf(other) == null) return;
        if (BlastParticle != null)
        {
            BlastParticle.Transform.SetParent(null);
            BlastParticle.SetActive(true);
        }
        gameController ??= FindFirst<GameController>();
        if (gameController != null) gameController.AddCoins(Prices.Coin);
        else World.Log.Warning("CoinsCollection: no GameController; the coin pays nothing.", this);
        Object.SetActive(false);
    }
}
