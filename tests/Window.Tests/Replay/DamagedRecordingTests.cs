/*
 * Records a good 400-frame headless session, damages it in a named way and checks that it is
 * refused with a fitting reason. The constructor makes the recording for the test case at hand and
 * Dispose removes the directory. Damage turns a case name into bytes, using Resealed when the end
 * line has to stay valid, and the theory passes the resulting path to ReplayLaunch.Prepare. A
 * separate test goes through DesktopMain.Run to check the exit code and the printed line.
 */
using System.Security.Cryptography;
using System.Text;
using System.Text.RegularExpressions;
using MergeLanes.Desktop;
using MergeLanes.Desktop.Replay;

namespace MergeLanes.Window.Tests.Replay;

/// <summary>A recording that was cut short, changed or made elsewhere is refused with one clear line, never a crash.</summary>
public sealed class DamagedRecordingTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "mergelanes-damaged-" + Guid.NewGuid().ToString("N"));
    private readonly string _good;

    public DamagedRecordingTests()
    {
        Directory.CreateDirectory(_root);
        string data = Path.Combine(_root, "data");
        _good = Path.Combine(_root, "good.replay");
        // Autoplay matters here: several damages edit a pointer line, so the session must contain
        // pointer input.
        Assert.Equal(0, DesktopMain.Run(new[] { "--headless", "--autoplay", "--frames", "400", "--data-dir", data, "--record", _good }));
    }

    public void Dispose()
    {
        try { Directory.Delete(_root, recursive: true); }
        catch (IOException) { }
    }

    private static string Text(byte[] b) => Encoding.UTF8.GetString(b);

    /// <summary>The body with a valid end line, as if the file had been written that way.</summary>
    private static byte[] Resealed(string withoutEnd, int frames)
    {
        // The hash covers the body and the start of the end line, "end 400 " with its trailing
        // space, so changing the frame count breaks it just as changing the input does.
        var body = Encoding.UTF8.GetBytes(withoutEnd + $"end {frames} ");
        return body.Concat(Encoding.UTF8.GetBytes($"{Convert.ToHexStringLower(SHA256.HashData(body))}\n")).ToArray();
    }

    /// <summary>
    /// Works on a copy. XOR with 0x20 turns a digit, 0x30 to 0x39, into a control character, 0x10
    /// to 0x19; XOR with 0x01 turns '0' into '1'.
    /// </summary>
    private static byte[] Flipped(byte[] good, int at, byte bits)
    {
        var bytes = good.ToArray();
        bytes[at] ^= bits;
        return bytes;
    }

    /// <summary>
    /// Searches from the back, as the same letters may occur earlier in the text; without any match
    /// the slice throws.
    /// </summary>
    private static string WithoutEnd(string text) => text[..text.LastIndexOf("end ", StringComparison.Ordinal)];

    public static TheoryData<string, string> Damages => new()
    {
        { "empty", "cut short" },
        { "half", "cut short" },
        { "no end line", "cut short" },
        { "a pointer moved", "changed after it was written" },
        { "a bit flipped in the version", "changed after it was written" },
        { "a digit made a control character", "changed after it was written" },
        { "the frame count raised", "changed after it was written" },
        { "cut in its first line", "cut short" },
        { "a line appended", "text after the end line" },
        { "another version", "made by version 0.9.0+old, and this is version " },
        { "not a recording", "not a Merge Lanes recording" },
        { "binary", "not text" },
        { "a broken number", "line " },
        { "input after the end", "after the last frame" },
        { "missing", "cannot read the recording" },
        { "a directory", "it is a directory, not a file" },
        { "a FIFO", "it is a FIFO, not a file" },
    };

    /// <summary>
    /// Returns null for the cases that are not file contents (missing, directory, FIFO); the theory
    /// then sets up the path itself.
    /// </summary>
    private byte[]? Damage(string how)
    {
        var good = File.ReadAllBytes(_good);
        var text = Text(good);
        // Arms that leave the old hash in place must fail the hash check or an earlier one, while
        // resealed arms pass it and reach the checks on version, numbers and frame range. In the
        // pointer arm, "${1}9" puts a 9 before the first coordinate, so 12 becomes 912; the braces
        // keep the group number from being read as 19.
        return how switch
        {
            "empty" => Array.Empty<byte>(),
            "half" => good[..(good.Length / 2)],
            "no end line" => Encoding.UTF8.GetBytes(WithoutEnd(text)),
            "a pointer moved" => Encoding.UTF8.GetBytes(new Regex(@"(\np \d+ \S+ )").Replace(text, "${1}9", 1)),
            "a bit flipped in the version" => Flipped(good, text.IndexOf("version ", StringComparison.Ordinal) + 8, 0x01),
            "a digit made a control character" => Flipped(good, text.IndexOf("\np ", StringComparison.Ordinal) + 3, 0x20),
            "the frame count raised" => Encoding.UTF8.GetBytes(text.Replace("\nend 400 ", "\nend 900 ")),
            "cut in its first line" => good[..7],
            "a line appended" => good.Concat(Encoding.UTF8.GetBytes("p 1 - 0 0\n")).ToArray(),
            "another version" => Resealed(Regex.Replace(WithoutEnd(text), "version [^\n]*", "version 0.9.0+old"), 400),
            "not a recording" => Encoding.UTF8.GetBytes("{\"stage_id\":1}"),
            "binary" => new byte[] { 0xff, 0xfe, 0x00, 0x81 },
            "a broken number" => Resealed(WithoutEnd(text).Replace("seed ", "seed x"), 400),
            "input after the end" => Resealed(WithoutEnd(text) + "p 500 hd 1 1\n", 400),
            _ => null,
        };
    }

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_recording_is_refused_with_the_reason(string how, string reason)
    {
        // Without a pointer line the edits aimed at one would miss their target and the case would
        // test something else.
        Assert.Contains("\np ", File.ReadAllText(_good));
        string path = Path.Combine(_root, "damaged.replay");
        if (Damage(how) is { } bytes) File.WriteAllBytes(path, bytes);
        if (how == "a directory") Directory.CreateDirectory(path);
        if (how == "a FIFO")
        {
            // Opened, it would block until someone wrote to it.
            using var mk = System.Diagnostics.Process.Start("mkfifo", path);
            // The FIFO has to exist before Prepare looks at the path; otherwise this would become
            // the "missing" case.
            mk.WaitForExit();
        }

        Assert.Null(ReplayLaunch.Prepare(path, Path.Combine(_root, "out"), out var error));

        Assert.Contains(reason, error);
        // Line breaks are control characters too, so this keeps the message to one line even if it
        // quotes damaged content.
        Assert.DoesNotContain(error!, char.IsControl);
        Assert.False(File.Exists(Path.Combine(_root, "out", "savedata.json")));
    }

    [Fact]
    public void The_replay_flag_prints_one_line_and_exits_2_for_a_recording_of_another_version()
    {
        string path = Path.Combine(_root, "old.replay");
        File.WriteAllBytes(path, Damage("another version")!);
        var stderr = new StringWriter();
        var previous = Console.Error;
        // Console.Error is shared by the whole process, so the finally block puts the previous
        // writer back even if the run throws.
        Console.SetError(stderr);
        try
        {
            Assert.Equal(2, DesktopMain.Run(new[] { "--headless", "--replay", path }));
        }
        finally
        {
            Console.SetError(previous);
        }
        var lines = stderr.ToString().TrimEnd('\n').Split('\n');
        // Splitting empty output also yields one (empty) line; the text check that follows is what
        // rules out silence.
        Assert.Single(lines);
        Assert.Contains($"made by version 0.9.0+old, and this is version {GameVersion.Current}", lines[0]);
    }
}
