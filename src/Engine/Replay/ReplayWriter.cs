/*
 * Turns a session into a line-based text recording. The constructor writes the header, the event
 * methods write a line each, and frame times collect in a buffer that becomes a line when it is
 * full or an event arrives. These lines pass through Line, which feeds the same bytes to a running
 * hash and to the remaining streams. Finish seals the recording with a digest, while Dispose
 * closes it without one. Nothing here is locked, and order in the output is order of calls, so
 * callers must report things as they happen.
 */
using System.Text;

namespace MergeLanes.Engine.Replay;

/// <summary>
/// Writes one recording to one or more streams as it happens, so a launch that dies still leaves its
/// input so far behind. Output is flushed at every input event and every <see cref="ReplayFormat.TimesPerLine"/>
/// frames. A stream that fails (disk full) is dropped with one warning; the game plays on.
/// </summary>
public sealed class ReplayWriter : IDisposable
{
    private readonly List<Stream> _outputs;
    /// <summary>
    /// Fed with the lines as composed, not as stored, so dropping one stream does not change the
    /// digest the others receive.
    /// </summary>
    private readonly Sha256 _hash = new();
    private readonly StringBuilder _times = new();
    /// <summary>
    /// How many times the buffer holds: zero means empty, and it is back below TimesPerLine
    /// whenever WriteTime returns.
    /// </summary>
    private int _timesInLine;
    private bool _finished;

    public ReplayWriter(IEnumerable<Stream> outputs, ReplayHeader header)
    {
        _outputs = outputs.ToList();
        // Fields on a line are separated by spaces, so a value that is not one word would make the
        // line ambiguous.
        if (!ReplayFormat.IsWord(header.Version)) throw new ArgumentException($"version '{header.Version}' is not one word", nameof(header));
        Line($"{ReplayFormat.Magic} {ReplayFormat.FormatVersion}");
        Line("version " + header.Version);
        Line("seed " + ReplayFormat.Int(header.Seed));
        foreach (var (name, value) in header.Options)
        {
            if (!ReplayFormat.IsWord(name) || !ReplayFormat.IsWord(value)) throw new ArgumentException($"option '{name} {value}' is not two words", nameof(header));
            Line($"option {name} {value}");
        }
        foreach (var (name, content) in header.Files)
        {
            if (!ReplayFormat.IsWord(name)) throw new ArgumentException($"file name '{name}' is not one word", nameof(header));
            // Null becomes "-", empty content "=", and bytes 1, 2, 3 become "AQID". Neither mark
            // is valid Base64 by itself, so the three cases stay distinct.
            Line($"file {name} {(content is null ? "-" : content.Length == 0 ? "=" : Convert.ToBase64String(content))}");
        }
        var s = header.Screen;
        Line($"screen {ReplayFormat.Int(s.Width)} {ReplayFormat.Int(s.Height)} {ReplayFormat.Float(s.Dpi)}");
        var c = header.Clock;
        Line(c.IsFixed ? "clock fixed " + ReplayFormat.Float(c.FixedStepSeconds) : "clock real " + ReplayFormat.Int(c.MaxDeltaMicros));
        Flush();
    }

    /// <summary>The microseconds of the next frame (recordings of the wall clock only).</summary>
    public void WriteTime(long elapsedMicros)
    {
        // The first time opens the line and later ones extend it: 16000 then 17000 gives "t 16000
        // 17000".
        _times.Append(_timesInLine == 0 ? "t " : " ").Append(ReplayFormat.Int(elapsedMicros));
        if (++_timesInLine < ReplayFormat.TimesPerLine) return;
        EndTimes();
        Flush();
    }

    public void WriteScreen(int frame, ScreenState s) =>
        Event($"s {ReplayFormat.Int(frame)} {ReplayFormat.Int(s.Width)} {ReplayFormat.Int(s.Height)} {ReplayFormat.Float(s.Dpi)}");

    public void WritePointer(int frame, PointerSample s) =>
        Event($"p {ReplayFormat.Int(frame)} {ReplayFormat.PointerState(s)} {ReplayFormat.Float(s.Position.X)} {ReplayFormat.Float(s.Position.Y)}");

    public void WriteKey(int frame, int code, KeySample s) =>
        Event($"key {ReplayFormat.Int(frame)} {ReplayFormat.Int(code)} {ReplayFormat.KeyState(s)}");

    public void WritePad(int frame, GamepadSample s) =>
        Event($"pad {ReplayFormat.Int(frame)} {(s.Connected ? 1 : 0)} {ReplayFormat.Buttons(s.Held)} {ReplayFormat.Buttons(s.Pressed)} {ReplayFormat.Buttons(s.Released)} {ReplayFormat.Float(s.LeftStick.X)} {ReplayFormat.Float(s.LeftStick.Y)}");

    public void WriteFocus(int frame, bool focused) => Event($"focus {ReplayFormat.Int(frame)} {(focused ? 1 : 0)}");

    /// <summary>
    /// The character goes out as its number ('A' as 65), so a typed space or newline cannot break
    /// the line apart.
    /// </summary>
    public void WriteChar(int frame, char c) => Event($"k {ReplayFormat.Int(frame)} {ReplayFormat.Int(c)}");

    /// <summary>Ends the recording after <paramref name="frames"/> frames; the streams are closed.</summary>
    public void Finish(int frames)
    {
        if (_finished) return;
        EndTimes();
        string prefix = ReplayFormat.EndLinePrefix(ReplayFormat.Int(frames));
        // The hash takes in the prefix, and with it the frame count, but cannot cover the digest
        // itself. That is why the end line goes to Write directly and not through Line.
        _hash.Append(Encoding.UTF8.GetBytes(prefix));
        var digest = Convert.ToHexStringLower(_hash.CurrentHash());
        Write(Encoding.UTF8.GetBytes(prefix + digest + "\n"));
        Close();
    }

    /// <summary>Closes without an end line (a recording left unfinished reads as cut short).</summary>
    public void Dispose() => Close();

    private void Close()
    {
        if (_finished) return;
        _finished = true;
        // After Finish the buffer is already empty, so nothing follows the end line; on a plain
        // Dispose this saves a part-filled line of times.
        EndTimes();
        foreach (var o in _outputs)
        {
            try { o.Dispose(); }
            catch (IOException) { }
        }
        _outputs.Clear();
    }

    private void Event(string line)
    {
        if (_finished) return;
        // Buffered times belong to frames reported before this event, so they must be written
        // ahead of it.
        EndTimes();
        Line(line);
        Flush();
    }

    private void EndTimes()
    {
        if (_timesInLine == 0) return;
        Line(_times.ToString());
        _times.Clear();
        _timesInLine = 0;
    }

    private void Line(string line)
    {
        var bytes = Encoding.UTF8.GetBytes(line + "\n");
        _hash.Append(bytes);
        Write(bytes);
    }

    private void Write(byte[] bytes)
    {
        // Runs backwards because Drop removes the current entry. If stream 1 of 0, 1, 2 fails,
        // stream 2 moves into its slot but has already been served.
        for (int i = _outputs.Count - 1; i >= 0; i--)
        {
            try
            {
                _outputs[i].Write(bytes);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Drop(i, ex);
            }
        }
    }

    private void Flush()
    {
        for (int i = _outputs.Count - 1; i >= 0; i--)
        {
            try
            {
                _outputs[i].Flush();
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Drop(i, ex);
            }
        }
    }

    private void Drop(int index, Exception ex)
    {
        var stream = _outputs[index];
        _outputs.RemoveAt(index);
        string name = stream is FileStream fs ? fs.Name : "a stream";
        Log.Warning($"The recording to {name} stopped: {ex.Message}");
        // Disposing may try to write buffered data once more and fail the same way; the stream is
        // already off the list, so that is ignored.
        try { stream.Dispose(); }
        catch (IOException) { }
    }
}
