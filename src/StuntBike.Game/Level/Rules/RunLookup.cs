using StuntBike.Engine.Core;

namespace StuntBike.Game.Level.Rules;

/// <summary>Look-ups the run's rules share: the bike behind a collider, objects by tag whether shown or not.</summary>
internal static class RunLookup
{
    public const string PlayerTag = "Player";

    /// <summary>
    /// The bike when <paramref name="other"/> is the bike or one of its parts (a wheel, the rider), else null:
    /// the object itself or its nearest parent tagged "Player".
    /// </summary>
    public static SceneObject? PlayerOf(SceneObject? other)
    {
        for (var t = other?.Transform; t != null; t = t.Parent)
            if (t.Object.Tag == PlayerTag) return t.Object;
        return null;
    }

    /// <summary>
    /// The first object with the tag, preferring a shown one; a hidden one (the HUD's health bar before the
    /// HUD appears) is found too, because the HUD is hidden for the first seconds of a run.
    /// </summary>
    public static SceneObject? FindWithTagAnyState(World world, string tag)
    {
        var shown = world.FindWithTag(tag);
        if (shown != null) return shown;
        var objects = world.Objects;
        for (var i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            if (!o.IsDestroyed && o.Tag == tag) return o;
        }
        return null;
    }
}
