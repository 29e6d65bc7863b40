/*
 * Works out by reflection which Behaviour callbacks a type overrides and packs the answer into one
 * int of flags. Of caches that int per type, and callers test a flag with the & operator.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace StuntBike.Engine.Core;

/// <summary>The per-frame hooks a component class overrides, found once per class.</summary>
internal readonly struct HookMask
{
    public const int Step = 1;
    public const int Frame = 2;
    public const int Late = 4;

    private static readonly ConcurrentDictionary<Type, int> Cache = new();

    private readonly int _bits;

    private HookMask(int bits) => _bits = bits;

    /// <summary>
    /// A type overriding the Step and Late hooks holds 1 | 4 = 5, so &amp; Frame gives 0.
    /// </summary>
    public static int operator &(HookMask m, int bit) => m._bits & bit;

    public static HookMask Of(Type type) => new(Cache.GetOrAdd(type, static t =>
        (Overrides(t, nameof(Behaviour.OnPhysicsStep)) ? Step : 0)
        | (Overrides(t, nameof(Behaviour.OnFrame)) ? Frame : 0)
        | (Overrides(t, nameof(Behaviour.OnLateFrame)) ? Late : 0)));

    private static bool Overrides(Type t, string name)
    {
        // An override inherited from a class between t and Behaviour counts too.
        var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public);
        return m != null && m.DeclaringType != typeof(Behaviour);
    }
}
