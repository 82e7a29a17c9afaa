using System.Numerics;
using MergeLanes.Engine;

/// <summary>A gentle breathing scale that draws the eye to what the player should press next.</summary>
public class UiPulse : Behaviour
{
    internal float m_amplitude = 0.06f;
    internal float m_period = 1.2f;
    private float m_phase;

    protected override void OnEnable()
    {
        m_phase = 0f;
        Transform.LocalScale = Vector3.One;
    }

    protected override void Update()
    {
        // Unscaled: the hint keeps breathing while the game's time is paused.
        m_phase += Time.UnscaledDeltaTime / m_period;
        if (m_phase >= 1f) m_phase -= MathF.Floor(m_phase);
        float s = 1f + m_amplitude * MathF.Sin(m_phase * MathF.Tau);
        Transform.LocalScale = new Vector3(s, s, 1f);
    }
}
