/*
 * Shows the coin balance and hands out the units' level labels. A credit changes the live balance
 * in GameParam first, then SetMoney stores that result and UpdateMoneyUI displays it. Labels form
 * a pool in m_LevelUiList, which only grows here, and one with no target counts as free.
 */
using System.Globalization;
using System.Numerics;
using MergeLanes.Engine;

public partial class GameMain
{
    private readonly List<LevelUI> m_LevelUiList = new();

    internal IReadOnlyList<LevelUI> LevelUiList => m_LevelUiList;

    /// <summary>Credits coins to the live balance, saves it and shows it.</summary>
    public void AddMoney(int addValue)
    {
        // Without GameParam the credit is dropped whole: nothing is saved or shown.
        var param = GameParam.Instance;
        if (!param.IsPresent()) return;
        param.HavingCoin = CoinMath.Add(param.HavingCoin, addValue);
        SetMoney(param.HavingCoin);
        UpdateMoneyUI();
    }

    /// <summary>Shows the live balance; nothing is saved.</summary>
    public void UpdateMoneyUI()
    {
        var param = GameParam.Instance;
        if (param.IsPresent() && m_GameUI.IsPresent())
            m_GameUI.SetMoneyText(param.HavingCoin.ToString(CultureInfo.InvariantCulture));
    }

    public void GenerateGetMoneyUI(Vector3 pos, int value)
    {
        if (m_GameUI.IsPresent()) m_GameUI.GenerateGetMoneyUI(pos, value);
    }

    /// <summary>Gives a unit a level label, reusing a free one before making another.</summary>
    public void GenerateCharaLevelUI(Character target)
    {
        foreach (var label in m_LevelUiList)
        {
            // A gone label is skipped but stays in the list.
            if (!label.IsPresent() || label.TargetCharacter is not null) continue;
            label.Init(target, m_uiCamera);
            target.LevelUI = label;
            label.GameObject.SetActive(true);
            return;
        }
        var generator = CharacterGenerator.Instance;
        // Leaving here or below gives the unit no label and keeps its LevelUI unchanged.
        if (!generator.IsPresent() || !m_GameUI.IsPresent()) return;
        var created = generator.GenerateLevelUI(m_GameUI.Transform);
        if (created is null) return;
        var root = m_GameUI.LevelUIRoot;
        if (root.IsPresent()) created.Transform.SetParent(root, true);
        created.Init(target, m_uiCamera);
        target.LevelUI = created;
        created.GameObject.SetActive(true);
        // Only a label that was really made joins the pool, ready for reuse once its target is
        // null.
        m_LevelUiList.Add(created);
    }
}
