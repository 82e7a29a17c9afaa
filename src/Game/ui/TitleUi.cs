using MergeLanes.Engine;
using MergeLanes.Engine.UI;
using Common.AudioManagment;

/// <summary>The title overlay of the merge phase: the run-start button, the finger hint, the cell grid.</summary>
public class TitleUi : OverlayFadeUi
{
    internal FingerCursor? m_fingerCursor;
    internal Button? m_Button;
    internal GameObject? m_buyHint;

    protected override void Awake()
    {
        base.Awake();
        SetButtonActive(false);
    }

    public override bool StartFadeIn(float fadeTime, float delay, Action? endCallback)
    {
        var param = GameParam.Instance;
        if (param.IsPresent() && param.ShowTutorial) ShowFinger();
        else HideFinger();
        bool started = base.StartFadeIn(fadeTime, delay, endCallback);
        RefreshButtonLook();
        return started;
    }

    public override void SimpleFadeOut()
    {
        var soundPlayer = SoundPlayer.Instance;
        if (soundPlayer.IsPresent()) soundPlayer.Play(SoundPlayer.SoundType.Button_Push);
        var main = GameMain.Instance;
        var stage = main.IsPresent() ? main.Stage : null;
        if (stage.IsPresent()) stage.HideCellGrid();
        if (m_fingerCursor.IsPresent()) m_fingerCursor.AnimEnd();
        base.SimpleFadeOut();
    }

    protected override void Update()
    {
        base.Update();
        // A purchase switches the button on directly, so the hint follows the button rather than the calls.
        if (m_buyHint.IsPresent() && m_Button.IsPresent() && m_buyHint.ActiveSelf == m_Button.GameObject.ActiveSelf)
            m_buyHint.SetActive(!m_Button.GameObject.ActiveSelf);
        RefreshButtonLook();
    }

    // The overlay lets touches through until its fade-in has ended, so a press on the button would be lost:
    // until then the button shows as disabled.
    private void RefreshButtonLook()
    {
        if (m_Button.IsPresent() && m_Button.Interactable == IsFadingIn) m_Button.Interactable = !IsFadingIn;
    }

    public void _Reset()
    {
        ResetFade();
        SetBlocksRaycasts(true);
    }

    public void SetButtonActive(bool isActive)
    {
        if (m_Button.IsPresent()) m_Button.GameObject.SetActive(isActive);
        // The hint stands near the button, so only one of them shows.
        if (m_buyHint.IsPresent()) m_buyHint.SetActive(!isActive);
    }

    public void ShowFinger()
    {
        if (m_fingerCursor.IsPresent()) m_fingerCursor.AnimStart(1.0f);
    }

    public void HideFinger()
    {
        if (m_fingerCursor.IsPresent()) m_fingerCursor.AnimEnd();
    }
}
