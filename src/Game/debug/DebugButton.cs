/*
 * Passes a button's clicks on to a callback that is looked up at click time, so calling Init again
 * replaces the callback without touching the listener.
 */
using MergeLanes.Engine;
using MergeLanes.Engine.UI;

/// <summary>A labelled debug button that runs a callback when clicked.</summary>
public class DebugButton : Behaviour
{
    internal Text? m_Text;
    internal Button? m_Button;
    private Action? m_OnClick;
    /// <summary>
    /// Non-null while subscribed; kept so that OnDestroy removes the very delegate Init added.
    /// </summary>
    private Action? m_clickHandler;

    public Button? Button => m_Button;
    public string Title => m_Text.IsPresent() ? m_Text.Value : string.Empty;

    public void Init(string title, Action? onClick)
    {
        if (m_Text.IsPresent()) m_Text.Value = title;
        m_OnClick = onClick;
        // The null check keeps a repeated Init from subscribing twice, which would run the
        // callback twice per click.
        if (m_Button.IsPresent() && m_clickHandler is null)
        {
            m_clickHandler = OnClick;
            m_Button.OnClick.AddListener(m_clickHandler);
        }
    }

    private void OnClick() => m_OnClick?.Invoke();

    protected override void OnDestroy()
    {
        if (m_clickHandler is not null && m_Button.IsPresent()) m_Button.OnClick.RemoveListener(m_clickHandler);
        m_clickHandler = null;
    }
}
