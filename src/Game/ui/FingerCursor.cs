/*
 * Loops a finger between two fixed player cells while both units are outlined, and does so only in
 * stage 1. AnimStart resets the loop, takes the cells' screen positions and units, and activates
 * the object. Update then moves the finger along the curve until AnimEnd removes the outlines and
 * deactivates it.
 */
using System.Numerics;
using MergeLanes.Engine;

/// <summary>The first-merge hint: a finger moving in a loop from one unit to another on screen.</summary>
public class FingerCursor : Behaviour
{
    internal Camera? m_mainCamera;
    internal AnimationCurve m_cursorCurve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
    internal Transform? m_arrow;
    private Vector3 m_startPos;
    private Vector3 m_targetPos;
    /// <summary>
    /// Progress through the current loop as a fraction, not in seconds; AnimStart's duration is the
    /// time one loop takes.
    /// </summary>
    private float m_animCount;
    private float m_animTime;
    private bool m_isShow;
    private Character? m_startChara;
    private Character? m_targetChara;
    private int m_placedWidth;
    private int m_placedHeight;

    internal bool IsShow => m_isShow;

    public void AnimStart(float duration)
    {
        var param = GameParam.Instance;
        if (!param.IsPresent() || param.CurrentStage != 1) return;
        m_animCount = 0f;
        m_animTime = duration;
        m_isShow = true;
        // The units are looked up here only: a later re-placement discards the cells, so the
        // outlined units stay the ones found at the start.
        PlaceOverCells(out var startCell, out var targetCell);
        m_startChara = startCell.IsPresent() ? startCell.GetCharacter() : null;
        m_targetChara = targetCell.IsPresent() ? targetCell.GetCharacter() : null;
        GameObject.SetActive(true);
    }

    // Screen positions of the two hint cells, and the arrow halfway between them.
    private void PlaceOverCells(out StageCell? startCell, out StageCell? targetCell)
    {
        var main = GameMain.Instance;
        var stage = main.IsPresent() ? main.Stage : null;
        startCell = stage.IsPresent() ? stage.GetPlayerCell(0, 2) : null;
        targetCell = stage.IsPresent() ? stage.GetPlayerCell(3, 2) : null;
        if (m_mainCamera.IsPresent())
        {
            // A missing cell or camera leaves the earlier position in place.
            if (startCell.IsPresent()) m_startPos = m_mainCamera.WorldToScreenPoint(startCell.Transform.Position);
            if (targetCell.IsPresent()) m_targetPos = m_mainCamera.WorldToScreenPoint(targetCell.Transform.Position);
        }
        m_placedWidth = Screen.Width;
        m_placedHeight = Screen.Height;
        if (m_arrow.IsPresent()) m_arrow.Position = (m_startPos + m_targetPos) * 0.5f;
    }

    public void AnimEnd()
    {
        // Outlines belong to the units, not to this object, so hiding the finger alone would leave
        // them lit.
        SetOutLines(false);
        if (m_arrow.IsPresent()) m_arrow.GameObject.SetActive(false);
        m_isShow = false;
        GameObject.SetActive(false);
    }

    protected override void Update()
    {
        if (!m_isShow)
        {
            SetOutLines(false);
            return;
        }
        SetOutLines(true);
        // Screen positions are pixels: a resized window needs them again.
        if (Screen.Width != m_placedWidth || Screen.Height != m_placedHeight) PlaceOverCells(out _, out _);
        m_animCount += Time.DeltaTime / m_animTime;
        // Subtracting keeps the overshoot, so the loop's pace holds: 1.02 goes on from 0.02, not
        // from 0.
        if (m_animCount > 1f) m_animCount -= 1f;
        // The clamp keeps the finger between the two cells even if the curve leaves the 0 to 1
        // range.
        float t = Mathf.Clamp01(m_cursorCurve.Evaluate(m_animCount));
        Transform.Position = m_startPos + (m_targetPos - m_startPos) * t;
    }

    private void SetOutLines(bool on)
    {
        if (m_startChara.IsPresent()) m_startChara.SetOutLine(on);
        if (m_targetChara.IsPresent()) m_targetChara.SetOutLine(on);
    }
}
