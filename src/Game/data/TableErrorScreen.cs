using System.Numerics;
using System.Text;
using MergeLanes.Engine;
using MergeLanes.Engine.UI;

/// <summary>
/// Covers the screen when a balance table cannot be loaded, naming each broken file and its
/// problem, so a player is not left looking at a loading screen that never ends.
/// </summary>
public sealed class TableErrorScreen : Behaviour
{
    public const string TITLE = "The game data could not be loaded.";

    // Above every overlay of the game, the screen fade's cover included.
    private const int SORTING_ORDER = 2000;

    // Per thread: each test thread runs its own world; the screen of an ended world counts as absent.
    [ThreadStatic] private static TableErrorScreen? s_current;

    private readonly StringBuilder m_lines = new();
    private Text? m_detail;

    /// <summary>The screen when a table has failed in this world, else null; hosts without a window end on it.</summary>
    public static TableErrorScreen? Current => s_current.OrNull();

    /// <summary>The lines shown under the title, one per broken table.</summary>
    public string Detail => m_lines.ToString();

    /// <summary>Shows the screen (made on first use) with one more broken table on it.</summary>
    public static TableErrorScreen Show(string file, string problem)
    {
        var screen = s_current.IsPresent() ? s_current : s_current = Create();
        screen.Add(file + ": " + problem);
        return screen;
    }

    private static TableErrorScreen Create()
    {
        var canvas = UiFactory.CreateCanvas("TableErrorScreen", sortingOrder: SORTING_ORDER);
        var screen = canvas.GameObject.AddComponent<TableErrorScreen>();
        var cover = UiFactory.CreateStretched(canvas.Transform, "Cover").GameObject.AddComponent<Image>();
        cover.Color = new Color(0.08f, 0.08f, 0.1f, 1f); // takes every touch, so the board stays untouched
        var title = UiFactory.CreateText(canvas.Transform, "Title", TITLE, new Vector2(960f, 160f), 56);
        LocalizedLabel.Attach(title);
        ((RectTransform)title.Transform).AnchoredPosition = new Vector2(0f, 260f);
        title.Color = new Color(1f, 0.85f, 0.4f);
        screen.m_detail = UiFactory.CreateText(canvas.Transform, "Detail", "", new Vector2(960f, 600f), 36, TextAnchor.UpperCenter);
        ((RectTransform)screen.m_detail.Transform).AnchoredPosition = new Vector2(0f, -140f);
        screen.m_detail.Color = new Color(0.92f, 0.92f, 0.92f);
        return screen;
    }

    private void Add(string line)
    {
        if (m_lines.Length > 0) m_lines.Append('\n');
        m_lines.Append(line);
        if (m_detail.IsPresent()) m_detail.Value = m_lines.ToString();
    }
}
