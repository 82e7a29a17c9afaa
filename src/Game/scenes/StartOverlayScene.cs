/*
 * Builds the start overlay as a canvas group with one full-screen button in it, and hangs the
 * logo, the steps and the prompt from that button. GameStartUi is added first, because the
 * button's click calls its SimpleFadeOut; it also holds the group and the button. Since everything
 * shares the group, the overlay can fade as one.
 */
using System.Numerics;
using MergeLanes.Engine;
using MergeLanes.Engine.UI;
using static OverlayParts;

/// <summary>The start overlay: the game's name, how to play in three steps and a breathing "TAP TO START".</summary>
internal static class StartOverlayScene
{
    private static readonly Color Backdrop = new(0.05f, 0.1f, 0.22f, 0.6f);
    private static readonly Color Logo = new(1f, 0.55f, 0.12f);
    private static readonly Color Cream = new(1f, 0.96f, 0.86f);
    private static readonly Color Prompt = new(1f, 0.88f, 0.25f);

    internal static GameStartUi Build(Transform canvas)
    {
        var group = UiFactory.CreateGroup(canvas, "GameStartUi");
        var start = group.GameObject.AddComponent<GameStartUi>();
        start.m_fadeImage = group;
        start.m_StartFade = true;

        // The whole screen is the control: a press anywhere starts.
        var tap = UiFactory.CreateButton(group.Transform, "TapToStart", "", new Vector2(1080f, 1920f), Backdrop);
        ((RectTransform)tap.Transform).StretchToParent();
        tap.OnClick.AddListener(start.SimpleFadeOut);
        start.m_Button = tap;
        var root = tap.Transform;

        var ribbon = UiFactory.CreateImage(root, "LogoRibbon", new Vector2(960f, 240f), Logo, UiSprites.Ribbon).At(new Vector2(0f, 560f));
        ribbon.Type = Image.ImageType.Sliced;
        // Lets a press on the ribbon reach the button behind it.
        ribbon.RaycastTarget = false;
        // A sibling of the ribbon, not its child, so the two must be moved together. It is made
        // later to draw on top, and sits 6 units above the ribbon's centre.
        Label(root, "Logo", "MERGE LANES", new Vector2(940f, 200f), 120, Color.White, new Vector2(0f, 566f));
        Label(root, "Tagline", "Merge your army. Win every lane.", new Vector2(960f, 80f), 48, Cream, new Vector2(0f, 390f));

        // The steps are placed from this panel's centre, 140 apart; the outer ones reach 190 of
        // the 235 units available each way.
        var steps = Panel(root, "HowToPlay", new Vector2(900f, 470f), new Color(0f, 0f, 0f, 0.45f)).At(new Vector2(0f, 20f));
        Label(steps.Transform, "Step1", "1.  Buy units with coins", new Vector2(820f, 100f), 48, Color.White, new Vector2(0f, 140f), alignment: TextAnchor.MiddleLeft);
        Label(steps.Transform, "Step2", "2.  Drag a unit onto its twin", new Vector2(820f, 100f), 48, Color.White, new Vector2(0f, 0f), alignment: TextAnchor.MiddleLeft);
        Label(steps.Transform, "Step3", "3.  Start the run, win the lanes", new Vector2(820f, 100f), 48, Color.White, new Vector2(0f, -140f), alignment: TextAnchor.MiddleLeft);

        var prompt = Label(root, "Prompt", "TAP TO START", new Vector2(900f, 140f), 90, Prompt, new Vector2(0f, -560f));
        // Put on the prompt alone, so the full-screen button does not pulse with it. The amplitude
        // is left at UiPulse's own default.
        prompt.GameObject.AddComponent<UiPulse>();
        return start;
    }
}
