using System.Numerics;
using StuntBike.Engine.Core;
using StuntBike.Engine.UI;
using StuntBike.Game.Level;
using StuntBike.Game.State;

namespace StuntBike.Game.Scenes;

/// <summary>
/// The strip at the bottom of the screen that shows the world's <see cref="PlayerNotices"/> one after another,
/// each for <see cref="ShowSeconds"/> of real time (pauses and slow motion do not hold it). It lives across
/// scene changes above every panel and takes no clicks, so each scene shows notices without a part of its own.
/// </summary>
public sealed class NoticeToast : Behaviour
{
    public const string ObjectName = "Player Notices";
    public const int SortOrder = 1000;
    public const float ShowSeconds = 6f;

    private PlayerNotices? _notices;
    private float _left;

    /// <summary>The strip's panel, shown while a notice is up.</summary>
    public SceneObject? Strip { get; private set; }

    /// <summary>The text of the notice on screen ("" when none).</summary>
    public Label? Text { get; private set; }

    /// <summary>Makes the world's notice strip (once per world); it survives every scene change.</summary>
    public static NoticeToast Create(World world)
    {
        var root = new SceneObject(world, ObjectName);
        root.KeepAcrossScenes();
        var toast = root.AddComponent<NoticeToast>();
        toast._notices = PlayerNotices.Of(world);

        // Bottom centre, between the riding controls of the level's two corners, as a phone's toast.
        var size = new Vector2(580f, 88f);
        var strip = UiBuilder.Image(world, root, "Notice", size, UiTheme.Card, ImageShape.RoundedRectangle);
        strip.Rect.Place(UiTheme.Bottom, new Vector2(0f, 40f), size);
        strip.Rect.SortOrder = SortOrder;
        strip.CornerRadius = 22f;
        strip.OutlineWidth = 3f;
        strip.OutlineColor = UiTheme.Primary;
        strip.RaycastTarget = false;
        var text = UiTheme.Text(world, strip.Object, "Text", "", UiTheme.Centre, Vector2.Zero, new Vector2(size.X - 40f, size.Y - 14f), 24f, UiTheme.Ink, bold: true);
        text.ShrinkToFit = true;
        strip.Object.SetActive(false);
        toast.Strip = strip.Object;
        toast.Text = text;
        return toast;
    }

    protected override void OnFrame()
    {
        if (Strip == null || Text == null || _notices == null) return;
        if (_left > 0f)
        {
            _left -= Time.UnscaledDeltaTime;
            if (_left > 0f) return;
            Strip.SetActive(false);
            Text.Text = "";
        }
        if (!_notices.TryTake(out var next)) return;
        Text.Text = next;
        Strip.SetActive(true);
        _left = ShowSeconds;
    }
}
