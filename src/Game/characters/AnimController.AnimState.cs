public partial class AnimController
{
    /// <summary>The states a unit model plays; each names a state of the model's state machine.</summary>
    public enum AnimState
    {
        None = 0,
        Idle = 1,
        Generate = 2,
        Headbutt = 3,
        Attack = 4,
        Move = 5,
        Gun = 6,
        Cannon = 7,
        FireBomb = 8,
        Victory = 9,
        Death = 10,
        WaitPose = 11,
        Max = 12,
    }
}
