using System.Globalization;
using MergeLanes.Engine;

/// <summary>Coins, recruit purchases and the saved placement of the player's units.</summary>
public partial class GameMain
{
    internal List<LevelUI> m_LevelUiList = new();

    // Reused by every free-cell search; the look of the recruit button asks for it after each change.
    private readonly List<StageCell> m_unFillCells = new(CELL_X * CELL_Y);

    /// <summary>The saved purchase count; writing it saves.</summary>
    public int GenerateCount
    {
        get => SaveDataManager.Instance?.SaveData?.generate_count ?? 0;
        set
        {
            var manager = SaveDataManager.Instance;
            if (manager?.SaveData is null) return;
            manager.SaveData.generate_count = value;
            manager.RequestSave();
        }
    }

    /// <summary>Credits coins (a negative value debits), saves the balance and shows it.</summary>
    public void AddMoney(int addValue)
    {
        var param = GameParam.Instance;
        if (!param.IsPresent()) return;
        param.HavingCoin = CoinMath.Add(param.HavingCoin, addValue);
        SetMoney(param.HavingCoin);
        m_GameUI?.SetMoneyText(MoneyText(param.HavingCoin));
    }

    /// <summary>Writes the balance into the save and saves.</summary>
    public void SetMoney(int money)
    {
        var manager = SaveDataManager.Instance;
        if (manager?.SaveData is null) return;
        manager.SaveData.havingCoin = money;
        manager.RequestSave();
    }

    /// <summary>Shows the live balance; nothing is saved.</summary>
    public void UpdateMoneyUI()
    {
        var param = GameParam.Instance;
        if (param.IsPresent()) m_GameUI?.SetMoneyText(MoneyText(param.HavingCoin));
    }

    // The counter's text is rebuilt only when the balance changed.
    private int m_moneyTextValue;
    private string? m_moneyText;

    private string MoneyText(int value)
    {
        if (m_moneyText is null || m_moneyTextValue != value)
        {
            m_moneyText = ToText(value);
            m_moneyTextValue = value;
        }
        return m_moneyText;
    }

    /// <summary>Grants the first-launch coins once, otherwise takes the saved balance.</summary>
    private void MoneyInit()
    {
        var manager = SaveDataManager.Instance;
        var param = GameParam.Instance;
        if (manager?.SaveData is null || !param.IsPresent()) return;
        var save = manager.SaveData;
        if (!save.isFirstMoneyGetted)
        {
            save.isFirstMoneyGetted = true;
            save.havingCoin = param.FirstCoin;
            param.HavingCoin = param.FirstCoin;
            manager.SaveCurrentProgress();
            return;
        }
        param.HavingCoin = save.havingCoin;
    }

    /// <summary>Picks a free player cell, every free cell equally likely; false when the board is full.</summary>
    public bool CheckUnFillCell(ref StageCell? stageCell)
    {
        var stage = m_stage.OrNull();
        if (stage is null) return false;
        m_unFillCells.Clear();
        for (int x = 0; x < CELL_X; x++)
        {
            for (int y = 0; y < CELL_Y; y++)
            {
                var cell = stage.GetPlayerCell(x, y);
                if (cell.IsPresent() && cell.GetCharacter() is null) m_unFillCells.Add(cell);
            }
        }
        if (m_unFillCells.Count == 0) return false;
        stageCell = m_unFillCells[Rand.Range(0, m_unFillCells.Count)];
        m_unFillCells.Clear();
        return true;
    }

    /// <summary>Places a bought unit and saves the placement.</summary>
    public void GenerateCharactor(int x, int y, CharacterType characterType)
    {
        m_stage?.CreateCharacter(characterType, false, x, y);
        GenerateListUpdate();
    }

    /// <summary>Saves the placement of every player unit, by column, then by row.</summary>
    public void GenerateListUpdate()
    {
        var manager = SaveDataManager.Instance;
        var generator = CharacterGenerator.Instance;
        if (manager?.SaveData is null || generator is null) return;
        var save = manager.SaveData;
        save.generate_data ??= new List<SaveData.GenerateData>();
        save.generate_data.Clear();
        var lanes = generator.LaneDatas;
        for (int x = 0; x < lanes.Length; x++)
        {
            var slots = lanes[x].PlayerCharaList;
            for (int y = 0; y < slots.Length; y++)
            {
                var unit = slots[y].OrNull();
                var cell = unit?.ParentCell;
                if (unit is null || cell is null) continue;
                save.generate_data.Add(new SaveData.GenerateData
                {
                    CharacterType = unit.Param?.CharacterType ?? unit.CharacterType,
                    Cell_X = cell.m_cellX,
                    Cell_Y = cell.m_cellY,
                });
            }
        }
        manager.RequestSave();
        m_title?.SetButtonActive(GenerateCount > 0);
    }

    /// <summary>Empties the saved placement and saves.</summary>
    public void ResetGenerateData()
    {
        var manager = SaveDataManager.Instance;
        if (manager?.SaveData is null) return;
        manager.SaveData.generate_data ??= new List<SaveData.GenerateData>();
        manager.SaveData.generate_data.Clear();
        manager.RequestSave();
    }

    public void UpdateButtonLook() => m_GameUI?.ChangeButtonLook();

    /// <summary>A coin pop-up from a world point that credits its value on arrival at the counter.</summary>
    public void GenerateGetMoneyUI(System.Numerics.Vector3 pos, int value) => m_GameUI?.GenerateGetMoneyUI(pos, value);

    /// <summary>Gives a unit a level label, reusing a free one from the pool.</summary>
    public void GenerateCharaLevelUI(Character target)
    {
        LevelUI? free = null;
        foreach (var label in m_LevelUiList)
        {
            if (label.IsPresent() && label.TargetCharacter is null)
            {
                free = label;
                break;
            }
        }
        if (free is null)
        {
            var hud = m_GameUI.OrNull();
            var generator = CharacterGenerator.Instance;
            if (hud is null || generator is null) return;
            var created = generator.GenerateLevelUI(hud.Transform);
            if (created is null) return;
            created.Transform.SetParent(hud.LevelUIRoot ?? hud.Transform, true);
            created.Init(target, m_uiCamera);
            target.LevelUI = created;
            created.GameObject.SetActive(true);
            m_LevelUiList.Add(created);
            return;
        }
        free.Init(target, m_uiCamera);
        target.LevelUI = free;
        free.GameObject.SetActive(true);
    }

    internal static string ToText(int value) => value.ToString(CultureInfo.InvariantCulture);
}
