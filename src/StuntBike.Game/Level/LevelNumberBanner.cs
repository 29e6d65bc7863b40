using System.Globalization;
using StuntBike.Engine.Core;
using StuntBike.Engine.UI;

namespace StuntBike.Game.Level;

/// <summary>The level-number banner's text: "LEVEL n" and the level's title, filled in whenever the banner is shown.</summary>
public sealed class LevelNumberBanner : Behaviour
{
    public Label? title;
    public Label? subtitle;

    public void Bind(Label titleLabel, Label subtitleLabel)
    {
        title = titleLabel;
        subtitle = subtitleLabel;
    }

    protected override void OnEnabled()
    {
        var controller = World.FindFirst<GameController>();
        if (controller == null) return;
        if (title != null) title.Text = "LEVEL " + (controller.LevelIndex + 1).ToString(CultureInfo.InvariantCulture);
        if (subtitle != null) subtitle.Text = controller.NewLevel?.GetComponent<LevelInfo>()?.levelName ?? "";
    }
}
