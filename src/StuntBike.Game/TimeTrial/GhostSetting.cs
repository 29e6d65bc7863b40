using System.Numerics;
using StuntBike.Engine.Core;
using StuntBike.Engine.UI;
using StuntBike.Game.Level;

namespace StuntBike.Game.TimeTrial;

/// <summary>The settings' switch for the time-trial ghost: one button that says and flips whether the ghost rides along (kept in the saved settings).</summary>
public sealed class GhostSetting : Behaviour
{
    public Button? button;
    public Label? label;

    /// <summary>Adds the GHOST row to a settings screen, at <paramref name="y"/>.</summary>
    public static GhostSetting AddTo(World world, SceneObject screen, float y)
    {
        UiTheme.Text(world, screen, "Ghost Caption", "GHOST", UiTheme.Centre, new Vector2(-420f, y), new Vector2(240f, 50f), 34f, UiTheme.Ink, bold: true).Alignment = TextAlign.Left;
        var setting = screen.AddComponent<GhostSetting>();
        var b = UiTheme.WideButton(world, screen, "Ghost Button", "GHOST SHOWN", UiIcon.Star, UiTheme.Calm, new Vector2(-20f, y), setting.Flip, 380f);
        setting.button = b;
        setting.label = b.Object.GetComponentInChildren<Label>(includeInactive: true);
        UiTheme.Text(world, screen, "Ghost Note", "Your best time-trial run rides beside you.", UiTheme.Centre, new Vector2(330f, y), new Vector2(300f, 60f), 20f, UiTheme.Muted).Wrap = true;
        return setting;
    }

    protected override void OnEnabled() => Show();

    public void Flip()
    {
        var store = TimeTrialStore.Of(World);
        store.GhostShown = !store.GhostShown;
        Show();
    }

    private void Show()
    {
        if (label != null) label.Text = TimeTrialStore.Of(World).GhostShown ? "GHOST SHOWN" : "GHOST HIDDEN";
    }
}
