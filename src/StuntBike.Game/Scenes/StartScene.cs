using System.Numerics;
using StuntBike.Engine.Core;
using StuntBike.Engine.UI;
using StuntBike.Game.Level;

namespace StuntBike.Game.Scenes;

/// <summary>The first scene (build index 0): a title card that moves on to the menu, the scene after it.</summary>
public static class StartScene
{
    public const string SceneName = "Start";
    public const int BuildIndex = 0;

    public static void Build(World world)
    {
        EventSystem.EnsureExists(world);
        var screen = UiBuilder.Panel(world, null, "Start Screen", UiColor.FromHex("#0d1220"));
        UiTheme.Text(world, screen.Object, "Title", "STUNT BIKE", UiTheme.Centre, new Vector2(0f, 20f), new Vector2(800f, 120f), 96f, UiTheme.Primary, bold: true).ShrinkToFit = true;
        screen.Object.AddComponent<MoveOnToMenu>();
    }
}
