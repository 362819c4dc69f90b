/*
 * Appends indices to a rented array, doubled when full, which Dispose gives back to the pool.
 */
using System.Buffers;

namespace Kestrel.Carving.Scan;

/// <summary>A growable list of pixel indices on pooled storage.</summary>
internal sealed class IndexBucket : IDisposable
{
    private int[] _items;
    private int _count;

    public IndexBucket(int capacity) => _items = ArrayPool<int>.Shared.Rent(Math.Max(capacity, 16));

    /// <summary>
    /// This is a view, not a copy: a growing Add or Dispose returns its array to the pool, so take
    /// it again afterwards.
    /// </summary>
    public ReadOnlySpan<int> Items => _items.AsSpan(0, _count);

    public void Add(int index)
    {
        if (_count == _items.Length)
        {
            int[] grown = ArrayPool<int>.Shared.Rent(_items.Length * 2);
            _items.AsSpan(0, _count).CopyTo(grown);
            ArrayPool<int>.Shared.Return(_items);
            _items = grown;
        }
        _items[_count++] = index;
    }

    public void Dispose()
    {
        // The empty array marks storage as already returned, so a second Dispose does nothing.
        if (_items.Length == 0) return;
        ArrayPool<int>.Shared.Return(_items);
        _items = [];
    }
}
