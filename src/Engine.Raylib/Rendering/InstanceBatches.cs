using System.Runtime.InteropServices;

namespace MergeLanes.Engine.RaylibBackend.Rendering;

/// <summary>
/// The grouping half of instanced drawing, which needs no GPU: draws that share a mesh and a texture
/// become one batch, and every draw gets its instance's place, batch by batch in one array.
/// Batches keep the order of their first draw and their draws keep the list's order; with
/// <c>keepOrder</c> only neighbouring draws are batched, so blending sees the list's order exactly.
/// Without it, large meshes (the ground, a road) go in batches of their own after the rest, smallest
/// first: what stands on them is then already in the depth buffer, and their hidden pixels are rejected
/// before they are shaded.
/// </summary>
internal sealed class InstanceBatches
{
    /// <summary>Bounding radius in world units from which a mesh counts as large.</summary>
    public const float LargeReach = 4f;

    /// <summary>One instanced call: <see cref="Count"/> instances from <see cref="Start"/>. A null texture is the plain white one.</summary>
    public struct Batch
    {
        public Mesh Mesh;
        public Texture2D? Texture;
        public int Start;
        public int Count;
    }

    private readonly record struct LargeDraw(float Reach, int Index);

    private readonly List<LargeDraw> _large = new();
    private readonly BatchIndex _batchOf = new();
    private Batch[] _batches = new Batch[64];
    private int[] _drawBatch = new int[256];
    private int[] _slots = new int[256];

    public int Count { get; private set; }

    public ref readonly Batch this[int batch] => ref _batches[batch];

    /// <summary>The instances of every batch together.</summary>
    public int InstanceCount { get; private set; }

    /// <summary>Where a draw's instance goes among all batches' instances.</summary>
    public int SlotOf(int draw) => _slots[draw];

    /// <param name="room">The most draws a list can hold (<see cref="DrawList.Room"/>): the buffers are sized for it, so that more
    /// draws in view later grow nothing.</param>
    public void Build(DrawSequence draws, bool keepOrder, int room = 0)
    {
        Reserve(Math.Max(room, draws.Count));
        Group(draws, keepOrder);
        Place(draws.Count);
        InstanceCount = Count == 0 ? 0 : _batches[Count - 1].Start + _batches[Count - 1].Count;
    }

    private void Reserve(int draws)
    {
        if (_drawBatch.Length < draws)
        {
            _drawBatch = new int[Math.Max(draws, _drawBatch.Length * 2)];
            _slots = new int[_drawBatch.Length];
        }
        if (_large.Capacity < draws) _large.Capacity = draws;
    }

    /// <summary>Assigns every draw to a batch and counts the batches' sizes.</summary>
    private void Group(DrawSequence draws, bool keepOrder)
    {
        _batchOf.Clear();
        Count = 0;
        _large.Clear();
        for (int i = 0; i < draws.Count; i++)
        {
            ref readonly var d = ref draws.At(i);
            if (!keepOrder && d.Reach >= LargeReach) _large.Add(new LargeDraw(d.Reach, i));
            else _drawBatch[i] = Assign(d, keepOrder, large: false);
        }
        // Smaller first: the road before the ground it lies on.
        CollectionsMarshal.AsSpan(_large).Sort(static (a, b) => a.Reach.CompareTo(b.Reach));
        for (int j = 0; j < _large.Count; j++)
        {
            int i = _large[j].Index;
            _drawBatch[i] = Assign(draws.At(i), keepOrder, large: true);
        }
        int start = 0;
        for (int b = 0; b < Count; b++)
        {
            _batches[b].Start = start;
            start += _batches[b].Count;
            _batches[b].Count = 0;
        }
    }

    private int Assign(in MeshDraw d, bool keepOrder, bool large)
    {
        var texture = Drawn(d.Material.MainTexture);
        int b;
        if (keepOrder)
        {
            b = Count - 1;
            if (b < 0 || _batches[b].Mesh != d.Mesh || _batches[b].Texture != texture) b = NewBatch(d.Mesh, texture);
        }
        else
        {
            ref int found = ref _batchOf.Find(d.Mesh, texture, large);
            if (found < 0) found = NewBatch(d.Mesh, texture);
            b = found;
        }
        _batches[b].Count++;
        return b;
    }

    // An empty texture draws as the white one, and so batches with untextured draws.
    private static Texture2D? Drawn(Texture2D? texture) => texture is { Width: > 0, Height: > 0 } ? texture : null;

    private int NewBatch(Mesh mesh, Texture2D? texture)
    {
        if (Count == _batches.Length) Array.Resize(ref _batches, _batches.Length * 2);
        _batches[Count] = new Batch { Mesh = mesh, Texture = texture };
        return Count++;
    }

    private void Place(int draws)
    {
        for (int i = 0; i < draws; i++)
        {
            ref var batch = ref _batches[_drawBatch[i]];
            _slots[i] = batch.Start + batch.Count++;
        }
    }
}
