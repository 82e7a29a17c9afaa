using System.Numerics;
using MergeLanes.Engine;
using MergeLanes.Engine.UI;
using static OverlayParts;

/// <summary>The title overlay of the merge phase: the run-start button, the buy hint and the first-merge finger.</summary>
internal static class TitleOverlayScene
{
    private static readonly Color RunOrange = new(0.98f, 0.45f, 0.12f);
    private static readonly Color HintYellow = new(1f, 0.9f, 0.3f);

    internal readonly record struct Parts(TitleUi Title, Button RunButton, GameObject RunFocus);

    internal static Parts Build(Transform canvas, Camera boardCamera)
    {
        var group = UiFactory.CreateGroup(canvas, "TitleUi");
        var title = group.GameObject.AddComponent<TitleUi>();
        title.m_fadeImage = group;
        title.m_StartFade = false;

        var bottom = new Vector2(0.5f, 0f);
        var run = RoundButton(group.Transform, "StartButton", "START RUN", new Vector2(600f, 170f), RunOrange, 68).At(new Vector2(0f, 350f), bottom);
        run.OnClick.AddListener(title.SimpleFadeOut);
        run.GameObject.AddComponent<UiPulse>().m_amplitude = 0.04f;
        title.m_Button = run;
        var focus = RunFocus(run.Transform, new Vector2(600f, 170f));

        // Sits above the recruit button. Until the first purchase there is no run button; say what unlocks it.
        var hint = Label(group.Transform, "BuyHint", "Buy a unit to unlock the run", new Vector2(900f, 90f), 50, Color.White, new Vector2(0f, 300f));
        hint.At(new Vector2(0f, 300f), bottom);
        title.m_buyHint = hint.GameObject;

        title.m_fingerCursor = BuildFinger(group.Transform, boardCamera);
        return new Parts(title, run, focus);
    }

    // The keyboard's cell cursor on the run button: a bright frame round it.
    private static GameObject RunFocus(Transform button, Vector2 size)
    {
        var frame = UiFactory.CreateImage(button, "KeyFocus", size + new Vector2(36f, 36f), HintYellow, UiSprites.Frame);
        frame.Type = Image.ImageType.Sliced;
        frame.RaycastTarget = false;
        frame.GameObject.SetActive(false);
        return frame.GameObject;
    }

    private static FingerCursor BuildFinger(Transform parent, Camera boardCamera)
    {
        // Screen-pixel positions are written straight into these, so they hang off the canvas without anchoring.
        var arrow = UiFactory.CreateImage(parent, "FingerArrow", new Vector2(170f, 110f), HintYellow, UiSprites.Arrow);
        arrow.RaycastTarget = false;
        // Under the arrow, at the units' feet: above it the caption would cover their level badges.
        Label(arrow.Transform, "Caption", "DRAG TO MERGE!", new Vector2(600f, 80f), 52, HintYellow, new Vector2(0f, -90f));

        var finger = UiFactory.CreateImage(parent, "Finger", new Vector2(170f, 170f), Color.White, UiSprites.Finger);
        finger.RaycastTarget = false;
        // The fingertip, not the palm, sits on the unit.
        ((RectTransform)finger.Transform).Pivot = new Vector2(0.44f, 0.92f);
        var cursor = finger.GameObject.AddComponent<FingerCursor>();
        cursor.m_mainCamera = boardCamera;
        cursor.m_arrow = arrow.Transform;
        // Rest on the first unit, slide over, rest on the second: reads as a drag, not a wobble.
        cursor.m_cursorCurve = new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.2f, 0f), new Keyframe(0.75f, 1f), new Keyframe(1f, 1f));
        finger.GameObject.SetActive(false);
        return cursor;
    }
}
