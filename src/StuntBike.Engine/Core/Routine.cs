/*
 * Runs iterator methods as routines owned by a component, and defines wait objects they can yield.
 * Tick tests the current wait and, once it is over, calls Step, which advances the innermost
 * enumerator on the stack until one yields something to wait for. The routine is done when the
 * stack runs empty, a body throws or Stop is called.
 */
using System.Collections;

namespace StuntBike.Engine.Core;

/// <summary>Waits the given number of seconds of game time (stands still at time scale 0).</summary>
public sealed class WaitSeconds
{
    public WaitSeconds(float seconds) => Seconds = seconds;

    public float Seconds { get; }
}

/// <summary>Waits the given number of real seconds, whatever the time scale.</summary>
public sealed class WaitRealSeconds
{
    public WaitRealSeconds(float seconds) => Seconds = seconds;

    public float Seconds { get; }
}

/// <summary>Waits until a condition holds; checked once per frame.</summary>
public sealed class WaitUntil
{
    public WaitUntil(Func<bool> condition) => Condition = condition;

    public Func<bool> Condition { get; }
}

/// <summary>A running timed routine of a component.</summary>
public sealed class Routine
{
    private readonly Stack<IEnumerator> _stack = new();
    private object? _wait;
    /// <summary>
    /// On the game clock for WaitSeconds, on the real clock for WaitRealSeconds; other waits ignore
    /// it.
    /// </summary>
    private double _resumeAt;

    internal Routine(Behaviour owner, IEnumerator body)
    {
        Owner = owner;
        _stack.Push(body);
    }

    public Behaviour Owner { get; }

    public bool IsDone { get; private set; }

    internal void Stop()
    {
        IsDone = true;
        _stack.Clear();
        _wait = null;
    }

    /// <summary>Resumes the routine if what it waits for has happened.</summary>
    internal void Tick(World world)
    {
        if (IsDone) return;
        switch (_wait)
        {
            case WaitSeconds:
                if (world.Time.Time < _resumeAt) return;
                break;
            case WaitRealSeconds:
                if (world.Time.UnscaledTime < _resumeAt) return;
                break;
            case WaitUntil until:
                if (!until.Condition()) return;
                break;
            case Routine other:
                if (!other.IsDone) return;
                break;
            case SceneLoadOperation op:
                if (!op.IsDone) return;
                break;
        }
        Step();
    }

    internal void Step()
    {
        _wait = null;
        while (!IsDone)
        {
            if (_stack.Count == 0)
            {
                IsDone = true;
                return;
            }
            var top = _stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                Owner.World.Log.Exception(e, Owner);
                Stop();
                return;
            }
            // Stop has emptied the stack by now, so the Pop below would throw.
            if (IsDone) return; // the routine stopped itself
            if (!moved)
            {
                // The enumerator that yielded this one resumes in the same call, so returning from
                // a nested body costs no frame.
                _stack.Pop();
                continue;
            }
            var y = top.Current;
            switch (y)
            {
                case null:
                    _wait = null;
                    return;
                case IEnumerator nested:
                    _stack.Push(nested);
                    continue;
                case WaitSeconds ws:
                    _wait = ws;
                    // Yielding a 2 second wait at game time 10 gives 12; the first Tick at or past
                    // 12 resumes.
                    _resumeAt = Owner.World.Time.Time + ws.Seconds;
                    return;
                case WaitRealSeconds wr:
                    _wait = wr;
                    _resumeAt = Owner.World.Time.UnscaledTime + wr.Seconds;
                    return;
                case WaitUntil wu:
                    // A condition that already holds lets the body run on without waiting for a
                    // Tick.
                    if (SafeCheck(wu)) continue;
                    _wait = wu;
                    return;
                default:
                    // Tick polls IsDone on a Routine or SceneLoadOperation; any other object
                    // matches no case there, so the next Tick resumes, as after null.
                    _wait = y;
                    return;
            }
        }
    }

    /// <summary>
    /// A throwing condition is logged and ends the routine; Step then returns on the false, and
    /// Tick skips the routine because IsDone is set.
    /// </summary>
    private bool SafeCheck(WaitUntil wu)
    {
        try
        {
            return wu.Condition();
        }
        catch (Exception e)
        {
            Owner.World.Log.Exception(e, Owner);
            Stop();
            return false;
        }
    }
}
