using System.Numerics;
using MergeLanes.Engine;
using MergeLanes.Engine.UI;

/// <summary>Small pieces the overlay builders share: shadowed labels, rounded buttons, placement.</summary>
internal static class OverlayParts
{
    internal static readonly Color Ink = new(0.08f, 0.07f, 0.12f, 0.75f);

    /// <summary>Places a rectangle by its centre relative to the parent's centre (or to an anchor point).</summary>
    internal static T At<T>(this T part, Vector2 position, Vector2? anchor = null) where T : Component
    {
        var a = anchor ?? new Vector2(0.5f, 0.5f);
        var rt = (RectTransform)part.Transform;
        rt.SetLayout(a, a, new Vector2(0.5f, 0.5f), rt.SizeDelta, position);
        return part;
    }

    /// <summary>A bold label with a soft drop shadow so it reads over the bright road and grass.</summary>
    internal static ShadowedLabel Label(Transform parent, string name, string text, Vector2 size, int fontSize, Color color,
        Vector2 position, bool bold = true, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var holder = RectTransform.Create(name, parent);
        holder.SizeDelta = size;
        holder.SetLayout(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), size, position);
        var shadow = UiFactory.CreateText(holder, "Shadow", text, size, fontSize, alignment);
        shadow.Color = Ink;
        shadow.FontStyle = bold ? FontStyle.Bold : FontStyle.Normal;
        shadow.At(new Vector2(MathF.Max(2f, fontSize * 0.05f), -MathF.Max(2f, fontSize * 0.06f)));
        var label = UiFactory.CreateText(holder, "Text", text, size, fontSize, alignment);
        label.Color = color;
        label.FontStyle = shadow.FontStyle;
        var shadowed = holder.GameObject.AddComponent<ShadowedLabel>();
        shadowed.m_text = label;
        shadowed.m_shadow = shadow;
        LocalizedLabel.Attach(label, shadow);
        return shadowed;
    }

    /// <summary>A rounded button with a bold white label.</summary>
    internal static Button RoundButton(Transform parent, string name, string label, Vector2 size, Color color, int fontSize)
    {
        var button = UiFactory.CreateButton(parent, name, "", size, color);
        var image = (Image)button.TargetGraphic!;
        image.Sprite = UiSprites.Panel;
        image.Type = Image.ImageType.Sliced;
        Label(button.Transform, "Label", label, size, fontSize, Color.White, Vector2.Zero);
        return button;
    }

    /// <summary>
    /// Makes an image the bar of a slider: a fill from its left edge and a handle of a width that slides
    /// along it, as tall as the bar and <paramref name="handleOverhang"/> more; both drawn sliced when a sprite is given.
    /// </summary>
    internal static Slider SliderBar(Image track, Color fillColor, float handleWidth, float handleOverhang, Sprite? sprite = null)
    {
        var slider = track.GameObject.AddComponent<Slider>();
        slider.TargetGraphic = track;
        var fillArea = UiFactory.CreateStretched(track.Transform, "Fill Area");
        var fill = UiFactory.CreateImage(fillArea, "Fill", Vector2.Zero, fillColor, sprite);
        if (sprite is not null) fill.Type = Image.ImageType.Sliced;
        fill.RaycastTarget = false;
        ((RectTransform)fill.Transform).StretchToParent();
        slider.FillRect = (RectTransform)fill.Transform;
        var handleArea = UiFactory.CreateStretched(track.Transform, "Handle Slide Area");
        var handle = UiFactory.CreateImage(handleArea, "Handle", new Vector2(handleWidth, handleOverhang), Color.White, sprite);
        if (sprite is not null) handle.Type = Image.ImageType.Sliced;
        handle.RaycastTarget = false;
        var handleRect = (RectTransform)handle.Transform;
        handleRect.AnchorMin = new Vector2(0f, 0f);
        handleRect.AnchorMax = new Vector2(0f, 1f);
        handleRect.SizeDelta = new Vector2(handleWidth, handleOverhang);
        slider.HandleRect = handleRect;
        return slider;
    }

    /// <summary>A sliced rounded panel that does not take touches.</summary>
    internal static Image Panel(Transform parent, string name, Vector2 size, Color color)
    {
        var image = UiFactory.CreateImage(parent, name, size, color, UiSprites.Panel);
        image.Type = Image.ImageType.Sliced;
        image.RaycastTarget = false;
        return image;
    }
}
