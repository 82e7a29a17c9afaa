using MergeLanes.Engine;
using MergeLanes.Engine.UI;

/// <summary>
/// A debug slider with a label showing its title and value and a field to type a value in,
/// bound to a getter and a setter of <typeparamref name="T"/>.
/// </summary>
public abstract class DebugSliderBase<T> : Behaviour, IDebugValueUpdatable
{
    internal Text? m_Text;
    internal Slider? m_Slider;
    internal InputField? m_InputField;
    protected string m_Title = string.Empty;
    protected Func<T>? m_Getter;
    protected Action<T>? m_Setter;
    private Action<float>? m_valueHandler;
    private Action<string>? m_endEditHandler;

    public string Title => m_Title;
    public Slider? Slider => m_Slider;
    public InputField? InputField => m_InputField;

    public virtual void Init(string title, Func<T>? getter, Action<T>? setter, T min, T max)
    {
        m_Title = title;
        m_Getter = getter;
        m_Setter = setter;
        if (m_Slider.IsPresent() && m_valueHandler is null)
        {
            m_valueHandler = OnValueChanged;
            m_Slider.OnValueChanged.AddListener(m_valueHandler);
        }
        if (m_InputField.IsPresent() && m_endEditHandler is null)
        {
            m_endEditHandler = OnEndEdit;
            m_InputField.OnEndEdit.AddListener(m_endEditHandler);
        }
    }

    public abstract void UpdateValue(bool isForceUpdate);

    public abstract void OnValueChanged(float value);

    public abstract void OnEndEdit(string text);

    /// <summary>Shows "title: value" on the label.</summary>
    protected void ShowValue(string value)
    {
        if (m_Text.IsPresent()) m_Text.Value = $"{m_Title}: {value}";
    }

    protected override void OnDestroy()
    {
        if (m_valueHandler is not null && m_Slider.IsPresent()) m_Slider.OnValueChanged.RemoveListener(m_valueHandler);
        if (m_endEditHandler is not null && m_InputField.IsPresent()) m_InputField.OnEndEdit.RemoveListener(m_endEditHandler);
        m_valueHandler = null;
        m_endEditHandler = null;
    }
}
