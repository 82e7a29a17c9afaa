/// <summary>Half of the board; a layout row with 1 describes enemy cells.</summary>
public enum AreaId
{
    none = -1,
    Player = 0,
    Enemy = 1,
    Max = 2,
}
