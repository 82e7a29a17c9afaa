using MergeLanes.Engine;

/// <summary>Keeps the HUD's stage number in step with the stage being played.</summary>
public class StageNumberUi : Behaviour
{
    internal ImageNo? m_No;
    private int m_shownStage = -1;

    protected override void Update()
    {
        var param = GameParam.Instance;
        if (!param.IsPresent() || !m_No.IsPresent()) return;
        // The next button advances the stage while the clear banner still fades out: keep the two in agreement.
        var main = GameMain.Instance;
        if (main.IsPresent() && main.CurrentState is GameMain.GameState.Bonus or GameMain.GameState.Reset) return;
        int stage = param.CurrentStage;
        // The row only changes with the stage, so the number's text is made once per stage, not per frame.
        if (stage == m_shownStage) return;
        m_shownStage = stage;
        m_No.SetNo(stage);
    }
}
