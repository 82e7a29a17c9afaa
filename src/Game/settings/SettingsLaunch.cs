/// <summary>What the launcher hands the game about its settings: the file as read before the window opened, and this launch's overrides.</summary>
public sealed class SettingsLaunch
{
    public required GameSettings Settings { get; init; }

    /// <summary>The language of this launch only (--lang); the player's choice in the settings screen replaces it.</summary>
    public Language? LanguageOverride { get; init; }

    /// <summary>Full screen or windowed for this launch only (--fullscreen, --windowed).</summary>
    public bool? FullscreenOverride { get; init; }

    /// <summary>The language the system's locale gave a recorded launch, so that its replay follows that locale; null reads this system's.</summary>
    public Language? SystemLanguage { get; init; }
}
