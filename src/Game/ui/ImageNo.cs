/*
 * Supplies the image-specific steps for the digit components that the base class keeps in its
 * list.
 */
using MergeLanes.Engine;
using MergeLanes.Engine.UI;

/// <summary>A number drawn as UI images, each sized to its digit's artwork.</summary>
public class ImageNo : SpriteNo<Image>
{
    internal bool _raycastTarget;

    public void ChangeRaycastTarget(bool raycastTarget)
    {
        // Stored as well as applied, so that InitComponent gives the same setting to images set up
        // later.
        _raycastTarget = raycastTarget;
        for (int i = 0; i < _componentList.Count; i++)
            if (_componentList[i].IsPresent()) _componentList[i].RaycastTarget = raycastTarget;
    }

    protected override void InitComponent(Image component) => component.RaycastTarget = _raycastTarget;

    protected override void UpdateComponent(Image component, Sprite? sprite, Color color)
    {
        component.Sprite = sprite;
        component.Color = color;
        // Must follow the sprite assignment, since the size comes from that sprite.
        component.SetNativeSize();
    }
}
