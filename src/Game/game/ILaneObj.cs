/// <summary>An object in a lane that a running unit can strike.</summary>
public interface ILaneObj
{
    void Hit();
}
