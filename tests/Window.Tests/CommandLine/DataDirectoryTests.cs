/*
 * Tests how the data directory is prepared and where the default one lies. The tests of Prepare
 * work on real files below a temporary root that the constructor creates and Dispose removes. A
 * usable path comes back with no error; an unusable one gives null and a message.
 */
using MergeLanes.Desktop.CommandLine;

namespace MergeLanes.Window.Tests.CommandLine;

public sealed class DataDirectoryTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the random name gives every case its own
    /// empty root.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "ml-datadir-" + Guid.NewGuid().ToString("N"));

    public DataDirectoryTests() => Directory.CreateDirectory(_root);

    public void Dispose() => Directory.Delete(_root, recursive: true);

    [Fact]
    public void Creates_a_missing_directory_and_returns_its_full_path()
    {
        // Two levels are missing here, so parents have to be created as well.
        var wanted = Path.Combine(_root, "a", "b");

        var dir = DataDirectory.Prepare(wanted, out var error);

        Assert.Null(error);
        Assert.Equal(Path.GetFullPath(wanted), dir);
        Assert.True(Directory.Exists(wanted));
    }

    [Fact]
    public void Keeps_an_existing_directory_and_its_files()
    {
        var save = Path.Combine(_root, "savedata.json");
        File.WriteAllText(save, "{}");

        Assert.Equal(_root, DataDirectory.Prepare(_root, out _));
        Assert.Equal("{}", File.ReadAllText(save));
    }

    /// <summary>
    /// The first row names the file itself; the second needs a directory beneath that file, which
    /// the file system refuses.
    /// </summary>
    [Theory]
    [InlineData("file", "is a file")]
    [InlineData("file/below", "cannot create the data directory")]
    public void A_path_that_cannot_be_a_directory_is_an_error(string relative, string expected)
    {
        File.WriteAllText(Path.Combine(_root, "file"), "not a directory");

        var dir = DataDirectory.Prepare(Path.Combine(_root, relative), out var error);

        Assert.Null(dir);
        Assert.Contains(expected, error);
    }

    [Fact]
    public void The_default_lies_in_the_users_data_folder()
    {
        var expected = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "MergeLanes");

        Assert.Equal(expected, DataDirectory.Default());
        // On Linux .NET takes this folder from XDG_DATA_HOME when that is set, so the literal path
        // is checked only when the variable is missing or empty.
        if (OperatingSystem.IsLinux() && Environment.GetEnvironmentVariable("XDG_DATA_HOME") is null or "")
            Assert.Equal(Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share", "MergeLanes"), DataDirectory.Default());
    }
}
