namespace MergeLanes.Engine;

/// <summary>
/// Insertion-ordered set with O(1) add and remove. Removal leaves a hole so that an index loop
/// over <see cref="Count"/> taken before the loop stays valid while items come and go; holes are
/// squeezed out by <see cref="Compact"/>, which the runtime calls between frames.
/// </summary>
public sealed class OrderedSet<T> where T : class
{
    private readonly List<T?> _items = new();
    private readonly Dictionary<T, int> _index = new(ReferenceEqualityComparer.Instance);
    private int _holes;

    /// <summary>Slots including holes; read items with <see cref="this[int]"/> and skip nulls.</summary>
    public int Count => _items.Count;
    public int LiveCount => _index.Count;

    public T? this[int slot] => _items[slot];

    public bool Contains(T item) => _index.ContainsKey(item);

    public bool Add(T item)
    {
        if (_index.ContainsKey(item)) return false;
        _index[item] = _items.Count;
        _items.Add(item);
        return true;
    }

    public bool Remove(T item)
    {
        if (!_index.Remove(item, out int slot)) return false;
        _items[slot] = null;
        _holes++;
        return true;
    }

    /// <summary>Makes room for <paramref name="slots"/> slots, so that adding up to that many grows nothing.</summary>
    /// <remarks>Grows by doubling when short, like adding does, so that asking for a little more each time stays cheap.</remarks>
    public void EnsureCapacity(int slots)
    {
        if (_items.Capacity < slots) _items.Capacity = Math.Max(slots, _items.Capacity * 2);
        int indexed = _index.EnsureCapacity(0);
        if (indexed < slots) _index.EnsureCapacity(Math.Max(slots, indexed * 2));
    }

    public void Clear()
    {
        _items.Clear();
        _index.Clear();
        _holes = 0;
    }

    public void Compact()
    {
        if (_holes == 0) return;
        int w = 0;
        for (int r = 0; r < _items.Count; r++)
        {
            var item = _items[r];
            if (item is null) continue;
            _items[w] = item;
            _index[item] = w;
            w++;
        }
        _items.RemoveRange(w, _items.Count - w);
        _holes = 0;
    }

    /// <summary>Allocation-free enumeration of the live items in order.</summary>
    public Enumerator GetEnumerator() => new(this);

    public struct Enumerator
    {
        private readonly OrderedSet<T> _set;
        private readonly int _end;
        private int _i;

        internal Enumerator(OrderedSet<T> set)
        {
            _set = set;
            _end = set._items.Count;
            _i = -1;
            Current = null!;
        }

        public T Current { get; private set; }

        public bool MoveNext()
        {
            while (++_i < _end && _i < _set._items.Count)
            {
                var item = _set._items[_i];
                if (item is not null) { Current = item; return true; }
            }
            return false;
        }
    }
}
