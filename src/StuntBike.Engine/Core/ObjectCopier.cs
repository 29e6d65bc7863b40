using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace StuntBike.Engine.Core;

/// <summary>
/// Deep copies of objects: the object and its children with every component's state. References that
/// point inside the original point into the copy; references to anything else stay as they are. Arrays and
/// lists are copied, so the copy shares no state with its original.
/// </summary>
internal static class ObjectCopier
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> FieldCache = new();

    public static SceneObject Copy(World world, SceneObject original, Transform? parent)
    {
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var copies = new List<Behaviour>();
        var root = CopyTree(world, original, map, copies);
        if (parent != null) root.Transform.SetParent(parent, keepWorldPose: false);

        foreach (var copy in copies) Remap(copy, map);

        // Copies are born inactive in the hierarchy; switching them on runs created and enabled in order.
        foreach (var copy in copies) world.RegisterBehaviourSilently(copy);
        MarkTreeInactive(root);
        var parentActive = root.Transform.Parent == null || root.Transform.Parent.Object.ActiveInHierarchy;
        if (parentActive && root.ActiveSelf)
        {
            root.SetActiveSelfRaw(false);
            root.SetActive(true);
        }
        return root;
    }

    private static void MarkTreeInactive(SceneObject o)
    {
        o.SetActiveInHierarchyRaw(false);
        foreach (var c in o.Transform.Children) MarkTreeInactive(c.Object);
    }

    private static SceneObject CopyTree(World world, SceneObject src, Dictionary<object, object> map, List<Behaviour> copies)
    {
        var dst = new SceneObject(world, src.Name, template: false)
        {
            Tag = src.Tag,
            Layer = src.Layer,
        };
        dst.SetActiveSelfRaw(src.ActiveSelf);
        dst.Transform.SetLocalPose(src.Transform.LocalPosition, src.Transform.LocalRotation);
        dst.Transform.LocalScale = src.Transform.LocalScale;
        map[src] = dst;
        map[src.Transform] = dst.Transform;
        foreach (var c in src.Components)
        {
            if (c.IsDestroyed) continue;
            var cc = c.CloneForCopy();
            dst.AttachCopy(cc);
            map[c] = cc;
            copies.Add(cc);
        }
        foreach (var child in src.Transform.Children)
        {
            var childCopy = CopyTree(world, child.Object, map, copies);
            childCopy.Transform.SetParentRaw(dst.Transform);
        }
        return dst;
    }

    private static void Remap(Behaviour copy, Dictionary<object, object> map)
    {
        foreach (var f in Fields(copy.GetType()))
        {
            if (f.IsDefined(typeof(NotCopiedAttribute), false))
            {
                f.SetValue(copy, null);
                continue;
            }
            var value = f.GetValue(copy);
            if (value == null) continue;
            var mapped = MapValue(value, map);
            if (!ReferenceEquals(mapped, value)) f.SetValue(copy, mapped);
        }
    }

    private static object? MapValue(object value, Dictionary<object, object> map)
    {
        if (map.TryGetValue(value, out var m)) return m;
        switch (value)
        {
            case string:
                return value;
            case Delegate d:
                return MapDelegate(d, map);
            case IDeepCopy dc:
                return dc.DeepCopy(v => MapValue(v, map)!);
            case Array arr:
            {
                var copy = (Array)arr.Clone();
                // Elements of a value type are copied whole by the clone; only references are mapped.
                if (!arr.GetType().GetElementType()!.IsValueType)
                    for (var i = 0; i < copy.Length; i++)
                    {
                        var e = copy.GetValue(i);
                        if (e != null && !e.GetType().IsValueType) copy.SetValue(MapValue(e, map), i);
                    }
                return copy;
            }
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
            {
                var copy = (IList)Activator.CreateInstance(value.GetType(), list.Count)!;
                foreach (var e in list) copy.Add(e == null || e.GetType().IsValueType ? e : MapValue(e, map));
                return copy;
            }
        }
        return value;
    }

    private static Delegate? MapDelegate(Delegate d, Dictionary<object, object> map)
    {
        var parts = d.GetInvocationList();
        var changed = false;
        var result = new Delegate?[parts.Length];
        for (var i = 0; i < parts.Length; i++)
        {
            var p = parts[i];
            if (p.Target != null && map.TryGetValue(p.Target, out var target))
            {
                result[i] = Delegate.CreateDelegate(p.GetType(), target, p.Method);
                changed = true;
            }
            else
            {
                result[i] = p;
            }
        }
        return changed ? Delegate.Combine(result) : d;
    }

    private static FieldInfo[] Fields(Type t) => FieldCache.GetOrAdd(t, static type =>
    {
        var list = new List<FieldInfo>();
        for (var x = type; x != null && x != typeof(Behaviour); x = x.BaseType)
            foreach (var f in x.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.FieldType.IsValueType) continue;
                list.Add(f);
            }
        return list.ToArray();
    });
}

/// <summary>A value a component holds that knows how to copy itself for a copy of its object.</summary>
public interface IDeepCopy
{
    /// <summary>Returns a copy; <paramref name="map"/> maps references into the copied object tree.</summary>
    object DeepCopy(Func<object, object> map);
}

/// <summary>Marks a reference field that a copy must not take over: it starts out null in the copy (engine handles, caches).</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NotCopiedAttribute : Attribute
{
}
