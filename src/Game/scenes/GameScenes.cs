/// <summary>Names of the game's scenes and templates.</summary>
public static class GameScenes
{
    public const string BOOT = "Boot";
    public const string MAIN_STAGE = "MainStage";
}
