using StuntBike.Engine.Core;
using StuntBike.Engine.UI;
using StuntBike.Game.Flow;

namespace StuntBike.Game.Level;

/// <summary>The loading panel's driver of the percentage label: it steps the label on as the bar fills, one percent per hundredth of the bar.</summary>
public sealed class LoadingTextFollower : Behaviour
{
    public LoadingAnimation? animation;

    protected override void OnFrame()
    {
        if (animation?.loadingBar is not { } bar) return;
        while (animation.num < 100 && (animation.num + 1) * 0.01f <= bar.FillAmount + 0.0005f) animation.ShowText();
    }
}
