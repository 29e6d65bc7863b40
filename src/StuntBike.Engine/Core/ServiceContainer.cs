using System.Diagnostics.CodeAnalysis;

namespace StuntBike.Engine.Core;

/// <summary>
/// The services of a world, one object per type: what hosts, layers and components share (the saved
/// state, the UI canvas, render settings...). A service is added under a type it is an instance of and
/// got back by that type; a missing one is a clear error naming the type.
/// </summary>
public sealed class ServiceContainer
{
    private readonly Dictionary<Type, object> _services = new();

    /// <summary>Adds <paramref name="service"/> under <typeparamref name="T"/>; an error when that type has one already.</summary>
    public T Add<T>(T service) where T : class
    {
        Add(typeof(T), service);
        return service;
    }

    /// <summary>Adds <paramref name="service"/> under <paramref name="type"/>, which it must be an instance of.</summary>
    public void Add(Type type, object service)
    {
        ArgumentNullException.ThrowIfNull(type);
        ArgumentNullException.ThrowIfNull(service);
        if (!type.IsInstanceOfType(service))
            throw new ArgumentException($"A {service.GetType().Name} cannot be a {type.Name} service.", nameof(service));
        if (!_services.TryAdd(type, service))
            throw new InvalidOperationException($"The world has a {type.Name} service already.");
    }

    /// <summary>The service of type <typeparamref name="T"/>; an error naming the type when there is none.</summary>
    public T Get<T>() where T : class =>
        _services.TryGetValue(typeof(T), out var s)
            ? (T)s
            : throw new InvalidOperationException($"The world has no {typeof(T).Name} service: add one with Services.Add before it is used.");

    public bool TryGet<T>([NotNullWhen(true)] out T? service) where T : class
    {
        if (_services.TryGetValue(typeof(T), out var s))
        {
            service = (T)s;
            return true;
        }
        service = null;
        return false;
    }

    public bool Contains<T>() where T : class => _services.ContainsKey(typeof(T));

    /// <summary>The service of type <typeparamref name="T"/>, made and added on first use.</summary>
    public T GetOrAdd<T>() where T : class, new()
    {
        if (_services.TryGetValue(typeof(T), out var s)) return (T)s;
        var created = new T();
        _services.Add(typeof(T), created);
        return created;
    }
}
