using System.Numerics;

namespace MergeLanes.Engine.UI;

/// <summary>A sprite (or a plain colour without one) filling the rectangle.</summary>
public sealed class Image : Graphic
{
    public enum ImageType
    {
        /// <summary>Stretched over the rectangle.</summary>
        Simple,

        /// <summary>Nine parts: corners kept, edges and centre stretched (by the sprite's border).</summary>
        Sliced,
    }

    public Sprite? Sprite { get; set; }
    public ImageType Type { get; set; } = ImageType.Simple;

    /// <summary>Keeps the sprite's aspect, centred in the rectangle (simple images only).</summary>
    public bool PreserveAspect { get; set; }

    public bool FillCenter { get; set; } = true;

    private float PixelsPerUnit
    {
        get
        {
            float spritePpu = Sprite?.PixelsPerUnit ?? 100f;
            float reference = Canvas?.ReferencePixelsPerUnit ?? 100f;
            return spritePpu <= 0f ? 1f : spritePpu / reference;
        }
    }

    public override Vector2 PreferredSize => Sprite is null ? Vector2.Zero : Sprite.Rect.Size / PixelsPerUnit;

    /// <summary>Sizes the rectangle to the sprite's pixel size (no change without a sprite).</summary>
    public override void SetNativeSize()
    {
        if (Sprite is null || RectTransform is not { } rt) return;
        var size = PreferredSize;
        rt.AnchorMax = rt.AnchorMin;
        rt.SizeDelta = size;
    }

    /// <summary>
    /// The area drawn in the rectangle's local space: the whole rectangle, or with
    /// <see cref="PreserveAspect"/> the largest centred box of the sprite's aspect.
    /// </summary>
    public Rect GetDrawingRect()
    {
        var r = RectTransform?.Rect ?? default;
        if (!PreserveAspect || Sprite is null || Type != ImageType.Simple || Sprite.Rect.Width <= 0f || Sprite.Rect.Height <= 0f)
            return r;
        float spriteAspect = Sprite.Rect.Width / Sprite.Rect.Height;
        if (r.Height <= 0f) return r;
        float rectAspect = r.Width / r.Height;
        if (spriteAspect > rectAspect)
        {
            float h = r.Width / spriteAspect;
            return new Rect(r.X, r.Y + (r.Height - h) * 0.5f, r.Width, h);
        }
        float w = r.Height * spriteAspect;
        return new Rect(r.X + (r.Width - w) * 0.5f, r.Y, w, r.Height);
    }

    /// <summary>The sprite's border (left, bottom, right, top) in canvas units.</summary>
    public Vector4 BorderInCanvasUnits => Sprite is null ? Vector4.Zero : Sprite.Border / PixelsPerUnit;
}
