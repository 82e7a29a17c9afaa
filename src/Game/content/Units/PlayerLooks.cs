using MergeLanes.Engine;

/// <summary>What a player level wears and carries.</summary>
internal enum HeadGear
{
    Hair,
    Helmet,
    KettleHelmet,
    PlumedHelmet,
    WingedHelmet,
    Crown,
}

/// <summary>
/// The look of one player level. Levels must read apart at a glance from the board camera, which sees
/// the units from above and behind: colour first, then size, headgear, cape and blade length.
/// Sizes run from about 0.6 to a little over 1 of a cell's depth (1.5) in height, and stay within a lane's width.
/// </summary>
internal readonly record struct PlayerLook(
    int Level,
    Color Body,
    float Size,
    float BladeLength,
    float BladeWidth,
    HeadGear Gear,
    bool Shield,
    bool ShoulderPads,
    Color? Cape,
    bool GoldTrim)
{
    internal static readonly PlayerLook[] LEVELS =
    {
        new(1, Color.FromHex("#3D7FF0"), 0.85f, 0.20f, 0.05f, HeadGear.Hair, false, false, null, false),
        new(2, Color.FromHex("#1FB8B0"), 0.93f, 0.27f, 0.055f, HeadGear.Hair, true, false, null, false),
        new(3, Color.FromHex("#3FBF4A"), 1.01f, 0.32f, 0.06f, HeadGear.Helmet, true, false, null, false),
        new(4, Color.FromHex("#F2CF2E"), 1.09f, 0.38f, 0.075f, HeadGear.KettleHelmet, true, true, null, false),
        new(5, Color.FromHex("#F28A2E"), 1.17f, 0.44f, 0.08f, HeadGear.PlumedHelmet, true, true, null, false),
        new(6, Color.FromHex("#E03A3A"), 1.25f, 0.52f, 0.09f, HeadGear.WingedHelmet, false, true, Color.FromHex("#2D3A8C"), false),
        new(7, Color.FromHex("#7B3FD1"), 1.33f, 0.60f, 0.10f, HeadGear.Crown, false, true, Color.FromHex("#C8102E"), true),
    };

    internal static PlayerLook ForLevel(int level) => LEVELS[Math.Clamp(level, 1, LEVELS.Length) - 1];
}
