/*
 * Plays the two end-of-stage sequences as one state machine. StartClearAct or StartFailedAct
 * stores the callback and sets the first state; Update then carries out one state a frame until
 * ActEnd calls the callback and returns to none. The timed states share m_count, which goes back
 * to 0 as each one ends, and they run on scaled time, so a time scale of 0 holds them. The buttons
 * hand control back to GameMain, and _Reset puts the banners, the dimming and the buttons out of
 * sight.
 */
using System.Numerics;
using Common.AudioManagment;
using Common.EffectManagment;
using MergeLanes.Engine;
using MergeLanes.Engine.UI;

/// <summary>
/// The result screen: the clear and failure sequences and their next and retry buttons. A lost stage
/// dims the screen, plays the game-over sound and drops in the failure banner before the retry button.
/// </summary>
public class ResultUi : Behaviour
{
    /// <summary>
    /// The order matters: Update leaves either interval by adding 1 to the state, so each FInish
    /// must directly follow its Interval. RunEarningsUi also reads these states to learn when the
    /// clear banner is up.
    /// </summary>
    public enum ActState
    {
        none = 0,
        Clear_Init = 1,
        Clear_FadeIn = 2,
        Clear_Particle = 3,
        Clear_Interval = 4,
        Clear_FInish = 5,
        Failed_Init = 6,
        Failed_FadeIn = 7,
        Failed_Lose = 8,
        Failed_Interval = 9,
        Failed_FInish = 10,
    }

    private static readonly Vector3 LOSE_OFFSET = new(0f, 100f, 0f);

    internal AnimationCurve m_outQuad = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
    internal AnimationCurve m_outSine = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
    internal Image? m_clearImage;
    internal Image? m_loseImage;
    internal Image? m_back;
    internal GameObject? m_nextButton;
    internal GameObject? m_retryButton;
    internal ParticleEmitter?[] m_clearParticle = Array.Empty<ParticleEmitter?>();
    internal CanvasGroup? m_loseGroup;
    internal ShadowedLabel? m_clearStageText;
    internal ShadowedLabel? m_loseStageText;
    private int m_shownStage;
    /// <summary>
    /// The LanguageVersion the stage labels were last written for; -1 until a stage number has been
    /// shown, which keeps FollowLanguage from writing stage 0 into them.
    /// </summary>
    private int m_shownLanguage = -1;
    private Vector3 m_loseStartPos;
    private ActState m_actState;
    private float m_count;
    private Action? m_finishCallback;

    public ActState CurrentActState => m_actState;

    protected override void Awake()
    {
        // The place must be read before _Reset, which moves the banner up by LOSE_OFFSET; read
        // afterwards, it would carry that offset and the banner would land 100 units too high.
        if (m_loseImage.IsPresent()) m_loseStartPos = m_loseImage.Transform.LocalPosition;
        _Reset();
    }

    /// <summary>
    /// Nothing is drawn until the next Update. A call while a sequence is running replaces it, and
    /// the earlier callback is then not invoked.
    /// </summary>
    public void StartClearAct(Action? finishCallback)
    {
        m_finishCallback = finishCallback;
        m_count = 0f;
        m_actState = ActState.Clear_Init;
        ShowStageNumber(m_clearStageText);
    }

    public void StartFailedAct(Action? finishCallback)
    {
        m_finishCallback = finishCallback;
        m_count = 0f;
        m_actState = ActState.Failed_Init;
        ShowStageNumber(m_loseStageText);
    }

    /// <summary>
    /// Each sequence's Init state hides just its own pieces, so this is what removes the other
    /// sequence's banner and button. It leaves the particles alone; ResetClearParticle stops those.
    /// </summary>
    public void _Reset()
    {
        m_actState = ActState.none;
        if (m_clearImage.IsPresent())
        {
            m_clearImage.Color = new Color(1f, 1f, 1f, 0f);
            m_clearImage.Transform.LocalScale = Vector3.Zero;
        }
        if (m_back.IsPresent()) m_back.Color = new Color(0f, 0f, 0f, 0f);
        HideLoseImage();
        if (m_nextButton.IsPresent()) m_nextButton.SetActive(false);
        if (m_retryButton.IsPresent()) m_retryButton.SetActive(false);
    }

    public void ResetClearParticle()
    {
        foreach (var emitter in m_clearParticle)
        {
            if (!emitter.IsPresent()) continue;
            emitter.Stop();
            emitter.Clear();
        }
    }

    /// <summary>
    /// GameMain changes state before NextStage is called, so whatever ChangeState does at once
    /// still runs with GameParam as the finished stage left it. Retry makes no call to GameParam
    /// and enters at CameraReset instead of Reset.
    /// </summary>
    public void OnNextButton()
    {
        var effectManager = EffectManager.Instance;
        if (effectManager.IsPresent()) effectManager.Clear();
        var gameMain = GameMain.Instance;
        if (gameMain.IsPresent()) gameMain.ChangeState(GameMain.GameState.Reset);
        var param = GameParam.Instance;
        if (param.IsPresent()) param.NextStage();
    }

    public void OnRetryButton()
    {
        var main = GameMain.Instance;
        if (main.IsPresent()) main.ChangeState(GameMain.GameState.CameraReset);
    }

    protected override void Update()
    {
        // Comes before the state switch and uses no frame time, so the labels are kept up in every
        // state, even with the game's time stopped.
        FollowLanguage();
        float dt = Time.DeltaTime;
        switch (m_actState)
        {
            case ActState.Clear_Init:
                if (m_clearImage.IsPresent())
                {
                    m_clearImage.Color = new Color(1f, 1f, 1f, 0f);
                    m_clearImage.Transform.LocalScale = Vector3.Zero;
                }
                if (m_nextButton.IsPresent()) m_nextButton.SetActive(false);
                m_actState = ActState.Clear_FadeIn;
                break;
            case ActState.Clear_FadeIn:
                // The curve is read before the frame's time is added, so the banner starts from
                // the curve's value at 0 and the curve is not read past 1.
                float v = m_outQuad.Evaluate(m_count);
                if (m_clearImage.IsPresent())
                {
                    m_clearImage.Color = m_clearImage.Color.WithAlpha(v);
                    m_clearImage.Transform.LocalScale = new Vector3(v, v, v);
                }
                m_count += dt;
                if (m_count > 1f)
                {
                    m_count = 0f;
                    var soundPlayer = SoundPlayer.Instance;
                    if (soundPlayer.IsPresent()) soundPlayer.Play(SoundPlayer.SoundType.StageClear);
                    m_actState = ActState.Clear_Particle;
                }
                break;
            case ActState.Clear_Particle:
                foreach (var emitter in m_clearParticle)
                    if (emitter.IsPresent()) emitter.Play();
                m_actState = ActState.Clear_Interval;
                break;
            case ActState.Clear_Interval:
            case ActState.Failed_Interval:
                m_count += dt;
                if (m_count > 1f)
                {
                    m_count = 0f;
                    // Clear_Interval (4) becomes Clear_FInish (5), and Failed_Interval (9) becomes
                    // Failed_FInish (10).
                    m_actState = m_actState + 1;
                }
                break;
            case ActState.Failed_FadeIn:
                // The dimming is linear and stops at about half, so the stage stays visible behind
                // the banner.
                if (m_back.IsPresent()) m_back.Color = m_back.Color.WithAlpha(0.5f * m_count);
                m_count += dt;
                if (m_count > 1f)
                {
                    m_count = 0f;
                    var soundPlayer = SoundPlayer.Instance;
                    if (soundPlayer.IsPresent()) soundPlayer.Play(SoundPlayer.SoundType.GameOver);
                    m_actState = ActState.Failed_Lose;
                }
                break;
            case ActState.Failed_Lose:
                m_count += dt;
                // Here the time is added first and capped at 1, so the last frame reads the curve
                // exactly at its end and the banner comes to rest there. Clamp01 keeps a curve
                // that overshoots from pushing the alpha or the position out of range.
                DropLoseImage(Mathf.Clamp01(m_outSine.Evaluate(MathF.Min(m_count, 1f))));
                if (m_count > 1f)
                {
                    m_count = 0f;
                    m_actState = ActState.Failed_Interval;
                }
                break;
            case ActState.Clear_FInish:
                if (m_nextButton.IsPresent()) m_nextButton.SetActive(true);
                ActEnd();
                break;
            case ActState.Failed_Init:
                if (m_back.IsPresent()) m_back.Color = new Color(0f, 0f, 0f, 0f);
                HideLoseImage();
                if (m_retryButton.IsPresent()) m_retryButton.SetActive(false);
                // Without the dimmed screen and the banner a lost stage would look like a frozen game.
                m_actState = ActState.Failed_FadeIn;
                break;
            case ActState.Failed_FInish:
                if (m_retryButton.IsPresent()) m_retryButton.SetActive(true);
                ActEnd();
                break;
        }
    }

    private void HideLoseImage()
    {
        if (m_loseGroup.IsPresent()) m_loseGroup.Alpha = 0f;
        if (!m_loseImage.IsPresent()) return;
        m_loseImage.Color = new Color(1f, 1f, 1f, 0f);
        m_loseImage.Transform.LocalPosition = m_loseStartPos + LOSE_OFFSET;
    }

    // v = 0: hidden above its place; v = 1: fully shown where the scene put it.
    private void DropLoseImage(float v)
    {
        if (m_loseGroup.IsPresent()) m_loseGroup.Alpha = v;
        if (!m_loseImage.IsPresent()) return;
        m_loseImage.Color = m_loseImage.Color.WithAlpha(v);
        // With v = 0.25 the banner hangs 75 units above its place; with v = 1 the offset is gone.
        m_loseImage.Transform.LocalPosition = m_loseStartPos + LOSE_OFFSET * (1f - v);
    }

    /// <summary>
    /// Remembers the number and the language version so that FollowLanguage can write the text
    /// again. Without a GameParam both stay as they were and the label keeps its old text.
    /// </summary>
    private void ShowStageNumber(ShadowedLabel? label)
    {
        var param = GameParam.Instance;
        if (!param.IsPresent()) return;
        m_shownStage = param.CurrentStage;
        m_shownLanguage = SettingsStore.Current.LanguageVersion;
        if (label.IsPresent()) label.SetText(UiText.Tr("STAGE {0}", m_shownStage));
    }

    // The language can be changed in the pause menu while the result is up.
    private void FollowLanguage()
    {
        if (m_shownLanguage < 0 || m_shownLanguage == SettingsStore.Current.LanguageVersion) return;
        m_shownLanguage = SettingsStore.Current.LanguageVersion;
        // Uses the remembered number, not CurrentStage, so a change of language cannot alter which
        // stage the result names. Both labels are rewritten, whichever one is showing.
        string text = UiText.Tr("STAGE {0}", m_shownStage);
        if (m_clearStageText.IsPresent()) m_clearStageText.SetText(text);
        if (m_loseStageText.IsPresent()) m_loseStageText.SetText(text);
    }

    /// <summary>
    /// The callback runs while CurrentActState is still the FInish state. The state is set to none
    /// after it returns, whatever the callback did to it, and this keeps the callback from being
    /// invoked again on the next frame.
    /// </summary>
    private void ActEnd()
    {
        m_count = 0f;
        m_finishCallback?.Invoke();
        m_actState = ActState.none;
    }
}
