using StuntBike.Engine.Core;
using StuntBike.Engine.UI;

namespace StuntBike.Game.Ads;

/// <summary>
/// Marks what lies on an object (the level's HUD: its riding controls and buttons, and its readouts, the
/// widgets placed straight on it) as places no banner may cover: while the object is shown, the ad overlay draws a
/// banner that would lie over one of them at the top or bottom centre instead, or not at all when both are taken.
/// </summary>
public sealed class BannerKeepOut : Behaviour
{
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
            if (b.X < bounds.XMax && bounds.X < b.XMax && b.Y < bounds.YMax && bounds.Y < b.YMax) return true;
        }
        return false;
    }

    private List<UiRect> FindAreas()
    {
        var areas = new List<UiRect>();
        foreach (var control in Object.GetComponentsInChildren<UiControl>(includeInactive: true))
            if (control.GetComponent<UiRect>() is { } rect && rect.Object != Object) areas.Add(rect);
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
