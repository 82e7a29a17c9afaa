/*
 * Pins the string helpers down with tables of inputs and exact results, covering tags, case
 * conversion, chunking, padding by byte width, digits and splitting. The helpers are called
 * directly and most need no set-up. The exception is padding with an unknown code page, which logs
 * an error and so needs a current headless host to catch it.
 */
using MergeLanes.Engine;

namespace MergeLanes.Game.Tests.Utilities;

public class StringExtensionTests
{
    [Fact]
    public void Colouring_wraps_the_text_in_a_colour_tag_of_the_named_colour()
    {
        Assert.Equal("<color=#FF8800>Lv 3</color>", "Lv 3".Coloring("#FF8800"));
        // The order must match the colour names below, because the two sequences are compared item
        // by item.
        var named = new Func<string, string>[]
        {
            StringExtension.Red, StringExtension.Green, StringExtension.Blue, StringExtension.Yellow,
            StringExtension.Orange, StringExtension.Magenta, StringExtension.Cyan, StringExtension.Lime,
        };
        Assert.Equal(
            new[] { "red", "green", "blue", "yellow", "orange", "magenta", "cyan", "lime" }.Select(c => $"<color={c}>x</color>"),
            named.Select(f => f("x")));
    }

    /// <summary>
    /// A capital gets an underscore before it unless it opens the text or already follows one: HP
    /// becomes h_p, while Snake_Case gains no second underscore.
    /// </summary>
    [Theory]
    [InlineData("PlayerHPBar", "player_h_p_bar")]
    [InlineData("ABC", "a_b_c")]
    [InlineData("GameMain", "game_main")]
    [InlineData("already_snake", "already_snake")]
    [InlineData("Snake_Case", "snake_case")]
    [InlineData("", "")]
    public void Pascal_case_becomes_snake_case_with_every_capital_separated(string pascal, string snake) =>
        Assert.Equal(snake, pascal.PascalToSnakeCase());

    /// <summary>
    /// Not a true inverse of the conversion above: letters after the first of a part are lowered,
    /// and the empty parts made by leading, trailing or doubled underscores vanish.
    /// </summary>
    [Theory]
    [InlineData("player_hp_bar", "PlayerHpBar")]
    [InlineData("GAME_MAIN", "GameMain")]
    [InlineData("x", "X")]
    [InlineData("_odd__parts_", "OddParts")]
    [InlineData("", "")]
    public void Snake_case_becomes_pascal_case(string snake, string pascal) =>
        Assert.Equal(pascal, snake.SnakeToPascalCase());

    /// <summary>
    /// The rest of the text is left alone, so "world" stays lower case, and null comes back as an
    /// empty string.
    /// </summary>
    [Theory]
    [InlineData("hello world", "Hello world")]
    [InlineData("éclair", "Éclair")]
    [InlineData("", "")]
    [InlineData(null, "")]
    public void Title_case_raises_only_the_first_character(string? text, string expected) =>
        Assert.Equal(expected, text.ToTitleCase());

    /// <summary>
    /// The last chunk holds what is left, so 7 characters by 3 give 3, 3 and 1. A size of zero
    /// gives no chunks instead of an error.
    /// </summary>
    [Theory]
    [InlineData("abcdefg", 3, new[] { "abc", "def", "g" })]
    [InlineData("abcdef", 3, new[] { "abc", "def" })]
    [InlineData("ab", 5, new[] { "ab" })]
    [InlineData("", 3, new string[0])]
    [InlineData("abc", 0, new string[0])]
    public void A_text_splits_into_chunks_of_a_fixed_size(string text, int size, string[] chunks) =>
        Assert.Equal(chunks, text.SubstringAtCount(size));

    /// <summary>
    /// The number is the wanted total width in bytes, not the count of spaces: Lvあ takes 1 + 1 + 2
    /// = 4, so a width of 5 adds one space.
    /// </summary>
    [Theory]
    [InlineData("ab", 5, "   ab", "ab   ")]
    [InlineData("あい", 6, "  あい", "あい  ")]          // two-byte characters count twice in Shift-JIS
    [InlineData("Lvあ", 5, " Lvあ", "Lvあ ")]
    [InlineData("ｱｲ", 4, "  ｱｲ", "ｱｲ  ")]              // half-width katakana is one byte
    [InlineData("あいう", 4, "あいう", "あいう")]       // already wider: unchanged, never an error
    [InlineData("", 4, "", "")]
    public void Padding_goes_by_the_display_width_in_the_code_page(string text, int bytes, string left, string right)
    {
        Assert.Equal(left, text.PadLeftInBytes(bytes, 932));
        Assert.Equal(right, text.PadRightInBytes(bytes, 932));
    }

    [Fact]
    public void Padding_in_a_single_byte_code_page_counts_every_character_once_and_an_unknown_one_pads_nothing()
    {
        // In code page 1252 é is a single byte, so café is 4 wide and gets two spaces.
        Assert.Equal("  café", "café".PadLeftInBytes(6, 1252));
        // Made current before the call so that the error about the unknown code page lands in this
        // host's log.
        using var host = new HeadlessHost();
        host.Runtime.MakeCurrent();
        Assert.Equal("ab", "ab".PadLeftInBytes(5, 12345));
        Assert.Single(host.Log.Messages(LogLevel.Error));
    }

    /// <summary>
    /// Only ASCII digits change; letters, kana and digits that are already full-width pass through.
    /// </summary>
    [Theory]
    [InlineData("Lv10", "Lv１０")]
    [InlineData("0123456789", "０１２３４５６７８９")]
    [InlineData("ステージ３", "ステージ３")]
    public void Digits_become_their_full_width_forms(string text, string expected) =>
        Assert.Equal(expected, text.ToUpperNum());

    /// <summary>
    /// Without a separator both calls return the whole text; a separator at either end gives an
    /// empty part on that side.
    /// </summary>
    [Theory]
    [InlineData("a/b/c", "a", "c")]
    [InlineData("/b", "", "b")]
    [InlineData("a/", "a", "")]
    [InlineData("abc", "abc", "abc")]
    [InlineData("", "", "")]
    public void Splits_take_the_part_before_the_first_or_after_the_last_separator(string text, string first, string last)
    {
        Assert.Equal(first, text.SplitFirst('/'));
        Assert.Equal(last, text.SplitLast('/'));
    }

    [Fact]
    public void Tests_for_emptiness_appending_and_joining_read_as_named()
    {
        // Extension methods can be called on null; the cast gives the bare null a type to find the
        // method by.
        Assert.True(((string?)null).IsNullOrEmpty());
        Assert.False(" ".IsNullOrEmpty());
        Assert.True(" \t\n".IsNullOrWhiteSpace());
        Assert.False(" x ".IsNullOrWhiteSpace());
        Assert.Equal("Lv 7", "Lv ".Append(7));
        Assert.Equal("Lv x", "Lv ".Append("x"));
        Assert.Equal("at 1.5", "at ".Append((object)1.5));
        Assert.Equal("abc", StringExtension.Concat("a", "b", "c"));
        // The receiver is the separator, not the first item.
        Assert.Equal("a, b, c", ", ".Combine("a", "b", "c"));
    }
}
