using MergeLanes.Engine;
using MergeLanes.Engine.UI;

namespace Common.ButtonManegment
{
    /// <summary>
    /// An exclusive-press button on a UI element: while one button is held no other reacts, and
    /// several fingers on one button make one press, whose end runs the exit or click action.
    /// </summary>
    public class ButtonController : Behaviour, IPointerDownHandler, IPointerExitHandler, IPointerClickHandler
    {
        // Fingers beyond this many share the last bit; a phone reports far fewer.
        private const int MAX_TRACKED_POINTER = 31;

        private bool m_EnableInterface = true;
        private bool m_EnableButton = true;
        private int m_TouchCount;
        public Action? OnPointerDownAction;
        public Action? OnPointerExitAction;
        public Action? OnPointerClickAction;
        private ButtonManager? m_ButtonManager;

        // One bit per finger whose press is counted, so that only that finger's own click or exit ends it:
        // the exit that follows a click, or a finger merely passing over, must not end another finger's press.
        private uint m_PressingPointers;

        public bool IsButtonEnable => m_EnableButton && m_EnableInterface;

        public bool EnableButton
        {
            get => m_EnableButton;
            set => m_EnableButton = value;
        }

        internal int TouchCount => m_TouchCount;

        protected override void Awake()
        {
            m_ButtonManager = ButtonManager.Instance;
        }

        public void OnPointerDown(PointerEventData eventData)
        {
            if (!IsButtonEnable) return;
            uint bit = PointerBit(eventData.PointerId);
            // A finger already counted lost the end of its earlier press (the button was disabled then): count it once.
            if ((m_PressingPointers & bit) == 0)
            {
                m_PressingPointers |= bit;
                m_TouchCount += 1;
            }
            var manager = Manager;
            if (!manager.IsPresent() || manager.ActiveButton.IsPresent()) return;
            manager.ActiveButton = this;
            if (m_TouchCount > 1) return;
            OnPointerDownAction?.Invoke();
        }

        public void OnPointerExit(PointerEventData eventData)
        {
            // Events reach an object that has just been deactivated too; its deactivation has already ended a press.
            if (!GameObject.ActiveInHierarchy) return;
            EndPress(PointerBit(eventData.PointerId), click: false);
        }

        public void OnPointerClick(PointerEventData eventData) => EndPress(PointerBit(eventData.PointerId), click: true);

        protected override void OnDisable()
        {
            // Deactivation ends one press, the lowest finger's, as an exit.
            EndPress(m_PressingPointers & (~m_PressingPointers + 1), click: false);
        }

        private void EndPress(uint bit, bool click)
        {
            if (!IsButtonEnable) return;
            if (m_TouchCount <= 0) return;
            if ((m_PressingPointers & bit) == 0) return;
            m_PressingPointers &= ~bit;
            m_TouchCount -= 1;
            var manager = Manager;
            if (!manager.IsPresent() || !ReferenceEquals(manager.ActiveButton, this) || m_TouchCount > 0) return;
            if (click) OnPointerClickAction?.Invoke();
            else OnPointerExitAction?.Invoke();
            manager.ActiveButton = null;
        }

        private ButtonManager? Manager => m_ButtonManager.IsPresent() ? m_ButtonManager : null;

        private static uint PointerBit(int pointerId) => 1u << Math.Clamp(pointerId, 0, MAX_TRACKED_POINTER);
    }
}
