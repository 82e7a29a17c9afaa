/*
 * Exercises loading and saving of the settings file in a temporary directory, and the choice of
 * language from the system's locale. A file that cannot be read as settings is moved aside and
 * defaults are used, while a readable one with bad values stays in place and is mended value by
 * value. Settings are compared through their JSON form or field by field.
 */
using MergeLanes.Engine;
using MergeLanes.Game.Tests.Support;

namespace MergeLanes.Game.Tests.Settings;

/// <summary>settings.json: written whole, read with care, and kept aside when it cannot be used.</summary>
public sealed class SettingsFileTests : IDisposable
{
    /// <summary>
    /// The test framework makes a new instance for each case, so each one gets its own empty
    /// directory, which Dispose removes.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("ml-settings-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void Saved_settings_come_back_as_they_were()
    {
        // The volume of 0 and the negative window position are valid and must not be taken for
        // missing or bad values.
        var saved = new GameSettings
        {
            MasterVolume = 0.25f,
            EffectVolume = 0.5f,
            InterfaceVolume = 0f,
            Mute = true,
            Fullscreen = true,
            WindowWidth = 720,
            WindowHeight = 1280,
            WindowX = -300,
            WindowY = 40,
            Language = Language.Japanese,
        };
        Assert.True(SettingsFile.Save(_dir, saved));

        var read = SettingsFile.Load(_dir);

        // Comparing the JSON covers the fields it writes in one go; a field that ToUtf8 left out
        // would go unnoticed here.
        Assert.Equal(SettingsJson.ToUtf8(saved), SettingsJson.ToUtf8(read));
        // Only the settings file may remain, so saving must not leave a temporary file behind.
        Assert.Equal(new[] { SettingsFile.FILE_NAME }, Directory.GetFileSystemEntries(_dir).Select(Path.GetFileName));
    }

    /// <summary>
    /// Three ways to be unusable: JSON cut off in the middle, valid JSON that is no object, and an
    /// empty file.
    /// </summary>
    [Theory]
    [InlineData("{ \"masterVolume\": 0.3, ")]
    [InlineData("[1, 2]")]
    [InlineData("")]
    public void A_file_that_is_no_settings_is_kept_aside_and_the_defaults_are_used(string text)
    {
        File.WriteAllText(SettingsFile.PathIn(_dir), text);

        var read = SettingsFile.Load(_dir);

        Assert.Equal(SettingsJson.ToUtf8(new GameSettings()), SettingsJson.ToUtf8(read));
        Assert.False(File.Exists(SettingsFile.PathIn(_dir)));
        // Exactly one file is kept, with its text unchanged, so the player's content can still be
        // recovered.
        var aside = Assert.Single(Directory.GetFiles(_dir, SettingsFile.FILE_NAME + ".unreadable-*"));
        Assert.Equal(text, File.ReadAllText(aside));
    }

    [Fact]
    public void A_directory_in_the_files_place_is_moved_aside()
    {
        Directory.CreateDirectory(SettingsFile.PathIn(_dir));

        var read = SettingsFile.Load(_dir);

        Assert.False(read.Mute);
        Assert.False(Directory.Exists(SettingsFile.PathIn(_dir)));
        // Saving works only because the directory has been cleared from the file's path.
        Assert.True(SettingsFile.Save(_dir, read));
    }

    [Fact]
    public void Values_the_game_cannot_use_are_mended_and_the_rest_kept()
    {
        File.WriteAllText(SettingsFile.PathIn(_dir),
            "{\"masterVolume\": 7, \"effectVolume\": \"loud\", \"interfaceVolume\": 0.4, \"mute\": true, \"windowWidth\": 10, " +
            "\"windowHeight\": 800, \"windowX\": 50, \"language\": \"klingon\", \"unknown\": [1]}");

        var read = SettingsFile.Load(_dir);

        // A volume of 7 ends at 1, the top of the range, and the text "loud" also gives 1. The
        // width of 10 falls back to the default while the height of 800 is kept, so the two are
        // judged separately.
        Assert.Equal(1f, read.MasterVolume);
        Assert.Equal(1f, read.EffectVolume);
        Assert.Equal(0.4f, read.InterfaceVolume);
        Assert.True(read.Mute);
        Assert.Equal(GameSettings.DEFAULT_WINDOW_WIDTH, read.WindowWidth);
        Assert.Equal(800, read.WindowHeight);
        Assert.Null(read.WindowX); // a position needs both of its coordinates
        Assert.Equal(Language.System, read.Language);
        // The file could be parsed, so it must not be moved aside as an unreadable one is.
        Assert.True(File.Exists(SettingsFile.PathIn(_dir)));
    }

    /// <summary>
    /// LC_ALL comes before LC_MESSAGES, and that before LANG: in the second row en_US beats ja_JP,
    /// in the third ja_JP beats C. A locale that is not Japanese, such as de_DE, or none at all
    /// gives English.
    /// </summary>
    [Theory]
    [InlineData(null, null, "ja_JP.UTF-8", Language.Japanese)]
    [InlineData("en_US.UTF-8", null, "ja_JP.UTF-8", Language.English)]
    [InlineData(null, "ja_JP", "C", Language.Japanese)]
    [InlineData("", null, "de_DE", Language.English)]
    [InlineData(null, null, null, Language.English)]
    public void The_system_language_follows_the_locale_variables_in_their_order(string? all, string? messages, string? lang, Language expected)
    {
        var vars = new Dictionary<string, string?> { ["LC_ALL"] = all, ["LC_MESSAGES"] = messages, ["LANG"] = lang };

        // The variables come from the dictionary, so the machine's own locale plays no part.
        // Asking for a name other than these three would throw.
        Assert.Equal(expected, SystemLanguage.FromLocale(name => vars[name]));
    }
}
