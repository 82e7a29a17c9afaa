using MergeLanes.Engine;
using MergeLanes.Engine.UI;

/// <summary>The in-game HUD: the coin balance and the recruit button.</summary>
public class GameUI : Behaviour
{
    internal Text? m_moneyText;

    /// <summary>Shows the balance; called once a stage's save data has loaded.</summary>
    public void Init()
    {
        var param = GameParam.Instance;
        if (param.IsPresent()) SetMoneyText(param.HavingCoin.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    public void SetMoneyText(string text)
    {
        if (m_moneyText.IsPresent()) m_moneyText.Value = text;
    }
}
