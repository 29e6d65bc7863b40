using StuntBike.Engine.Core;

namespace StuntBike.Engine.UI;

/// <summary>
/// Marks an opaque panel that hides the whole view while it is shown (a loading screen). Behind it nothing
/// of the 3D scene can be seen, so the host skips drawing the scene and may run several world frames per
/// shown frame (<see cref="GameLoop"/>). The panel counts only while it is active, laid out over the whole
/// canvas and fully opaque (its <see cref="Image"/> colour and every alpha above it at 1).
/// </summary>
public sealed class ViewCover : Behaviour
{
    protected internal override void OnEnabled() => World.GetService<ViewCoverList>().Covers.Add(this);

    protected internal override void OnDisabled() => World.GetService<ViewCoverList>().Covers.Remove(this);

    /// <summary>True while this panel hides the whole view.</summary>
    public bool Covers
    {
        get
        {
            if (!Live) return false;
            var rect = Object.GetComponent<UiRect>();
            var image = Object.GetComponent<Image>();
            if (rect == null || !rect.Enabled || image == null || !image.Enabled) return false;
            var frame = rect.ResolveNow();
            if (frame.Alpha * image.Color.A < 0.999f) return false;
            var canvas = UiCanvas.Of(World);
            var b = rect.CanvasBounds;
            const float slack = 0.5f;
            return b.X <= slack && b.Y <= slack && b.X + b.Width >= canvas.Width - slack && b.Y + b.Height >= canvas.Height - slack;
        }
    }

    /// <summary>
    /// Holds every cover of <paramref name="world"/> as not covering (something is drawn over the cover that the
    /// player watches in real time, such as a full-screen ad): the frames behind it run one per shown frame again.
    /// </summary>
    public static void Suspend(World world, bool suspended) => world.GetService<ViewCoverList>().Suspended = suspended;

    /// <summary>True while some shown cover hides the whole view of <paramref name="world"/>.</summary>
    public static bool IsCovering(World world)
    {
        if (!world.Services.TryGet<ViewCoverList>(out var list) || list.Suspended) return false;
        var covers = list.Covers;
        for (var i = 0; i < covers.Count; i++)
            if (covers[i].Covers) return true;
        return false;
    }
}

/// <summary>The covers shown in a world (a world service).</summary>
internal sealed class ViewCoverList
{
    public readonly List<ViewCover> Covers = new();

    public bool Suspended;
}
