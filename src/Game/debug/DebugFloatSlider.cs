/*
 * Moves the slider from typed text or a getter reading, and lets the slider's change event update
 * the label and call the setter.
 */
using System.Globalization;
using MergeLanes.Engine;

/// <summary>A debug slider over decimal numbers.</summary>
public class DebugFloatSlider : DebugSliderBase<float>
{
    public override void Init(string title, Func<float>? getter, Action<float>? setter, float min, float max)
    {
        // Must come first: it stores the getter and setter and subscribes the change handler that
        // the steps below rely on.
        base.Init(title, getter, setter, min, max);
        if (m_Slider.IsPresent())
        {
            m_Slider.MinValue = min;
            m_Slider.MaxValue = max;
        }
        UpdateValue(true);
    }

    public override void UpdateValue(bool isForceUpdate)
    {
        float s = m_Slider.IsPresent() ? m_Slider.Value : 0f;
        // With the slider at 0.2 and the getter at 0.5, the assignment raises the change event; if
        // they agree, only a forced call runs the handler.
        if (m_Getter is not null && m_Slider.IsPresent() && m_Getter() is var g && g != s) m_Slider.Value = g;
        else if (isForceUpdate) OnValueChanged(s);
    }

    public override void OnValueChanged(float value)
    {
        ShowValue(value.ToString(CultureInfo.InvariantCulture));
        m_Setter?.Invoke(value);
    }

    public override void OnEndEdit(string text)
    {
        // Parsing is culture-independent: "1e-1" gives 0.1, while "0,5" is refused and leaves the
        // slider where it was.
        if (!float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float value)) return;
        if (m_Slider.IsPresent()) m_Slider.Value = value;
    }
}
