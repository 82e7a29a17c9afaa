/*
 * Runs one fade at a time as a small state machine. StartFade records the request and picks the
 * first state, then Update moves it through an optional delay and the fade to an end state,
 * setting the image's alpha on the way. FadeEnd calls the callback when the time is up, and the
 * following Update clears m_isFade, which until then makes StartFade refuse new requests.
 */
using MergeLanes.Engine;
using MergeLanes.Engine.UI;

/// <summary>
/// A self-contained screen cover with its own timed fades; one instance survives scene loads.
/// The names follow the screen: fading the screen out raises the cover.
/// </summary>
public sealed class FadeMain : Behaviour
{
    public enum State
    {
        none = 0,
        delay = 1,
        FadeOut = 2,
        FadeIn = 3,
        FadeOutEnd = 4,
        FadeInEnd = 5,
    }

    // Per thread: each test thread runs its own game world.
    [ThreadStatic] private static FadeMain? m_instance;

    private State m_state;
    internal Image? m_fadeImage;
    internal CanvasGroup? m_group;
    internal float m_fadeTime = 1.0f;
    private Action? m_fadeEndCallback;
    private bool m_isFade;
    private float m_delay;
    private float m_time;
    private float m_count;
    private bool m_fadeModeIn;

    public static FadeMain? Instance => m_instance.OrNull();

    internal State CurrentState => m_state;

    internal static void ResetStatics() => m_instance = null;

    protected override void Awake()
    {
        // A second instance destroys its own object and leaves the first one's fade untouched.
        if (m_instance.IsPresent() && !ReferenceEquals(m_instance, this))
        {
            Objects.Destroy(GameObject);
            return;
        }
        m_instance = this;
        Objects.DontDestroyOnLoad(GameObject);
        // Starts fully covered, so the scene stays hidden until a fade changes the alpha.
        SetAlpha(1f);
        m_isFade = false;
        m_state = State.none;
        m_delay = 0f;
        m_count = 0f;
        m_fadeModeIn = false;
    }

    public bool StartFadeOut(float fadeTime, float delay, Action? endCallback) => StartFade(fadeTime, delay, endCallback, fadeIn: false);

    public bool StartFadeIn(float fadeTime, float delay, Action? endCallback) => StartFade(fadeTime, delay, endCallback, fadeIn: true);

    public bool EndedFadeOut() => m_state == State.FadeOutEnd;

    public bool EndedFadeIn() => m_state == State.FadeInEnd;

    private bool StartFade(float fadeTime, float delay, Action? endCallback, bool fadeIn)
    {
        if (m_isFade) return false;
        m_fadeEndCallback = endCallback;
        m_isFade = true;
        // A negative or NaN time selects the default m_fadeTime; zero is kept and means a cut.
        if (fadeTime < 0f || float.IsNaN(fadeTime)) fadeTime = m_fadeTime;
        m_delay = delay;
        m_time = fadeTime;
        m_count = 0f;
        m_fadeModeIn = fadeIn;
        m_state = delay > 0f ? State.delay : fadeIn ? State.FadeIn : State.FadeOut;
        return true;
    }

    protected override void Update()
    {
        if (!m_isFade) return;
        float dt = Time.DeltaTime;
        switch (m_state)
        {
            case State.delay:
                m_delay -= dt;
                // The frame that ends the delay only switches state; the fade starts counting from
                // zero in the next Update.
                if (m_delay < 0f) m_state = m_fadeModeIn ? State.FadeIn : State.FadeOut;
                break;
            case State.FadeOut:
                if (m_group.IsPresent()) m_group.BlocksRaycasts = true;
                m_count += dt;
                SetAlpha(Ratio());
                if (m_count >= m_time) FadeEnd();
                break;
            case State.FadeIn:
                m_count += dt;
                // With a fade time of 1 s, 0.25 s in gives an alpha of 0.75.
                SetAlpha(1f - Ratio());
                if (m_count >= m_time) FadeEnd();
                break;
            case State.FadeOutEnd:
                // Only the busy flag is cleared; m_state stays, so EndedFadeOut remains true until
                // another fade starts.
                m_isFade = false;
                break;
            case State.FadeInEnd:
                if (m_group.IsPresent()) m_group.BlocksRaycasts = false;
                m_isFade = false;
                break;
        }
    }

    // A zero-length fade is a cut: the clamp in SetAlpha turns the infinite ratio into 0 or 1.
    private float Ratio() => m_time <= 0f ? float.PositiveInfinity : m_count / m_time;

    private void SetAlpha(float a)
    {
        if (!m_fadeImage.IsPresent()) return;
        m_fadeImage.Color = m_fadeImage.Color.WithAlpha(Mathf.Clamp01(a));
    }

    private void FadeEnd()
    {
        // The callback runs while m_isFade is still true and before the end state is set: a fade
        // requested inside it is refused with false, and EndedFadeOut and EndedFadeIn both still
        // return false.
        m_fadeEndCallback?.Invoke();
        m_fadeEndCallback = null;
        m_count = 0f;
        m_state = m_fadeModeIn ? State.FadeInEnd : State.FadeOutEnd;
    }
}
