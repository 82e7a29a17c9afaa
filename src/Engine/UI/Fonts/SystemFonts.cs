using System.Diagnostics;

namespace MergeLanes.Engine.UI;

/// <summary>Finds installed font files through fontconfig.</summary>
public static class SystemFonts
{
    /// <summary>
    /// The file fontconfig picks for a pattern, or null. Collections (.ttc) are skipped: the
    /// rasteriser cannot open them. fontconfig always answers with some font, so callers check
    /// that the file has the characters they need.
    /// </summary>
    public static string? Find(string pattern)
    {
        try
        {
            var psi = new ProcessStartInfo("fc-match")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            psi.ArgumentList.Add("-f");
            psi.ArgumentList.Add("%{file}");
            psi.ArgumentList.Add(pattern);
            using var p = Process.Start(psi);
            if (p is null) return null;
            string file = p.StandardOutput.ReadToEnd().Trim();
            if (!p.WaitForExit(5000)) { p.Kill(); return null; }
            if (file.Length == 0 || !File.Exists(file)) return null;
            return file.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || file.EndsWith(".otf", StringComparison.OrdinalIgnoreCase) ? file : null;
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return null;
        }
    }
}
