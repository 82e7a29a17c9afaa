/// <summary>Holder of the game-wide enumerations; never instantiated.</summary>
public static class GameDefine
{
    public enum GameType
    {
        DragAndDrop = 0,
        OneLine = 1,
        Max = 2,
    }

    /// <summary>
    /// Has no Max, so the number of kinds cannot be read from a member.
    /// </summary>
    public enum LaneObjectType
    {
        PlayerChara = 0,
        EnemyChara = 1,
        Item = 2,
    }

    /// <summary>
    /// Same numbers as AreaId, but without a none member for -1.
    /// </summary>
    public enum AreaType
    {
        Player = 0,
        Enemy = 1,
        Max = 2,
    }

    public enum CameraType
    {
        Front = 0,
        Diagonal = 1,
        Max = 2,
    }
}
