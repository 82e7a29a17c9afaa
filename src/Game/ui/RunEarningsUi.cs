using System.Globalization;
using MergeLanes.Engine;
using MergeLanes.Engine.UI;

/// <summary>
/// Under the stage-clear banner, counts up the coins the run has earned (from the start of the run to
/// now, so coins still flying in are counted when they land) once the banner has grown in.
/// </summary>
public class RunEarningsUi : Behaviour
{
    internal const float COUNT_TIME = 0.8f;

    internal ResultUi? m_result;
    internal GameObject? m_panel;
    internal Text? m_text;

    private bool m_inRun;
    private int m_startCoins;
    private float m_countTime = -1f;
    private int m_shown = -1;

    internal int Shown => m_shown;

    protected override void Update()
    {
        var main = GameMain.Instance;
        var param = GameParam.Instance;
        if (!main.IsPresent() || !param.IsPresent() || !m_result.IsPresent()) return;
        var state = main.CurrentState;
        if (state == GameMain.GameState.Game && !m_inRun)
        {
            m_inRun = true;
            m_startCoins = param.HavingCoin;
        }
        else if (state < GameMain.GameState.Game && m_inRun)
        {
            m_inRun = false;
            Hide();
        }
        if (m_countTime < 0f)
        {
            if (!m_inRun || !BannerIsUp(m_result.CurrentActState)) return;
            m_countTime = 0f;
            if (m_panel.IsPresent()) m_panel.SetActive(true);
        }
        m_countTime += Time.DeltaTime;
        int earned = Math.Max(0, param.HavingCoin - m_startCoins);
        int shown = (int)(earned * MathF.Min(1f, m_countTime / COUNT_TIME));
        if (shown == m_shown) return;
        m_shown = shown;
        if (m_text.IsPresent()) m_text.SetText(PlusChars(shown));
    }

    // A new number every frame of the count: written into a reused buffer rather than a string each, which would
    // also push the coin pop-ups' prepared texts out of their cache.
    private readonly char[] m_chars = new char[12];

    private ReadOnlySpan<char> PlusChars(int value)
    {
        m_chars[0] = '+';
        value.TryFormat(m_chars.AsSpan(1), out int written, default, CultureInfo.InvariantCulture);
        return m_chars.AsSpan(0, written + 1);
    }

    // From the clear sequence's bursts on, the banner has finished growing.
    private static bool BannerIsUp(ResultUi.ActState state) =>
        state is ResultUi.ActState.Clear_Particle or ResultUi.ActState.Clear_Interval or ResultUi.ActState.Clear_FInish;

    private void Hide()
    {
        m_countTime = -1f;
        m_shown = -1;
        if (m_panel.IsPresent()) m_panel.SetActive(false);
    }
}
