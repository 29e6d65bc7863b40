using StuntBike.Engine.Core;

namespace StuntBike.Game.Startup;

/// <summary>Loads the menu scene (build index 1) five game seconds after its first frame.</summary>
public sealed class LoadMenu : Behaviour
{
    public const float Delay = 5f;

    protected override void OnFirstFrame() => Schedule(LoadingMenu, Delay, nameof(LoadingMenu));

    public void LoadingMenu() => World.LoadScene(1);
}
