using System.Numerics;
using StuntBike.Engine.Input;

namespace StuntBike.Engine.Core;

/// <summary>
/// One running game: its objects and components, game time, the scene registry, the log and the services
/// that hosts and components share (input, physics, sound). Both hosts drive it with <see cref="Tick"/>,
/// one frame at a time.
/// <para>A frame runs: input; before-first-frame calls; 0..n physics steps (per-step calls, the world
/// step, contacts); frame calls; late engine hooks (UI animation, events); timed routines; scheduled calls;
/// after-frame calls; frame-end hooks (interpolation, the store's flush); destruction of what was destroyed; scene changes.</para>
/// </summary>
public sealed class World
{
    [ThreadStatic] private static World? _current;

    private readonly List<SceneObject> _objects = new();
    private readonly List<SceneObject> _templates = new();
    private readonly List<Behaviour> _behaviours = new();
    // The components whose class overrides each per-frame hook, in the order they joined.
    private readonly List<Behaviour> _stepCallers = new();
    private readonly List<Behaviour> _frameCallers = new();
    private readonly List<Behaviour> _lateCallers = new();
    private readonly List<Behaviour> _startQueue = new();
    private readonly List<Behaviour> _startBatch = new();
    private readonly List<Routine> _routines = new();
    private readonly List<ScheduledCall> _scheduled = new();
    private readonly List<(SceneObject Obj, double Due)> _delayedDestroy = new();
    private readonly List<SceneObject> _destroyQueue = new();
    private readonly List<Behaviour> _componentDestroyQueue = new();
    private readonly Dictionary<int, SceneDefinition> _scenesByIndex = new();
    private readonly Dictionary<string, SceneDefinition> _scenesByName = new(StringComparer.Ordinal);
    private readonly List<Action> _frameEndHooks = new();
    private readonly List<Action> _lateHooks = new();
    private SceneDefinition? _pendingScene;
    private SceneLoadOperation? _asyncLoad;
    private bool _objectsDirty;
    private bool _behavioursDirty;
    private long _objectSerial;

    public World(int? randomSeed = null)
    {
        Random = new GameRandom(randomSeed);
        Input = new InputState();
        _current = this;
    }

    /// <summary>The world that last ran a frame, a scene build or a copy on this thread (else the last created there).</summary>
    public static World? Current => _current;

    public GameTime Time { get; } = new();

    public Log Log { get; } = new();

    public GameRandom Random { get; }

    public InputState Input { get; }

    /// <summary>The software sound mixer every audio source plays through; the host pulls the mix from it.</summary>
    public StuntBike.Engine.Audio.AudioMixer Audio { get; } = new();

    /// <summary>The physics simulation, once something physical exists.</summary>
    public IPhysicsSimulation? Physics { get; set; }

    /// <summary>The services that hosts and layers attach to a world (saved state, UI, rendering settings...).</summary>
    public ServiceContainer Services { get; } = new();

    public int ActiveSceneIndex { get; private set; } = -1;

    public string ActiveSceneName { get; private set; } = "";

    /// <summary>Asked by the game to close (the host ends its loop).</summary>
    public bool QuitRequested { get; private set; }

    public IReadOnlyList<SceneObject> Objects => _objects;

    /// <summary>The service of type <typeparamref name="T"/>, made on first use (see <see cref="ServiceContainer.GetOrAdd{T}"/>).</summary>
    public T GetService<T>() where T : class, new() => Services.GetOrAdd<T>();

    public void Quit() => QuitRequested = true;

    /// <summary>Raised once when the host closes the game (the window's button or <see cref="Quit"/>).</summary>
    public event Action? ShuttingDown;

    /// <summary>Called by a host as it closes: lets layers write what they hold (the saved store).</summary>
    public void Shutdown()
    {
        var handlers = ShuttingDown;
        ShuttingDown = null;
        try
        {
            handlers?.Invoke();
        }
        catch (Exception e)
        {
            Log.Exception(e, "shutdown");
        }
    }

    // ---- scenes -----------------------------------------------------------------------------------

    public void RegisterScene(int buildIndex, string name, Action<World> build)
    {
        var def = new SceneDefinition(buildIndex, name, build);
        _scenesByIndex[buildIndex] = def;
        _scenesByName[name] = def;
    }

    public int SceneCount => _scenesByIndex.Count;

    /// <summary>Replaces the current scene at the end of this frame.</summary>
    public void LoadScene(int buildIndex)
    {
        if (_scenesByIndex.TryGetValue(buildIndex, out var def)) _pendingScene = def;
        else Log.Error($"Scene with build index {buildIndex} does not exist.");
    }

    public void LoadScene(string name)
    {
        if (_scenesByName.TryGetValue(name, out var def)) _pendingScene = def;
        else Log.Error($"Scene '{name}' does not exist.");
    }

    /// <summary>Loads a scene over the next frames; see <see cref="SceneLoadOperation"/>.</summary>
    public SceneLoadOperation? LoadSceneAsync(string name)
    {
        if (!_scenesByName.TryGetValue(name, out var def))
        {
            Log.Error($"Scene '{name}' does not exist.");
            return null;
        }
        _asyncLoad = new SceneLoadOperation(def);
        return _asyncLoad;
    }

    public SceneLoadOperation? LoadSceneAsync(int buildIndex) =>
        _scenesByIndex.TryGetValue(buildIndex, out var def) ? LoadSceneAsync(def.Name) : null;

    /// <summary>Builds a scene now, replacing the current one (hosts use it for the first scene).</summary>
    public void StartScene(int buildIndex)
    {
        if (!_scenesByIndex.TryGetValue(buildIndex, out var def))
        {
            Log.Error($"Scene with build index {buildIndex} does not exist.");
            return;
        }
        SwitchScene(def);
    }

    private void SwitchScene(SceneDefinition def)
    {
        _current = this;
        // Everything not kept goes: disabled, then destroyed, before the new scene is built.
        for (var i = 0; i < _objects.Count; i++)
        {
            var o = _objects[i];
            if (o.IsDestroyed || o.Transform.Root.Object.KeptAcrossScenes) continue;
            if (o.Transform.Parent == null) MarkDestroyed(o);
        }
        foreach (var t in _templates) t.IsDestroyed = true;
        _templates.Clear();
        FinishDestruction();
        _routines.RemoveAll(static r => r.IsDone || r.Owner.IsDestroyed);
        _scheduled.RemoveAll(static s => s.Cancelled || s.Owner.IsDestroyed);
        ActiveSceneIndex = def.BuildIndex;
        ActiveSceneName = def.Name;
        SceneChanging?.Invoke(def.Name);
        try
        {
            def.Build(this);
        }
        catch (Exception e)
        {
            Log.Exception(e, def.Name);
        }
        SceneLoaded?.Invoke(def.Name);
    }

    /// <summary>Raised before a new scene is built (old objects are gone).</summary>
    public event Action<string>? SceneChanging;

    /// <summary>Raised after a new scene was built.</summary>
    public event Action<string>? SceneLoaded;

    // ---- objects ------------------------------------------------------------------------------------

    /// <summary>Creates a template: an object that is never ticked and only serves to be copied.</summary>
    public SceneObject CreateTemplate(string name)
    {
        var t = new SceneObject(this, name, template: true);
        _templates.Add(t);
        return t;
    }

    public SceneObject Instantiate(SceneObject original, Transform? parent = null)
    {
        _current = this;
        return ObjectCopier.Copy(this, original, parent);
    }

    public SceneObject Instantiate(SceneObject original, Vector3 position, Quaternion rotation)
    {
        if (!original.IsTemplate)
        {
            var placed = Instantiate(original);
            placed.Transform.SetPose(position, rotation);
            return placed;
        }
        // A template's copy is made switched off and given its pose before it is switched on, so its
        // components' created and enabled already see where it stands.
        var wasActive = original.ActiveSelf;
        original.SetActiveSelfRaw(false);
        SceneObject copy;
        try
        {
            copy = Instantiate(original);
        }
        finally
        {
            original.SetActiveSelfRaw(wasActive);
        }
        copy.Transform.SetPose(position, rotation);
        if (wasActive) copy.SetActive(true);
        return copy;
    }

    /// <summary>Destroys an object (and its children) at the end of this frame, or after a delay in game seconds.</summary>
    public void Destroy(SceneObject? obj, float delay = 0f)
    {
        if (obj == null || obj.IsDestroyed) return;
        if (delay > 0f) _delayedDestroy.Add((obj, Time.Time + delay));
        else if (!_destroyQueue.Contains(obj)) _destroyQueue.Add(obj);
    }

    /// <summary>Destroys one component at the end of this frame.</summary>
    public void Destroy(Behaviour? component)
    {
        if (component == null || component.IsDestroyed) return;
        _componentDestroyQueue.Add(component);
    }

    public SceneObject? Find(string name)
    {
        foreach (var o in _objects)
            if (!o.IsDestroyed && o.ActiveInHierarchy && o.Name == name) return o;
        return null;
    }

    /// <summary>Finds an object by name whether active or not.</summary>
    public SceneObject? FindIncludingInactive(string name)
    {
        foreach (var o in _objects)
            if (!o.IsDestroyed && o.Name == name) return o;
        return null;
    }

    public SceneObject? FindWithTag(string tag)
    {
        foreach (var o in _objects)
            if (!o.IsDestroyed && o.ActiveInHierarchy && o.Tag == tag) return o;
        return null;
    }

    public List<SceneObject> FindAllWithTag(string tag)
    {
        var list = new List<SceneObject>();
        foreach (var o in _objects)
            if (!o.IsDestroyed && o.ActiveInHierarchy && o.Tag == tag) list.Add(o);
        return list;
    }

    /// <summary>The first component of a type on an active object.</summary>
    public T? FindFirst<T>() where T : class
    {
        foreach (var b in _behaviours)
            if (b is T t && !b.IsDestroyed && b.Object.ActiveInHierarchy) return t;
        return null;
    }

    /// <summary>All components of a type, on active objects only unless asked otherwise.</summary>
    public List<T> FindAll<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var b in _behaviours)
            if (b is T t && !b.IsDestroyed && (includeInactive || b.Object.ActiveInHierarchy)) list.Add(t);
        return list;
    }

    /// <summary>Runs after every frame's after-frame calls; for engine layers (interpolation, flushing).</summary>
    public void AddFrameEndHook(Action hook) => _frameEndHooks.Add(hook);

    /// <summary>Runs after the frame calls and before routines (engine layers: UI animation, events).</summary>
    public void AddLateHook(Action hook) => _lateHooks.Add(hook);

    // ---- the frame ----------------------------------------------------------------------------------

    /// <summary>Runs one frame of <paramref name="realDeltaTime"/> real seconds.</summary>
    public void Tick(float realDeltaTime)
    {
        _current = this;
        TickInner(realDeltaTime);
    }

    private void TickInner(float realDeltaTime)
    {
        var t = Time;
        if (!float.IsFinite(realDeltaTime) || realDeltaTime < 0) realDeltaTime = 0;
        var unscaled = Math.Min(realDeltaTime, t.MaxFrameTime);
        var scaled = unscaled * t.TimeScale;
        t.FrameCount++;
        t.UnscaledDeltaTime = unscaled;
        t.FrameDeltaTime = scaled;
        t.DeltaTime = scaled;
        t.UnscaledTime += unscaled;

        Input.BeginFrame(unscaled);

        RunStarts();

        // Physics steps from scaled time.
        t.Accumulator += scaled;
        var steps = 0;
        while (t.Accumulator >= GameTime.FixedStep - 1e-7 && steps < t.MaxStepsPerFrame)
        {
            t.Accumulator -= GameTime.FixedStep;
            if (t.Accumulator < 0) t.Accumulator = 0;
            steps++;
            t.InPhysicsStep = true;
            t.DeltaTime = GameTime.FixedStep;
            t.FixedTime += GameTime.FixedStep;
            t.FixedStepCount++;
            CallHook(HookMask.Step);
            if (Physics != null)
            {
                try { Physics.Step(GameTime.FixedStep); }
                catch (Exception e) { Log.Exception(e, "physics"); }
            }
            t.InPhysicsStep = false;
        }
        if (steps == t.MaxStepsPerFrame && t.Accumulator > GameTime.FixedStep) t.Accumulator = GameTime.FixedStep * 0.5;
        t.StepFraction = (float)Math.Clamp(t.Accumulator / GameTime.FixedStep, 0, 1);
        t.DeltaTime = scaled;
        t.Time += scaled;

        CallHook(HookMask.Frame);

        RunEngineHooks(_lateHooks);

        RunRoutines();
        RunScheduled();
        CallHook(HookMask.Late);

        RunEngineHooks(_frameEndHooks);

        // Delayed destruction, in game time.
        for (var i = _delayedDestroy.Count - 1; i >= 0; i--)
        {
            var (obj, due) = _delayedDestroy[i];
            if (obj.IsDestroyed) _delayedDestroy.RemoveAt(i);
            else if (t.Time >= due)
            {
                _delayedDestroy.RemoveAt(i);
                if (!_destroyQueue.Contains(obj)) _destroyQueue.Add(obj);
            }
        }
        if (_destroyQueue.Count > 0 || _componentDestroyQueue.Count > 0)
        {
            for (var i = 0; i < _destroyQueue.Count; i++) MarkDestroyed(_destroyQueue[i]);
            _destroyQueue.Clear();
            for (var i = 0; i < _componentDestroyQueue.Count; i++) MarkComponentDestroyed(_componentDestroyQueue[i]);
            _componentDestroyQueue.Clear();
            FinishDestruction();
        }

        // Scene changes.
        if (_asyncLoad != null)
        {
            var op = _asyncLoad;
            if (op.Progress < 0.9f) op.Progress = Math.Min(0.9f, op.Progress + op.ProgressPerFrame);
            else if (op.AllowActivation && _pendingScene == null)
            {
                _asyncLoad = null;
                op.Progress = 1f;
                SwitchScene(op.Scene);
                op.IsDone = true;
            }
        }
        if (_pendingScene != null)
        {
            var def = _pendingScene;
            _pendingScene = null;
            _asyncLoad = null;
            SwitchScene(def);
        }
    }

    /// <summary>Calls one per-frame hook on every live, started component that overrides it.</summary>
    private void CallHook(int hook)
    {
        var callers = hook switch
        {
            HookMask.Step => _stepCallers,
            HookMask.Frame => _frameCallers,
            _ => _lateCallers,
        };
        // Components added by these calls wait for the next frame: the count is taken now.
        var n = callers.Count;
        for (var i = 0; i < n; i++)
        {
            var b = callers[i];
            if (!b.Live || !b.Started) continue;
            try
            {
                switch (hook)
                {
                    case HookMask.Step: b.OnPhysicsStep(); break;
                    case HookMask.Frame: b.OnFrame(); break;
                    default: b.OnLateFrame(); break;
                }
            }
            catch (Exception e)
            {
                Log.Exception(e, b);
            }
        }
    }

    private void RunEngineHooks(List<Action> hooks)
    {
        for (var i = 0; i < hooks.Count; i++)
        {
            try { hooks[i](); }
            catch (Exception e) { Log.Exception(e, "engine"); }
        }
    }

    private void RunStarts()
    {
        if (_startQueue.Count == 0) return;
        _startBatch.Clear();
        _startBatch.AddRange(_startQueue);
        _startQueue.Clear();
        foreach (var b in _startBatch)
        {
            b.QueuedForStart = false;
            if (b.Started || !b.Live || b.IsDestroyed) continue;
            b.Started = true;
            try { b.OnFirstFrame(); }
            catch (Exception e) { Log.Exception(e, b); }
        }
        _startBatch.Clear();
    }

    private void RunRoutines()
    {
        var n = _routines.Count;
        var anyDone = false;
        for (var i = 0; i < n; i++)
        {
            var r = _routines[i];
            if (r.IsDone)
            {
                anyDone = true;
                continue;
            }
            try { r.Tick(this); }
            catch (Exception e)
            {
                Log.Exception(e, r.Owner);
                r.Stop();
            }
            if (r.IsDone) anyDone = true;
        }
        if (anyDone)
        {
            foreach (var r in _routines)
                if (r.IsDone) r.Owner.RoutineList?.Remove(r);
            _routines.RemoveAll(static r => r.IsDone);
        }
    }

    private void RunScheduled()
    {
        var n = _scheduled.Count;
        var anyDone = false;
        var now = Time.Time;
        var frame = Time.FrameCount;
        for (var i = 0; i < n; i++)
        {
            var s = _scheduled[i];
            if (s.Cancelled || s.Owner.IsDestroyed)
            {
                anyDone = true;
                continue;
            }
            if (now < s.Due - 1e-9 || s.LastFrame == frame) continue;
            s.LastFrame = frame;
            if (s.Period > 0f)
            {
                s.Due += s.Period;
                // A period shorter than the frame runs once per frame: the next call is due no earlier
                // than one period after now, so a frozen clock never fires it again.
                if (s.Due <= now) s.Due = now + s.Period;
            }
            else
            {
                s.Cancelled = true;
                anyDone = true;
            }
            try { s.Action(); }
            catch (Exception e) { Log.Exception(e, s.Owner); }
        }
        if (anyDone) _scheduled.RemoveAll(static s => s.Cancelled || s.Owner.IsDestroyed);
    }

    // ---- bookkeeping used by objects and components ----------------------------------------------

    internal void RegisterObject(SceneObject o)
    {
        o.Serial = ++_objectSerial;
        _objects.Add(o);
    }

    internal void RegisterBehaviour(Behaviour b)
    {
        AddBehaviour(b);
        if (b.Object.ActiveInHierarchy) ActivateBehaviour(b);
    }

    internal void RegisterBehaviourSilently(Behaviour b) => AddBehaviour(b);

    private void AddBehaviour(Behaviour b)
    {
        _behaviours.Add(b);
        if ((b.Hooks & HookMask.Step) != 0) _stepCallers.Add(b);
        if ((b.Hooks & HookMask.Frame) != 0) _frameCallers.Add(b);
        if ((b.Hooks & HookMask.Late) != 0) _lateCallers.Add(b);
    }

    private void CompactBehaviours()
    {
        _behaviours.RemoveAll(static b => b.IsDestroyed);
        _stepCallers.RemoveAll(static b => b.IsDestroyed);
        _frameCallers.RemoveAll(static b => b.IsDestroyed);
        _lateCallers.RemoveAll(static b => b.IsDestroyed);
        _behavioursDirty = false;
    }

    internal void ActivateBehaviour(Behaviour b)
    {
        if (b.IsDestroyed || !b.Object.ActiveInHierarchy) return;
        if (!b.Created)
        {
            b.Created = true;
            try { b.OnCreated(); }
            catch (Exception e) { Log.Exception(e, b); }
            if (b.IsDestroyed || !b.Object.ActiveInHierarchy) return;
        }
        if (!b.Enabled || b.Live) return;
        b.Live = true;
        try { b.OnEnabled(); }
        catch (Exception e) { Log.Exception(e, b); }
        if (!b.Started && !b.QueuedForStart)
        {
            b.QueuedForStart = true;
            _startQueue.Add(b);
        }
    }

    /// <summary>The object went inactive: disabled is called and the component's timed routines stop.</summary>
    internal void DeactivateBehaviour(Behaviour b)
    {
        b.StopAllRoutines();
        if (!b.Live) return;
        b.Live = false;
        try { b.OnDisabled(); }
        catch (Exception e) { Log.Exception(e, b); }
    }

    /// <summary>The component was switched off (its object may stay active): disabled is called.</summary>
    internal void DisableBehaviour(Behaviour b)
    {
        if (!b.Live) return;
        b.Live = false;
        try { b.OnDisabled(); }
        catch (Exception e) { Log.Exception(e, b); }
    }

    internal void AddRoutine(Routine r) => _routines.Add(r);

    internal void AddScheduled(ScheduledCall s) => _scheduled.Add(s);

    internal void CancelScheduled(Behaviour owner, string? name)
    {
        foreach (var s in _scheduled)
            if (s.Owner == owner && (name == null || s.Name == name)) s.Cancelled = true;
    }

    internal bool IsScheduled(Behaviour owner, string name)
    {
        foreach (var s in _scheduled)
            if (s.Owner == owner && !s.Cancelled && s.Name == name) return true;
        return false;
    }

    private readonly List<Behaviour> _dying = new();

    private void MarkDestroyed(SceneObject o)
    {
        if (o.IsDestroyed) return;
        // The children go with their parent, and before it: walk the tree down first.
        var children = o.Transform.Children;
        for (var i = 0; i < children.Count; i++) MarkDestroyed(children[i].Object);
        foreach (var c in o.Components) MarkComponentDestroyed(c);
        o.IsDestroyed = true;
        _objectsDirty = true;
    }

    private void MarkComponentDestroyed(Behaviour c)
    {
        if (c.IsDestroyed || _dying.Contains(c)) return;
        c.StopAllRoutines();
        if (c.Live)
        {
            c.Live = false;
            try { c.OnDisabled(); }
            catch (Exception e) { Log.Exception(e, c); }
        }
        _dying.Add(c);
    }

    private void FinishDestruction()
    {
        foreach (var c in _dying)
        {
            if (c.Created)
            {
                try { c.OnDestroyed(); }
                catch (Exception e) { Log.Exception(e, c); }
            }
            c.IsDestroyed = true;
            CancelScheduled(c, null);
            if (!c.Object.IsDestroyed) c.Object.DetachComponent(c);
        }
        if (_dying.Count > 0) _behavioursDirty = true;
        _dying.Clear();
        // Destroyed roots leave their parent's child list.
        foreach (var o in _objects)
        {
            if (!o.IsDestroyed) continue;
            var p = o.Transform.Parent;
            if (p != null && !p.Object.IsDestroyed) p.RemoveChild(o.Transform);
        }
        if (_objectsDirty)
        {
            _objects.RemoveAll(static o => o.IsDestroyed);
            _objectsDirty = false;
        }
        if (_behavioursDirty) CompactBehaviours();
    }
}

/// <summary>The rigid-body simulation the world steps inside its fixed step.</summary>
public interface IPhysicsSimulation
{
    /// <summary>Advances the simulation by one step and raises the contacts it found.</summary>
    void Step(float dt);
}
