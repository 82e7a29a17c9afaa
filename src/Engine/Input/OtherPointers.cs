namespace MergeLanes.Engine;

/// <summary>One frame's state of a finger other than the first; ids start at 1 and stay with their finger while it is down.</summary>
public readonly record struct OtherPointerSample(int Id, PointerSample Sample);

/// <summary>A pointer device that also reports the fingers beyond the first (a touch screen, a scripted test).</summary>
public interface IMultiPointerDevice : IPointerDevice
{
    /// <summary>Adds this frame's samples of the other fingers that are down or just came up, in id order.</summary>
    void SampleOthers(List<OtherPointerSample> into);
}
