/*
 * Holds what stands on one board cell and fades its two sprites. Stage calls Init once after
 * instantiating the cell; units and boxes then enter and leave through separate slots that refuse
 * a second occupant. AddAlpha, ShowCell and HideCell only set state, and Update turns that state
 * into sprite alpha frame by frame. SetCursorRefused changes the cursor's tint and leaves its
 * alpha to Update.
 */
using System.Numerics;
using MergeLanes.Engine;

/// <summary>One cell of the board: its unit or box slot, the cursor highlight and the grid frame.</summary>
public class StageCell : Behaviour
{
    internal CellParam m_cellParam = new();
    internal BoxCollider? m_collider;
    internal static readonly Color REFUSED_CURSOR_COLOR = new(1f, 0.2f, 0.15f);

    internal SpriteRenderer? m_cursor;
    internal SpriteRenderer? m_grid;
    private Character? m_character;
    private PresentBox? m_presentBox;
    /// <summary>
    /// Column and row within the cell's own area; row 0 is the one nearest the gap between the
    /// areas.
    /// </summary>
    internal int m_cellX;
    internal int m_cellY;
    internal bool m_isEnemyCell;
    private float m_cursorAlpha;
    private bool m_isAlphaAnim;
    private bool m_isAlphaAdd;
    private bool m_isCellAnim;
    private bool m_isShowCell;
    private float m_cellAnimCount;
    private float m_cellAnimTime;

    public int Cell_X => m_cellX;
    public int Cell_Y => m_cellY;

    /// <summary>
    /// Call once per cell: the half turn is applied on top of the current rotation, so a second
    /// call would turn an enemy cell back.
    /// </summary>
    public void Init(bool enemyCell, int x, int y)
    {
        float sizeX = m_cellParam.CellSizeX;
        float sizeY = m_cellParam.CellSizeY;
        if (m_cursor.IsPresent()) m_cursor.Size = new Vector2(sizeX * 0.9f, sizeY * 0.9f);
        if (m_grid.IsPresent()) m_grid.Size = new Vector2(sizeX * 1.9f, sizeY * 1.9f);
        if (m_collider.IsPresent()) m_collider.Size = new Vector3(sizeX, 0.1f, sizeY);
        m_cellX = x;
        m_cellY = y;
        m_isEnemyCell = enemyCell;
        if (enemyCell)
        {
            Transform.Rotation = Rotation.Euler(0f, 180f, 0f) * Transform.Rotation;
            // Layer 0 is outside the mask of TapRaycast's ray, which tests layer 10 only.
            GameObject.Layer = 0;
            if (m_grid.IsPresent()) m_grid.Enabled = false;
        }
        m_cursorAlpha = 0f;
    }

    /// <summary>
    /// Ignored while the cell is occupied, so a merge calls RemoveCharacter before placing the new
    /// unit.
    /// </summary>
    public void SetCharacter(Character character)
    {
        if (m_character.IsPresent()) return;
        m_character = character;
    }

    public Character? GetCharacter() => m_character.OrNull();

    public void RemoveCharacter() => m_character = null;

    public void SetPresentBox(PresentBox presentBox)
    {
        if (m_presentBox.IsPresent()) return;
        m_presentBox = presentBox;
    }

    public PresentBox? GetPresentBox() => m_presentBox.OrNull();

    public void RemovePresentBox() => m_presentBox = null;

    /// <summary>Puts a unit or box on the ground at this cell, facing the cell's way.</summary>
    public void StandOn(Transform target)
    {
        var cellPos = Transform.Position;
        target.Position = new Vector3(cellPos.X, 0f, cellPos.Z);
        target.Rotation = Transform.Rotation;
    }

    /// <summary>
    /// Raises the cursor for one Update only. TapMain calls it on each step that a unit is held
    /// over the cell; once the calls stop, the cursor fades out by itself.
    /// </summary>
    public void AddAlpha()
    {
        m_isAlphaAnim = true;
        m_isAlphaAdd = true;
    }

    /// <summary>Red while the hovered cell holds a unit the dragged one cannot merge with, white otherwise.</summary>
    internal void SetCursorRefused(bool refused)
    {
        if (!m_cursor.IsPresent()) return;
        var tint = refused ? REFUSED_CURSOR_COLOR : Color.White;
        var c = m_cursor.Color;
        // Only red, green and blue are compared and replaced; the current alpha is carried over so
        // that the running fade is not disturbed.
        if (c.R != tint.R || c.G != tint.G || c.B != tint.B) m_cursor.Color = tint.WithAlpha(c.A);
    }

    /// <summary>
    /// Restarts from alpha 0 whatever the grid shows now, as HideCell restarts from 1.
    /// </summary>
    public void ShowCell(float duration)
    {
        m_cellAnimTime = duration;
        m_cellAnimCount = 0f;
        m_isCellAnim = true;
        m_isShowCell = true;
    }

    public void HideCell(float duration)
    {
        m_cellAnimTime = duration;
        m_cellAnimCount = 1f;
        m_isCellAnim = true;
        m_isShowCell = false;
    }

    protected override void Update()
    {
        // Enemy cells never fade, so AddAlpha, ShowCell and HideCell have no visible effect on
        // them.
        if (m_isEnemyCell) return;
        float dt = Time.DeltaTime;
        if (m_isAlphaAnim)
        {
            if (m_isAlphaAdd)
            {
                // Uses up the request from AddAlpha. With an AddTime of 0.2 and frames of 0.02 s,
                // each call adds 0.1.
                m_isAlphaAdd = false;
                m_cursorAlpha = MathF.Min(1f, m_cursorAlpha + dt / m_cellParam.AddTime);
            }
            else
            {
                m_cursorAlpha -= dt / m_cellParam.SubTime;
                if (m_cursorAlpha < 0f)
                {
                    m_cursorAlpha = 0f;
                    m_isAlphaAnim = false;
                }
            }
            if (m_cursor.IsPresent()) m_cursor.Color = m_cursor.Color.WithAlpha(m_cursorAlpha);
        }
        if (m_isCellAnim)
        {
            // Fraction of the fade covered this frame: 0.02 s of a 0.5 s fade is 0.04. A duration
            // of 0 makes the step infinite for any positive dt, so the fade completes in one
            // Update.
            float step = dt / m_cellAnimTime;
            if (m_isShowCell)
            {
                m_cellAnimCount = MathF.Min(1f, m_cellAnimCount + step);
            }
            else
            {
                m_cellAnimCount -= step;
                if (m_cellAnimCount < 0f)
                {
                    m_cellAnimCount = 0f;
                    m_isCellAnim = false;
                }
            }
            if (m_grid.IsPresent()) m_grid.Color = m_grid.Color.WithAlpha(m_cellAnimCount);
        }
    }
}
