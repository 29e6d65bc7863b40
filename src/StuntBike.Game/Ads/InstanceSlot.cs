using System.Runtime.CompilerServices;
using StuntBike.Engine.Core;

namespace StuntBike.Game.Ads;

/// <summary>
/// The class-wide instance of a single-instance component, kept per running game (world): a process that runs
/// several games side by side (the tests) gives each its own.
/// </summary>
internal sealed class InstanceSlot<T> where T : Behaviour
{
    private readonly ConditionalWeakTable<World, T> _byWorld = new();

    /// <summary>The live instance of the world that is running (null when none, or when it was destroyed).</summary>
    public T? Get(World? world)
    {
        if (world == null || !_byWorld.TryGetValue(world, out var v)) return null;
        return Behaviour.IsAlive(v) ? v : null;
    }

    public void Set(World world, T? value)
    {
        if (value == null) _byWorld.Remove(world);
        else _byWorld.AddOrUpdate(world, value);
    }

    /// <summary>
    /// The rule every such component follows when created: the first one becomes the instance and survives
    /// scene changes (unless <paramref name="keepAcrossScenes"/> is false: then it is the instance of its scene, and
    /// the next scene's copy takes over); a later one removes its own scene object. True when
    /// <paramref name="created"/> is the instance.
    /// </summary>
    public bool Claim(T created, bool keepAcrossScenes = true)
    {
        var world = created.World;
        var current = Get(world);
        if (current != null && current != created)
        {
            world.Destroy(created.Object);
            return false;
        }
        Set(world, created);
        if (keepAcrossScenes) created.Object.KeepAcrossScenes();
        return true;
    }
}
