using MergeLanes.Engine;

/// <summary>The recruiting and coin operations, kept by <see cref="PlayerProgress"/>, and the units' level labels.</summary>
public partial class GameMain
{
    internal List<LevelUI> m_LevelUiList = new();

    private PlayerProgress? m_progress;

    /// <summary>Coins, purchases and the saved placement; every caller goes through it.</summary>
    public PlayerProgress Progress => m_progress ??= new PlayerProgress(this);

    /// <summary>The saved purchase count; writing it saves.</summary>
    public int GenerateCount
    {
        get => Progress.GenerateCount;
        set => Progress.GenerateCount = value;
    }

    public void AddMoney(int addValue) => Progress.AddMoney(addValue);

    public void SetMoney(int money) => Progress.SetMoney(money);

    public void UpdateMoneyUI() => Progress.UpdateMoneyUI();

    private void MoneyInit() => Progress.MoneyInit();

    public bool CheckUnFillCell(ref StageCell? stageCell) => Progress.CheckUnFillCell(ref stageCell);

    public void GenerateCharactor(int x, int y, CharacterType characterType) => Progress.GenerateCharactor(x, y, characterType);

    public void GenerateListUpdate() => Progress.GenerateListUpdate();

    public void ResetGenerateData() => Progress.ResetGenerateData();

    public void UpdateButtonLook()
    {
        if (m_GameUI.IsPresent()) m_GameUI.ChangeButtonLook();
    }

    /// <summary>A coin pop-up from a world point that credits its value on arrival at the counter.</summary>
    public void GenerateGetMoneyUI(System.Numerics.Vector3 pos, int value)
    {
        if (m_GameUI.IsPresent()) m_GameUI.GenerateGetMoneyUI(pos, value);
    }

    /// <summary>Gives a unit a level label, reusing a free one from the pool.</summary>
    public void GenerateCharaLevelUI(Character target)
    {
        LevelUI? free = null;
        foreach (var label in m_LevelUiList)
        {
            if (label.IsPresent() && !label.TargetCharacter.IsPresent())
            {
                free = label;
                break;
            }
        }
        if (!free.IsPresent())
        {
            var hud = m_GameUI.OrNull();
            var generator = CharacterGenerator.Instance;
            if (!hud.IsPresent() || !generator.IsPresent()) return;
            var created = generator.GenerateLevelUI(hud.Transform);
            if (!created.IsPresent()) return;
            var root = hud.LevelUIRoot;
            created.Transform.SetParent(root.IsPresent() ? root : hud.Transform, true);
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

}
