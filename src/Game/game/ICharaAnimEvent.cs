/// <summary>Receivers of a unit's attack clip events.</summary>
public interface ICharaAnimEvent
{
    void AnimEvent_Attack();
    void AnimEvent_Gun();
    void AnimEvent_Cannon();
    void AnimEvent_AllRange();
}
