using System.Numerics;
using MergeLanes.Engine;

/// <summary>
/// Enemies and boxes of a lane with no player unit left to meet them stand idle while the camera runs
/// past on its way to the goal; near the bottom of the screen they would loom large, so they sink away
/// there instead (their badges with them), and stand again at full size when the board comes back.
/// </summary>
public class LeftBehindEnemies : Behaviour
{
    // Fractions of the screen height: fully shown above the upper line, gone below the lower one.
    internal const float SHOWN_FROM = 0.22f;
    internal const float GONE_AT = 0.04f;

    private readonly Dictionary<Transform, Vector3> m_restScales = new();
    private readonly HashSet<Character> m_sinking = new();
    private bool m_inRun;

    /// <summary>The unit is sinking away and its badge should not show.</summary>
    internal bool Hides(Character unit) => m_sinking.Contains(unit);

    protected override void LateUpdate()
    {
        var main = GameMain.Instance;
        var generator = CharacterGenerator.Instance;
        if (!main.IsPresent() || !generator.IsPresent()) return;
        // Through the result too: restored at the end of the run they would spring up behind the winners.
        if (main.CurrentState < GameMain.GameState.Game)
        {
            if (m_inRun) RestoreAll();
            m_inRun = false;
            return;
        }
        if (!m_inRun) ReserveFor(generator);
        m_inRun = true;
        var camera = main.MainCamera;
        if (!camera.IsPresent() || Screen.Height <= 0) return;
        foreach (var lane in generator.LaneDatas)
        {
            bool met = HasLivingPlayer(lane);
            foreach (var enemy in lane.EnemyCharaList)
            {
                if (!enemy.IsPresent() || enemy.IsDead) continue;
                var controller = enemy.AnimController;
                if (!controller.IsPresent()) continue;
                float show = met ? 1f : Shown(camera, enemy.Transform.Position);
                if (show < 1f) m_sinking.Add(enemy);
                else m_sinking.Remove(enemy);
                Scale(controller.Transform, show);
            }
            foreach (var box in lane.PresentBoxList)
            {
                if (!box.IsPresent() || box.Transform.ChildCount == 0) continue;
                Scale(box.Transform.GetChild(0), met ? 1f : Shown(camera, box.Transform.Position));
            }
        }
    }

    // Room for every enemy and box of the board when the run starts, so that lanes emptying in the battle grow nothing.
    private void ReserveFor(CharacterGenerator generator)
    {
        int enemies = 0, boxes = 0;
        foreach (var lane in generator.LaneDatas)
        {
            enemies += lane.EnemyCharaList.Count;
            boxes += lane.PresentBoxList.Count;
        }
        m_restScales.EnsureCapacity(enemies + boxes);
        m_sinking.EnsureCapacity(enemies);
    }

    private static float Shown(Camera camera, Vector3 position)
    {
        var screen = camera.WorldToScreenPoint(position);
        return screen.Z <= 0f ? 0f : Mathf.Clamp01((screen.Y / Screen.Height - GONE_AT) / (SHOWN_FROM - GONE_AT));
    }

    private void Scale(Transform model, float show)
    {
        if (!m_restScales.TryGetValue(model, out var rest))
        {
            if (show >= 1f) return;
            rest = model.LocalScale;
            m_restScales[model] = rest;
        }
        model.LocalScale = rest * (show * show * (3f - 2f * show));
    }

    private static bool HasLivingPlayer(CharacterGenerator.LaneData lane)
    {
        foreach (var unit in lane.PlayerCharaList)
            if (unit.IsPresent() && !unit.IsDead) return true;
        return false;
    }

    private void RestoreAll()
    {
        foreach (var (model, rest) in m_restScales)
            if (model.IsPresent()) model.LocalScale = rest;
        m_restScales.Clear();
        m_sinking.Clear();
    }
}
