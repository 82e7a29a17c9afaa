using System.Numerics;

namespace MergeLanes.Engine.UI;

/// <summary>What every UI event carries.</summary>
public class BaseEventData
{
    internal BaseEventData(EventSystem system) { EventSystem = system; }

    public EventSystem EventSystem { get; }

    /// <summary>Set by a handler to stop later handlers from acting on the same event.</summary>
    public bool Used { get; private set; }

    public void Use() => Used = true;

    internal void Reset() => Used = false;
}

/// <summary>One UI object hit under a screen point.</summary>
public readonly record struct RaycastResult(GameObject GameObject, Graphic Graphic, Canvas Canvas, Camera? EventCamera, int Depth)
{
    public bool IsValid => GameObject is not null;
}

/// <summary>The state of the pointer as the UI sees it; one instance, reused for every event.</summary>
public sealed class PointerEventData : BaseEventData
{
    internal PointerEventData(EventSystem system, int pointerId) : base(system) { PointerId = pointerId; }

    /// <summary>Which finger: 0 for the first pointer, the device's id for the others.</summary>
    public int PointerId { get; }

    /// <summary>Screen position in pixels, origin bottom left.</summary>
    public Vector2 Position { get; internal set; }
    public Vector2 Delta { get; internal set; }
    public Vector2 PressPosition { get; internal set; }

    /// <summary>The topmost UI object under the pointer at this event.</summary>
    public RaycastResult PointerCurrentRaycast { get; internal set; }
    public RaycastResult PointerPressRaycast { get; internal set; }

    /// <summary>The object that took the press (a pointer-down or click handler), or null.</summary>
    public GameObject? PointerPress { get; internal set; }

    /// <summary>The object under the pointer that the press entered, or null.</summary>
    public GameObject? PointerEnter { get; internal set; }

    /// <summary>The object receiving drag events, or null.</summary>
    public GameObject? PointerDrag { get; internal set; }

    public bool Dragging { get; internal set; }

    /// <summary>A drag target may clear this when a potential drag starts, so that dragging begins at once.</summary>
    public bool UseDragThreshold { get; set; } = true;
    public bool EligibleForClick { get; internal set; }

    /// <summary>The camera of the pressed element's canvas (null for overlay canvases).</summary>
    public Camera? PressEventCamera => PointerPressRaycast.EventCamera;

    /// <summary>The camera of the canvas under the pointer (null for overlay canvases).</summary>
    public Camera? EnterEventCamera => PointerCurrentRaycast.EventCamera;

    public bool IsPointerMoving => Delta.LengthSquared() > 0f;
}
