using StuntBike.Engine.Core;
using StuntBike.Engine.UI;

namespace StuntBike.Tests.Ads;

/// <summary>Finds a button by name inside a panel (names repeat across panels).</summary>
internal static class LevelRunButtons
{
    public static Button In(SceneObject panel, string name)
    {
        foreach (var b in panel.GetComponentsInChildren<Button>(includeInactive: true))
            if (b.Object.Name == name) return b;
        throw new InvalidOperationException($"'{panel.Name}' has no button '{name}'.");
    }
}
