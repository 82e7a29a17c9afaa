/*
 * Runs two independent timers, one for the button's shake and one for the hint, both started by
 * Refuse and advanced by Update. A timer below 0 is idle; from 0 up it holds the seconds since the
 * refusal. Another refusal sets them back to 0, so the shake and the hint start over instead of
 * queuing. A missing button or hint is skipped, and the other still plays.
 */
using System.Globalization;
using System.Numerics;
using MergeLanes.Engine;
using MergeLanes.Engine.UI;

/// <summary>
/// Answers a tap on the recruit button that cannot buy: the button shakes and a short hint above it
/// says why (coins short, board full, no recruits left), then fades.
/// </summary>
public class RecruitFeedback : Behaviour
{
    public enum Refusal
    {
        None = 0,
        Coins = 1,
        BoardFull = 2,
        SoldOut = 3,
    }

    internal const float SHAKE_TIME = 0.35f;
    internal const float SHAKE_WIDTH = 18f;
    internal const float HINT_TIME = 1.6f;
    internal const float HINT_FADE = 0.4f;

    internal RectTransform? m_button;
    internal Text? m_hint;

    /// <summary>
    /// The button's resting position, which the shake swings around and ends on. Refuse reads it on
    /// the first refusal only: a second one may come in mid-shake, when the button stands off its
    /// place.
    /// </summary>
    private Vector2 m_home;
    private bool m_homeKnown;
    private float m_shake = -1f;
    private float m_hintTime = -1f;

    internal Refusal LastRefusal { get; private set; }
    internal bool IsShaking => m_shake >= 0f;

    /// <summary>
    /// coinsShort matters for Refusal.Coins alone. LastRefusal is recorded even when there is
    /// nothing to show it on.
    /// </summary>
    public void Refuse(Refusal why, int coinsShort = 0)
    {
        LastRefusal = why;
        if (m_button.IsPresent())
        {
            if (!m_homeKnown) m_home = m_button.AnchoredPosition;
            m_homeKnown = true;
            m_shake = 0f;
        }
        if (!m_hint.IsPresent()) return;
        string hint = why switch
        {
            Refusal.Coins => UiText.Tr("Need {0} more coins", coinsShort),
            Refusal.BoardFull => UiText.Tr("The board is full: merge to make room"),
            Refusal.SoldOut => UiText.Tr("No more recruits"),
            _ => "",
        };
        if (hint.Length > 0 && SettingsStore.Current.Language == Language.Japanese) m_hint.Hyphenation(hint);
        else m_hint.Value = hint;
        m_hintTime = 0f;
        // An earlier hint may have left the text partly or wholly faded.
        m_hint.Color = m_hint.Color.WithAlpha(1f);
        m_hint.GameObject.SetActive(true);
    }

    protected override void Update()
    {
        // Unscaled: the answer to a tap plays out whatever the game's time scale.
        float dt = Time.UnscaledDeltaTime;
        if (m_shake >= 0f && m_button.IsPresent())
        {
            m_shake += dt;
            if (m_shake >= SHAKE_TIME)
            {
                m_shake = -1f;
                // Offset stops short of zero on the last shaken frame, so the exact position is
                // put back here.
                m_button.AnchoredPosition = m_home;
            }
            else
            {
                m_button.AnchoredPosition = m_home + new Vector2(Shake.Offset(m_shake, SHAKE_TIME, 60f, SHAKE_WIDTH), 0f);
            }
        }
        if (m_hintTime >= 0f && m_hint.IsPresent())
        {
            m_hintTime += dt;
            if (m_hintTime >= HINT_TIME)
            {
                m_hintTime = -1f;
                m_hint.GameObject.SetActive(false);
            }
            else if (m_hintTime > HINT_TIME - HINT_FADE)
            {
                // Full until 1.2 s, then linear: at 1.4 s the alpha is (1.6 - 1.4) / 0.4 = 0.5.
                m_hint.Color = m_hint.Color.WithAlpha((HINT_TIME - m_hintTime) / HINT_FADE);
            }
        }
    }
}
