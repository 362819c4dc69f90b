namespace Kestrel.Platform;

/// <summary>
/// The live (enabled, on an active node) components of one kind in one engine, in the order
/// they came alive. Kept as an engine subsystem so each host starts with an empty set.
/// </summary>
internal sealed class LiveSet<T> where T : Component
{
    private readonly List<T> _items = new();

    public static LiveSet<T> Of(Engine engine)
    {
        return engine.Subsystem(static _ => new LiveSet<T>());
    }

    public static LiveSet<T> Current => Of(Engine.Current);

    public IReadOnlyList<T> Items => _items;

    public void Add(T item)
    {
        if (!_items.Contains(item)) _items.Add(item);
    }

    public void Remove(T item) => _items.Remove(item);
}
