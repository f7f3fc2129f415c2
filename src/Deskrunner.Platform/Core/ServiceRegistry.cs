using System.Runtime.CompilerServices;

namespace Deskrunner.Platform.Core;

/// <summary>
/// Things kept by their type, one of each: the engine's services (the store, the advertising, the input, ...) and a
/// scene's systems. Finding one takes the same short time however many there are and allocates nothing, so frame
/// updates may look them up as often as they like.
/// </summary>
public sealed class ServiceRegistry
{
    private object?[] _byType = new object?[16];

    /// <summary>Keeps <paramref name="item"/> as the one <typeparamref name="T"/>; a second one of the same type is refused.</summary>
    public void Add<T>(T item) where T : class => Put(TypeSlot<T>.Index, typeof(T), item);

    /// <summary>Keeps <paramref name="item"/> under its own type.</summary>
    internal void AddByOwnType(object item) => Put(TypeSlots.Of(item.GetType()), item.GetType(), item);

    /// <summary>The <typeparamref name="T"/> kept here; there must be one.</summary>
    public T Get<T>() where T : class => Find<T>() ?? throw new InvalidOperationException($"No {typeof(T).Name} is registered.");

    /// <summary>The <typeparamref name="T"/> kept here, or null.</summary>
    public T? Find<T>() where T : class
    {
        var slot = TypeSlot<T>.Index;
        var items = _byType;
        // Only Put fills a slot, and only with an instance of the slot's type.
        return (uint)slot < (uint)items.Length ? Unsafe.As<T>(items[slot]) : null;
    }

    private void Put(int slot, Type type, object item)
    {
        ArgumentNullException.ThrowIfNull(item);
        if (slot >= _byType.Length) Array.Resize(ref _byType, Math.Max(slot + 1, _byType.Length * 2));
        if (_byType[slot] != null) throw new InvalidOperationException($"A {type.Name} is registered already.");
        _byType[slot] = item;
    }
}
