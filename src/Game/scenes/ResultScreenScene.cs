using System.Numerics;
using MergeLanes.Engine;
using MergeLanes.Engine.UI;
using static OverlayParts;

/// <summary>The result screen: the growing clear banner with confetti, the failure banner, next and retry.</summary>
internal static class ResultScreenScene
{
    private static readonly Color NextGreen = new(0.22f, 0.72f, 0.3f);
    private static readonly Color RetryRed = new(0.9f, 0.33f, 0.25f);
    private static readonly Color Cream = new(1f, 0.96f, 0.86f);

    // Confetti guns low in the view, left and right, tilted inward (camera-local units).
    private static readonly Vector3 ConfettiLeft = new(-2.6f, -3.2f, 7f);
    private static readonly Vector3 ConfettiRight = new(2.6f, -3.2f, 7f);
    private const float CONFETTI_TILT = 22f;

    // Where the coins earned and the next button sit (reference canvas units from the middle), and the band
    // between them that the won run's camera keeps the winners in, as view heights from the middle: their
    // badges under the coins, their feet no lower than the button's middle (which may hide the last row's
    // boots rather than the camera shrinking every winner to clear it).
    private const float HALF_HEIGHT = 960f;
    private const float EARNINGS_Y = 100f;
    private static readonly Vector2 EarningsSize = new(460f, 120f);
    private const float NEXT_Y = -420f;
    private static readonly Vector2 ButtonSize = new(640f, 190f);
    private const float BUTTON_PULSE = 0.05f;
    internal static float WinnersBandTop => (EARNINGS_Y - EarningsSize.Y / 2f) / HALF_HEIGHT;
    internal static float WinnersBandBottom => NEXT_Y / HALF_HEIGHT;

    internal static ResultUi Build(Transform canvas, Camera camera)
    {
        var root = UiFactory.CreateStretched(canvas, "ResultUi");
        var back = UiFactory.CreateImage(root, "Back", new Vector2(1080f, 1920f), new Color(0.02f, 0.02f, 0.08f, 0f));
        ((RectTransform)back.Transform).StretchToParent();
        back.RaycastTarget = false;

        var clear = UiFactory.CreateImage(root, "Clear", new Vector2(1000f, 300f), Color.White, UiSprites.ClearRibbon).At(new Vector2(0f, 330f));
        clear.Type = Image.ImageType.Sliced;
        clear.RaycastTarget = false;
        var clearStage = Label(clear.Transform, "Stage", UiText.Tr("STAGE {0}", 1), new Vector2(800f, 90f), 58, Cream, new Vector2(0f, 200f));
        Label(clear.Transform, "Title", "STAGE CLEAR!", new Vector2(900f, 200f), 116, Color.White, new Vector2(0f, 6f));

        var lose = UiFactory.CreateImage(root, "Lose", new Vector2(1000f, 300f), Color.White, UiSprites.LoseRibbon).At(new Vector2(0f, 330f));
        lose.Type = Image.ImageType.Sliced;
        lose.RaycastTarget = false;
        var loseGroup = lose.GameObject.AddComponent<CanvasGroup>();
        loseGroup.BlocksRaycasts = false;
        var loseStage = Label(lose.Transform, "Stage", UiText.Tr("STAGE {0}", 1), new Vector2(800f, 90f), 58, Cream, new Vector2(0f, 200f));
        Label(lose.Transform, "Title", "STAGE FAILED", new Vector2(900f, 200f), 110, Color.White, new Vector2(0f, 6f));
        // On a dark plate: the text sits over the lanes' enemies and their badges.
        Panel(lose.Transform, "ReasonPlate", new Vector2(960f, 190f), new Color(0.05f, 0.05f, 0.12f, 0.8f)).At(new Vector2(0f, -255f));
        Label(lose.Transform, "Reason", "All your units fell. Merge stronger ones and try again!", new Vector2(900f, 160f), 48, Cream, new Vector2(0f, -255f));

        var result = root.GameObject.AddComponent<ResultUi>();
        BuildEarnings(root, result);
        var next = RoundButton(root, "NextButton", "NEXT STAGE", ButtonSize, NextGreen, 70).At(new Vector2(0f, NEXT_Y));
        next.OnClick.AddListener(result.OnNextButton);
        next.GameObject.AddComponent<UiPulse>().m_amplitude = BUTTON_PULSE;
        var retry = RoundButton(root, "RetryButton", "RETRY", ButtonSize, RetryRed, 74).At(new Vector2(0f, NEXT_Y));
        retry.OnClick.AddListener(result.OnRetryButton);
        retry.GameObject.AddComponent<UiPulse>().m_amplitude = BUTTON_PULSE;

        result.m_back = back;
        result.m_clearImage = clear;
        result.m_loseImage = lose;
        result.m_loseGroup = loseGroup;
        result.m_clearStageText = clearStage;
        result.m_loseStageText = loseStage;
        result.m_nextButton = next.GameObject;
        result.m_retryButton = retry.GameObject;
        // Ease-out: the banner pops in fast and settles.
        result.m_outQuad = new AnimationCurve(new Keyframe(0f, 0f, 0f, 2f), new Keyframe(1f, 1f, 0f, 0f));
        result.m_outSine = new AnimationCurve(new Keyframe(0f, 0f, 0f, 1.57f), new Keyframe(1f, 1f, 0f, 0f));
        result.m_clearParticle = new ParticleEmitter?[]
        {
            Confetti(camera.Transform, ConfettiLeft, -CONFETTI_TILT),
            Confetti(camera.Transform, ConfettiRight, CONFETTI_TILT),
        };
        return result;
    }

    // "+N" coins on a dark plate under the clear banner, shown once the banner is up.
    private static void BuildEarnings(Transform root, ResultUi result)
    {
        var plate = Panel(root, "Earnings", EarningsSize, new Color(0.05f, 0.05f, 0.12f, 0.8f)).At(new Vector2(0f, EARNINGS_Y));
        var coin = UiFactory.CreateImage(plate.Transform, "Coin", new Vector2(84f, 84f), Color.White, HudTextures.Coin).At(new Vector2(-130f, 0f));
        coin.RaycastTarget = false;
        var text = UiFactory.CreateText(plate.Transform, "Value", "+0", new Vector2(280f, 110f), 72, TextAnchor.MiddleLeft).At(new Vector2(50f, 0f));
        text.FontStyle = FontStyle.Bold;
        text.Color = new Color(1f, 0.93f, 0.55f);
        text.RaycastTarget = false;
        plate.GameObject.SetActive(false);
        var earnings = root.GameObject.AddComponent<RunEarningsUi>();
        earnings.m_result = result;
        earnings.m_panel = plate.GameObject;
        earnings.m_text = text;
    }

    private static ParticleEmitter Confetti(Transform camera, Vector3 localPosition, float tilt)
    {
        var emitter = EffectTemplates.ClearConfetti.Untyped.BuildDetached().GetComponent<ParticleEmitter>()!;
        emitter.Transform.SetParent(camera, false);
        emitter.Transform.LocalPosition = localPosition;
        // Cones shoot along their up axis; lean each one toward the middle of the screen.
        emitter.Transform.LocalRotation = Rotation.Euler(0f, 0f, tilt);
        return emitter;
    }
}
