/*
 * Builds the main menu's interface in one pass: a full panel, a coin balance pill and three
 * stacked buttons. A MiniMenu component is attached to the panel, and its methods are the click
 * handlers: the first two store a game mode and load the same level scene, the third quits. Saved
 * values are read once, while the scene is being built, so the texts show the state at that
 * moment.
 */
using System.Globalization;
using System.Numerics;
using StuntBike.Engine.Core;
using StuntBike.Engine.UI;
using StuntBike.Game.Level;
using StuntBike.Game.Level.Rules;

namespace StuntBike.Game.Scenes;

/// <summary>The menu scene "MainMenu" (build index 1): the coin balance and two ways into the level scene.</summary>
public static class MenuScene
{
    public const string SceneName = "MainMenu";
    /// <summary>
    /// GDPRCompliance and MoveOnToMenu reach this scene as the active index plus one, and LoadMenu
    /// loads index 1 literally, so moving it breaks those paths.
    /// </summary>
    public const int BuildIndex = 1;

    public static void Build(World world)
    {
        EventSystem.EnsureExists(world);
        // Puts the clock back to normal speed, so a time scale left by an earlier scene does not
        // carry over into the menu.
        Time(world).TimeScale = 1f;
        var prefs = RunPrefs.Of(world);
        var screen = UiBuilder.Panel(world, null, "Menu Screen", UiColor.FromHex("#0d1220"));
        var menu = screen.Object.AddComponent<MiniMenu>();

        UiTheme.Text(world, screen.Object, "Title", "STUNT BIKE", UiTheme.Top, new Vector2(0f, -70f), new Vector2(900f, 120f), 100f, UiTheme.Primary, bold: true).ShrinkToFit = true;
        UiTheme.Text(world, screen.Object, "Subtitle", "Ramps, jumps and a lot of water below", UiTheme.Top, new Vector2(0f, -180f), new Vector2(900f, 44f), 30f, UiTheme.Muted);

        var coins = UiTheme.PillAt(world, screen.Object, "Coins", UiTheme.TopRight, new Vector2(-24f, -24f), new Vector2(220f, 56f));
        var coinIcon = UiBuilder.Icon(world, coins.Object, "Coin Icon", UiIcon.Coin, new Vector2(40f, 40f), UiTheme.Gold);
        coinIcon.Rect.Place(new Vector2(0f, 0.5f), new Vector2(10f, 0f), new Vector2(40f, 40f));
        var cash = UiTheme.Text(world, coins.Object, "Cash", prefs.TotalCash.ToString(CultureInfo.InvariantCulture), new Vector2(0f, 0.5f), new Vector2(58f, 0f), new Vector2(150f, 48f), 32f, UiTheme.Gold, bold: true);
        cash.Alignment = TextAlign.Left;

        // CurrentLevel is stored from zero, so a stored 0 reads "PLAY LEVEL 1"; only the caption
        // uses the raised number.
        var level = prefs.CurrentLevel + 1;
        UiTheme.WideButton(world, screen.Object, "Level Mode Button", "PLAY LEVEL " + level.ToString(CultureInfo.InvariantCulture), UiIcon.Play, UiTheme.Go, new Vector2(0f, 10f), menu.PlayLevel, 420f);
        UiTheme.WideButton(world, screen.Object, "Free Mode Button", "FREE RIDE", UiIcon.Bolt, UiTheme.Primary, new Vector2(0f, -90f), menu.FreeRide, 420f);
        UiTheme.WideButton(world, screen.Object, "Quit Button", "QUIT", UiIcon.Close, UiTheme.Calm, new Vector2(0f, -190f), menu.Quit, 240f);
    }

    private static GameTime Time(World world) => world.Time;
}
