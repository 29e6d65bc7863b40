using StuntBike.Engine.Core;
using StuntBike.Engine.UI;

namespace StuntBike.Game.Ads;

/// <summary>
/// Marks what lies on an object (the level's HUD: its riding controls and buttons, and its readouts, the
/// widgets placed straight on it) as places no banner may cover: while the object is shown, the ad overlay draws a
/// banner that would lie over one of them at the top or bottom centre instead, or not at all when both are taken.
/// A panel shown over the object (the pause panel over the HUD) frees the places it covers. With
/// <see cref="controlsOnly"/> only its buttons, toggles and sliders count (a menu screen or a panel, whose banner
/// position the remote settings may move anywhere: its titles and texts may lie under a banner, its controls not).
/// </summary>
public sealed class BannerKeepOut : Behaviour
{
    /// <summary>Only the controls are kept clear, not the readouts.</summary>
    public bool controlsOnly;

    private List<UiRect>? _areas;

    /// <summary>The keep-outs shown now, one list per world.</summary>
    internal sealed class Registry
    {
        public readonly List<BannerKeepOut> Shown = new();
    }

    protected override void OnEnabled()
    {
        var list = World.GetService<Registry>().Shown;
        if (!list.Contains(this)) list.Add(this);
    }

    protected override void OnDisabled() => World.GetService<Registry>().Shown.Remove(this);

    protected override void OnDestroyed() => World.GetService<Registry>().Shown.Remove(this);

    /// <summary>True when <paramref name="bounds"/> (canvas units) overlaps a shown control.</summary>
    public bool Overlaps(UiBounds bounds)
    {
        _areas ??= FindAreas();
        for (var i = 0; i < _areas.Count; i++)
        {
            var rect = _areas[i];
            if (!IsAlive(rect) || !rect.Object.ActiveInHierarchy || !rect.Enabled) continue;
            var b = rect.CanvasBounds;
            if (b.X < bounds.XMax && bounds.X < b.XMax && b.Y < bounds.YMax && bounds.Y < b.YMax && Reachable(rect)) return true;
        }
        return false;
    }

    /// <summary>Nothing but this object lies over the area's centre (banners aside): a panel over the HUD frees the place.</summary>
    private bool Reachable(UiRect area)
    {
        var list = UiCanvas.Of(World).DrawList;
        var p = area.CanvasBounds.Center;
        for (var i = list.Count - 1; i >= 0; i--)
        {
            var r = list[i];
            if (!r.IsActiveAndEnabled || !r.CanvasBounds.Contains(p) || !TakesPointer(r)) continue;
            var overlay = false;
            for (var t = r.Object.Transform; t != null; t = t.Parent)
            {
                if (t.Object == Object) return true;
                if (t.Object.GetComponent<AdOverlay>() != null) overlay = true;
            }
            if (!overlay) return false;
        }
        return true;
    }

    private static bool TakesPointer(UiRect r)
    {
        var components = r.Object.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is UiElement { RaycastTarget: true } e && e.IsActiveAndEnabled) return true;
        return false;
    }

    private List<UiRect> FindAreas()
    {
        var areas = new List<UiRect>();
        foreach (var control in Object.GetComponentsInChildren<UiControl>(includeInactive: true))
            if (control.GetComponent<UiRect>() is { } rect && rect.Object != Object) areas.Add(rect);
        if (controlsOnly) return areas;
        foreach (var child in Object.Transform.Children)
            if (child.Object.GetComponent<UiRect>() is { } rect && rect.AnchorMin == rect.AnchorMax && !areas.Contains(rect)) areas.Add(rect);
        return areas;
    }

    internal static bool AnyOverlaps(World world, UiBounds bounds)
    {
        var list = world.GetService<Registry>().Shown;
        for (var i = 0; i < list.Count; i++)
            if (list[i].Object.ActiveInHierarchy && list[i].Overlaps(bounds)) return true;
        return false;
    }
}
