using System.Numerics;
using MergeLanes.Engine;

/// <summary>
/// The board's cell cursor for keyboard and gamepad play: a frame on one player cell, moved by the
/// arrow keys, the D-pad or the stick. One step below the back row it rests on the run-start button
/// instead. It stays hidden until a cursor key is used and hides again when the pointer takes over.
/// The merge interaction reads what the cursor asks for; this only tracks and draws it.
/// </summary>
public class CellCursor : Behaviour
{
    // The front row is row 0; the cursor starts in the middle of the row nearest the player.
    private const int START_X = 2;
    private const int START_Y = GameMain.CELL_Y - 1;
    private const float FRAME_HEIGHT = 0.01f;
    private const float PULSE_SPEED = 5f;

    internal SpriteRenderer? m_frame;
    internal GameObject? m_runFocus;
    private int m_x = START_X;
    private int m_y = START_Y;
    private bool m_onRunButton;
    private bool m_isShow;
    private bool m_isSubmitOnCell;
    private bool m_isSubmitOnRun;
    private float m_pulse;

    public int CellX => m_x;
    public int CellY => m_y;
    public bool IsShow => m_isShow;
    public bool IsOnRunButton => m_onRunButton;

    /// <summary>This frame, Enter or A was pressed with the cursor shown on a cell.</summary>
    public bool IsSubmitOnCell => m_isSubmitOnCell;

    /// <summary>This frame, Enter or A was pressed with the cursor shown on the run-start button.</summary>
    public bool IsSubmitOnRun => m_isSubmitOnRun;

    /// <summary>
    /// Applies the frame's cursor keys. The first key used only shows the cursor where it was, so nothing
    /// is picked up where the player could not see it. <paramref name="runButtonShown"/> opens the stop below the board.
    /// </summary>
    public void Step(PlayControls controls, bool pointerPressed, bool carrying, bool runButtonShown)
    {
        m_isSubmitOnCell = false;
        m_isSubmitOnRun = false;
        if (pointerPressed && !carrying)
        {
            m_isShow = false;
            return;
        }
        if (!controls.IsCursorUsed) return;
        if (!m_isShow)
        {
            m_isShow = true;
            if (m_onRunButton && !runButtonShown) m_onRunButton = false;
            return;
        }
        Move(controls.MoveX, controls.MoveY, runButtonShown && !carrying);
        if (!controls.IsSubmit) return;
        if (m_onRunButton) m_isSubmitOnRun = true;
        else m_isSubmitOnCell = true;
    }

    /// <summary>Hides the cursor; it comes back on the same cell.</summary>
    public void Hide()
    {
        m_isShow = false;
        m_isSubmitOnCell = false;
        m_isSubmitOnRun = false;
    }

    /// <summary>The player cell under the cursor, or none while it is on the run-start button.</summary>
    public StageCell? GetCell(Stage? stage) => m_onRunButton || !stage.IsPresent() ? null : stage.GetPlayerCell(m_x, m_y);

    // Up the screen is toward the enemy, row 0.
    private void Move(int dx, int dy, bool runStopOpen)
    {
        if (m_onRunButton)
        {
            if (!runStopOpen || dy > 0) m_onRunButton = false;
            return;
        }
        m_x = Math.Clamp(m_x + dx, 0, GameMain.CELL_X - 1);
        int y = m_y - dy;
        if (y >= GameMain.CELL_Y && runStopOpen) m_onRunButton = true;
        m_y = Math.Clamp(y, 0, GameMain.CELL_Y - 1);
    }

    protected override void LateUpdate()
    {
        var main = GameMain.Instance;
        var title = main.IsPresent() ? main.TitleUi : null;
        // Only in the merge phase, and not while the run is being started.
        bool inPlay = m_isShow && main.IsPresent() && main.CurrentState == GameMain.GameState.Title && title.IsPresent() && title.EndedFadeIn();
        var cell = inPlay && main.IsPresent() ? GetCell(main.Stage) : null;
        bool frameShown = cell.IsPresent();
        bool focusShown = inPlay && m_onRunButton;
        if (m_runFocus.IsPresent() && m_runFocus.ActiveSelf != focusShown) m_runFocus.SetActive(focusShown);
        if (!m_frame.IsPresent()) return;
        if (m_frame.GameObject.ActiveSelf != frameShown) m_frame.GameObject.SetActive(frameShown);
        if (!cell.IsPresent()) return;
        var size = new Vector2(cell.m_cellParam.CellSizeX, cell.m_cellParam.CellSizeY);
        if (m_frame.Size != size) m_frame.Size = size;
        var at = cell.Transform.Position;
        Transform.Position = new Vector3(at.X, at.Y + FRAME_HEIGHT, at.Z);
        Transform.Rotation = cell.Transform.Rotation;
        m_pulse += Time.UnscaledDeltaTime * PULSE_SPEED;
        if (m_pulse > MathF.Tau) m_pulse -= MathF.Tau;
        m_frame.Color = m_frame.Color.WithAlpha(0.75f + 0.25f * MathF.Sin(m_pulse));
    }
}
