using System.Globalization;
using MergeLanes.Engine;

/// <summary>
/// The one owner of coins and progress: the live balance and the saved one, the purchase count and the
/// prices, the saved placement of the player's units, the save request and the HUD's coin counter. The
/// main controller, the HUD, units, projectiles, coin pop-ups, the debug menu and the bot all go through it.
/// Balances stop at the limits of a 32-bit number instead of wrapping round.
/// </summary>
public sealed class PlayerProgress
{
    private readonly GameMain m_main;

    // Reused by every free-cell search; the recruit button's look asks for one after each change.
    private readonly List<StageCell> m_unFillCells = new(GameMain.CELL_X * GameMain.CELL_Y);

    // The balance is written into this buffer for the counter, not into a new string per credit.
    private readonly char[] m_moneyText = new char[11];

    internal PlayerProgress(GameMain main) => m_main = main;

    /// <summary>The progress of the running game, or none before its main controller exists.</summary>
    public static PlayerProgress? Current
    {
        get
        {
            var main = GameMain.Instance;
            return main.IsPresent() ? main.Progress : null;
        }
    }

    /// <summary>The live balance.</summary>
    public int Coins
    {
        get
        {
            var param = GameParam.Instance;
            return param.IsPresent() ? param.HavingCoin : 0;
        }
    }

    /// <summary>The saved purchase count; writing it saves.</summary>
    public int GenerateCount
    {
        get
        {
            var save = SaveRecord();
            return save is null ? 0 : save.generate_count;
        }
        set
        {
            var save = SaveRecord();
            if (save is null) return;
            save.generate_count = value;
            RequestSave();
        }
    }

    /// <summary>A credit earned in the run (a blow, a projectile): the live balance and the counter only; the next saved change takes it along.</summary>
    public void Credit(int amount)
    {
        var param = GameParam.Instance;
        if (!param.IsPresent()) return;
        param.HavingCoin = CoinMath.Add(param.HavingCoin, amount);
        UpdateMoneyUI();
    }

    /// <summary>Credits coins (a negative value debits), saves the balance and shows it.</summary>
    public void AddMoney(int addValue)
    {
        var param = GameParam.Instance;
        if (!param.IsPresent()) return;
        param.HavingCoin = CoinMath.Add(param.HavingCoin, addValue);
        SetMoney(param.HavingCoin);
        UpdateMoneyUI();
    }

    /// <summary>Writes the balance into the save and saves.</summary>
    public void SetMoney(int money)
    {
        var save = SaveRecord();
        if (save is null) return;
        save.havingCoin = money;
        RequestSave();
    }

    /// <summary>Sets the live balance outright, saving it only when asked (the debug menu's coin count).</summary>
    public void SetCoins(int coins, bool save)
    {
        var param = GameParam.Instance;
        if (!param.IsPresent()) return;
        param.HavingCoin = coins;
        if (save) SetMoney(coins);
        UpdateMoneyUI();
    }

    /// <summary>Shows the live balance; nothing is saved.</summary>
    public void UpdateMoneyUI()
    {
        var param = GameParam.Instance;
        var hud = m_main.m_GameUI;
        if (param.IsPresent() && hud.IsPresent()) hud.SetMoneyText(MoneyText(param.HavingCoin));
    }

    /// <summary>Grants the first-launch coins once, otherwise takes the saved balance.</summary>
    public void MoneyInit()
    {
        var manager = SaveDataManager.Instance;
        var param = GameParam.Instance;
        if (!manager.IsPresent() || manager.SaveData is null || !param.IsPresent()) return;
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

    /// <summary>The price of the next purchase, the row after the purchases made; false once the table has run out.</summary>
    public bool TryGetNextPrice(out int price)
    {
        price = 0;
        var table = GenerateTable.Instance;
        var param = GameParam.Instance;
        if (!table.IsPresent() || !param.IsPresent()) return false;
        int next = param.GenerateCount + 1;
        if (table.GetMaxStage() < next) return false;
        var row = table.GetData(next);
        if (row is null) return false;
        price = row.PriceValue;
        return true;
    }

    /// <summary>A purchase is possible: the price table goes on, the coins cover the price and a player cell is free.</summary>
    public bool CanBuy() => TryGetNextPrice(out int price) && Coins >= price && HasFreeCell();

    /// <summary>
    /// The recruit purchase: places a unit of the recruit level on a random free cell, pays and saves, and
    /// refreshes the counter while the count still names the purchase just paid; false (and nothing done) when
    /// no purchase is possible.
    /// </summary>
    public bool Buy()
    {
        var param = GameParam.Instance;
        if (!param.IsPresent() || !TryGetNextPrice(out int price) || param.HavingCoin < price) return false;
        StageCell? cell = null;
        if (!CheckUnFillCell(ref cell) || !cell.IsPresent()) return false;
        GenerateCharactor(cell.Cell_X, cell.Cell_Y, (CharacterType)(param.GenerateLevel - 1));
        param.HavingCoin = CoinMath.Add(param.HavingCoin, -price);
        SetMoney(param.HavingCoin);
        UpdateMoneyUI();
        param.GenerateCount += 1;
        GenerateCount = param.GenerateCount;
        return true;
    }

    /// <summary>Picks a free player cell, every free cell equally likely; false when the board is full.</summary>
    public bool CheckUnFillCell(ref StageCell? stageCell)
    {
        int count = CollectFreeCells();
        if (count == 0) return false;
        stageCell = m_unFillCells[Rand.Range(0, count)];
        m_unFillCells.Clear();
        return true;
    }

    /// <summary>Whether a player cell holds no unit; draws no random number.</summary>
    public bool HasFreeCell()
    {
        bool any = CollectFreeCells() > 0;
        m_unFillCells.Clear();
        return any;
    }

    private int CollectFreeCells()
    {
        m_unFillCells.Clear();
        var stage = m_main.m_stage;
        if (!stage.IsPresent()) return 0;
        for (int x = 0; x < GameMain.CELL_X; x++)
        {
            for (int y = 0; y < GameMain.CELL_Y; y++)
            {
                var cell = stage.GetPlayerCell(x, y);
                if (cell.IsPresent() && !cell.GetCharacter().IsPresent()) m_unFillCells.Add(cell);
            }
        }
        return m_unFillCells.Count;
    }

    /// <summary>Places a bought unit and saves the placement.</summary>
    public void GenerateCharactor(int x, int y, CharacterType characterType)
    {
        var stage = m_main.m_stage;
        if (stage.IsPresent()) stage.CreateCharacter(characterType, false, x, y);
        GenerateListUpdate();
    }

    /// <summary>Saves the placement of every player unit, by column, then by row.</summary>
    public void GenerateListUpdate()
    {
        var save = SaveRecord();
        var generator = CharacterGenerator.Instance;
        if (save is null || !generator.IsPresent()) return;
        save.generate_data ??= new List<SaveData.GenerateData>();
        save.generate_data.Clear();
        var lanes = generator.LaneDatas;
        for (int x = 0; x < lanes.Length; x++)
        {
            var slots = lanes[x].PlayerCharaList;
            for (int y = 0; y < slots.Length; y++)
            {
                var unit = slots[y];
                if (!unit.IsPresent()) continue;
                var cell = unit.ParentCell;
                if (!cell.IsPresent()) continue;
                save.generate_data.Add(new SaveData.GenerateData
                {
                    CharacterType = unit.Param is { } param ? param.CharacterType : unit.CharacterType,
                    Cell_X = cell.m_cellX,
                    Cell_Y = cell.m_cellY,
                });
            }
        }
        RequestSave();
        var title = m_main.m_title;
        if (title.IsPresent()) title.SetButtonActive(GenerateCount > 0);
    }

    /// <summary>Empties the saved placement and saves.</summary>
    public void ResetGenerateData()
    {
        var save = SaveRecord();
        if (save is null) return;
        save.generate_data ??= new List<SaveData.GenerateData>();
        save.generate_data.Clear();
        RequestSave();
    }

    /// <summary>Asks for the save record to be written at the end of the frame.</summary>
    public static void RequestSave()
    {
        var manager = SaveDataManager.Instance;
        if (manager.IsPresent()) manager.RequestSave();
    }

    internal static string ToText(int value) => value.ToString(CultureInfo.InvariantCulture);

    private ReadOnlySpan<char> MoneyText(int value)
    {
        value.TryFormat(m_moneyText, out int written, default, CultureInfo.InvariantCulture);
        return m_moneyText.AsSpan(0, written);
    }

    private static SaveData? SaveRecord()
    {
        var manager = SaveDataManager.Instance;
        return manager.IsPresent() ? manager.SaveData : null;
    }
}
