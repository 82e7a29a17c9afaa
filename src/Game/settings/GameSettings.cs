/// <summary>The player's preferences, kept in their own file beside the save: sound, window and language.</summary>
public sealed class GameSettings
{
    public const int DEFAULT_WINDOW_WIDTH = 540;
    public const int DEFAULT_WINDOW_HEIGHT = 960;
    public const int MIN_WINDOW_WIDTH = 180;
    public const int MIN_WINDOW_HEIGHT = 320;
    public const int MAX_WINDOW_SIDE = 16384;

    /// <summary>Linear volumes 0..1.</summary>
    public float MasterVolume { get; set; } = 1f;
    public float EffectVolume { get; set; } = 1f;
    public float InterfaceVolume { get; set; } = 1f;
    public bool Mute { get; set; }
    public bool Fullscreen { get; set; }

    /// <summary>The window's size and position when it is not full screen; no position lets the system place it.</summary>
    public int WindowWidth { get; set; } = DEFAULT_WINDOW_WIDTH;
    public int WindowHeight { get; set; } = DEFAULT_WINDOW_HEIGHT;
    public int? WindowX { get; set; }
    public int? WindowY { get; set; }

    /// <summary>The interface's language; <see cref="Language.System"/> follows the system's locale.</summary>
    public Language Language { get; set; } = Language.System;

    public GameSettings Clone() => (GameSettings)MemberwiseClone();

    /// <summary>Brings values the game cannot use back into range (a hand-edited or damaged file).</summary>
    public void Mend()
    {
        MasterVolume = Volume(MasterVolume);
        EffectVolume = Volume(EffectVolume);
        InterfaceVolume = Volume(InterfaceVolume);
        WindowWidth = WindowWidth is >= MIN_WINDOW_WIDTH and <= MAX_WINDOW_SIDE ? WindowWidth : DEFAULT_WINDOW_WIDTH;
        WindowHeight = WindowHeight is >= MIN_WINDOW_HEIGHT and <= MAX_WINDOW_SIDE ? WindowHeight : DEFAULT_WINDOW_HEIGHT;
        if (WindowX is not (>= -MAX_WINDOW_SIDE and <= MAX_WINDOW_SIDE) || WindowY is not (>= -MAX_WINDOW_SIDE and <= MAX_WINDOW_SIDE))
        {
            WindowX = null;
            WindowY = null;
        }
        if (!Enum.IsDefined(Language)) Language = Language.System;
    }

    private static float Volume(float v) => float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 1f;
}

/// <summary>The languages of the interface.</summary>
public enum Language
{
    System,
    English,
    Japanese,
}
