using MergeLanes.Engine;
using MergeLanes.Engine.UI;

public partial class GameMain
{
    /// <summary>
    /// The keyboard and the gamepad on the screens the pointer taps: each screen's main button, the recruit
    /// button, the cell cursor of the merge phase, the pause menu; and the mute key, everywhere. Buttons are
    /// pressed as a tap on them would press them, so a button the pointer could not reach (hidden, fading,
    /// covered) is not pressed by a key either.
    /// </summary>
    private void ControlsUpdate()
    {
        var controls = m_playControls;
        if (controls.IsMute) SettingsStore.Current.ToggleMute();
        var pause = PauseMenu.Instance;
        if (pause.IsPresent() && pause.IsPaused)
        {
            // The keys work the menu; the board and the HUD under it stay as they are.
            var focus = pause.Focus;
            if (focus.IsPresent()) focus.Step(controls);
            return;
        }
        // Keys count only while the pointer does, so resets and fades swallow them alike.
        if (!m_gameInput.IsActive) return;
        switch (m_state)
        {
            case GameState.GameStart:
                if (controls.IsMain && m_gameStartUi.IsPresent()) Press(m_gameStartUi.m_Button);
                break;
            case GameState.Title:
                MergePhaseControls(controls);
                break;
            case GameState.Bonus:
                if (controls.IsMain && m_result.IsPresent()) PressResultButton(m_result);
                break;
        }
    }

    private void MergePhaseControls(PlayControls controls)
    {
        var cursor = m_tapMain.IsPresent() ? m_tapMain.m_cellCursor : null;
        bool carrying = m_tapMain.IsPresent() && m_tapMain.IsCursorCarry;
        bool runShown = m_TitleButton.IsPresent() && m_TitleButton.GameObject.ActiveInHierarchy;
        if (cursor.IsPresent()) cursor.Step(controls, m_gameInput.IsTapDown, carrying, runShown);
        if (controls.IsBuy && m_GameUI.IsPresent()) Press(m_GameUI.m_Button);
        // Enter works the cursor here; Space stays the main button.
        bool run = cursor.IsPresent() ? cursor.IsSubmitOnRun : controls.IsSubmit;
        if (run || (controls.IsMain && !controls.IsSubmit)) Press(m_TitleButton);
    }

    private static void PressResultButton(ResultUi result)
    {
        var next = result.m_nextButton;
        if (next.IsPresent() && next.ActiveInHierarchy) Press(next.Transform);
        else if (result.m_retryButton.IsPresent()) Press(result.m_retryButton.Transform);
    }

    private static void Press(Component? control)
    {
        var events = EventSystem.Current;
        if (control.IsPresent() && events is not null) events.ClickAsTap(control);
    }
}
