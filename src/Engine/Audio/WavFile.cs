/*
 * Writes samples behind a fixed 44-byte header and reads them back by skipping to fixed offsets,
 * so the two methods must change together.
 */
using System.Text;

namespace MergeLanes.Engine;

/// <summary>Mono 16-bit PCM WAV files: writing a rendered mix, reading it back.</summary>
public static class WavFile
{
    public static void Write(string path, ReadOnlySpan<float> samples, int sampleRate)
    {
        using var w = new BinaryWriter(File.Create(path));
        int bytes = samples.Length * 2;
        w.Write(Encoding.ASCII.GetBytes("RIFF"));
        // The RIFF size leaves out its own first 8 bytes: 44 - 8 = 36, plus the data.
        w.Write(36 + bytes);
        w.Write(Encoding.ASCII.GetBytes("WAVEfmt "));
        w.Write(16);
        w.Write((short)1);             // PCM
        w.Write((short)1);             // mono
        w.Write(sampleRate);
        w.Write(sampleRate * 2);
        w.Write((short)2);
        w.Write((short)16);
        w.Write(Encoding.ASCII.GetBytes("data"));
        w.Write(bytes);
        // Clamping comes before the cast, so 1.5 (49150) becomes 32767 rather than wrapping
        // negative.
        foreach (float s in samples) w.Write((short)Math.Clamp((int)MathF.Round(s * 32767f), -32768, 32767));
    }

    /// <summary>The samples of a file written by <see cref="Write"/>, in -1..1.</summary>
    public static float[] Read(string path, out int sampleRate)
    {
        using var r = new BinaryReader(File.OpenRead(path));
        r.ReadBytes(24);
        sampleRate = r.ReadInt32();
        // Skips byte rate, block align, bit depth and the "data" tag (4 + 2 + 2 + 4).
        r.ReadBytes(12);
        int bytes = r.ReadInt32();
        var samples = new float[bytes / 2];
        for (int i = 0; i < samples.Length; i++) samples[i] = r.ReadInt16() / 32768f;
        return samples;
    }
}
