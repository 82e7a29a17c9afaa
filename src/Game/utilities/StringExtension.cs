using System.Text;
using System.Text.RegularExpressions;
using MergeLanes.Engine;

/// <summary>
/// Stateless string helpers: rich-text colouring, case conversions, fixed-size chunks, padding
/// by display width in a code page, full-width digits and splits at a separator. None changes
/// its input.
/// </summary>
public static class StringExtension
{
    private static readonly Regex s_beforeCapital = new("([^_])([A-Z])", RegexOptions.CultureInvariant);

    static StringExtension()
    {
        // Code pages beyond UTF-8/16 and Latin-1 (Shift-JIS among them) come from this provider.
        Encoding.RegisterProvider(CodePagesEncodingProvider.Instance);
    }

    public static string Coloring(this string self, string color) => string.Format("<color={0}>{1}</color>", color, self);

    public static string Red(this string self) => self.Coloring("red");
    public static string Green(this string self) => self.Coloring("green");
    public static string Blue(this string self) => self.Coloring("blue");
    public static string Yellow(this string self) => self.Coloring("yellow");
    public static string Orange(this string self) => self.Coloring("orange");
    public static string Magenta(this string self) => self.Coloring("magenta");
    public static string Cyan(this string self) => self.Coloring("cyan");
    public static string Lime(this string self) => self.Coloring("lime");

    public static string ToTitleCase(this string? self) =>
        string.IsNullOrEmpty(self) ? string.Empty : char.ToUpperInvariant(self[0]) + self.Substring(1);

    /// <summary>player_hp_bar → PlayerHpBar. Empty parts (underscores at an end or doubled) add nothing.</summary>
    public static string SnakeToPascalCase(this string? self)
    {
        if (string.IsNullOrEmpty(self)) return string.Empty;
        var sb = new StringBuilder(self.Length);
        foreach (var part in self.Split('_'))
        {
            if (part.Length == 0) continue;
            sb.Append(char.ToUpperInvariant(part[0])).Append(part.Substring(1).ToLowerInvariant());
        }
        return sb.ToString();
    }

    /// <summary>PlayerHPBar → player_h_p_bar: applied twice so that runs of capitals are separated too.</summary>
    public static string PascalToSnakeCase(this string? self)
    {
        if (string.IsNullOrEmpty(self)) return string.Empty;
        string once = s_beforeCapital.Replace(self, "$1_$2");
        return s_beforeCapital.Replace(once, "$1_$2").ToLowerInvariant();
    }

    /// <summary>Consecutive chunks of <paramref name="charCount"/> characters, the last holding the rest; none for an empty text or a count below 1.</summary>
    public static string[] SubstringAtCount(this string? self, int charCount)
    {
        if (string.IsNullOrEmpty(self) || charCount < 1) return Array.Empty<string>();
        var chunks = new string[(self.Length + charCount - 1) / charCount];
        for (int i = 0; i < chunks.Length; i++)
            chunks[i] = self.Substring(i * charCount, Math.Min(charCount, self.Length - i * charCount));
        return chunks;
    }

    public static bool IsNullOrEmpty(this string? self) => string.IsNullOrEmpty(self);

    public static bool IsNullOrWhiteSpace(this string? self) => self is null || self.Trim().Length == 0;

    public static string Append(this string? self, string? str) => self + str;
    public static string Append(this string? self, int integer) => self + integer.ToString(System.Globalization.CultureInfo.InvariantCulture);
    public static string Append(this string? self, object? obj) => self + obj;

    public static string Concat(params string?[] texts) => string.Concat(texts);

    public static string Combine(this string? separator, params string?[] texts) => string.Join(separator, texts);

    /// <summary>Lv10 → Lv１０: ASCII digits to their full-width forms.</summary>
    public static string ToUpperNum(this string? self)
    {
        if (string.IsNullOrEmpty(self)) return string.Empty;
        var chars = self.ToCharArray();
        for (int i = 0; i < chars.Length; i++)
            if (chars[i] >= '0' && chars[i] <= '9') chars[i] = (char)('０' + (chars[i] - '0'));
        return new string(chars);
    }

    public static string PadLeftInBytes(this string? self, int byteCount, int encodingCodePage) =>
        PadInBytes(self, byteCount, encodingCodePage, left: true);

    public static string PadRightInBytes(this string? self, int byteCount, int encodingCodePage) =>
        PadInBytes(self, byteCount, encodingCodePage, left: false);

    /// <summary>The part before the first separator; the whole text when there is none.</summary>
    public static string SplitFirst(this string? self, char separator)
    {
        if (string.IsNullOrEmpty(self)) return string.Empty;
        int at = self.IndexOf(separator);
        return at < 0 ? self : self.Substring(0, at);
    }

    /// <summary>The part after the last separator; the whole text when there is none.</summary>
    public static string SplitLast(this string? self, char separator)
    {
        if (string.IsNullOrEmpty(self)) return string.Empty;
        int at = self.LastIndexOf(separator);
        return at < 0 ? self : self.Substring(at + 1);
    }

    /// <summary>
    /// Pads with spaces to a display width where a unit that the code page writes in one byte
    /// counts 1 and any other 2. A text already as wide or wider comes back as it is.
    /// </summary>
    private static string PadInBytes(string? self, int byteCount, int encodingCodePage, bool left)
    {
        if (string.IsNullOrEmpty(self)) return string.Empty;
        Encoding encoding;
        try
        {
            encoding = Encoding.GetEncoding(encodingCodePage);
        }
        catch (Exception ex) when (ex is ArgumentException or NotSupportedException)
        {
            Log.Error($"Code page {encodingCodePage} is not available; \"{self}\" is left unpadded.");
            return self;
        }
        int width = 0;
        for (int i = 0; i < self.Length; i++)
            width += encoding.GetByteCount(self.AsSpan(i, 1)) == 1 ? 1 : 2;
        int total = self.Length + (byteCount - width);
        if (total <= self.Length) return self;
        return left ? self.PadLeft(total) : self.PadRight(total);
    }
}
