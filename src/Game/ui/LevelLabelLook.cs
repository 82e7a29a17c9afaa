using MergeLanes.Engine;
using MergeLanes.Engine.UI;

/// <summary>
/// Keeps a level badge readable: the side's colour, hidden where it would cover the HUD, and only the
/// front of each lane's enemies badged (its first enemy in the merge phase, as many as the run reveals
/// rows during the run) so the badges never form a wall, also before the run has picked its rows.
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
        bool show = !(target.IsEnemy && !IsAmongFrontOfLane(target, FrontEnemiesBadged())) && !SinksAway(target);
        if (show && Transform is RectTransform rt) show = !HudKeepOut.Covers(RectTransformUtility.GetScreenRect(rt, EventCamera(rt)));
        float alpha = show ? 1f : 0f;
        if (m_group.Alpha != alpha) m_group.Alpha = alpha;
    }

    private Canvas? m_canvas;
    private Transform? m_canvasFoundUnder;

    // Every badge asks every frame: its canvas is looked up again only after the badge has moved to another parent.
    private Camera? EventCamera(RectTransform rt)
    {
        if (!m_canvas.IsPresent() || !ReferenceEquals(m_canvasFoundUnder, rt.Parent))
        {
            m_canvas = rt.GameObject.GetComponentInParent<Canvas>();
            m_canvasFoundUnder = rt.Parent;
        }
        return m_canvas.IsPresent() ? m_canvas.EventCamera : null;
    }

    private static bool SinksAway(Character unit)
    {
        var main = GameMain.Instance;
        var run = main.IsPresent() ? main.m_RungameManager : null;
        var leftBehind = run.IsPresent() ? run.GetComponent<LeftBehindEnemies>() : null;
        return leftBehind.IsPresent() && leftBehind.Hides(unit);
    }

    private static int FrontEnemiesBadged()
    {
        var main = GameMain.Instance;
        if (!main.IsPresent() || main.CurrentState < GameMain.GameState.Game) return 1;
        var run = main.m_RungameManager;
        return run.IsPresent() ? Math.Max(1, run.m_EnemyLevelDisplayNum) : 1;
    }

    // Among the first living enemies of the lane: the ones the lane meets next.
    private static bool IsAmongFrontOfLane(Character enemy, int count)
    {
        var generator = CharacterGenerator.Instance;
        var cell = enemy.ParentCell;
        if (!generator.IsPresent() || !cell.IsPresent()) return true;
        var lanes = generator.LaneDatas;
        if (cell.Cell_X < 0 || cell.Cell_X >= lanes.Length) return true;
        var list = lanes[cell.Cell_X].EnemyCharaList;
        int ahead = 0;
        for (int i = 0; i < list.Count && ahead < count; i++)
        {
            var e = list[i];
            if (!e.IsPresent() || e.IsDead) continue;
            if (ReferenceEquals(e, enemy)) return true;
            ahead++;
        }
        // Not in its lane's list at all: nothing to rank it by.
        return ahead < count;
    }
}
