using System.Numerics;
using MergeLanes.Engine;

/// <summary>
/// Frames the winners once a stage is won: the run view comes down behind them, just wide enough
/// for every lane that finished, under the finish arch and past the enemies left standing, so the
/// result banner has the sky above them to itself. The run view gets its usual framing back at the next run.
/// </summary>
public class WinFraming : Behaviour
{
    // Half the horizontal field of view of a 9:16 view with a 60° vertical one: tan = tan(30°) × 9 / 16.
    internal const float TAN_HALF_WIDTH = 0.3248f;
    internal const float PITCH_DEGREES = 22f;
    internal const float LOOK_HEIGHT = 1.2f;
    internal const float SIDE_MARGIN = 1.0f;
    internal const float MIN_HALF_WIDTH = 1.8f;

    internal VirtualCamera? m_run;

    private bool m_framing;
    private Vector3 m_runOffset;
    private Vector3 m_runLookAtOffset;

    internal bool IsFraming => m_framing;

    protected override void Update()
    {
        var main = GameMain.Instance;
        if (!main.IsPresent() || !m_run.IsPresent()) return;
        var state = main.CurrentState;
        if (!m_framing && state == GameMain.GameState.Success) Begin();
        else if (m_framing && state < GameMain.GameState.Game) End();
    }

    private void Begin()
    {
        if (!m_run.IsPresent()) return;
        m_framing = true;
        m_runOffset = m_run.FollowOffset;
        m_runLookAtOffset = m_run.LookAtOffset;
        float pitch = PITCH_DEGREES * Mathf.Deg2Rad;
        var follow = m_run.Follow;
        float distance = WinnersDistance(follow.IsPresent() ? follow.Position.Z : 0f, MathF.Cos(pitch));
        m_run.LookAtOffset = new Vector3(0f, LOOK_HEIGHT, 0f);
        m_run.FollowOffset = new Vector3(0f, LOOK_HEIGHT + distance * MathF.Sin(pitch), -distance * MathF.Cos(pitch));
    }

    private void End()
    {
        m_framing = false;
        if (!m_run.IsPresent()) return;
        m_run.FollowOffset = m_runOffset;
        m_run.LookAtOffset = m_runLookAtOffset;
    }

    // The camera's distance behind the camera point at which every living unit is in the picture. Units
    // behind the point (the followers of a column) stand nearer the camera, where the view is narrower.
    private static float WinnersDistance(float pointZ, float cosPitch)
    {
        float distance = MIN_HALF_WIDTH / TAN_HALF_WIDTH;
        var generator = CharacterGenerator.Instance;
        if (!generator.IsPresent()) return distance;
        foreach (var lane in generator.LaneDatas)
            foreach (var unit in lane.PlayerCharaList)
            {
                if (!unit.IsPresent() || unit.IsDead) continue;
                var p = unit.Transform.Position;
                float needed = (MathF.Abs(p.X) + SIDE_MARGIN) / TAN_HALF_WIDTH - (p.Z - pointZ) * cosPitch;
                distance = MathF.Max(distance, needed);
            }
        return distance;
    }
}
