using System.Numerics;

namespace MergeLanes.Engine.UI;

/// <summary>
/// Something drawn on a canvas inside its rectangle. A graphic with <see cref="RaycastTarget"/>
/// takes touches over its rectangle (whatever its alpha), unless a canvas group above lets them through.
/// </summary>
public abstract class Graphic : Behaviour
{
    public Color Color { get; set; } = Color.White;

    public bool RaycastTarget { get; set; } = true;

    /// <summary>A colour the controls multiply in (pressed and disabled tints), kept apart from <see cref="Color"/>.</summary>
    public Color TintColor { get; set; } = Color.White;

    public RectTransform? RectTransform => Transform as RectTransform;

    /// <summary>The nearest canvas above (or on) this graphic's object; null outside a canvas.</summary>
    public Canvas? Canvas => GameObject.GetComponentInParent<Canvas>();

    /// <summary>Whether a screen point lies on this graphic, as seen by the camera of its canvas.</summary>
    public virtual bool Raycast(Vector2 screenPoint, Camera? eventCamera) =>
        RectTransform is { } rt && RectTransformUtility.RectangleContainsScreenPoint(rt, screenPoint, eventCamera);

    /// <summary>The size the graphic would like to have (text extent, sprite size); 0 when it has no opinion.</summary>
    public virtual Vector2 PreferredSize => Vector2.Zero;

    /// <summary>Sets the rectangle to the preferred size.</summary>
    public virtual void SetNativeSize() { }
}
