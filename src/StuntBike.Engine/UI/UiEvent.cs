using StuntBike.Engine.Core;

namespace StuntBike.Engine.UI;

/// <summary>
/// A list of listeners a control calls in the order they were added. A listener that throws is logged
/// and the ones after it still run. Copies of an object get their own list, with listeners on components
/// of the copied tree pointing into the copy.
/// </summary>
public sealed class UiEvent : IDeepCopy
{
    private readonly List<Action> _listeners = new();

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action listener) => _listeners.Add(listener);

    public void RemoveListener(Action listener) => _listeners.Remove(listener);

    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke(object? context = null)
    {
        // Listeners may change the list: run the ones present when the event fired.
        var n = _listeners.Count;
        for (var i = 0; i < n && i < _listeners.Count; i++)
        {
            try { _listeners[i](); }
            catch (Exception e) { LogFailure(e, context); }
        }
    }

    internal static void LogFailure(Exception e, object? context)
    {
        var world = context is Behaviour b && Behaviour.IsAlive(b) ? b.World : World.Current;
        world?.Log.Exception(e, context ?? "ui");
    }

    public object DeepCopy(Func<object, object> map)
    {
        var copy = new UiEvent();
        foreach (var l in _listeners) copy._listeners.Add((Action)map(l));
        return copy;
    }
}
