using MergeLanes.Engine;
using MergeLanes.Engine.UI;

/// <summary>
/// Holds back the merge phase's interface while the camera is still swinging back to the board after
/// a run: nothing shows or takes touches over the moving units, then it fades in once the view has settled.
/// </summary>
public class CameraSettleGate : Behaviour
{
    internal const float FADE_IN_TIME = 0.25f;

    internal CanvasGroup? m_group;

    internal bool IsHolding { get; private set; }

    protected override void Update()
    {
        if (!m_group.IsPresent()) return;
        var main = GameMain.Instance;
        bool hold = main.IsPresent() && main.CurrentState <= GameMain.GameState.Title
            && main.m_gameCamera.IsPresent() && main.m_gameCamera.IsCameraBlending();
        IsHolding = hold;
        float alpha = hold ? 0f : MathF.Min(1f, m_group.Alpha + Time.UnscaledDeltaTime / FADE_IN_TIME);
        if (m_group.Alpha != alpha) m_group.Alpha = alpha;
        if (m_group.BlocksRaycasts == hold) m_group.BlocksRaycasts = !hold;
        if (m_group.Interactable == hold) m_group.Interactable = !hold;
    }
}
