using System.Numerics;
using MergeLanes.Engine;

/// <summary>
/// Frames the winners once a stage is won: the run view comes down behind them, just wide enough
/// for every lane that finished, under the finish arch and past the enemies left standing, and slides
/// along the road until they stand, badges and all, between the result's coin count and its next button,
/// backing off only as far as that needs. The run view gets its usual framing back at the next run.
/// </summary>
public class WinFraming : Behaviour
{
    // Half the horizontal field of view of a 9:16 view with a 60° vertical one: tan = tan(30°) × 9 / 16.
    internal const float TAN_HALF_WIDTH = 0.3248f;
    internal const float PITCH_DEGREES = 22f;
    internal const float LOOK_HEIGHT = 1.2f;
    internal const float SIDE_MARGIN = 1.0f;
    internal const float MIN_HALF_WIDTH = 1.8f;
    // A level badge's top above its unit's crown, in view heights from the middle (64 px resting 26 px over it, of 960).
    internal const float BADGE_ABOVE_CROWN = 0.1f;
    internal const float MAX_BACK_OFF = 1.6f;
    internal const float SLIDE_RANGE = 5f;
    private const float DISTANCE_STEP = 0.25f;
    private const float SLIDE_STEP = 0.05f;

    /// <summary>The band the winners are kept in, as view heights from the middle (-1 bottom, 1 top): under the coins earned, over the next button.</summary>
    internal float m_bandTop;
    internal float m_bandBottom = -1f;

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
        var point = follow.IsPresent() ? follow.Position : Vector3.Zero;
        float widthDistance = WinnersDistance(point.Z, MathF.Cos(pitch));
        var (distance, slide) = FitBetweenCoinsAndButton(point, pitch, m_run.FieldOfView, widthDistance);
        m_run.LookAtOffset = new Vector3(0f, LOOK_HEIGHT, slide);
        m_run.FollowOffset = new Vector3(0f, LOOK_HEIGHT + distance * MathF.Sin(pitch), slide - distance * MathF.Cos(pitch));
    }

    private void End()
    {
        m_framing = false;
        if (!m_run.IsPresent()) return;
        m_run.FollowOffset = m_runOffset;
        m_run.LookAtOffset = m_runLookAtOffset;
    }

    // The nearest distance (from the width's own) and a slide along the road that keep every winner in the
    // band and the picture's width; the slide that leaves the most room at it. When none fits, the best try.
    private (float Distance, float Slide) FitBetweenCoinsAndButton(Vector3 point, float pitch, float fieldOfView, float widthDistance)
    {
        float tanHalf = MathF.Tan(fieldOfView * 0.5f * Mathf.Deg2Rad);
        float bestMargin = float.NegativeInfinity, bestDistance = widthDistance, bestSlide = 0f;
        for (float d = widthDistance; d <= widthDistance * MAX_BACK_OFF; d += DISTANCE_STEP)
        {
            for (float slide = -SLIDE_RANGE; slide <= SLIDE_RANGE; slide += SLIDE_STEP)
            {
                float margin = Margin(point, pitch, tanHalf, d, slide);
                if (margin <= bestMargin) continue;
                bestMargin = margin;
                bestDistance = d;
                bestSlide = slide;
            }
            if (bestMargin >= 0f) break;
        }
        return (bestDistance, bestSlide);
    }

    // The least room any winner leaves: its badge under the band's top, its feet over the band's bottom, its body inside the width.
    private float Margin(Vector3 point, float pitch, float tanHalf, float distance, float slide)
    {
        var look = point + new Vector3(0f, LOOK_HEIGHT, slide);
        var eye = look + new Vector3(0f, distance * MathF.Sin(pitch), -distance * MathF.Cos(pitch));
        var forward = new Vector3(0f, -MathF.Sin(pitch), MathF.Cos(pitch));
        var up = new Vector3(0f, MathF.Cos(pitch), MathF.Sin(pitch));
        float margin = float.PositiveInfinity;
        var generator = CharacterGenerator.Instance;
        if (!generator.IsPresent()) return margin;
        foreach (var lane in generator.LaneDatas)
            foreach (var unit in lane.PlayerCharaList)
            {
                if (!unit.IsPresent() || unit.IsDead) continue;
                var feet = unit.Transform.Position;
                var chase = unit.LevelChasePos;
                var crown = chase.IsPresent() ? chase.Position : feet;
                float top = Height(crown - eye, forward, up, tanHalf) + BADGE_ABOVE_CROWN;
                float bottom = Height(feet - eye, forward, up, tanHalf);
                float depth = Vector3.Dot(feet - eye, forward);
                float side = depth <= 0f ? float.PositiveInfinity : (MathF.Abs(feet.X) + SIDE_MARGIN) / (depth * TAN_HALF_WIDTH);
                margin = MathF.Min(margin, MathF.Min(MathF.Min(m_bandTop - top, bottom - m_bandBottom), 1f - side));
            }
        return margin;
    }

    private static float Height(Vector3 fromEye, Vector3 forward, Vector3 up, float tanHalf)
    {
        float depth = Vector3.Dot(fromEye, forward);
        return depth <= 0f ? float.PositiveInfinity : Vector3.Dot(fromEye, up) / (depth * tanHalf);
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
