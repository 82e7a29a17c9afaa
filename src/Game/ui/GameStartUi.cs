using Common.AudioManagment;
using MergeLanes.Engine;

/// <summary>The start overlay: shown when the game has loaded, faded out by the player's press.</summary>
public class GameStartUi : OverlayFadeUi
{
    public override void SimpleFadeOut()
    {
        var soundPlayer = SoundPlayer.Instance;
        if (soundPlayer.IsPresent()) soundPlayer.Play(SoundPlayer.SoundType.Button_Push);
        base.SimpleFadeOut();
    }
}
