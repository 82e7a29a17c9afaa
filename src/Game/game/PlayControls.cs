using System.Numerics;
using MergeLanes.Engine;

/// <summary>
/// The keyboard and the gamepad turned into the player's per-frame intents, sampled by the main
/// controller beside the pointer: move the cell cursor, act on what it is on, press the screen's main
/// button, buy, mute. A held direction repeats, as a held key does in a text field.
/// </summary>
public class PlayControls
{
    // A stick counts as pushed past this much of its travel, along its longer axis.
    private const float STICK_THRESHOLD = 0.5f;
    private const float REPEAT_DELAY = 0.4f;
    private const float REPEAT_INTERVAL = 0.12f;

    private int m_moveX;
    private int m_moveY;
    private bool m_isSubmit;
    private bool m_isMain;
    private bool m_isBuy;
    private bool m_isMute;
    private int m_heldX;
    private int m_heldY;
    private float m_repeatWait;

    /// <summary>The cursor's step this frame: x to the right, y toward the enemy (up the screen); each -1, 0 or 1.</summary>
    public int MoveX => m_moveX;
    public int MoveY => m_moveY;

    /// <summary>Enter or the pad's A: act on what the cursor is on, or press the screen's main button.</summary>
    public bool IsSubmit => m_isSubmit;

    /// <summary>Space, Enter or the pad's A: press the screen's main button.</summary>
    public bool IsMain => m_isMain;

    /// <summary>B or the pad's X: the recruit button.</summary>
    public bool IsBuy => m_isBuy;

    /// <summary>M.</summary>
    public bool IsMute => m_isMute;

    /// <summary>A key or button that works the cell cursor was used this frame.</summary>
    public bool IsCursorUsed => m_moveX != 0 || m_moveY != 0 || m_isSubmit;

    public void InputUpdate()
    {
        // Alt+Enter belongs to the window (full screen), not to the game.
        bool enter = (Input.GetKeyDown(KeyCode.Return) || Input.GetKeyDown(KeyCode.KeypadEnter)) && !SettingsStore.IsFullscreenChord();
        m_isSubmit = enter || Input.GetGamepadButtonDown(GamepadButtons.A);
        m_isMain = m_isSubmit || Input.GetKeyDown(KeyCode.Space);
        m_isBuy = Input.GetKeyDown(KeyCode.B) || Input.GetGamepadButtonDown(GamepadButtons.X);
        m_isMute = Input.GetKeyDown(KeyCode.M);
        SampleDirection();
    }

    private void SampleDirection()
    {
        int x = 0, y = 0;
        if (Input.GetKey(KeyCode.LeftArrow) || Input.GetGamepadButton(GamepadButtons.DpadLeft)) x--;
        if (Input.GetKey(KeyCode.RightArrow) || Input.GetGamepadButton(GamepadButtons.DpadRight)) x++;
        if (Input.GetKey(KeyCode.UpArrow) || Input.GetGamepadButton(GamepadButtons.DpadUp)) y++;
        if (Input.GetKey(KeyCode.DownArrow) || Input.GetGamepadButton(GamepadButtons.DpadDown)) y--;
        if (x == 0 && y == 0) StickDirection(Input.GamepadLeftStick, out x, out y);
        // A press always steps, even one let go again before the frame (a quick tap is never seen held).
        int px = 0, py = 0;
        if (Input.GetKeyDown(KeyCode.LeftArrow) || Input.GetGamepadButtonDown(GamepadButtons.DpadLeft)) px--;
        if (Input.GetKeyDown(KeyCode.RightArrow) || Input.GetGamepadButtonDown(GamepadButtons.DpadRight)) px++;
        if (Input.GetKeyDown(KeyCode.UpArrow) || Input.GetGamepadButtonDown(GamepadButtons.DpadUp)) py++;
        if (Input.GetKeyDown(KeyCode.DownArrow) || Input.GetGamepadButtonDown(GamepadButtons.DpadDown)) py--;
        if (px != 0 || py != 0)
        {
            m_moveX = px;
            m_moveY = py;
            m_heldX = x;
            m_heldY = y;
            m_repeatWait = REPEAT_DELAY;
            return;
        }
        m_moveX = 0;
        m_moveY = 0;
        if (x == 0 && y == 0)
        {
            m_heldX = m_heldY = 0;
            return;
        }
        if (x != m_heldX || y != m_heldY)
        {
            // A new direction steps at once, then repeats while it is held.
            m_heldX = x;
            m_heldY = y;
            m_repeatWait = REPEAT_DELAY;
        }
        else
        {
            m_repeatWait -= Time.UnscaledDeltaTime;
            if (m_repeatWait > 0f) return;
            m_repeatWait += REPEAT_INTERVAL;
        }
        m_moveX = x;
        m_moveY = y;
    }

    private static void StickDirection(Vector2 stick, out int x, out int y)
    {
        x = y = 0;
        float ax = MathF.Abs(stick.X), ay = MathF.Abs(stick.Y);
        if (MathF.Max(ax, ay) < STICK_THRESHOLD) return;
        if (ax >= ay) x = stick.X > 0f ? 1 : -1;
        else y = stick.Y > 0f ? 1 : -1;
    }
}
