/*
 * Runs one fade at a time on a canvas group, advanced by Update. A start method sets the
 * direction, times and first state; Update then goes through the optional delay and the fade to an
 * end state, which the next Update uses to clear m_isFade. Touches are blocked from the group when
 * a fade starts and come back only after a fade-in has ended.
 */
using MergeLanes.Engine;
using MergeLanes.Engine.UI;

/// <summary>The fade state machine shared by the start and title overlays: an optional delay, then a timed fade of the UI group.</summary>
public abstract class OverlayFadeUi : Behaviour
{
    public enum State
    {
        none = 0,
        delay = 1,
        FadeIn = 2,
        FadeOut = 3,
        FadeInEnd = 4,
        FadeOutEnd = 5,
    }

    /// <summary>
    /// An end state stays after the fade is over, so EndedFadeIn and EndedFadeOut keep answering
    /// true until another fade or a reset.
    /// </summary>
    internal State m_state;
    internal CanvasGroup? m_fadeImage;
    internal bool m_StartFade;
    internal float m_fadeTime = 1.0f;
    private Action? m_fadeEndCallback;
    private bool m_isFade;
    private float m_delay;
    private float m_time;
    private float m_count;
    /// <summary>
    /// Holds the direction apart from m_state, because the delay state does not tell which fade
    /// comes next.
    /// </summary>
    private bool m_fadeModeOut;

    internal bool IsFade => m_isFade;

    /// <summary>A fade-in has started and the overlay does not take touches yet.</summary>
    internal bool IsFadingIn => m_isFade && !m_fadeModeOut;
    internal float Alpha => m_fadeImage.IsPresent() ? m_fadeImage.Alpha : 0f;

    protected override void Awake() => ResetFade();

    public virtual bool StartFadeIn(float fadeTime, float delay, Action? endCallback) => StartFade(fadeTime, delay, endCallback, false);

    public bool StartFadeOut(float fadeTime, float delay, Action? endCallback) => StartFade(fadeTime, delay, endCallback, true);

    public virtual void SimpleFadeOut()
    {
        // There is no check of m_isFade here, unlike in StartFade, so this call takes over from a
        // fade already running.
        SetBlocksRaycasts(false);
        m_isFade = true;
        m_time = m_fadeTime;
        m_count = 0f;
        m_state = State.FadeOut;
        m_delay = 0f;
        m_fadeModeOut = true;
    }

    public bool EndedFadeIn() => m_state == State.FadeInEnd;

    public bool EndedFadeOut() => m_state == State.FadeOutEnd;

    protected void ResetFade()
    {
        SetAlpha(m_StartFade ? 1f : 0f);
        m_isFade = false;
        m_state = State.none;
        m_delay = 0f;
        m_count = 0f;
        m_fadeModeOut = false;
    }

    protected override void Update()
    {
        if (!m_isFade) return;
        float dt = Time.DeltaTime;
        switch (m_state)
        {
            case State.delay:
                m_delay -= dt;
                // The fade starts counting in the next Update; time by which the delay was overrun
                // is not carried over.
                if (m_delay < 0f) m_state = m_fadeModeOut ? State.FadeOut : State.FadeIn;
                break;
            case State.FadeIn:
                m_count += dt;
                // With a fade time of 2 seconds, 0.5 seconds in gives alpha 0.25 here and 0.75 in
                // a fade-out.
                SetAlpha(m_count / m_time);
                if (m_count >= m_time) FadeEnd();
                break;
            case State.FadeOut:
                m_count += dt;
                SetAlpha(1f - m_count / m_time);
                if (m_count >= m_time) FadeEnd();
                break;
            case State.FadeInEnd:
                SetBlocksRaycasts(true);
                m_isFade = false;
                break;
            case State.FadeOutEnd:
                m_isFade = false;
                break;
        }
    }

    private bool StartFade(float fadeTime, float delay, Action? endCallback, bool fadeOut)
    {
        // A request during a running fade is refused and its callback is dropped; the caller
        // learns this from the result.
        if (m_isFade) return false;
        SetBlocksRaycasts(false);
        m_fadeEndCallback = endCallback;
        m_isFade = true;
        // A negative or NaN time selects the default m_fadeTime, while zero is kept and makes a
        // cut.
        if (fadeTime < 0f || float.IsNaN(fadeTime)) fadeTime = m_fadeTime;
        m_delay = delay;
        m_time = fadeTime;
        m_count = 0f;
        m_fadeModeOut = fadeOut;
        m_state = delay > 0f ? State.delay : fadeOut ? State.FadeOut : State.FadeIn;
        return true;
    }

    private void FadeEnd()
    {
        // The callback runs while m_isFade is still true and before the end state is set, so a
        // StartFadeIn or StartFadeOut on this overlay from inside it returns false.
        m_fadeEndCallback?.Invoke();
        m_fadeEndCallback = null;
        m_count = 0f;
        m_state = m_fadeModeOut ? State.FadeOutEnd : State.FadeInEnd;
    }

    private void SetAlpha(float a)
    {
        // A zero-length fade divides to infinity or NaN; the clamp makes it a cut.
        if (float.IsNaN(a)) a = m_fadeModeOut ? 0f : 1f;
        if (m_fadeImage.IsPresent()) m_fadeImage.Alpha = Mathf.Clamp01(a);
    }

    protected void SetBlocksRaycasts(bool blocks)
    {
        if (m_fadeImage.IsPresent()) m_fadeImage.BlocksRaycasts = blocks;
    }
}
