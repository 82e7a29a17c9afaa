using MergeLanes.Engine;

/// <summary>An ordered list of sprites, such as the artwork of the ten digits and a blank place.</summary>
public sealed class SpriteList
{
    internal Sprite?[]? m_Sprites;

    /// <summary>The sprite at an index; none when the list is missing or the index lies outside it.</summary>
    public Sprite? GetSprite(int index)
    {
        if (m_Sprites is null || index < 0 || index >= m_Sprites.Length) return null;
        return m_Sprites[index];
    }
}
