using System.Reflection;
using System.Text;

namespace MergeLanes.Desktop.Replay;

/// <summary>The build's version as recordings name it: the game's informational version (with its commit), as one word.</summary>
public static class GameVersion
{
    public static string Current { get; } = Read();

    private static string Read()
    {
        var text = typeof(GameLauncher).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (string.IsNullOrEmpty(text)) return "unknown";
        var word = new StringBuilder(text.Length);
        foreach (char c in text) word.Append(char.IsAsciiLetterOrDigit(c) || c is '.' or '_' or '-' or '+' ? c : '_');
        return word.ToString();
    }
}
