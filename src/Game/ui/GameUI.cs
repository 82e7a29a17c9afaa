using System.Numerics;
using Common.AudioManagment;
using MergeLanes.Engine;
using MergeLanes.Engine.UI;

/// <summary>The in-game HUD: the coin counter, the recruit button with the next price, coin pop-ups and level labels.</summary>
public class GameUI : Behaviour
{
    public enum ImageType
    {
        Color = 0,
        Gray = 1,
    }

    internal Button? m_Button;
    internal Text? m_ButtonText;
    internal Text? m_MoneyText;
    internal Camera? m_MainCamera;
    internal Camera? m_UICamera;
    internal ObjectTemplate<GetMoneyUI>? m_GetMoneyUI;
    internal Transform? m_GetMoneyUIRoot;
    internal Transform? m_GetMoneyUIEndRect;
    internal Transform? m_LevelUIRoot;
    internal Sprite?[] m_Sprites = new Sprite?[2];

    public Transform? LevelUIRoot => m_LevelUIRoot.OrNull();

    // Buying only works in the merge phase; from the run on the button would only cover the road.
    protected override void Update()
    {
        if (!m_Button.IsPresent()) return;
        var main = GameMain.Instance;
        bool show = main is null || main.CurrentState <= GameMain.GameState.Title;
        if (m_Button.GameObject.ActiveSelf != show) m_Button.GameObject.SetActive(show);
    }

    /// <summary>Binds the recruit button, shows the price and the balance and sets the button's look.</summary>
    public void Init()
    {
        if (m_Button.IsPresent())
        {
            m_Button.OnClick.RemoveAllListeners();
            m_Button.OnClick.AddListener(GenerateButtonUpdate);
        }
        ShowNextPrice();
        var param = GameParam.Instance;
        if (param.IsPresent()) SetMoneyText(GameMain.ToText(param.HavingCoin));
        ChangeButtonLook();
    }

    public void SetMoneyText(string currentValue)
    {
        if (m_MoneyText.IsPresent()) m_MoneyText.Value = currentValue;
        ChangeButtonLook();
    }

    /// <summary>The colour look exactly when a purchase is possible, the grey look otherwise.</summary>
    public void ChangeButtonLook()
    {
        var look = ImageType.Gray;
        var param = GameParam.Instance;
        var main = GameMain.Instance;
        if (param.IsPresent() && main is not null && TryGetNextPrice(param, out int price) && param.HavingCoin >= price)
        {
            StageCell? cell = null;
            if (main.CheckUnFillCell(ref cell)) look = ImageType.Color;
        }
        if (m_Button.IsPresent() && m_Button.TargetGraphic is Image image) image.Sprite = m_Sprites[(int)look];
    }

    /// <summary>Launches a coin pop-up from a world point towards the coin counter.</summary>
    public void GenerateGetMoneyUI(Vector3 itemPos, int value)
    {
        if (m_GetMoneyUI is null || !m_GetMoneyUIEndRect.IsPresent()) return;
        var popup = m_GetMoneyUI.Instantiate(m_GetMoneyUIRoot.OrNull() ?? Transform);
        popup.Init(m_MainCamera, m_UICamera, itemPos, m_GetMoneyUIEndRect, value);
    }

    // The recruit purchase; every early return is a purchase that cannot happen and stays silent.
    private void GenerateButtonUpdate()
    {
        var main = GameMain.Instance;
        var param = GameParam.Instance;
        if (main is null || !param.IsPresent()) return;
        if (main.CurrentState != GameMain.GameState.Title) return;
        if (!TryGetNextPrice(param, out int price)) return;
        if (param.HavingCoin < price) return;
        StageCell? cell = null;
        if (!main.CheckUnFillCell(ref cell) || cell is null) return;
        main.GenerateCharactor(cell.Cell_X, cell.Cell_Y, (CharacterType)(param.GenerateLevel - 1));
        var titleButton = main.TitleButton;
        if (titleButton.IsPresent() && !titleButton.GameObject.ActiveSelf) titleButton.GameObject.SetActive(true);
        SoundPlayer.Instance?.Play(SoundPlayer.SoundType.Button_Push);
        param.HavingCoin = CoinMath.Add(param.HavingCoin, -price);
        main.SetMoney(param.HavingCoin);
        SetMoneyText(GameMain.ToText(param.HavingCoin));
        param.GenerateCount += 1;
        main.GenerateCount = param.GenerateCount;
        ShowNextPrice();
    }

    private void ShowNextPrice()
    {
        var param = GameParam.Instance;
        if (!m_ButtonText.IsPresent() || !param.IsPresent()) return;
        m_ButtonText.Value = TryGetNextPrice(param, out int price) ? GameMain.ToText(price) : "";
    }

    // The price of the next purchase, the row after the purchases made; false once the table has run out.
    private static bool TryGetNextPrice(GameParam param, out int price)
    {
        price = 0;
        var table = GenerateTable.Instance;
        if (table is null) return false;
        int next = param.GenerateCount + 1;
        if (table.GetMaxStage() < next) return false;
        var row = table.GetData(next);
        if (row is null) return false;
        price = row.PriceValue;
        return true;
    }
}
