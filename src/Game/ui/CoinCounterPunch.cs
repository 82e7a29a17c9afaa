/*
 * Watches GameParam's coin count in each Update and, when it rises, drives the object's scale
 * through one timed swell.
 */
using System.Numerics;
using MergeLanes.Engine;

/// <summary>The coin counter swells for a moment each time coins arrive, so every credit is seen.</summary>
public class CoinCounterPunch : Behaviour
{
    internal const float PUNCH_TIME = 0.25f;
    internal const float PUNCH_SCALE = 1.25f;

    private int m_seenCoins = int.MinValue;
    private float m_time = -1f;

    internal bool IsPunching => m_time >= 0f;

    protected override void Update()
    {
        var param = GameParam.Instance;
        if (param.IsPresent())
        {
            int coins = param.HavingCoin;
            // The first reading only sets the baseline, and a gain during a swell restarts it.
            if (m_seenCoins != int.MinValue && coins > m_seenCoins) m_time = 0f;
            m_seenCoins = coins;
        }
        if (m_time < 0f) return;
        m_time += Time.UnscaledDeltaTime;
        float k = m_time / PUNCH_TIME;
        // Half a sine wave: at 0.125 s k is 0.5 and the scale peaks at 1.25.
        float s = k >= 1f ? 1f : 1f + (PUNCH_SCALE - 1f) * MathF.Sin(k * MathF.PI);
        if (k >= 1f) m_time = -1f;
        Transform.LocalScale = new Vector3(s, s, 1f);
    }
}
