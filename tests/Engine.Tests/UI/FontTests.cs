/*
 * Checks how font files are read, how characters are assigned to faces and measured, and how
 * atlases take in characters. TrueTypeMetrics reads a file, UiTypeface picks a face for a
 * character, FontTextMeasurer measures with that face, and FontAsset keeps the characters that
 * labels need. The tests run against the system's installed fonts and fail if the regular or
 * Japanese face is missing.
 */
using MergeLanes.Engine.UI;

namespace MergeLanes.Engine.Tests.UI;

/// <summary>The installed fonts (fonts-dejavu-core and fonts-ipafont-gothic, see the README) as layout reads them.</summary>
public class FontTests
{
    private static UiTypeface Faces => UiTypeface.System;

    [Fact]
    public void The_font_files_tell_which_characters_they_draw_and_how_far_each_advances()
    {
        var latin = Faces.Regular;
        var japanese = Faces.Japanese;
        Assert.NotNull(latin);
        Assert.NotNull(japanese);

        Assert.True(latin.HasGlyph('M'));
        Assert.False(latin.HasGlyph('あ'));
        Assert.True(japanese.HasGlyph('あ') && japanese.HasGlyph('漢') && japanese.HasGlyph('。'));
        Assert.True(latin.Advance('M', 20) > latin.Advance('i', 20));
        Assert.Equal(20f, japanese.Advance('あ', 20), 3);         // full width: one font size
        // Advances grow in proportion to the font size, so doubling the size doubles the width.
        Assert.Equal(2 * latin.Advance('e', 10), latin.Advance('e', 20), 3);
        // A face reports no width for a character it lacks; replacing it with '?' happens in the
        // measurer, not here.
        Assert.Equal(0f, latin.Advance('あ', 20));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(8)]        // inside the header
    [InlineData(100)]      // inside the table directory
    [InlineData(-1)]       // inside the last of the tables it reads
    public void A_font_file_cut_short_is_refused_with_its_reason(int keep)
    {
        var source = Faces.Regular!.Path;
        var bytes = File.ReadAllBytes(source);
        // Keeps the whole table directory and two bytes of the last needed table, so the directory
        // looks right and the loss shows up when the table itself is read.
        if (keep < 0) keep = LastNeededTableStart(bytes) + 2;
        // A fresh name per case keeps test runs that share the temp folder from overwriting each
        // other's files.
        var path = Path.Combine(Path.GetTempPath(), "ml-cut-font-" + Guid.NewGuid().ToString("N") + ".ttf");
        try
        {
            File.WriteAllBytes(path, bytes.AsSpan(0, keep).ToArray());
            Assert.Null(TrueTypeMetrics.TryLoad(path, out var problem));
            Assert.False(string.IsNullOrEmpty(problem));
        }
        finally
        {
            File.Delete(path);
        }
    }

    /// <summary>
    /// Finds the highest file offset among the four named tables. A TrueType file has its table
    /// count at byte 4 and 16-byte records from byte 12, each with a tag at its start and the
    /// table's offset 8 bytes in, all big-endian. The record with index 2, for example, starts at
    /// byte 44 and has its offset at byte 52. The maximum is needed because records need not follow
    /// the order of the tables in the file.
    /// </summary>
    private static int LastNeededTableStart(byte[] font)
    {
        int last = 0;
        for (int i = 0; i < System.Buffers.Binary.BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(4)); i++)
        {
            int record = 12 + i * 16;
            if (System.Text.Encoding.ASCII.GetString(font, record, 4) is "head" or "hhea" or "hmtx" or "cmap")
                last = Math.Max(last, (int)System.Buffers.Binary.BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(record + 8)));
        }
        return last;
    }

    [Fact]
    public void Each_character_is_measured_with_the_face_that_draws_it()
    {
        var m = new FontTextMeasurer(Faces);

        Assert.Equal(FontFace.Regular, Faces.FaceFor('A', bold: false));
        Assert.Equal(FontFace.Bold, Faces.FaceFor('A', bold: true));
        // The Japanese face is used for this character even when bold is asked for.
        Assert.Equal(FontFace.Japanese, Faces.FaceFor('あ', bold: true));
        Assert.Equal(Faces.Japanese!.Advance('語', 24), m.Advance('語', 24, false));
        Assert.Equal(Faces.Regular!.Advance('A', 24), m.Advance('A', 24, false));
        Assert.True(m.Advance('A', 24, true) > m.Advance('A', 24, false));
        // What no face has is drawn as '?', and takes its room.
        Assert.Equal(m.Advance('?', 24, false), m.Advance(0xE000, 24, false));
    }

    [Fact]
    public void A_dynamic_atlas_takes_characters_until_it_is_full_and_names_those_it_could_not_take()
    {
        var atlas = new FontAsset(Faces, capacity: 3);

        Assert.True(atlas.TryAddCharacters("Lv 10 ×2 …"));     // static glyphs take no room
        Assert.Empty(atlas.DynamicCharacters);
        int version = atlas.Version;

        Assert.False(atlas.TryAddCharacters("あいうえお\uE000あ", out string missing));
        // あ, い and う fill the three places, so え and お are refused. The private-use character has
        // no glyph in the faces, and the second あ is already in.
        Assert.Equal("えお\uE000", missing);
        Assert.Equal(3, atlas.DynamicCharacters.Count);
        // A call that fails in part still changes the atlas, so the version must rise.
        Assert.True(atlas.Version > version);
        // Characters already held succeed even though the atlas is full.
        Assert.True(atlas.TryAddCharacters("いう"));

        atlas.ClearFontAssetData();
        Assert.Empty(atlas.DynamicCharacters);
    }

    [Fact]
    public void Labels_add_the_characters_of_each_new_text_to_their_atlas()
    {
        using var ui = new UiFixture();
        var atlas = new FontAsset(Faces, capacity: 16);
        var label = UiFactory.CreateText(ui.Root, "t", "", new System.Numerics.Vector2(100, 40));
        label.Font = atlas;

        label.Value = "ステージ 3";

        // Four katakana characters take room; the space and the digit are static.
        Assert.Equal(4, atlas.DynamicCharacters.Count);
        Assert.Same(atlas, label.ResolvedFont);
        Assert.NotNull(FontAsset.Current);
    }
}
