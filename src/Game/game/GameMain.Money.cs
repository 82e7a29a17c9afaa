/*
 * Keeps the purchase count and the coin balance in the save record, calling SaveCurrentProgress
 * after each write. Without a save record reads give 0 and writes do nothing. The balance is held
 * twice: MoneyInit sets the live copy in GameParam, while SetMoney touches the record alone, so
 * its caller must update the live copy.
 */
using MergeLanes.Engine;

public partial class GameMain
{
    /// <summary>The saved purchase count; writing it saves.</summary>
    public int GenerateCount
    {
        get => SaveDataManager.Instance?.SaveData?.generate_count ?? 0;
        set
        {
            var manager = SaveDataManager.Instance;
            if (manager?.SaveData is null) return;
            manager.SaveData.generate_count = value;
            manager.SaveCurrentProgress();
        }
    }

    /// <summary>Writes the balance into the save and saves.</summary>
    public void SetMoney(int money)
    {
        var manager = SaveDataManager.Instance;
        if (manager?.SaveData is null) return;
        manager.SaveData.havingCoin = money;
        manager.SaveCurrentProgress();
    }

    /// <summary>Grants the first-launch coins once, otherwise takes the saved balance.</summary>
    private void MoneyInit()
    {
        var manager = SaveDataManager.Instance;
        var param = GameParam.Instance;
        if (manager?.SaveData is null || !param.IsPresent()) return;
        var save = manager.SaveData;
        // The flag is saved together with the coins, so later calls take the saved balance, even
        // one of 0.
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
}
