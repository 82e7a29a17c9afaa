/// <summary>Kind of a unit or box; the numbers are stored in the tables and the save file.</summary>
public enum CharacterType
{
    none = -1,
    Player_1 = 0,
    Player_2 = 1,
    Player_3 = 2,
    Player_4 = 3,
    Player_5 = 4,
    Player_6 = 5,
    Player_7 = 6,
    Enemy_1 = 7,
    Enemy_2 = 8,
    Enemy_3 = 9,
    Enemy_4 = 10,
    PresentBox = 11,
    Max = 12,
}
