using System.Numerics;
using StuntBike.Engine.Core;
using StuntBike.Engine.Services;
using StuntBike.Engine.UI;
using StuntBike.Game.Level;

namespace StuntBike.Game.Ads;

/// <summary>
/// A house promotion drawn in code inside a rectangle: a track with a ramp and a bike (two wheels, a frame and a
/// rider), in the colour of what is promoted (levels orange, bikes blue, modes green), with its title, its line
/// and a call to act. <see cref="Animate"/> moves the bike along the track and over the ramp: the clip of a video.
/// </summary>
public sealed class PromoArt
{
    private readonly Image _back;
    private readonly Image _ground;
    private readonly Image[] _ramp = new Image[3];
    private readonly SceneObject _bike;
    private readonly Image _frame;
    private readonly Image _icon;
    private readonly Label _title;
    private readonly Label _text;
    private readonly Label _cta;
    private readonly Image _ctaPill;
    private readonly float _width;
    private readonly World _world;
    private Promotion? _shown;
    private int _shownCoins = -1;

    public PromoArt(World world, SceneObject parent, Vector2 size)
    {
        _world = world;
        _width = size.X;
        _back = UiBuilder.Image(world, parent, "Promotion", size, UiTheme.Card, ImageShape.RoundedRectangle);
        _back.Rect.Place(UiTheme.Centre, new Vector2(0f, 20f), size);
        _back.CornerRadius = 28f;
        _back.OutlineWidth = 4f;
        var root = _back.Object;

        _ground = UiBuilder.Image(world, root, "Track", new Vector2(size.X - 80f, 16f), UiTheme.Calm, ImageShape.RoundedRectangle);
        _ground.Rect.Place(UiTheme.Bottom, new Vector2(0f, 70f), new Vector2(size.X - 80f, 16f));
        _ground.RaycastTarget = false;
        for (var i = 0; i < _ramp.Length; i++)
        {
            var step = new Vector2(54f, 22f + i * 22f);
            _ramp[i] = UiBuilder.Image(world, root, "Ramp " + i, step, UiTheme.Calm, ImageShape.Rectangle);
            _ramp[i].Rect.Place(UiTheme.Bottom, new Vector2(70f + i * 54f, 86f), step);
            _ramp[i].RaycastTarget = false;
        }

        // The bike: a group moved as one along the track.
        var bikeRect = UiBuilder.Rect(world, root, "Bike", new Vector2(120f, 80f));
        bikeRect.Place(UiTheme.Bottom, new Vector2(-size.X * 0.35f, 86f), new Vector2(120f, 80f));
        _bike = bikeRect.Object;
        foreach (var x in new[] { -38f, 38f })
        {
            var wheel = UiBuilder.Image(world, _bike, "Wheel", new Vector2(44f, 44f), UiTheme.Ink, ImageShape.Ring);
            wheel.Rect.Place(UiTheme.Centre, new Vector2(x, -18f), new Vector2(44f, 44f));
            wheel.RingThickness = 0.3f;
            wheel.RaycastTarget = false;
        }
        _frame = UiBuilder.Image(world, _bike, "Frame", new Vector2(88f, 18f), UiTheme.Primary, ImageShape.RoundedRectangle);
        _frame.Rect.Place(UiTheme.Centre, new Vector2(0f, 0f), new Vector2(88f, 18f));
        _frame.RaycastTarget = false;
        var rider = UiBuilder.Image(world, _bike, "Rider", new Vector2(22f, 22f), UiTheme.Ink, ImageShape.Circle);
        rider.Rect.Place(UiTheme.Centre, new Vector2(-6f, 30f), new Vector2(22f, 22f));
        rider.RaycastTarget = false;

        _icon = UiBuilder.Icon(world, root, "Kind Icon", UiIcon.Star, new Vector2(64f, 64f), UiTheme.Primary);
        _icon.Rect.Place(UiTheme.TopLeft, new Vector2(40f, -40f), new Vector2(64f, 64f));
        _title = UiTheme.Text(world, root, "Title", "", UiTheme.Top, new Vector2(40f, -36f), new Vector2(size.X - 240f, 76f), 54f, UiTheme.Ink, bold: true);
        _title.ShrinkToFit = true;
        _text = UiTheme.Text(world, root, "Line", "", UiTheme.Top, new Vector2(0f, -120f), new Vector2(size.X - 80f, 44f), 28f, UiTheme.Muted);
        _text.ShrinkToFit = true;
        _ctaPill = UiBuilder.Image(world, root, "Call", new Vector2(240f, 56f), UiTheme.Primary, ImageShape.RoundedRectangle);
        _ctaPill.Rect.Place(UiTheme.TopRight, new Vector2(-40f, -180f), new Vector2(240f, 56f));
        _ctaPill.CornerRadius = 28f;
        _ctaPill.RaycastTarget = false;
        _cta = UiTheme.Text(world, _ctaPill.Object, "Text", "", UiTheme.Centre, Vector2.Zero, new Vector2(220f, 48f), 28f, UiTheme.Ink, bold: true);
        _cta.ShrinkToFit = true;
    }

    public SceneObject Root => _back.Object;

    public Label Title => _title;

    /// <summary>Shows a promotion (only writes the labels when it changed).</summary>
    public void Show(Promotion? promotion)
    {
        var coins = GamePromotions.CoinsShownBy(promotion, _world);
        if (ReferenceEquals(promotion, _shown) && coins == _shownCoins) return;
        _shown = promotion;
        _shownCoins = coins;
        var accent = AccentOf(promotion?.Kind);
        _back.OutlineColor = accent;
        _frame.Color = accent;
        _ctaPill.Color = accent;
        _icon.Color = accent;
        _icon.Icon = IconOf(promotion?.Kind);
        foreach (var r in _ramp) r.Color = promotion?.Kind == PromotionKind.Level ? accent : UiTheme.Calm;
        _title.Text = promotion?.Title ?? "STUNT BIKE";
        _text.Text = GamePromotions.TextOf(promotion, coins);
        _cta.Text = promotion?.Kind switch
        {
            PromotionKind.Bike => "SEE THE BIKE",
            PromotionKind.Mode => "TRY THE MODE",
            _ => "PLAY NOW",
        };
    }

    /// <summary>The clip at <paramref name="t"/> (0..1): the bike rides from left to right, up the ramp and through the air.</summary>
    public void Animate(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        var x = (t - 0.5f) * (_width - 200f);
        // The front wheel leads: up the ramp, off its lip and back down onto the track.
        var front = x + 38f;
        const float rampStart = 70f - 27f;
        const float rampEnd = 70f + 2f * 54f + 27f;
        float lift;
        if (front < rampStart) lift = 0f;
        else if (front < rampEnd) lift = (front - rampStart) / (rampEnd - rampStart) * 66f;
        else
        {
            var u = (front - rampEnd) / 220f;
            lift = u < 1f ? MathF.Max(0f, 66f + 90f * u - 156f * u * u) : 0f;
        }
        _bike.GetComponent<UiRect>()!.Position = new Vector2(x, 86f + lift);
    }

    public static UiColor AccentOf(PromotionKind? kind) => kind switch
    {
        PromotionKind.Bike => UiTheme.Boost,
        PromotionKind.Mode => UiTheme.Go,
        _ => UiTheme.Primary,
    };

    public static UiIcon IconOf(PromotionKind? kind) => kind switch
    {
        PromotionKind.Bike => UiIcon.Bolt,
        PromotionKind.Mode => UiIcon.Play,
        _ => UiIcon.Star,
    };
}
