using System.Collections;

namespace MergeLanes.Engine.RaylibBackend.Rendering;

/// <summary>
/// One pass's mesh draws in drawing order, by depth (near to far, or far to near) and, at equal depths, in the
/// order they were added. The draws stay where they were added; the order is a sorted array of keys, each the
/// depth as bits that sort like the number, above the draw's place: sorting plain integers moves neither the
/// draws nor their references, and no comparison is called through a delegate.
/// </summary>
public sealed class DrawSequence : IReadOnlyList<MeshDraw>
{
    private readonly bool _farToNear;
    private MeshDraw[] _draws = new MeshDraw[64];
    private ulong[] _keys = new ulong[64];
    private int _written;

    // The last sort's order (each draw's place when it was added) and a spare to lay this frame's keys out in it.
    private int[] _lastOrder = new int[64];
    private ulong[] _laid = new ulong[64];
    private int _lastCount;

    internal DrawSequence(bool farToNear) => _farToNear = farToNear;

    public int Count { get; private set; }

    /// <summary>The draw at a place in drawing order.</summary>
    public ref readonly MeshDraw At(int index)
    {
        if ((uint)index >= (uint)Count) throw new ArgumentOutOfRangeException(nameof(index));
        return ref _draws[(int)(uint)_keys[index]];
    }

    public MeshDraw this[int index] => At(index);

    internal void Clear() => Count = 0;

    internal void Add(in MeshDraw draw)
    {
        if (Count == _draws.Length) Reserve(Count * 2);
        uint depth = SortableBits(draw.Depth);
        _keys[Count] = ((ulong)(_farToNear ? ~depth : depth) << 32) | (uint)Count;
        _draws[Count++] = draw;
    }

    /// <summary>Makes room for <paramref name="draws"/> draws, so that adding up to that many grows nothing.</summary>
    internal void Reserve(int draws)
    {
        if (_draws.Length >= draws) return;
        Array.Resize(ref _draws, draws);
        Array.Resize(ref _keys, draws);
        Array.Resize(ref _lastOrder, draws);
        Array.Resize(ref _laid, draws);
    }

    /// <summary>Puts the draws added since <see cref="Clear"/> in drawing order.</summary>
    internal void Sort()
    {
        var keys = _keys.AsSpan(0, Count);
        if (!SortFromLastOrder(keys)) keys.Sort();
        for (int i = 0; i < keys.Length; i++) _lastOrder[i] = (int)(uint)keys[i];
        // What the last lists held beyond this one is let go: the renderers and materials of a world being left go with it.
        if (_written > Count) Array.Clear(_draws, Count, _written - Count);
        _written = Count;
    }

    /// <summary>
    /// From one frame to the next the same draws mostly come in the same order with depths that moved a little: the
    /// keys laid out in the last frame's order are then nearly sorted, and an insertion sort finishes them in one pass.
    /// As every key is unique (its place is in it), any sort gives the same order. Gives up, leaving the keys as they
    /// were, when the draws are not the last frame's or the order moved too much.
    /// </summary>
    private bool SortFromLastOrder(Span<ulong> keys)
    {
        if (keys.Length != _lastCount || keys.Length < 2)
        {
            _lastCount = keys.Length;
            return false;
        }
        var laid = _laid.AsSpan(0, keys.Length);
        for (int i = 0; i < laid.Length; i++) laid[i] = keys[_lastOrder[i]];
        int budget = 4 * keys.Length;
        for (int i = 1; i < laid.Length; i++)
        {
            ulong key = laid[i];
            int j = i - 1;
            if (laid[j] <= key) continue;
            while (j >= 0 && laid[j] > key)
            {
                laid[j + 1] = laid[j];
                j--;
                if (--budget < 0) return false;
            }
            laid[j + 1] = key;
        }
        laid.CopyTo(keys);
        return true;
    }

    /// <summary>
    /// A float's bits, turned so that unsigned order is the numbers' order (negatives flipped, positives above
    /// them); both zeros are one, and not-a-number is below everything, where <see cref="float.CompareTo(float)"/> puts it.
    /// </summary>
    internal static uint SortableBits(float value)
    {
        if (float.IsNaN(value)) return 0;
        if (value == 0f) value = 0f;
        uint bits = BitConverter.SingleToUInt32Bits(value);
        return (bits & 0x8000_0000) != 0 ? ~bits : bits | 0x8000_0000;
    }

    public IEnumerator<MeshDraw> GetEnumerator()
    {
        for (int i = 0; i < Count; i++) yield return At(i);
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
