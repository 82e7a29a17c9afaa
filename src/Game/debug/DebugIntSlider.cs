/*
 * Keeps an int getter and setter in step with a slider that stores floats, sending typed text and
 * getter readings through the slider so that its change event does the label and setter work.
 */
using System.Globalization;
using MergeLanes.Engine;

/// <summary>A debug slider over whole numbers.</summary>
public class DebugIntSlider : DebugSliderBase<int>
{
    public override void Init(string title, Func<int>? getter, Action<int>? setter, int min, int max)
    {
        base.Init(title, getter, setter, min, max);
        if (m_Slider.IsPresent())
        {
            // Each of these may move the value into range, which raises the change event.
            m_Slider.WholeNumbers = true;
            m_Slider.MinValue = min;
            m_Slider.MaxValue = max;
        }
        // Forced, so the setter runs even when nothing differs; a caller that copies the value
        // into a field has it before the slider is first moved.
        UpdateValue(true);
    }

    public override void UpdateValue(bool isForceUpdate)
    {
        int s = m_Slider.IsPresent() ? (int)m_Slider.Value : 0;
        if (m_Getter is not null && m_Slider.IsPresent() && m_Getter() is var g && g != s) m_Slider.Value = g;
        else if (isForceUpdate) OnValueChanged(s);
    }

    public override void OnValueChanged(float value)
    {
        // The cast drops any fraction, so label and setter get the same whole number.
        int i = (int)value;
        ShowValue(i.ToString(CultureInfo.InvariantCulture));
        m_Setter?.Invoke(i);
    }

    public override void OnEndEdit(string text)
    {
        // Only digits with an optional leading sign pass; "1.5", " 5" and numbers beyond the int
        // range change nothing.
        if (!int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int value)) return;
        if (m_Slider.IsPresent()) m_Slider.Value = value;
    }
}
