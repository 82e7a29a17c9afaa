using Common.FadeManagment;
using MergeLanes.Engine;
using MergeLanes.Engine.UI;

/// <summary>Shows the fade manager's progress as a full-screen cover; it may stop touches while any trace of it shows.</summary>
public sealed class ScreenFadeUI : Behaviour
{
    internal CanvasGroup? m_CanvasGroup;
    internal bool m_IsBlockTouch;

    protected override void Awake()
    {
        if (!m_CanvasGroup.IsPresent()) return;
        // The frame that builds the scene is drawn before any Update: start at the manager's
        // current cover so the scene does not flash uncovered for that one frame.
        var fade = Objects.FindFirstObjectOfType<FadeManager>();
        m_CanvasGroup.Alpha = fade.IsPresent() ? fade.Progress : 0f;
        m_CanvasGroup.BlocksRaycasts = m_IsBlockTouch;
    }

    protected override void Update()
    {
        if (!m_CanvasGroup.IsPresent()) return;
        var fade = FadeManager.Instance;
        if (!fade.IsPresent()) return;
        float p = fade.Progress;
        m_CanvasGroup.Alpha = p;
        m_CanvasGroup.BlocksRaycasts = m_IsBlockTouch && p > 0f;
    }
}
