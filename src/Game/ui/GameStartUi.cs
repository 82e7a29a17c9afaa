using Common.AudioManagment;
using MergeLanes.Engine;
using MergeLanes.Engine.UI;

/// <summary>The start overlay: shown when the game has loaded, faded out by the player's press.</summary>
public class GameStartUi : OverlayFadeUi
{
    /// <summary>The overlay's control, the whole screen: what a key press presses.</summary>
    internal Button? m_Button;

    public override void SimpleFadeOut()
    {
        var soundPlayer = SoundPlayer.Instance;
        if (soundPlayer.IsPresent()) soundPlayer.Play(SoundPlayer.SoundType.Button_Push);
        base.SimpleFadeOut();
    }
}
