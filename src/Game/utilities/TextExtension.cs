using System.Numerics;
using MergeLanes.Engine;
using MergeLanes.Engine.UI;

/// <summary>
/// Putting texts into text labels: cutting a text that does not fit with "...", and breaking a
/// text into lines by the label's width with the Japanese rules for what may begin a line.
/// </summary>
public static class TextExtension
{
    /// <summary>Characters that must not begin a line (tested per UTF-16 unit).</summary>
    public const string LINE_HEAD_WARPS =
        ",)]｝、〕〉》」』】〙〗〟’”｠" +
        "ゝゞー" +
        "ァィゥェォッャュョヮヵヶ" +
        "ぁぃぅぇぉっゃゅょゎゕゖ" +
        "ㇰㇱㇲㇳㇴㇵㇶㇷㇸㇹㇷ\u309Aㇺㇻㇼㇽㇾㇿ" +
        "々〻" +
        "‐゠–〜～" +
        "?!‼⁇⁈⁉？！" +
        "・:;/。.";

    /// <summary>Characters whose runs must not be split across lines.</summary>
    public const string SEPARATION_WARPS = "—…‥〳〴〵";

    /// <summary>Openings of a hyperlink tag, tried in this order.</summary>
    public static readonly string[] HYPER_LINK_STARTS = { "<a\u00A0href=\"", "<a href=\"" };

    public const string HYPER_LINK_URL_END = "\">";
    public const string HYPER_LINK_END = "</a>";

    private const string NEW_LINE = "\n";

    /// <summary>A piece of text taken out while the lines are measured, and where it goes back.</summary>
    public sealed class EvalationData
    {
        public int m_startIdx;
        public string m_text;

        public EvalationData(int startIdx, string text)
        {
            m_startIdx = startIdx;
            m_text = text;
        }
    }

    /// <summary>Sets <paramref name="value"/>, cut to the characters the label shows and ended with "...".</summary>
    public static void SetTextWithEllipsis(this Text label, string? value)
    {
        if (!label.IsPresent()) return;
        if (string.IsNullOrEmpty(value))
        {
            label.SetText(value);
            return;
        }
        var layout = new TextLayout();
        var rect = label.RectTransform;
        label.Layout(value, rect.IsPresent() ? rect.Rect.Size : Vector2.Zero, layout);
        int visible = layout.VisibleCharacterCount;
        if (visible < value.Length)
            value = visible >= 3 ? string.Concat(value.AsSpan(0, visible - 3), "...") : "...".Substring(0, Math.Max(0, visible));
        label.SetText(value);
    }

    /// <summary>Sets <paramref name="text"/> with line breaks where the label's width and the Japanese rules put them.</summary>
    public static void Hyphenation(this Text label, string? text)
    {
        if (!label.IsPresent() || string.IsNullOrEmpty(text)) return;

        var stack = new Stack<EvalationData>();
        label.SetText(EvacuationHyperLink(text, stack));

        var rect = label.RectTransform;
        var extents = new Vector2(rect.IsPresent() ? rect.Rect.Width : 0f, float.PositiveInfinity);
        var layout = new TextLayout();
        // Every change adds a character, and no rule adds two breaks at one place, so this bound is never the reason to stop.
        int passesLeft = 2 * label.Value.Length + 8;
        while (passesLeft-- > 0)
        {
            string t = label.Value;
            label.Layout(t, extents, layout);
            bool changed = false;
            for (int k = 1; k < layout.Lines.Count && !changed; k++)
            {
                int s = layout.Lines[k].Start;
                if (s >= t.Length) break;
                changed = HyphenationLineHeadWarp(ref t, s, stack) || HyphenationSeparationWarp(ref t, s, stack);
            }
            if (!changed) break;
            label.SetText(t);
        }

        while (stack.Count > 0)
        {
            var piece = stack.Pop();
            label.SetText(label.Value.Insert(piece.m_startIdx, piece.m_text));
        }
    }

    private static bool HyphenationLineHeadWarp(ref string t, int s, Stack<EvalationData> stack)
    {
        if (!IsLineHeadWarp(t[s])) return false;
        int j = s - 1;
        while (j >= 1 && IsLineHeadWarp(t[j])) j--;
        if (j < 1) return false;
        int p = j;
        if (IsSeparationWarp(t[j]) && j >= 2 && t[j - 1] == t[j])
        {
            int r = RunStart(t, j);
            if (r >= 2) p = r;
        }
        return InsertBreak(ref t, p, stack);
    }

    private static bool HyphenationSeparationWarp(ref string t, int s, Stack<EvalationData> stack)
    {
        if (s < 1 || !IsSeparationWarp(t[s]) || t[s - 1] != t[s]) return false;
        if (s < 3) return false;
        int r = RunStart(t, s - 1);
        return r >= 2 && InsertBreak(ref t, r, stack);
    }

    /// <summary>
    /// Puts a line feed at <paramref name="p"/> and moves the pieces that go back after it. A place
    /// already next to a line feed would only add an empty line before a run too long for one line,
    /// pass after pass, so it is left as it is.
    /// </summary>
    private static bool InsertBreak(ref string t, int p, Stack<EvalationData> stack)
    {
        if (t[p] == '\n' || t[p - 1] == '\n') return false;
        t = t.Insert(p, NEW_LINE);
        // Each piece is indexed in the text it was taken from, which still holds the pieces taken
        // after it; follow the break's place into each of those texts in the order they come back.
        int at = p;
        foreach (var piece in stack)
        {
            if (piece.m_startIdx >= at) piece.m_startIdx += NEW_LINE.Length;
            else at += piece.m_text.Length;
        }
        return true;
    }

    private static int RunStart(string t, int end)
    {
        int r = end;
        while (r - 1 >= 0 && t[r - 1] == t[end]) r--;
        return r;
    }

    private static string EvacuationHyperLink(string text, Stack<EvalationData> stack)
    {
        while (true)
        {
            int a = GetHyperLinkStartIndex(text);
            if (a < 0) return text;
            int u = GetHyperLinkURLEndIndex(text, a);
            if (u < 0) return text;
            int e = GetHyperLinkEndIndex(text, u);
            if (e < 0) return text;
            text = EvalationText(text, e, HYPER_LINK_END.Length, stack);
            text = EvalationText(text, a, u - a + HYPER_LINK_URL_END.Length, stack);
        }
    }

    private static int GetHyperLinkStartIndex(string text)
    {
        int a = text.IndexOf(HYPER_LINK_STARTS[0], StringComparison.Ordinal);
        return a >= 0 ? a : text.IndexOf(HYPER_LINK_STARTS[1], StringComparison.Ordinal);
    }

    private static int GetHyperLinkURLEndIndex(string text, int from) => text.IndexOf(HYPER_LINK_URL_END, from, StringComparison.Ordinal);

    private static int GetHyperLinkEndIndex(string text, int from) => text.IndexOf(HYPER_LINK_END, from, StringComparison.Ordinal);

    private static string EvalationText(string text, int startIndex, int length, Stack<EvalationData> stack)
    {
        stack.Push(new EvalationData(startIndex, text.Substring(startIndex, length)));
        return text.Remove(startIndex, length);
    }

    private static bool IsLineHeadWarp(char c) => LINE_HEAD_WARPS.Contains(c);

    private static bool IsSeparationWarp(char c) => SEPARATION_WARPS.Contains(c);
}
