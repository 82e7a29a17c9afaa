using Common.AudioManagment;

/// <summary>The start overlay: shown when the game has loaded, faded out by the player's press.</summary>
public class GameStartUi : OverlayFadeUi
{
    public override void SimpleFadeOut()
    {
        SoundPlayer.Instance?.Play(SoundPlayer.SoundType.Button_Push);
        base.SimpleFadeOut();
    }
}
