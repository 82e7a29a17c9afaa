using MergeLanes.Engine;

/// <summary>Set-up of the social-network service: only a handler that pauses time while the game is hidden.</summary>
public class FacebookSdkInitialize : Behaviour
{
    public void _Awake() { }

    public void InitCallback() { }

    public void OnHideUnity(bool isGameShown)
    {
        Time.TimeScale = isGameShown ? 1f : 0f;
    }
}
