/*
 * Mirrors a bool getter in a toggle and reports changes to a setter. User clicks and getter
 * readings that differ both arrive through the toggle's change event, where OnValueChanged sets
 * the colour and calls the setter. Init subscribes that handler once and OnDestroy removes it.
 */
using MergeLanes.Engine;
using MergeLanes.Engine.UI;

/// <summary>A labelled on/off debug control bound to a getter and a setter; its image shows the state by colour.</summary>
public class DebugToggle : Behaviour, IDebugValueUpdatable
{
    internal Text? m_Text;
    internal Toggle? m_Toggle;
    internal Image? m_Image;
    internal Color m_OffColor = Color.White;
    internal Color m_OnColor = Color.White;
    private Func<bool>? m_Getter;
    private Action<bool>? m_Setter;
    private Action<bool>? m_changeHandler;

    public Toggle? Toggle => m_Toggle;
    public string Title => m_Text.IsPresent() ? m_Text.Value : string.Empty;

    public void Init(string title, Func<bool>? getter, Action<bool>? setter)
    {
        if (m_Text.IsPresent()) m_Text.Value = title;
        m_Getter = getter;
        m_Setter = setter;
        if (m_Toggle.IsPresent() && m_changeHandler is null)
        {
            m_changeHandler = OnValueChanged;
            m_Toggle.OnValueChanged.AddListener(m_changeHandler);
        }
        // Forced so that the image gets its colour at once; this also calls the setter with the
        // starting value.
        UpdateValue(true);
    }

    public void UpdateValue(bool isForceUpdate)
    {
        bool current = m_Toggle.IsPresent() && m_Toggle.IsOn;
        // Without a getter the toggle's own state stands in, so the two never differ and only a
        // forced call does anything.
        bool v = m_Getter is not null ? m_Getter() : current;
        // Setting the toggle raises its change event, which runs the change handling.
        if (m_Toggle.IsPresent() && current != v) m_Toggle.IsOn = v;
        else if (isForceUpdate) OnValueChanged(v);
    }

    private void OnValueChanged(bool value)
    {
        if (m_Image.IsPresent()) m_Image.Color = value ? m_OnColor : m_OffColor;
        m_Setter?.Invoke(value);
    }

    protected override void OnDestroy()
    {
        // Removal needs the same delegate instance that Init added, hence the field.
        if (m_changeHandler is not null && m_Toggle.IsPresent()) m_Toggle.OnValueChanged.RemoveListener(m_changeHandler);
        m_changeHandler = null;
    }
}
