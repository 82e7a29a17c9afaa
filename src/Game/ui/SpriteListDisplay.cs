using MergeLanes.Engine;
using MergeLanes.Engine.UI;

/// <summary>One place that shows the sprite of a chosen index of a list, on a UI image or else on a sprite renderer.</summary>
public class SpriteListDisplay : Behaviour
{
    internal int m_index;
    internal Image? m_image;
    internal SpriteRenderer? m_spriteRenderer;
    internal SpriteList? m_spriteList;

    public int Index
    {
        get => m_index;
        set
        {
            var sprite = m_spriteList?.GetSprite(value);
            if (m_image.IsPresent()) m_image.Sprite = sprite;
            else if (m_spriteRenderer.IsPresent()) m_spriteRenderer.Sprite = sprite;
            m_index = value;
        }
    }
}
