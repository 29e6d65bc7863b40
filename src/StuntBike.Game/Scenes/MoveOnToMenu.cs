using StuntBike.Engine.Core;

namespace StuntBike.Game.Scenes;

/// <summary>Loads the scene after this one (the menu) once the first frame has been shown.</summary>
public sealed class MoveOnToMenu : Behaviour
{
    protected override void OnFirstFrame() => World.LoadScene(World.ActiveSceneIndex + 1);
}
