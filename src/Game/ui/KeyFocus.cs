using System.Numerics;
using MergeLanes.Engine;
using MergeLanes.Engine.UI;

/// <summary>
/// The keyboard's and the gamepad's way through a menu: a frame on one of its controls, moved up and
/// down (or sideways) by the cursor keys. Enter or A presses the control under it as a tap would; on a
/// slider, left and right slide it. The frame shows from the first cursor key, and the first control
/// is under it until then, so the menu's main button answers at once.
/// </summary>
public class KeyFocus : Behaviour
{
    private const float SLIDER_STEP = 0.1f;
    private const float FRAME_MARGIN = 18f;

    /// <summary>The menu's controls in reading order.</summary>
    internal Selectable?[] m_items = Array.Empty<Selectable?>();
    internal RectTransform? m_frame;
    private int m_index;
    private bool m_isShow;

    public bool IsShow => m_isShow;
    public Selectable? Focused => m_index < m_items.Length ? m_items[m_index].OrNull() : null;

    /// <summary>Applies the frame's cursor keys and presses; called while the menu is the one shown.</summary>
    public void Step(PlayControls controls)
    {
        if (controls.MoveX != 0 || controls.MoveY != 0)
        {
            if (!m_isShow) m_isShow = true;
            else if (Focused is Slider slider && controls.MoveX != 0) slider.Value += controls.MoveX * SLIDER_STEP;
            else Move(controls.MoveY != 0 ? -controls.MoveY : controls.MoveX);
        }
        if (!controls.IsMain) return;
        var focused = Focused;
        var events = EventSystem.Current;
        if (focused.IsPresent() && focused is not Slider && events is not null) events.ClickAsTap(focused);
    }

    protected override void OnDisable()
    {
        // A menu opened again starts from its first control.
        m_index = 0;
        m_isShow = false;
        if (m_frame.IsPresent()) m_frame.GameObject.SetActive(false);
    }

    private void Move(int step)
    {
        for (int i = m_index + step; i >= 0 && i < m_items.Length; i += step)
        {
            var item = m_items[i];
            if (!item.IsPresent() || !item.GameObject.ActiveInHierarchy) continue;
            m_index = i;
            return;
        }
    }

    protected override void LateUpdate()
    {
        if (!m_frame.IsPresent()) return;
        var focused = m_isShow ? Focused : null;
        bool shown = focused.IsPresent();
        if (m_frame.GameObject.ActiveSelf != shown) m_frame.GameObject.SetActive(shown);
        if (!focused.IsPresent() || ReferenceEquals(m_frame.Parent, focused.Transform)) return;
        // Hung under the control, so it follows its size and place.
        m_frame.SetParent(focused.Transform, false);
        m_frame.StretchToParent();
        m_frame.OffsetMin = new Vector2(-FRAME_MARGIN, -FRAME_MARGIN);
        m_frame.OffsetMax = new Vector2(FRAME_MARGIN, FRAME_MARGIN);
    }
}
