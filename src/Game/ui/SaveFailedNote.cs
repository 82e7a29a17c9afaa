using System.Numerics;
using MergeLanes.Engine;
using MergeLanes.Engine.UI;

/// <summary>
/// A band at the top of the screen saying that progress could not be saved, shown for a few seconds
/// when saving starts failing (not again until a save has succeeded). It takes no touches, so play
/// goes on under it while the save is retried.
/// </summary>
public sealed class SaveFailedNote : Behaviour
{
    public const string TEXT = "Progress could not be saved. The game keeps it and tries again.";
    public const float SHOW_SECONDS = 5f;

    // Over the HUD and the fades, under the data error screen.
    private const int SORTING_ORDER = 1900;

    // Per thread: each test thread runs its own world; a note destroyed with its scene counts as absent.
    [ThreadStatic] private static SaveFailedNote? s_note;

    private float m_shownFor;

    /// <summary>Whether the note is on screen now.</summary>
    public bool IsShowing => GameObject.ActiveSelf;

    /// <summary>Shows the note (made on first use) from now for <see cref="SHOW_SECONDS"/>.</summary>
    public static SaveFailedNote Show()
    {
        var note = s_note.IsPresent() ? s_note : s_note = Create();
        note.m_shownFor = 0f;
        note.GameObject.SetActive(true);
        return note;
    }

    private static SaveFailedNote Create()
    {
        var canvas = UiFactory.CreateCanvas("SaveFailedNote", sortingOrder: SORTING_ORDER);
        var note = canvas.GameObject.AddComponent<SaveFailedNote>();
        var band = UiFactory.CreateImage(canvas.Transform, "Band", new Vector2(1080f, 120f), new Color(0.55f, 0.1f, 0.1f, 0.9f));
        band.RaycastTarget = false;
        var rt = (RectTransform)band.Transform;
        rt.AnchorMin = new Vector2(0f, 1f);
        rt.AnchorMax = new Vector2(1f, 1f);
        rt.Pivot = new Vector2(0.5f, 1f);
        rt.SizeDelta = new Vector2(0f, 120f);
        rt.AnchoredPosition = new Vector2(0f, -250f); // under the stage badge and the coin counter
        var label = UiFactory.CreateText(band.Transform, "Text", TEXT, new Vector2(1000f, 110f), 34);
        ((RectTransform)label.Transform).StretchToParent();
        LocalizedLabel.Attach(label);
        label.Color = new Color(1f, 0.95f, 0.9f);
        return note;
    }

    protected override void Update()
    {
        m_shownFor += Time.UnscaledDeltaTime;
        if (m_shownFor >= SHOW_SECONDS) GameObject.SetActive(false);
    }
}
