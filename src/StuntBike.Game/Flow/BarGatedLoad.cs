using System.Collections;
using System.Globalization;
using StuntBike.Engine.Core;
using StuntBike.Engine.UI;

namespace StuntBike.Game.Flow;

/// <summary>
/// The wait of a scene loaded in the background behind a loading bar: the scene is held back once loaded and
/// let in only when the bar is full (whoever fills it), so the bar is always seen to the end.
/// </summary>
public static class BarGatedLoad
{
    /// <summary>
    /// Holds <paramref name="op"/> back, then yields a frame at a time until it is done, letting it in once
    /// <paramref name="bar"/> is full (read each frame: the bar may be set later). Run it inside a routine.
    /// </summary>
    public static IEnumerator WaitForFullBar(World world, SceneLoadOperation op, Func<Image?> bar)
    {
        op.AllowActivation = false;
        world.Log.Debug("Pro :" + op.Progress.ToString(CultureInfo.InvariantCulture));
        while (!op.IsDone)
        {
            if (op.Progress >= 0.9f)
            {
                world.Log.Debug("asyncOperation.progress " + op.Progress.ToString(CultureInfo.InvariantCulture));
                var fill = bar()?.FillAmount ?? 0f;
                if (fill > 0.999f)
                {
                    world.Log.Debug("loadingImg.fillAmount " + fill.ToString(CultureInfo.InvariantCulture));
                    op.AllowActivation = true;
                }
            }
            yield return null;
        }
    }
}
