using System.Numerics;

namespace MergeLanes.Engine.UI;

/// <summary>Where text sits in its rectangle.</summary>
public enum TextAnchor
{
    UpperLeft,
    UpperCenter,
    UpperRight,
    MiddleLeft,
    MiddleCenter,
    MiddleRight,
    LowerLeft,
    LowerCenter,
    LowerRight,
}

public enum FontStyle
{
    Normal,
    Bold,
}

public enum HorizontalWrapMode
{
    Wrap,
    Overflow,
}

public enum VerticalWrapMode
{
    /// <summary>Lines that do not fit the height are not shown.</summary>
    Truncate,
    Overflow,
}

/// <summary>
/// A text label. Sizes are in canvas units; the platform draws it at the scaled pixel size.
/// Layout uses the platform's <see cref="ITextMeasurer"/>: the installed fonts' own advances in every host.
/// </summary>
public sealed class Text : Graphic
{
    private readonly TextLayout _layout = new();
    private readonly TextLayout _preferred = new();
    private readonly TextLayout _probe = new();
    private string _value = string.Empty;

    // Characters set from a buffer that have not been made into _value yet.
    // Room for any number's digits and sign from the first use, so that a counter gaining a digit keeps its buffer.
    private const int MinBuffer = 16;
    private char[] _chars = Array.Empty<char>();
    private int _charCount;
    private bool _charsPending;

    // Counts the changes of the text, so that the cached layouts compare a number instead of the characters.
    private int _version;

    // What the cached layouts were built for.
    private LayoutKey _layoutKey;
    private LayoutKey _preferredKey;

    public Text()
    {
        Color = new Color(0.196f, 0.196f, 0.196f);
    }

    /// <summary>The text shown; null reads back as "". A new text adds its characters to the font's atlas.</summary>
    public string Value
    {
        get
        {
            if (_charsPending)
            {
                _value = new string(_chars, 0, _charCount);
                _charsPending = false;
            }
            return _value;
        }
        set
        {
            value ??= string.Empty;
            if (string.Equals(Value, value, StringComparison.Ordinal)) return;
            _value = value;
            _version++;
            ResolvedFont?.TryAddCharacters(value);
        }
    }

    /// <summary>The text shown, without making a string of characters set from a buffer: what drawing and layout read.</summary>
    public ReadOnlySpan<char> Chars => CurrentChars;

    /// <summary>
    /// Shows characters from a caller's buffer. They are copied into the label's own buffer and turned into
    /// <see cref="Value"/>'s string only when something reads it; drawing and layout read <see cref="Chars"/>,
    /// so a label that changes often (a coin counter) allocates nothing, drawn or not.
    /// </summary>
    public void SetText(ReadOnlySpan<char> value)
    {
        if (value.SequenceEqual(CurrentChars)) return;
        if (_chars.Length < value.Length) _chars = new char[Math.Max(value.Length, Math.Max(MinBuffer, _chars.Length * 2))];
        value.CopyTo(_chars);
        _charCount = value.Length;
        _charsPending = true;
        _version++;
        ResolvedFont?.TryAddCharacters(value);
    }

    private ReadOnlySpan<char> CurrentChars => _charsPending ? _chars.AsSpan(0, _charCount) : _value.AsSpan();

    /// <summary>The glyph atlas this label draws from; null uses the platform's (<see cref="FontAsset.Current"/>).</summary>
    public FontAsset? Font { get; set; }

    public FontAsset? ResolvedFont => Font ?? FontAsset.Current;

    public void SetText(string? value) => Value = value ?? string.Empty;

    public int FontSize { get; set; } = 14;
    public FontStyle FontStyle { get; set; } = FontStyle.Normal;
    public TextAnchor Alignment { get; set; } = TextAnchor.UpperLeft;
    public HorizontalWrapMode HorizontalOverflow { get; set; } = HorizontalWrapMode.Wrap;
    public VerticalWrapMode VerticalOverflow { get; set; } = VerticalWrapMode.Truncate;
    public float LineSpacing { get; set; } = 1f;

    /// <summary>Picks the largest font size between the bounds at which the text fits its rectangle.</summary>
    public bool ResizeTextForBestFit { get; set; }
    public int ResizeTextMinSize { get; set; } = 10;
    public int ResizeTextMaxSize { get; set; } = 40;

    public bool Bold => FontStyle == FontStyle.Bold;

    /// <summary>A ring of this colour around every glyph, <see cref="OutlineWidth"/> canvas units thick; 0 draws none.</summary>
    public Color OutlineColor { get; set; } = new(0f, 0f, 0f);
    public float OutlineWidth { get; set; }

    /// <summary>
    /// The width of the text unwrapped, and its height when wrapped at the rectangle's current
    /// width (layout groups set widths before heights, so wrapped labels grow downward).
    /// </summary>
    public override Vector2 PreferredSize
    {
        get
        {
            var m = TextMeasurement.Current;
            var key = new LayoutKey(_version, FontSize, Bold, LineSpacing, float.PositiveInfinity, float.PositiveInfinity, false, m);
            if (key != _preferredKey)
            {
                _preferredKey = key;
                _preferred.Build(Chars, m, FontSize, Bold, LineSpacing, float.PositiveInfinity, float.PositiveInfinity, wrap: false);
            }
            float width = RectTransform?.Rect.Width ?? 0f;
            if (HorizontalOverflow != HorizontalWrapMode.Wrap || !(width > 0f) || width >= _preferred.Width)
                return new Vector2(_preferred.Width, _preferred.Height);
            _probe.Build(Chars, m, FontSize, Bold, LineSpacing, width, float.PositiveInfinity, wrap: true);
            return new Vector2(_preferred.Width, _probe.Height);
        }
    }

    public override void SetNativeSize()
    {
        if (RectTransform is not { } rt) return;
        rt.AnchorMax = rt.AnchorMin;
        rt.SizeDelta = PreferredSize;
    }

    /// <summary>The font size used for drawing (<see cref="FontSize"/>, or the best fit).</summary>
    public int ResolvedFontSize
    {
        get
        {
            if (!ResizeTextForBestFit) return FontSize;
            var r = RectTransform?.Rect ?? default;
            var m = TextMeasurement.Current;
            int lo = Math.Min(ResizeTextMinSize, ResizeTextMaxSize), hi = Math.Max(ResizeTextMinSize, ResizeTextMaxSize);
            int best = lo;
            var probe = _probe;
            while (lo <= hi)
            {
                int mid = (lo + hi) / 2;
                probe.Build(Chars, m, mid, Bold, LineSpacing, r.Width, float.PositiveInfinity, HorizontalOverflow == HorizontalWrapMode.Wrap);
                bool fits = probe.Height <= r.Height + 1e-3f && (HorizontalOverflow == HorizontalWrapMode.Wrap || probe.Width <= r.Width + 1e-3f);
                if (fits) { best = mid; lo = mid + 1; }
                else hi = mid - 1;
            }
            return best;
        }
    }

    /// <summary>The lines as shown in the rectangle, in canvas units.</summary>
    public TextLayout GetLayout() => GetLayout(1f, out _);

    /// <summary>
    /// The lines as shown, laid out at <paramref name="pixelScale"/> pixels per canvas unit
    /// (the painter lays text out at its real pixel size); the font size used is returned.
    /// </summary>
    public TextLayout GetLayout(float pixelScale, out float fontSizeInPixels)
    {
        var r = RectTransform?.Rect ?? default;
        fontSizeInPixels = ResolvedFontSize * pixelScale;
        var key = new LayoutKey(_version, fontSizeInPixels, Bold, LineSpacing, r.Width * pixelScale,
            VerticalOverflow == VerticalWrapMode.Truncate ? r.Height * pixelScale : float.PositiveInfinity,
            HorizontalOverflow == HorizontalWrapMode.Wrap, TextMeasurement.Current);
        if (key != _layoutKey)
        {
            _layoutKey = key;
            _layout.Build(Chars, key.Measurer!, key.FontSize, Bold, LineSpacing, key.Width, key.Height, key.Wrap);
        }
        return _layout;
    }

    /// <summary>
    /// Lays out any text with this label's settings in a box of the given size (in canvas units);
    /// for fitting helpers that try texts before setting one.
    /// </summary>
    public void Layout(string text, Vector2 extents, TextLayout result) =>
        result.Build(text, TextMeasurement.Current, ResolvedFontSize, Bold, LineSpacing, extents.X,
            VerticalOverflow == VerticalWrapMode.Truncate ? extents.Y : float.PositiveInfinity,
            HorizontalOverflow == HorizontalWrapMode.Wrap);

    /// <summary>Horizontal (0, 0.5, 1) and vertical (0 top, 0.5, 1 bottom) alignment fractions.</summary>
    public static Vector2 AlignmentFractions(TextAnchor a) => new((int)a % 3 * 0.5f, (int)a / 3 * 0.5f);

    private readonly record struct LayoutKey(int Version, float FontSize, bool Bold, float Spacing, float Width, float Height, bool Wrap, ITextMeasurer? Measurer);
}
