using MergeLanes.Engine;
using MergeLanes.Engine.UI;

/// <summary>A label drawn twice, the dark copy offset below, so it reads over any background.</summary>
public class ShadowedLabel : Behaviour
{
    internal Text? m_text;
    internal Text? m_shadow;

    public string Value => m_text.IsPresent() ? m_text.Value : string.Empty;

    public void SetText(string value)
    {
        if (m_text.IsPresent()) m_text.Value = value;
        if (m_shadow.IsPresent()) m_shadow.Value = value;
    }
}
