using System.Runtime.CompilerServices;

namespace MergeLanes.Engine.RaylibBackend.Rendering;

/// <summary>
/// Which batch holds a mesh and texture (and whether it is the batch of large draws), for one list's grouping:
/// an open-addressed table on the mesh's identity, sized for a few dozen batches and emptied per list.
/// </summary>
internal sealed class BatchIndex
{
    private struct Entry
    {
        public Mesh? Mesh;
        public Texture2D? Texture;
        public bool Large;
        public int Batch;
    }

    private Entry[] _entries = new Entry[128];
    private int _used;

    public void Clear()
    {
        Array.Clear(_entries);
        _used = 0;
    }

    /// <summary>The batch of this key, -1 when it has none yet: set it through the reference.</summary>
    public ref int Find(Mesh mesh, Texture2D? texture, bool large)
    {
        // At most half full, so that a probe meets an empty slot soon.
        if (_used * 2 >= _entries.Length) Grow();
        int mask = _entries.Length - 1;
        int i = (RuntimeHelpers.GetHashCode(mesh) * 31 + (large ? 1 : 0)) & mask;
        while (true)
        {
            ref var e = ref _entries[i];
            if (e.Mesh is null)
            {
                e = new Entry { Mesh = mesh, Texture = texture, Large = large, Batch = -1 };
                _used++;
                return ref e.Batch;
            }
            if (ReferenceEquals(e.Mesh, mesh) && ReferenceEquals(e.Texture, texture) && e.Large == large) return ref e.Batch;
            i = (i + 1) & mask;
        }
    }

    private void Grow()
    {
        var old = _entries;
        _entries = new Entry[old.Length * 2];
        _used = 0;
        foreach (var e in old)
            if (e.Mesh is not null) Find(e.Mesh, e.Texture, e.Large) = e.Batch;
    }
}
