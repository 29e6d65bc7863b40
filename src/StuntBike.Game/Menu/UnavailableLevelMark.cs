using System.Numerics;
using StuntBike.Engine.Core;
using StuntBike.Engine.UI;
using StuntBike.Game.Level;

namespace StuntBike.Game.Menu;

/// <summary>
/// The mark over an unavailable level's button: a dark cover with "UNAVAILABLE" across it. It takes the
/// pointer from the (disabled) button beneath, so a click on it shows the level list's note saying why the
/// level cannot be played.
/// </summary>
public sealed class UnavailableLevelMark : Behaviour, IPointerClickHandler
{
    public LevelSelection? levelSelection;
    public int level;

    public void OnPointerClicked(PointerEvent e) => levelSelection?.ShowUnavailable(level);

    /// <summary>Covers <paramref name="button"/> (the button of <paramref name="levelNo"/>); hidden until the list shows it.</summary>
    public static SceneObject Build(World world, SceneObject button, LevelSelection levels, int levelNo, float cornerRadius)
    {
        var cover = UiBuilder.Image(world, button, "Unavailable", Vector2.Zero, new UiColor(0.05f, 0.05f, 0.07f, 0.8f), ImageShape.RoundedRectangle);
        cover.Rect.Stretch();
        cover.CornerRadius = cornerRadius;
        var band = UiBuilder.Image(world, cover.Object, "Unavailable Band", new Vector2(0f, 34f), UiTheme.Danger, ImageShape.Rectangle);
        band.RaycastTarget = false;
        band.Rect.Place(UiTheme.Centre, new Vector2(0f, 20f), new Vector2(200f, 34f));
        var text = UiTheme.Text(world, band.Object, "Unavailable Text", "UNAVAILABLE", UiTheme.Centre, Vector2.Zero, new Vector2(190f, 30f), 22f, UiTheme.Ink, bold: true);
        text.RaycastTarget = false;
        var mark = cover.Object.AddComponent<UnavailableLevelMark>();
        mark.levelSelection = levels;
        mark.level = levelNo;
        cover.Object.SetActive(false);
        return cover.Object;
    }

    /// <summary>The note over the bottom of the level list that <see cref="LevelSelection.ShowUnavailable"/> shows.</summary>
    public static void BuildNote(World world, SceneObject screen, LevelSelection levels)
    {
        // Between the lower row of level buttons and the page arrows.
        var note = UiTheme.PillAt(world, screen, "Unavailable Note", UiTheme.Bottom, new Vector2(0f, 110f), new Vector2(740f, 44f));
        note.Rect.SortOrder = MenuScene.NoteOrder;
        levels.unavailableNoteText = UiTheme.Text(world, note.Object, "Text", "", UiTheme.Centre, Vector2.Zero, new Vector2(720f, 40f), 24f, UiTheme.Gold, bold: true);
        note.Object.SetActive(false);
        levels.unavailableNote = note.Object;
    }
}
