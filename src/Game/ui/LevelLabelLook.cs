using MergeLanes.Engine;
using MergeLanes.Engine.UI;

/// <summary>
/// Keeps a level badge readable: the side's colour, hidden where it would cover the HUD, and in the
/// merge phase one enemy badge per lane (its front enemy) so the badges never form a wall.
/// </summary>
public class LevelLabelLook : Behaviour
{
    internal LevelUI? m_label;
    internal Image? m_badge;
    internal CanvasGroup? m_group;
    internal Sprite? m_playerBadge;
    internal Sprite? m_enemyBadge;

    protected override void LateUpdate()
    {
        var target = m_label.IsPresent() ? m_label.TargetCharacter : null;
        if (!target.IsPresent() || !m_group.IsPresent()) return;
        var sprite = target.IsEnemy ? m_enemyBadge : m_playerBadge;
        if (m_badge.IsPresent() && m_badge.Sprite != sprite) m_badge.Sprite = sprite;
        bool show = !(target.IsEnemy && InMergePhase() && !IsFrontOfLane(target)) && !SinksAway(target);
        if (show && Transform is RectTransform rt) show = !HudKeepOut.Covers(RectTransformUtility.GetScreenRect(rt));
        float alpha = show ? 1f : 0f;
        if (m_group.Alpha != alpha) m_group.Alpha = alpha;
    }

    private static bool SinksAway(Character unit)
    {
        var main = GameMain.Instance;
        var run = main.IsPresent() ? main.m_RungameManager : null;
        var leftBehind = run.IsPresent() ? run.GetComponent<LeftBehindEnemies>() : null;
        return leftBehind.IsPresent() && leftBehind.Hides(unit);
    }

    private static bool InMergePhase()
    {
        var main = GameMain.Instance;
        return main.IsPresent() && main.CurrentState < GameMain.GameState.Game;
    }

    // The first living enemy of the lane: the one the lane will meet first.
    private static bool IsFrontOfLane(Character enemy)
    {
        var generator = CharacterGenerator.Instance;
        var cell = enemy.ParentCell;
        if (!generator.IsPresent() || !cell.IsPresent()) return true;
        var lanes = generator.LaneDatas;
        if (cell.Cell_X < 0 || cell.Cell_X >= lanes.Length) return true;
        var list = lanes[cell.Cell_X].EnemyCharaList;
        for (int i = 0; i < list.Count; i++)
        {
            var e = list[i];
            if (e.IsPresent() && !e.IsDead) return ReferenceEquals(e, enemy);
        }
        return true;
    }
}
