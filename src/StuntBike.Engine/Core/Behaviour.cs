using System.Collections;
using System.Numerics;

namespace StuntBike.Engine.Core;

/// <summary>
/// A component: game logic attached to a scene object. The engine calls its hooks in this order:
/// <list type="number">
/// <item><see cref="OnCreated"/> once, when the object is first active (at once for an active object);</item>
/// <item><see cref="OnEnabled"/> whenever it becomes active and enabled;</item>
/// <item><see cref="OnFirstFrame"/> once, at the start of the first frame in which it is active and enabled;</item>
/// <item><see cref="OnPhysicsStep"/> in every physics step (0..n per frame, before the world steps);</item>
/// <item><see cref="OnFrame"/> every frame; then timed routines resume and scheduled calls run;</item>
/// <item><see cref="OnLateFrame"/> after every frame's updates;</item>
/// <item><see cref="OnDisabled"/> when it is disabled, its object deactivated, or before it is destroyed;</item>
/// <item><see cref="OnDestroyed"/> once, at the end of the frame in which it was destroyed.</item>
/// </list>
/// Contact hooks run after the physics step that found the contact. An exception thrown by any hook is
/// logged with the component as context and the frame goes on.
/// </summary>
public abstract class Behaviour
{
    private SceneObject? _object;
    private bool _enabled = true;
    internal List<Routine>? RoutineList;

    /// <summary>OnCreated has run.</summary>
    internal bool Created;

    /// <summary>OnFirstFrame has run.</summary>
    internal bool Started;

    /// <summary>OnEnabled has run and OnDisabled has not run since.</summary>
    internal bool Live;

    internal bool QueuedForStart;

    /// <summary>Which per-frame hooks this component's class overrides (the frame loop skips the rest).</summary>
    internal readonly HookMask Hooks;

    protected Behaviour() => Hooks = HookMask.Of(GetType());

    public SceneObject Object => _object ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an object.");

    public Transform Transform => Object.Transform;

    public World World => Object.World;

    public GameTime Time => Object.World.Time;

    public string Name => Object.Name;

    public string Tag => Object.Tag;

    public bool IsDestroyed { get; internal set; }

    /// <summary>Enabled components get frame and step calls while their object is active.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (_object == null || _object.IsTemplate || IsDestroyed) return;
            if (value) _object.World.ActivateBehaviour(this);
            else _object.World.DisableBehaviour(this);
        }
    }

    public bool IsActiveAndEnabled => _enabled && _object != null && _object.ActiveInHierarchy && !IsDestroyed;

    protected internal virtual void OnCreated() { }

    protected internal virtual void OnEnabled() { }

    protected internal virtual void OnFirstFrame() { }

    protected internal virtual void OnPhysicsStep() { }

    protected internal virtual void OnFrame() { }

    protected internal virtual void OnLateFrame() { }

    protected internal virtual void OnDisabled() { }

    protected internal virtual void OnDestroyed() { }

    /// <summary>Another object's collider entered a trigger volume of this object, or this object entered one.</summary>
    protected internal virtual void OnTriggerEntered(SceneObject other) { }

    protected internal virtual void OnTriggerExited(SceneObject other) { }

    /// <summary>A solid collider of this object started touching another.</summary>
    protected internal virtual void OnCollisionEntered(Collision collision) { }

    // ---- timed routines -------------------------------------------------------------------------

    /// <summary>
    /// Starts a timed routine: it runs at once up to its first yield, then resumes each frame after
    /// the frame updates. Yield null for the next frame, a <see cref="WaitSeconds"/> for game seconds,
    /// a <see cref="WaitUntil"/>, another routine or enumerator to wait for it. Routines stop when the
    /// object is deactivated or destroyed.
    /// </summary>
    public Routine? StartRoutine(IEnumerator routine)
    {
        if (!Object.ActiveInHierarchy || IsDestroyed)
        {
            World.Log.Warning($"Routine not started: '{Object.Name}' is inactive.", this);
            return null;
        }
        var r = new Routine(this, routine);
        (RoutineList ??= new List<Routine>()).Add(r);
        World.AddRoutine(r);
        r.Step();
        return r;
    }

    public void StopRoutine(Routine? routine)
    {
        if (routine == null || routine.Owner != this) return;
        routine.Stop();
    }

    public void StopAllRoutines()
    {
        if (RoutineList == null) return;
        foreach (var r in RoutineList) r.Stop();
        RoutineList.Clear();
    }

    // ---- scheduled calls ------------------------------------------------------------------------

    /// <summary>Calls an action once after <paramref name="delay"/> game seconds.</summary>
    public void Schedule(Action action, float delay, string? name = null) =>
        World.AddScheduled(new ScheduledCall(this, action, name ?? action.Method.Name, World.Time.Time + Math.Max(0f, delay), 0f));

    /// <summary>
    /// Calls an action every <paramref name="period"/> game seconds, first after <paramref name="delay"/>;
    /// at most once per frame however short the period. Keeps running while the object is inactive.
    /// </summary>
    public void ScheduleRepeating(Action action, float delay, float period, string? name = null)
    {
        if (!(period > 0f))
        {
            World.Log.Warning($"Repeating call '{name ?? action.Method.Name}' refused: period {period} is not positive.", this);
            return;
        }
        World.AddScheduled(new ScheduledCall(this, action, name ?? action.Method.Name, World.Time.Time + Math.Max(0f, delay), period));
    }

    public void CancelScheduled(string name) => World.CancelScheduled(this, name);

    public void CancelAllScheduled() => World.CancelScheduled(this, null);

    public bool IsScheduled(string name) => World.IsScheduled(this, name);

    // ---- conveniences -------------------------------------------------------------------------

    public T? GetComponent<T>() where T : class => Object.GetComponent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => Object.GetComponentInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>() where T : class => Object.GetComponentInParent<T>();

    public T? FindFirst<T>() where T : class => World.FindFirst<T>();

    public SceneObject Instantiate(SceneObject template) => World.Instantiate(template);

    public SceneObject Instantiate(SceneObject template, Vector3 position, Quaternion rotation) => World.Instantiate(template, position, rotation);

    public void Destroy(SceneObject? obj, float delay = 0f) => World.Destroy(obj, delay);

    /// <summary>True when the component exists: not null, attached and not destroyed.</summary>
    public static bool IsAlive(Behaviour? c) => c != null && c._object != null && !c.IsDestroyed && !c._object.IsDestroyed;

    internal void Bind(SceneObject owner) => _object = owner;

    internal void SetEnabledRaw(bool enabled) => _enabled = enabled;

    internal Behaviour CloneForCopy()
    {
        var copy = (Behaviour)MemberwiseClone();
        copy._object = null;
        copy.RoutineList = null;
        copy.Created = false;
        copy.Started = false;
        copy.Live = false;
        copy.QueuedForStart = false;
        copy.IsDestroyed = false;
        return copy;
    }

    public override string ToString() => _object == null ? GetType().Name : $"{_object.Name} ({GetType().Name})";
}
