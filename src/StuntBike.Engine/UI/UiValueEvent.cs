/*
 * Keeps typed callbacks in a list and calls them in turn, passing what one throws to the log
 * helper of the valueless event so the rest still run.
 */
using StuntBike.Engine.Core;

namespace StuntBike.Engine.UI;

/// <summary>Listeners that receive a value (a slider's or a toggle's new value), called in order; see <see cref="UiEvent"/>.</summary>
public sealed class UiValueEvent<T> : IDeepCopy
{
    private readonly List<Action<T>> _listeners = new();

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action<T> listener) => _listeners.Add(listener);

    public void RemoveListener(Action<T> listener) => _listeners.Remove(listener);

    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke(T value, object? context = null)
    {
        var n = _listeners.Count;
        // The fixed n leaves listeners added during this call for the next one; the live count
        // ends the loop early when listeners remove entries.
        for (var i = 0; i < n && i < _listeners.Count; i++)
        {
            try { _listeners[i](value); }
            catch (Exception e) { UiEvent.LogFailure(e, context); }
        }
    }

    public object DeepCopy(Func<object, object> map)
    {
        var copy = new UiValueEvent<T>();
        // The map must return a delegate of this same type, or the cast throws.
        foreach (var l in _listeners) copy._listeners.Add((Action<T>)map(l));
        return copy;
    }
}
