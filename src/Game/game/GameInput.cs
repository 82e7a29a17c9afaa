using System.Numerics;
using MergeLanes.Engine;

/// <summary>Per-frame facts about the first pointer: held, pressed, released, where, and whether it slid.</summary>
public class GameInput
{
    private const float SLIDE_INCH = 0.1f;

    // A screen that cannot tell its density is taken as an ordinary desktop one.
    private const float FALLBACK_DPI = 96f;

    private bool m_isTap;
    private bool m_isTapDown;
    private bool m_isTapUp;
    private Vector3 m_tapPos;
    private Vector3 m_tapDownPos;
    private bool m_isSlide;
    private bool m_isActive;

    public bool IsTap => m_isTap;
    public bool IsTapDown => m_isTapDown;
    public bool IsTapUp => m_isTapUp;
    public Vector3 TapPos => m_tapPos;
    public Vector3 TapDownPos => m_tapDownPos;

    public bool IsActive
    {
        get => m_isActive;
        set
        {
            // Re-anchor a running slide so it restarts from where the pointer is now.
            if (m_isSlide) m_tapDownPos = Input.MousePosition;
            m_isActive = value;
        }
    }

    public bool GetSlide(ref Vector3 slide)
    {
        slide = (m_tapPos - m_tapDownPos) / Dpi;
        return m_isSlide;
    }

    public void InputUpdate()
    {
        if (!m_isActive)
        {
            m_isTap = false;
            m_isTapDown = false;
            m_isTapUp = false;
            return;
        }
        m_isTap = Input.GetMouseButton(0);
        m_isTapDown = Input.GetMouseButtonDown(0);
        m_isTapUp = Input.GetMouseButtonUp(0);

        if (!m_isSlide && (m_tapPos - m_tapDownPos).Length() / Dpi > SLIDE_INCH) m_isSlide = true;

        if (m_isTap) m_tapPos = Input.MousePosition;
        if (m_isTapDown) m_tapDownPos = Input.MousePosition;
        if (m_isTapUp)
        {
            m_tapPos = Vector3.Zero;
            m_tapDownPos = Vector3.Zero;
            m_isSlide = false;
        }
    }

    private static float Dpi
    {
        get
        {
            float dpi = Screen.Dpi;
            return dpi > 0f ? dpi : FALLBACK_DPI;
        }
    }
}
