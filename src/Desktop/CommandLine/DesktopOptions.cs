namespace MergeLanes.Desktop.CommandLine;

/// <summary>What the command line asked for.</summary>
public sealed class DesktopOptions
{
    public bool ShowHelp { get; set; }
    public int? Frames { get; set; }
    public string? ScreenshotPath { get; set; }
    public string? DataDirectory { get; set; }
    public bool Autoplay { get; set; }
    public bool Headless { get; set; }
    public bool Debug { get; set; }

    /// <summary>Smoothing of the 3D view's edges forced on or off; null leaves it to the GL renderer.</summary>
    public bool? AntiAliasing { get; set; }
    public string? RecordPath { get; set; }
    public string? ReplayPath { get; set; }

    /// <summary>Full screen (true) or windowed (false) for this launch; null keeps the saved choice.</summary>
    public bool? Fullscreen { get; set; }

    /// <summary>The interface language for this launch; null follows the settings.</summary>
    public Language? Language { get; set; }
}
