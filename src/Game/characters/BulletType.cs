/// <summary>Kind of projectile; also the index of its pool.</summary>
public enum BulletType
{
    Gun = 0,
    Cannon = 1,
    FireBomb = 2,
}
