/*
 * Items live in an array rented from the shared pool, and only the first Count slots are live.
 * Growing swaps in a larger array and returns the old one, so a span or ref taken earlier must not
 * be used after an Add or Resize that grows.
 */
using System.Buffers;
using System.Runtime.CompilerServices;

namespace PowerRace.Platform.Slicing;

/// <summary>A growable list on pooled arrays, so a slice's scratch space is borrowed rather than allocated each time.</summary>
internal sealed class PooledList<T> : IDisposable
{
    private T[] _items;

    public PooledList(int capacity = 16) => _items = ArrayPool<T>.Shared.Rent(Math.Max(capacity, 4));

    public int Count { get; private set; }

    /// <summary>
    /// Bounds come from the rented array, which may be longer than Count, so an index past Count
    /// can reach stale slots without throwing.
    /// </summary>
    public ref T this[int index] => ref _items[index];

    public Span<T> AsSpan() => _items.AsSpan(0, Count);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Add(T item)
    {
        var count = Count;
        var items = _items;
        if ((uint)count < (uint)items.Length)
        {
            items[count] = item;
            Count = count + 1;
            return;
        }

        AddGrowing(item);
    }

    /// <summary>Makes room for <paramref name="count"/> items and fills the new ones with <paramref name="fill"/>.</summary>
    public void Resize(int count, T fill)
    {
        if (count > _items.Length)
        {
            Grow(count);
        }

        if (count > Count)
        {
            _items.AsSpan(Count, count - Count).Fill(fill);
        }

        Count = count;
    }

    public void Clear() => Count = 0;

    public T[] ToArray() => AsSpan().ToArray();

    public void Dispose()
    {
        var items = _items;
        // With the field emptied first, a second Dispose finds length 0 and does not return the
        // array twice.
        _items = [];
        Count = 0;
        if (items.Length > 0)
        {
            ArrayPool<T>.Shared.Return(items, RuntimeHelpers.IsReferenceOrContainsReferences<T>());
        }
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private void AddGrowing(T item)
    {
        Grow(Count + 1);
        _items[Count++] = item;
    }

    private void Grow(int needed)
    {
        // Doubling keeps repeated adds cheap, while a large Resize gets its full size: from 64
        // slots, 65 requests 128 and 500 requests 500.
        var bigger = ArrayPool<T>.Shared.Rent(Math.Max(needed, _items.Length * 2));
        _items.AsSpan(0, Count).CopyTo(bigger);
        ArrayPool<T>.Shared.Return(_items, RuntimeHelpers.IsReferenceOrContainsReferences<T>());
        _items = bigger;
    }
}
