using System.Buffers;
using System.Runtime.Intrinsics;

namespace Kestrel.Carving.Scan;

/// <summary>An open-addressing set of colour bit patterns with their hashes; storage comes from the shared pools.</summary>
internal sealed class DistinctColorTable : IDisposable
{
    private Vector128<uint>[] _keys;
    private uint[] _hashes; // 0 = empty slot
    private int _mask;
    private int _count;

    public DistinctColorTable(int expected)
    {
        int capacity = (int)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)Math.Max(expected * 2, 64));
        _keys = ArrayPool<Vector128<uint>>.Shared.Rent(capacity);
        _hashes = ArrayPool<uint>.Shared.Rent(capacity);
        _hashes.AsSpan(0, capacity).Clear();
        _mask = capacity - 1;
        _count = 0;
    }

    /// <summary>True when the key was not in the set yet. <paramref name="hash"/> must be non-zero.</summary>
    public bool Add(Vector128<uint> key, uint hash)
    {
        // The share selection used the high bits of the hash; probe with the low ones.
        int slot = (int)(hash * 0x85EBCA6Bu >> 7) & _mask;
        while (true)
        {
            uint h = _hashes[slot];
            if (h == 0) break;
            if (h == hash && _keys[slot] == key) return false;
            slot = (slot + 1) & _mask;
        }
        _hashes[slot] = hash;
        _keys[slot] = key;
        if (++_count * 2 > _mask) Grow();
        return true;
    }

    private void Grow()
    {
        Vector128<uint>[] oldKeys = _keys;
        uint[] oldHashes = _hashes;
        int oldCapacity = _mask + 1;
        int capacity = oldCapacity * 2;
        _keys = ArrayPool<Vector128<uint>>.Shared.Rent(capacity);
        _hashes = ArrayPool<uint>.Shared.Rent(capacity);
        _hashes.AsSpan(0, capacity).Clear();
        _mask = capacity - 1;
        for (int i = 0; i < oldCapacity; i++)
        {
            uint h = oldHashes[i];
            if (h == 0) continue;
            int slot = (int)(h * 0x85EBCA6Bu >> 7) & _mask;
            while (_hashes[slot] != 0) slot = (slot + 1) & _mask;
            _hashes[slot] = h;
            _keys[slot] = oldKeys[i];
        }
        ArrayPool<Vector128<uint>>.Shared.Return(oldKeys);
        ArrayPool<uint>.Shared.Return(oldHashes);
    }

    public void Dispose()
    {
        if (_keys is null) return;
        ArrayPool<Vector128<uint>>.Shared.Return(_keys);
        ArrayPool<uint>.Shared.Return(_hashes);
        _keys = null!;
        _hashes = null!;
    }
}
