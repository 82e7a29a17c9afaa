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
    internal RecruitFeedback? m_recruitFeedback;
    internal Transform? m_stageBadge;

    public Transform? LevelUIRoot => m_LevelUIRoot.OrNull();

    // Buying only works in the merge phase; from the run on the button would only cover the road.
    protected override void Update()
    {
        if (!m_Button.IsPresent()) return;
        var main = GameMain.Instance;
        bool show = !main.IsPresent() || main.CurrentState <= GameMain.GameState.Title;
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
        var progress = PlayerProgress.Current;
        if (progress is not null) progress.UpdateMoneyUI();
        ChangeButtonLook();
    }

    public void SetMoneyText(string currentValue) => SetMoneyText(currentValue.AsSpan());

    public void SetMoneyText(ReadOnlySpan<char> currentValue)
    {
        if (m_MoneyText.IsPresent()) m_MoneyText.SetText(currentValue);
        ChangeButtonLook();
    }

    /// <summary>The colour look exactly when a purchase is possible, the grey look otherwise.</summary>
    public void ChangeButtonLook()
    {
        var progress = PlayerProgress.Current;
        var look = progress is not null && progress.CanBuy() ? ImageType.Color : ImageType.Gray;
        if (m_Button.IsPresent() && m_Button.TargetGraphic is Image image) image.Sprite = m_Sprites[(int)look];
    }

    // Pop-ups that have arrived, kept for the next ones: a battle launches one per blow.
    private readonly List<GetMoneyUI> m_FreeGetMoneyUIs = new();

    /// <summary>Launches a coin pop-up from a world point towards the coin counter.</summary>
    public void GenerateGetMoneyUI(Vector3 itemPos, int value)
    {
        if (m_GetMoneyUI is null || !m_GetMoneyUIEndRect.IsPresent()) return;
        var root = m_GetMoneyUIRoot.IsPresent() ? m_GetMoneyUIRoot : Transform;
        var popup = TakeFreeGetMoneyUI(root);
        if (!popup.IsPresent())
        {
            popup = m_GetMoneyUI.Instantiate(root);
            GetMoneyUICreated++;
        }
        else
        {
            // Drawn over the pop-ups already in flight, as a new one would be.
            popup.Transform.SetAsLastSibling();
            popup.GameObject.SetActive(true);
        }
        popup.m_FreeList = m_FreeGetMoneyUIs;
        popup.Init(m_MainCamera, m_UICamera, itemPos, m_GetMoneyUIEndRect, value);
    }

    /// <summary>How many coin pop-ups this HUD has built.</summary>
    internal int GetMoneyUICreated { get; private set; }

    /// <summary>
    /// Builds waiting pop-ups until this HUD holds <paramref name="count"/>, so that a battle launching that many
    /// at once reuses them instead of building any. Pop-ups built before are kept and counted.
    /// </summary>
    public void PrepareGetMoneyUIs(int count)
    {
        if (m_GetMoneyUI is null) return;
        var root = m_GetMoneyUIRoot.IsPresent() ? m_GetMoneyUIRoot : Transform;
        int first = m_FreeGetMoneyUIs.Count;
        while (GetMoneyUICreated < count)
        {
            m_FreeGetMoneyUIs.Add(m_GetMoneyUI.Instantiate(root));
            GetMoneyUICreated++;
        }
        // All are made before any is put away, so the engine's lists of updated objects reach the size that all in flight need.
        for (int i = first; i < m_FreeGetMoneyUIs.Count; i++) m_FreeGetMoneyUIs[i].GameObject.SetActive(false);
    }

    private GetMoneyUI? TakeFreeGetMoneyUI(Transform root)
    {
        while (m_FreeGetMoneyUIs.Count > 0)
        {
            var popup = m_FreeGetMoneyUIs[^1];
            m_FreeGetMoneyUIs.RemoveAt(m_FreeGetMoneyUIs.Count - 1);
            if (popup.IsPresent() && ReferenceEquals(popup.Transform.Parent, root)) return popup;
        }
        return null;
    }

    // The recruit purchase; a purchase that cannot happen is ignored without a sound.
    private void GenerateButtonUpdate()
    {
        var main = GameMain.Instance;
        if (!main.IsPresent() || main.CurrentState != GameMain.GameState.Title) return;
        var progress = main.Progress;
        if (!progress.Buy())
        {
            RefusePurchase(progress);
            return;
        }
        var titleButton = main.TitleButton;
        if (titleButton.IsPresent() && !titleButton.GameObject.ActiveSelf) titleButton.GameObject.SetActive(true);
        var sound = SoundPlayer.Instance;
        if (sound.IsPresent()) sound.Play(SoundPlayer.SoundType.Button_Push);
        ShowNextPrice();
        // The purchase refreshed the look while the count still named the purchase just made.
        ChangeButtonLook();
    }

    // Says why a tap bought nothing: the shake and the hint of the recruit button.
    private void RefusePurchase(PlayerProgress progress)
    {
        if (!m_recruitFeedback.IsPresent()) return;
        if (!progress.TryGetNextPrice(out int price)) m_recruitFeedback.Refuse(RecruitFeedback.Refusal.SoldOut);
        else if (progress.Coins < price) m_recruitFeedback.Refuse(RecruitFeedback.Refusal.Coins, price - progress.Coins);
        else if (!progress.HasFreeCell()) m_recruitFeedback.Refuse(RecruitFeedback.Refusal.BoardFull);
    }

    private void ShowNextPrice()
    {
        var progress = PlayerProgress.Current;
        if (!m_ButtonText.IsPresent() || progress is null) return;
        m_ButtonText.Value = progress.TryGetNextPrice(out int price) ? PlayerProgress.ToText(price) : "";
    }
}
