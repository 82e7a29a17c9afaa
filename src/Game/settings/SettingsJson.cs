/*
 * Turns GameSettings into JSON bytes and back, with one fixed member name per property. Parse
 * starts from a fresh GameSettings, overwrites what the typed readers Number, Integer and Bool can
 * extract, and finishes with Mend, so the object it returns is in range. SettingsStore also
 * compares ToUtf8 output before and after a change, so what is written here decides what counts as
 * a change.
 */
using System.Buffers;
using System.Text.Json;

/// <summary>
/// The settings file's text: an indented JSON object a player may edit. Reading takes every member
/// it knows and can use and leaves the others at their defaults.
/// </summary>
public static class SettingsJson
{
    private static readonly JsonWriterOptions WriteOptions = new() { Indented = true };

    public static byte[] ToUtf8(GameSettings s)
    {
        var buffer = new ArrayBufferWriter<byte>(512);
        using (var w = new Utf8JsonWriter(buffer, WriteOptions))
        {
            w.WriteStartObject();
            // Three decimals turn the float 0.8, about 0.800000012 as a double, into 0.8 in the
            // file. They also set the smallest volume change SettingsStore notices: a move that
            // rounds to the same number gives equal bytes.
            w.WriteNumber("masterVolume", Math.Round(s.MasterVolume, 3));
            w.WriteNumber("effectVolume", Math.Round(s.EffectVolume, 3));
            w.WriteNumber("interfaceVolume", Math.Round(s.InterfaceVolume, 3));
            w.WriteBoolean("mute", s.Mute);
            w.WriteBoolean("fullscreen", s.Fullscreen);
            w.WriteNumber("windowWidth", s.WindowWidth);
            w.WriteNumber("windowHeight", s.WindowHeight);
            // A position is written only as a pair, matching Mend, which drops both halves when
            // one is missing.
            if (s.WindowX is { } x && s.WindowY is { } y)
            {
                w.WriteNumber("windowX", x);
                w.WriteNumber("windowY", y);
            }
            w.WriteString("language", LanguageName(s.Language));
            w.WriteEndObject();
        }
        // Read after the using block, because disposing the writer flushes its last bytes into the
        // buffer.
        return buffer.WrittenSpan.ToArray();
    }

    /// <summary>The settings in a text; null with the reason when it is not a JSON object.</summary>
    public static GameSettings? Parse(string text, out string problem)
    {
        problem = "";
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(text);
        }
        catch (JsonException ex)
        {
            problem = ex.Message;
            return null;
        }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                problem = "it is not a JSON object";
                return null;
            }
            var s = new GameSettings();
            // An absent or wrongly typed member keeps the default; a volume of 1.7 is taken as
            // read and brought down to 1 by Mend below.
            if (Number(root, "masterVolume") is { } master) s.MasterVolume = (float)master;
            if (Number(root, "effectVolume") is { } effect) s.EffectVolume = (float)effect;
            if (Number(root, "interfaceVolume") is { } ui) s.InterfaceVolume = (float)ui;
            if (Bool(root, "mute") is { } mute) s.Mute = mute;
            if (Bool(root, "fullscreen") is { } full) s.Fullscreen = full;
            if (Integer(root, "windowWidth") is { } w) s.WindowWidth = w;
            if (Integer(root, "windowHeight") is { } h) s.WindowHeight = h;
            // Assigned without a check, since null is already the default and means no position.
            s.WindowX = Integer(root, "windowX");
            s.WindowY = Integer(root, "windowY");
            if (root.TryGetProperty("language", out var lang) && lang.ValueKind == JsonValueKind.String
                && ParseLanguage(lang.GetString()) is { } language)
                s.Language = language;
            s.Mend();
            return s;
        }
    }

    public static string LanguageName(Language language) => language switch
    {
        Language.English => "en",
        Language.Japanese => "ja",
        _ => "system",
    };

    /// <summary>"en", "ja" or "system" (any case); null for anything else.</summary>
    public static Language? ParseLanguage(string? name) => name?.Trim().ToLowerInvariant() switch
    {
        "en" => Language.English,
        "ja" => Language.Japanese,
        "system" => Language.System,
        _ => null,
    };

    /// <summary>
    /// The kind is tested first because TryGetDouble throws on a value that is not a number.
    /// </summary>
    private static double? Number(JsonElement root, string name) =>
        root.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetDouble(out var d) ? d : null;

    /// <summary>
    /// A fraction such as 540.5, or a number beyond int, fails TryGetInt32 and gives null, as if
    /// the member were absent.
    /// </summary>
    private static int? Integer(JsonElement root, string name) =>
        root.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var i) ? i : null;

    private static bool? Bool(JsonElement root, string name) =>
        root.TryGetProperty(name, out var v) && v.ValueKind is JsonValueKind.True or JsonValueKind.False ? v.GetBoolean() : null;
}
