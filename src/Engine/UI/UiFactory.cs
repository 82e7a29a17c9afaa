using System.Numerics;

namespace MergeLanes.Engine.UI;

/// <summary>Short ways to make common UI objects in scene and template builders.</summary>
public static class UiFactory
{
    /// <summary>A root overlay canvas scaled from a reference resolution (1080×1920 unless given).</summary>
    public static Canvas CreateCanvas(string name, Vector2? referenceResolution = null, float matchWidthOrHeight = 0f, int sortingOrder = 0)
    {
        var rt = RectTransform.Create(name);
        var canvas = rt.GameObject.AddComponent<Canvas>();
        canvas.SortingOrder = sortingOrder;
        var scaler = rt.GameObject.AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = referenceResolution ?? new Vector2(1080f, 1920f);
        scaler.MatchWidthOrHeight = matchWidthOrHeight;
        return canvas;
    }

    /// <summary>A child rectangle stretched over its parent.</summary>
    public static RectTransform CreateStretched(Transform parent, string name)
    {
        var rt = RectTransform.Create(name, parent);
        rt.StretchToParent();
        return rt;
    }

    /// <summary>A canvas group stretched over its parent.</summary>
    public static CanvasGroup CreateGroup(Transform parent, string name) =>
        CreateStretched(parent, name).GameObject.AddComponent<CanvasGroup>();

    /// <summary>An image of a size centred in its parent (a plain colour without a sprite); without a parent, the root of a template.</summary>
    public static Image CreateImage(Transform? parent, string name, Vector2 size, Color color, Sprite? sprite = null)
    {
        var rt = RectTransform.Create(name, parent);
        rt.SizeDelta = size;
        var image = rt.GameObject.AddComponent<Image>();
        image.Color = color;
        image.Sprite = sprite;
        return image;
    }

    /// <summary>A text label of a size centred in its parent; it does not take touches.</summary>
    public static Text CreateText(Transform? parent, string name, string text, Vector2 size, int fontSize = 36,
        TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var rt = RectTransform.Create(name, parent);
        rt.SizeDelta = size;
        var label = rt.GameObject.AddComponent<Text>();
        label.Value = text;
        label.FontSize = fontSize;
        label.Alignment = alignment;
        label.RaycastTarget = false;
        return label;
    }

    /// <summary>A button: an image that takes touches with a stretched label as its child "Text".</summary>
    public static Button CreateButton(Transform? parent, string name, string label, Vector2 size, Color color, int fontSize = 40)
    {
        var image = CreateImage(parent, name, size, color);
        var button = image.GameObject.AddComponent<Button>();
        button.TargetGraphic = image;
        var text = CreateText(image.Transform, "Text", label, size, fontSize);
        ((RectTransform)text.Transform).StretchToParent();
        return button;
    }
}
