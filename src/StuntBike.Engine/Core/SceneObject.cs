using System.Numerics;

namespace StuntBike.Engine.Core;

/// <summary>
/// A thing in a scene: a name, a tag, an active flag, a transform and a list of components. Objects form
/// a hierarchy through their transforms; an object is active in the hierarchy only when it and all its
/// parents are active.
/// </summary>
public sealed class SceneObject
{
    public const string Untagged = "Untagged";

    private readonly List<Behaviour> _components = new();
    private bool _activeSelf = true;
    private bool _activeInHierarchy;

    /// <summary>Creates an object in the world's current scene, at the root.</summary>
    public SceneObject(World world, string name = "Object")
        : this(world, name, template: false)
    {
    }

    internal SceneObject(World world, string name, bool template)
    {
        World = world;
        Name = name;
        IsTemplate = template;
        Transform = new Transform(this);
        if (!template)
        {
            _activeInHierarchy = true;
            world.RegisterObject(this);
        }
    }

    public World World { get; }

    public string Name { get; set; }

    public string Tag { get; set; } = Untagged;

    public int Layer { get; set; }

    public Transform Transform { get; }

    /// <summary>True for template objects: they are never ticked and are only there to be copied.</summary>
    public bool IsTemplate { get; }

    public bool IsDestroyed { get; internal set; }

    /// <summary>Rises with each object the world registers: the order of <see cref="World.Objects"/> (0 for templates).</summary>
    internal long Serial { get; set; }

    /// <summary>Kept when the scene changes.</summary>
    public bool KeptAcrossScenes { get; internal set; }

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy => _activeInHierarchy && !IsDestroyed;

    public IReadOnlyList<Behaviour> Components => _components;

    /// <summary>True when the object exists: not null and not destroyed.</summary>
    public static bool IsAlive(SceneObject? obj) => obj != null && !obj.IsDestroyed;

    public bool CompareTag(string tag) => Tag == tag;

    public T AddComponent<T>() where T : Behaviour, new()
    {
        var c = new T();
        Attach(c);
        return c;
    }

    public Behaviour AddComponent(Type type)
    {
        if (!typeof(Behaviour).IsAssignableFrom(type)) throw new ArgumentException($"{type} is not a component.");
        var c = (Behaviour)Activator.CreateInstance(type)!;
        Attach(c);
        return c;
    }

    internal void Attach(Behaviour c)
    {
        if (IsDestroyed) throw new InvalidOperationException($"'{Name}' was destroyed.");
        c.Bind(this);
        _components.Add(c);
        if (!IsTemplate) World.RegisterBehaviour(c);
    }

    internal void AttachCopy(Behaviour c)
    {
        c.Bind(this);
        _components.Add(c);
    }

    internal void DetachComponent(Behaviour c) => _components.Remove(c);

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        var c = GetComponent<T>();
        component = c!;
        return c != null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) results.Add(t);
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list;
    }

    /// <summary>The first component of a type on this object or its descendants (depth first).</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy && !IsTemplate) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in Transform.Children)
        {
            if (!includeInactive && !child.Object.ActiveSelf) continue;
            var found = child.Object.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var c = t.Object.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    private void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !_activeSelf) return;
        GetComponents(list);
        foreach (var child in Transform.Children) child.Object.CollectInChildren(list, includeInactive);
    }

    /// <summary>
    /// Shows or hides the object. Deactivating calls disabled on its components and its children's and
    /// stops their timed routines; activating calls created (the first time) and enabled.
    /// </summary>
    public void SetActive(bool active)
    {
        if (IsDestroyed || _activeSelf == active) return;
        _activeSelf = active;
        if (IsTemplate) return;
        var parentActive = Transform.Parent == null || Transform.Parent.Object._activeInHierarchy;
        UpdateHierarchyActive(parentActive && active);
    }

    /// <summary>Makes this object (its root, if it has a parent) survive scene changes.</summary>
    public void KeepAcrossScenes()
    {
        var root = Transform.Root.Object;
        root.KeptAcrossScenes = true;
    }

    /// <summary>Creates a child object under this one with a local pose.</summary>
    public SceneObject CreateChild(string name, Vector3? localPosition = null, Quaternion? localRotation = null)
    {
        var child = IsTemplate ? new SceneObject(World, name, template: true) : new SceneObject(World, name);
        child.Transform.SetParent(Transform, keepWorldPose: false);
        if (localPosition.HasValue || localRotation.HasValue) child.Transform.SetLocalPose(localPosition ?? Vector3.Zero, localRotation ?? Quaternion.Identity);
        return child;
    }

    internal void OnParentChanged()
    {
        if (IsTemplate || IsDestroyed) return;
        var parent = Transform.Parent;
        var parentActive = parent == null || parent.Object._activeInHierarchy;
        UpdateHierarchyActive(parentActive && _activeSelf);
    }

    private void UpdateHierarchyActive(bool nowActive)
    {
        if (nowActive == _activeInHierarchy) return;
        _activeInHierarchy = nowActive;
        if (nowActive)
        {
            // The list may change while callbacks run: an index loop, not an enumerator.
            for (var i = 0; i < _components.Count; i++) World.ActivateBehaviour(_components[i]);
        }
        else
        {
            for (var i = 0; i < _components.Count; i++) World.DeactivateBehaviour(_components[i]);
        }
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i].Object;
            child.UpdateHierarchyActive(nowActive && child._activeSelf);
        }
    }

    internal void SetActiveSelfRaw(bool active) => _activeSelf = active;

    internal void SetActiveInHierarchyRaw(bool active) => _activeInHierarchy = active;

    public override string ToString() => IsDestroyed ? $"{Name} (destroyed)" : Name;
}
