using System.Numerics;
using MergeLanes.Engine;
using MergeLanes.Engine.UI;

/// <summary>The in-game HUD: the coin balance, the recruit button, coin pop-ups and the level labels' parent.</summary>
public class GameUI : Behaviour
{
    internal Text? m_moneyText;
    internal ObjectTemplate<GetMoneyUI>? m_GetMoneyUI;
    internal Transform? m_GetMoneyUIRoot;
    internal Transform? m_GetMoneyUIEndRect;
    internal Transform? m_LevelUIRoot;

    public Transform? LevelUIRoot => m_LevelUIRoot.OrNull();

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

    /// <summary>Launches a coin pop-up from a world point; it credits its value when it arrives.</summary>
    public void GenerateGetMoneyUI(Vector3 itemPos, int value)
    {
        if (m_GetMoneyUI is null)
        {
            Log.Error("GameUI: no coin pop-up template.");
            return;
        }
        var popup = m_GetMoneyUI.Instantiate(m_GetMoneyUIRoot.IsPresent() ? m_GetMoneyUIRoot : Transform);
        popup.Init(itemPos, m_GetMoneyUIEndRect, value);
    }
}
