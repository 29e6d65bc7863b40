/*
 * Draws one banner as a clickable strip on the overlay canvas. The constructor builds the images
 * and labels once and leaves them hidden. Follow then converts the banner's pixel rectangle to
 * canvas units, moves it off the riding controls or hides the strip, and passes the result to
 * Place for layout and to Show for content. Those two remember what they last applied and return
 * early when nothing changed. TopTaken works from the rectangle Place stored, so it answers for
 * the latest Follow.
 */
using System.Numerics;
using StuntBike.Engine.Core;
using StuntBike.Engine.Services;
using StuntBike.Engine.UI;
using StuntBike.Game.Level;

namespace StuntBike.Game.Ads;

/// <summary>
/// One banner as the overlay draws it: a strip at the banner's rectangle with the promotion's icon, title and line,
/// and an "AD" mark. Clicking it is the banner's click. Laid out again only when the banner's rectangle changes.
/// </summary>
public sealed class BannerStrip
{
    private readonly Image _back;
    private readonly Image _icon;
    private readonly Label _title;
    private readonly Label _text;
    private readonly Label _mark;
    private BannerView? _banner;
    private readonly World _world;
    private Promotion? _shown;
    /// <summary>
    /// Matches the -1 that CoinsShownBy gives for a promotion without coins, so a first Show(null)
    /// returns early and keeps the constructor's empty labels and star icon.
    /// </summary>
    private int _shownCoins = -1;
    private UiBounds _placed;

    public BannerStrip(World world, SceneObject parent, string name)
    {
        _world = world;
        _back = UiBuilder.Image(world, parent, name, new Vector2(320f, 50f), UiColor.FromHex("#f4f6fb"), ImageShape.RoundedRectangle);
        _back.Rect.SortOrder = AdOverlay.BannerOrder;
        _back.CornerRadius = 6f;
        _back.OutlineWidth = 2f;
        var button = _back.Object.AddComponent<Button>();
        button.TargetImage = _back;
        button.Navigable = false;
        // Reads the field at click time, so this single listener serves whichever banner Follow
        // received last, and a null banner ignores the click.
        button.OnClick.AddListener(() => _banner?.Click());
        _icon = UiBuilder.Icon(world, _back.Object, "Icon", UiIcon.Star, new Vector2(36f, 36f), UiTheme.Primary);
        // The icon and labels take no pointer hits, which leaves the whole strip to the button on
        // the back image.
        _icon.RaycastTarget = false;
        _title = UiBuilder.Label(world, _back.Object, "Title", "", Vector2.Zero, 20f, UiTheme.Card);
        _title.Bold = true;
        _title.ShrinkToFit = true;
        _title.Wrap = false;
        _title.Alignment = TextAlign.Left;
        _title.RaycastTarget = false;
        _text = UiBuilder.Label(world, _back.Object, "Line", "", Vector2.Zero, 16f, UiColor.FromHex("#3a4863"));
        _text.ShrinkToFit = true;
        _text.Alignment = TextAlign.Left;
        _text.RaycastTarget = false;
        _mark = UiBuilder.Label(world, _back.Object, "Ad Mark", "AD", new Vector2(28f, 16f), 12f, UiColor.FromHex("#7a8499"));
        _mark.Bold = true;
        _mark.RaycastTarget = false;
        _mark.Rect.Place(UiTheme.TopRight, new Vector2(-3f, -2f), new Vector2(28f, 16f));
        _back.Object.SetActive(false);
    }

    public SceneObject Root => _back.Object;

    /// <summary>Canvas units from the top edge down to the strip's lower edge while it is shown in the top half, else 0.</summary>
    public float TopTaken(UiCanvas canvas) =>
        _back.Object.ActiveSelf && _placed.Center.Y > canvas.Height * 0.5f ? MathF.Max(0f, canvas.Height - _placed.Y) : 0f;

    /// <summary>Shows the strip where the banner is (when it is shown and loaded, and nothing covers the screen).</summary>
    public void Follow(World world, BannerView? banner, bool covered, UiCanvas canvas)
    {
        _banner = banner;
        var visible = !covered && banner != null && banner.IsVisible && banner.IsLoaded;
        if (visible)
        {
            var (x, y, w, h) = banner!.GetPixelRect();
            var s = canvas.Scale;
            // Banner pixels count down from the top edge while canvas units count up from the
            // bottom, so Y is flipped to the strip's lower edge. With a screen height of 1080,
            // scale 2, y 0 and h 100, the strip runs from 490 to 540.
            var bounds = new UiBounds(x / s, (canvas.ScreenHeight - y - h) / s, w / s, h / s);
            if (BannerKeepOut.AnyOverlaps(world, bounds))
            {
                // Never over the riding controls: the top centre, the bottom centre, or nowhere.
                var cx = (canvas.Width - bounds.Width) * 0.5f;
                bounds = new UiBounds(cx, canvas.Height - bounds.Height, bounds.Width, bounds.Height);
                if (BannerKeepOut.AnyOverlaps(world, bounds)) bounds = new UiBounds(cx, 0f, bounds.Width, bounds.Height);
                if (BannerKeepOut.AnyOverlaps(world, bounds)) visible = false;
            }
            if (visible)
            {
                // Layout and content are written before the strip is activated below, so it never
                // appears with the previous banner's look.
                Place(bounds);
                Show(banner.Content);
            }
        }
        if (_back.Object.ActiveSelf != visible) _back.Object.SetActive(visible);
    }

    private void Place(UiBounds b)
    {
        if (b == _placed) return;
        _placed = b;
        _back.Rect.Place(Vector2.Zero, new Vector2(b.X, b.Y), new Vector2(b.Width, b.Height));
        var h = b.Height;
        var tall = h >= 150f;
        // A strip 150 or more high stacks icon, title and line; a lower one puts the icon at the
        // left. At height 50 the icon is 35 and the text starts at 49; at 250 the icon is 87.5,
        // just under the cap.
        var iconSize = MathF.Min(tall ? h * 0.35f : h * 0.7f, 90f);
        if (tall)
        {
            _icon.Rect.Place(UiTheme.Top, new Vector2(0f, -h * 0.1f), new Vector2(iconSize, iconSize));
            _title.Rect.Place(UiTheme.Centre, new Vector2(0f, -h * 0.05f), new Vector2(b.Width - 24f, h * 0.16f));
            _text.Rect.Place(UiTheme.Centre, new Vector2(0f, -h * 0.25f), new Vector2(b.Width - 24f, h * 0.2f));
            _title.Alignment = TextAlign.Center;
            _text.Alignment = TextAlign.Center;
            _text.Wrap = true;
        }
        else
        {
            var left = iconSize + 14f;
            _icon.Rect.Place(new Vector2(0f, 0.5f), new Vector2(6f, 0f), new Vector2(iconSize, iconSize));
            // The title gives up 30 units at its right end because the "AD" mark sits in that top
            // corner; the line below needs only 8.
            _title.Rect.Place(new Vector2(0f, 1f), new Vector2(left, -2f), new Vector2(b.Width - left - 30f, h * 0.52f));
            _text.Rect.Place(new Vector2(0f, 0f), new Vector2(left, 2f), new Vector2(b.Width - left - 8f, h * 0.42f));
            // Both branches set alignment and wrapping, since the same labels are reused when the
            // height crosses 150.
            _title.Alignment = TextAlign.Left;
            _text.Alignment = TextAlign.Left;
            _text.Wrap = false;
        }
        // Height 50 gives 20 for the title and 15 for the line; the clamps keep very low strips
        // readable.
        _title.FontSize = Math.Clamp(h * (tall ? 0.12f : 0.4f), 12f, 34f);
        _text.FontSize = Math.Clamp(h * (tall ? 0.08f : 0.3f), 10f, 24f);
    }

    private void Show(Promotion? promotion)
    {
        var coins = GamePromotions.CoinsShownBy(promotion, _world);
        // Coins are compared too, because the savings promotion stays the same object while the
        // total in its line changes.
        if (ReferenceEquals(promotion, _shown) && coins == _shownCoins) return;
        _shown = promotion;
        _shownCoins = coins;
        var accent = PromoArt.AccentOf(promotion?.Kind);
        _back.OutlineColor = accent;
        _icon.Color = accent;
        _icon.Icon = PromoArt.IconOf(promotion?.Kind);
        _title.Text = promotion?.Title ?? "";
        _text.Text = GamePromotions.TextOf(promotion, coins);
    }
}
