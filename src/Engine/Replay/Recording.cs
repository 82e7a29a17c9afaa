/*
 * Turns the bytes of a recording into an object that playback can walk frame by frame. Load reads
 * the file and hands the bytes to Parse, which decodes them strictly and runs a one-use Parser
 * over the lines. The parser settles the first line and the format number, then the checksum if
 * the end line is there, then the header in fixed order, then input lines until the end line.
 * Frame numbers may not go down from one input line to the next, whatever their kinds, and
 * ReplayInputs relies on that to read each list with an index that just moves forward.
 */
using System.Globalization;
using System.Numerics;
using System.Text;

namespace MergeLanes.Engine.Replay;

/// <summary>A recording read back: the header, the frame count and the input of every frame.</summary>
public sealed class Recording
{
    public readonly record struct ScreenChange(int Frame, ScreenState Screen);
    public readonly record struct PointerChange(int Frame, PointerSample Sample);
    public readonly record struct Typed(int Frame, char Char);
    /// <summary>
    /// Code lies from 1 to KeyCount - 1, which the parser checks, so it can index an array of
    /// KeyCount entries.
    /// </summary>
    public readonly record struct KeyChange(int Frame, int Code, KeySample Sample);
    public readonly record struct FocusChange(int Frame, bool Focused);
    public readonly record struct PadChange(int Frame, GamepadSample Sample);

    /// <summary>
    /// Keeps the lists without copying them; the parser builds them for this one object and lets go
    /// of them.
    /// </summary>
    private Recording(ReplayHeader header, int frames, long[] times, List<ScreenChange> screens, List<PointerChange> pointer, List<Typed> chars,
        List<KeyChange> keys, List<FocusChange> focus, List<PadChange> pads)
    {
        Pads = pads;
        Keys = keys;
        Focus = focus;
        Header = header;
        Frames = frames;
        Times = times;
        Screens = screens;
        Pointer = pointer;
        Chars = chars;
    }

    public ReplayHeader Header { get; }
    /// <summary>
    /// Comes from the end line, not from the last input, so frames at the end in which nothing
    /// changed still count.
    /// </summary>
    public int Frames { get; }

    /// <summary>Elapsed microseconds of frames 1..<see cref="Frames"/> (empty with a fixed clock).</summary>
    public IReadOnlyList<long> Times { get; }

    public IReadOnlyList<ScreenChange> Screens { get; }
    /// <summary>
    /// Holds changes, not one entry per frame: a frame without an entry repeats the sample before
    /// it with the press and release edges cleared.
    /// </summary>
    public IReadOnlyList<PointerChange> Pointer { get; }
    public IReadOnlyList<Typed> Chars { get; }
    public IReadOnlyList<KeyChange> Keys { get; }
    public IReadOnlyList<FocusChange> Focus { get; }
    public IReadOnlyList<PadChange> Pads { get; }

    /// <summary>Reads a recording file; every problem, the file's own included, is a <see cref="ReplayFormatException"/>.</summary>
    public static Recording Load(string path, string? runningVersion)
    {
        // A FIFO or a device would block the read or never end it.
        var kind = FileKind.Of(path, out var what);
        // Refuses just these two kinds; any other answer goes on to the read, where a missing
        // file, for one, surfaces as an IOException and is translated below.
        if (kind is FileKindValue.Directory or FileKindValue.Other) throw new ReplayFormatException($"cannot read the recording '{path}': it is {what}, not a file");
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new ReplayFormatException($"cannot read the recording '{path}': {ex.Message}");
        }
        return Parse(bytes, runningVersion);
    }

    /// <summary>
    /// Parses a recording. With <paramref name="runningVersion"/> given, a recording of another version is refused
    /// (<see cref="ReplayVersionException"/>) before anything else is judged.
    /// </summary>
    public static Recording Parse(byte[] bytes, string? runningVersion)
    {
        string text;
        try
        {
            // Strict decoding matters beyond the error message: replacement characters would make
            // the byte counts taken from the lines differ from the real offsets in the file, and
            // the checksum is located by those counts.
            text = new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(bytes);
        }
        catch (DecoderFallbackException)
        {
            throw new ReplayFormatException("the recording is not text: it was damaged or is not a recording");
        }
        // The parser gets the bytes as well as the text because the checksum is taken over bytes.
        return new Parser(text, runningVersion).Run(bytes);
    }

    /// <summary>
    /// Reads one recording once. Next moves _at and _offset together, so they must not be changed
    /// elsewhere.
    /// </summary>
    private sealed class Parser
    {
        private readonly string[] _lines;
        private readonly string? _runningVersion;
        /// <summary>
        /// Index of the next line to read, and so also the 1-based number of the line read last,
        /// which is what Fail reports.
        /// </summary>
        private int _at;
        /// <summary>
        /// Byte offset in the file at which the line at _at starts.
        /// </summary>
        private int _offset;

        public Parser(string text, string? runningVersion)
        {
            // A whole file ends in a line break, so its last piece is empty: "a\nb\n" gives "a",
            // "b" and "". A carriage return is not removed and stays in the last word of its line,
            // where the number checks refuse it.
            _lines = text.Split('\n');
            _runningVersion = runningVersion;
        }

        /// <summary>
        /// The order of the checks decides which message a bad file gets, so moving one changes
        /// what the player is told.
        /// </summary>
        public Recording Run(byte[] bytes)
        {
            // Without this, an empty file would pass for a cut first line below, since every
            // string starts with the empty string.
            if (bytes.Length == 0) throw new ReplayFormatException("the recording is empty: it was cut short before its first line");
            string magicWord = ReplayFormat.Magic + " ";
            // A single piece means there is no line break at all. "MergeLa" is the start of the
            // magic word and counts as cut short, while "Hello" falls through to the next check.
            // "MergeLanesReplay 1" without a line break passes both and is caught by Next.
            if (_lines.Length == 1 && magicWord.StartsWith(_lines[0], StringComparison.Ordinal))
                throw new ReplayFormatException("the recording is cut short in its first line");
            if (!_lines[0].StartsWith(magicWord, StringComparison.Ordinal)) throw new ReplayFormatException("this is not a Merge Lanes recording");
            var magic = Words(Next("the first line"), 2);
            // Judged before the checksum, because where the checksum sits is itself a rule of this
            // format.
            if (Int(magic[1]) != ReplayFormat.FormatVersion) throw Fail($"the recording has format {magic[1]}; this game reads format {ReplayFormat.FormatVersion}");
            // A damaged byte anywhere is told as a change, not as whatever the damaged line happens to look like
            // (another version, a broken number).
            CheckSealIfWhole(bytes);
            // Compared as exact text and ahead of the other fields, so a recording from another
            // build is reported as such and not as a faulty field. A null running version skips
            // the comparison.
            string version = Field("version", 1)[0];
            if (_runningVersion is not null && version != _runningVersion) throw new ReplayVersionException(version, _runningVersion);
            int seed = (int)Int(Field("seed", 1)[0], int.MinValue, int.MaxValue);

            var options = new List<KeyValuePair<string, string>>();
            var files = new List<KeyValuePair<string, byte[]?>>();
            // Option and file lines may be mixed and may be absent; the first line of another kind
            // ends the loop and must be the screen line. The space in each prefix keeps a line
            // such as "options a b" out.
            while (Peek() is { } line && (line.StartsWith("option ", StringComparison.Ordinal) || line.StartsWith("file ", StringComparison.Ordinal)))
            {
                // Exactly three words, so neither names nor values can hold a space. Repeated
                // names are all kept in order, and ReplayHeader.Option answers with the first.
                var w = Words(Next(""), 3);
                if (w[0] == "option") options.Add(new(w[1], w[2]));
                else files.Add(new(w[1], FileContent(w[2])));
            }
            var screen = ScreenOf(Field("screen", 3), 0);
            var clockWords = Field("clock", 2);
            // A fixed step must be above 0 because ClockSetting.IsFixed tests just that: "fixed 0"
            // would otherwise be taken for a real clock.
            ClockSetting clock = clockWords[0] switch
            {
                "fixed" => ClockSetting.Fixed(PositiveFloat(clockWords[1])),
                "real" => ClockSetting.Real(Int(clockWords[1], 1, long.MaxValue)),
                _ => throw Fail($"unknown clock '{clockWords[0]}'"),
            };
            var header = new ReplayHeader { Version = version, Seed = seed, Options = options, Files = files, Screen = screen, Clock = clock };

            var times = new List<long>();
            var screens = new List<ScreenChange>();
            var pointer = new List<PointerChange>();
            var chars = new List<Typed>();
            var keys = new List<KeyChange>();
            var focus = new List<FocusChange>();
            var pads = new List<PadChange>();
            // Shared by all kinds of input, so a "k" line for frame 4 after a "p" line for frame 5
            // is refused. Time lines carry no frame number and leave it alone.
            int lastFrame = 0;
            while (true)
            {
                // Taken before Next moves the offset on, since the end line's checksum needs the
                // place where that line starts.
                int lineStart = _offset;
                var line = Next("the end line");
                var w = line.Split(' ');
                switch (w[0])
                {
                    // The position of a time is its frame: the first value read belongs to frame
                    // 1, the second to frame 2. Under a fixed clock, or with no values, the line
                    // drops to the default case and is refused.
                    case "t" when !clock.IsFixed && w.Length > 1:
                        for (int i = 1; i < w.Length; i++) times.Add(Int(w[i], 0, long.MaxValue));
                        break;
                    case "s":
                        // The first split served to find the kind; Words splits again to insist on
                        // the exact count, keyword included, before any word is indexed.
                        w = Words(line, 5);
                        screens.Add(new ScreenChange(FrameOf(w[1], ref lastFrame), ScreenOf(w, 2)));
                        break;
                    case "p":
                        w = Words(line, 5);
                        pointer.Add(new PointerChange(FrameOf(w[1], ref lastFrame), Sample(w[2], Coordinate(w[3]), Coordinate(w[4]))));
                        break;
                    case "k":
                        w = Words(line, 3);
                        // The character is stored as its UTF-16 code, 65 for 'A', so a space or a
                        // line break cannot upset the line format. A character made of a surrogate
                        // pair takes two lines.
                        chars.Add(new Typed(FrameOf(w[1], ref lastFrame), (char)Int(w[2], 0, char.MaxValue)));
                        break;
                    case "key":
                        w = Words(line, 4);
                        var (kh, kd, ku) = State(w[3]);
                        // Code 0 is refused to match the recorder and the player, whose loops over
                        // the keys start at 1.
                        keys.Add(new KeyChange(FrameOf(w[1], ref lastFrame), (int)Int(w[2], 1, ReplayFormat.KeyCount - 1), new KeySample(kh, kd, ku)));
                        break;
                    case "pad":
                        w = Words(line, 8);
                        // Button masks are decimal numbers, as ReplayFormat.Buttons writes them: 5
                        // sets bits 0 and 2.
                        pads.Add(new PadChange(FrameOf(w[1], ref lastFrame), new GamepadSample(Int(w[2], 0, 1) == 1,
                            (GamepadButtons)Int(w[3], 0, int.MaxValue), (GamepadButtons)Int(w[4], 0, int.MaxValue), (GamepadButtons)Int(w[5], 0, int.MaxValue),
                            new Vector2(Coordinate(w[6]), Coordinate(w[7])))));
                        break;
                    case "focus":
                        w = Words(line, 3);
                        focus.Add(new FocusChange(FrameOf(w[1], ref lastFrame), Int(w[2], 0, 1) == 1));
                        break;
                    case "end":
                        w = Words(line, 3);
                        int frames = (int)Int(w[1], 0, int.MaxValue);
                        // Passes the frame count as written, not the parsed number: "007" takes
                        // three bytes under the checksum, and formatting 7 again would give one.
                        CheckEnd(bytes, lineStart, w[1], w[2]);
                        if (lastFrame > frames) throw Fail($"input at frame {lastFrame} lies after the last frame {frames}");
                        // A real clock takes one recorded time per frame, so a shortage would make
                        // ReplayInputs hand out zeros in the last frames.
                        if (!clock.IsFixed && times.Count != frames) throw Fail($"{times.Count} frame times for {frames} frames");
                        return new Recording(header, frames, times.ToArray(), screens, pointer, chars, keys, focus, pads);
                    default:
                        throw Fail($"unknown line '{Shorten(line)}'");
                }
            }
        }

        /// <summary>
        /// Next has already moved past the end line, so _at must stand on the last piece and that
        /// piece must be empty. One extra line break after the end line is enough to fail.
        /// </summary>
        private void CheckEnd(byte[] bytes, int lineStart, string frames, string digest)
        {
            if (_at < _lines.Length - 1 || (_at == _lines.Length - 1 && _lines[_at].Length > 0))
                throw Fail("there is text after the end line");
            CheckSeal(bytes, lineStart, frames, digest);
        }

        /// <summary>When the file ends in an end line (it was not cut short), checks its checksum before reading anything else.</summary>
        private void CheckSealIfWhole(byte[] bytes)
        {
            // Returns quietly when the file does not finish with an end line and its line break,
            // leaving the main pass to say where the recording breaks off.
            if (_lines.Length < 2 || _lines[^1].Length > 0) return;
            var last = _lines[^2].Split(' ');
            if (last.Length != 3 || last[0] != "end") return;
            // Counted back from the end of the file: with 200 bytes and a last line of 70, the
            // line starts at 200 - 70 - 1 = 129, the 1 being the final line break.
            int lineStart = bytes.Length - Encoding.UTF8.GetByteCount(_lines[^2]) - 1;
            CheckSeal(bytes, lineStart, last[1], last[2]);
        }

        /// <summary>The checksum covers every byte before it, the end line's frame count included.</summary>
        private static void CheckSeal(byte[] bytes, int lineStart, string frames, string digest)
        {
            // With the line at 129 and the frame count "12", the prefix "end 12 " adds 7, so the
            // first 136 bytes are hashed and the digest itself stays out.
            int sealedLength = lineStart + ReplayFormat.EndLinePrefix(frames).Length;
            var actual = Convert.ToHexStringLower(Sha256.HashData(bytes.AsSpan(0, sealedLength)));
            // The comparison is exact, so a digest in upper-case hex does not match.
            if (!string.Equals(actual, digest, StringComparison.Ordinal))
                throw new ReplayFormatException("the recording was changed after it was written (its checksum does not match)");
        }

        /// <summary>
        /// Looks without consuming, and may show a partial last line; Next is what refuses that
        /// one.
        /// </summary>
        private string? Peek() => _at < _lines.Length ? _lines[_at] : null;

        private string Next(string expected)
        {
            // Every whole line ends with a line break, so the last piece of the split is empty or a partial line.
            if (_at >= _lines.Length - 1)
                throw new ReplayFormatException($"the recording is cut short after line {_at}: {(expected.Length > 0 ? expected : "more")} is missing");
            // The 1 stands for the line break that Split took away. Bytes are counted rather than
            // characters, as the two differ outside ASCII.
            _offset += Encoding.UTF8.GetByteCount(_lines[_at]) + 1;
            return _lines[_at++];
        }

        /// <summary>
        /// Reads a header line that must come next and returns its values without the name.
        /// </summary>
        private string[] Field(string name, int values)
        {
            var w = Words(Next($"the {name} line"), values + 1);
            if (w[0] != name) throw Fail($"expected the {name} line");
            return w[1..];
        }

        /// <summary>
        /// The count includes the keyword. Two spaces in a row make an empty word, so "seed  5" has
        /// three words and fails.
        /// </summary>
        private string[] Words(string line, int count)
        {
            var w = line.Split(' ');
            if (w.Length != count) throw Fail($"expected {count} words in '{Shorten(line)}'");
            return w;
        }

        /// <summary>
        /// Equal frames are fine, since one frame can bring several inputs. Frame 0 is input read
        /// before the first frame started.
        /// </summary>
        private int FrameOf(string word, ref int lastFrame)
        {
            int frame = (int)Int(word, 0, int.MaxValue);
            if (frame < lastFrame) throw Fail($"frame {frame} comes after frame {lastFrame}");
            lastFrame = frame;
            return frame;
        }

        private ScreenState ScreenOf(string[] w, int from) =>
            new((int)Int(w[from], 0, int.MaxValue), (int)Int(w[from + 1], 0, int.MaxValue), NonNegativeFloat(w[from + 2]));

        private PointerSample Sample(string state, float x, float y)
        {
            var (held, pressed, released) = State(state);
            return new PointerSample(held, pressed, released, new Vector2(x, y));
        }

        /// <summary>
        /// Reverses ReplayFormat.State: "-" is none, "hd" is held and just pressed. The letters may
        /// come in any order, but a repeated one misses its guard and is refused.
        /// </summary>
        private (bool Held, bool Pressed, bool Released) State(string state)
        {
            bool held = false, pressed = false, released = false;
            if (state == "-") return (held, pressed, released);
            foreach (char c in state)
            {
                switch (c)
                {
                    case 'h' when !held: held = true; break;
                    case 'd' when !pressed: pressed = true; break;
                    case 'u' when !released: released = true; break;
                    default: throw Fail($"unknown state '{state}'");
                }
            }
            return (held, pressed, released);
        }

        /// <summary>
        /// "-" is a file that did not exist and "=" an empty one, whose base64 would be an empty
        /// word. Neither mark is valid base64, so they cannot be mistaken for content.
        /// </summary>
        private byte[]? FileContent(string word)
        {
            if (word == "-") return null;
            if (word == "=") return Array.Empty<byte>();
            try
            {
                return Convert.FromBase64String(word);
            }
            catch (FormatException)
            {
                throw Fail("a starting file is not valid base64");
            }
        }

        /// <summary>
        /// Accepts a sign and digits but no spaces or separators, whatever the machine's culture. A
        /// number too big for a long fails the same way as one out of range, and callers rely on
        /// the range when they cast to a smaller type.
        /// </summary>
        private long Int(string word, long min = long.MinValue, long max = long.MaxValue)
        {
            if (!long.TryParse(word, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long v) || v < min || v > max)
                throw Fail($"'{Shorten(word)}' is not a whole number from {min} to {max}");
            return v;
        }

        private float Coordinate(string word)
        {
            // The finite check is needed because "NaN" parses, and NaN would then slip past the
            // comparisons with 0 in the two methods below.
            if (!float.TryParse(word, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) || !float.IsFinite(v))
                throw Fail($"'{Shorten(word)}' is not a number");
            return v;
        }

        private float NonNegativeFloat(string word)
        {
            float v = Coordinate(word);
            if (v < 0f) throw Fail($"'{word}' is negative");
            return v;
        }

        private float PositiveFloat(string word)
        {
            float v = Coordinate(word);
            if (v <= 0f) throw Fail($"'{word}' is not above 0");
            return v;
        }

        /// <summary>
        /// Returns the exception instead of throwing it, so that callers write "throw Fail(...)"
        /// and the compiler sees that the path ends there.
        /// </summary>
        private ReplayFormatException Fail(string problem) => new($"line {_at}: {problem}");

        /// <summary>A piece of a line fit for a one-line message: at most 40 characters, control characters shown as codes.</summary>
        private static string Shorten(string s)
        {
            var shown = new StringBuilder();
            // The cut comes before control characters are spelled out, each taking six characters,
            // so the result can be longer than 40.
            foreach (char c in s.Length <= 40 ? s : s[..40])
            {
                if (char.IsControl(c)) shown.Append(CultureInfo.InvariantCulture, $"\\u{(int)c:x4}");
                else shown.Append(c);
            }
            return s.Length <= 40 ? shown.ToString() : shown + "...";
        }
    }
}
