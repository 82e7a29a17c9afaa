/// <summary>
/// Attack kinds count up from 0, so Max equals their number and none lies outside.
/// </summary>
public enum AttackType
{
    none = -1,
    Slash = 0,
    Gun = 1,
    Cannon = 2,
    AllRange = 3,
    Max = 4,
}
