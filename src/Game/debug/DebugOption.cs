using MergeLanes.Engine;
using MergeLanes.Engine.UI;

/// <summary>
/// The game's tools in the debug menu: jump to a stage, change the recruit level, set the coins,
/// flip the generate-count reset flag, clear the saved placement and reset the game. A "Debug Menu"
/// button stays on screen and opens or closes the menu; the tools are hidden while it is closed.
/// </summary>
public class DebugOption : Behaviour
{
    private const int GENERATE_LEVEL_MAX = 7;
    private const int HAVING_COIN_MAX = 999999;

    private int m_tempStageId;
    private int m_havingCoin;
    private int m_generateLevel;
    private LayoutElement? m_HideDebugMenuSpace;
    private DebugToggle? m_HideDebugMenuToggle;
    private HorizontalLayoutGroup? m_Content;
    // Ends up holding the last integer slider made; nothing reads it.
    internal DebugIntSlider? m_stageSlider;

    protected override void Start()
    {
        var menu = DebugMenu.Instance;
        if (!menu.IsPresent()) return;
        m_tempStageId = 1;

        menu.BeginHorizontalLayoutGroup();
        var menuButton = menu.AddButton("Debug Menu", OnMenuButton);
        // Kept for the hide toggle: it fades the button, which still takes touches.
        var menuButtonGroup = menuButton.IsPresent() ? menuButton.GameObject.AddComponent<CanvasGroup>() : null;
        m_HideDebugMenuSpace = menu.AddSpace();
        m_HideDebugMenuToggle = menu.AddToggle("Hide menu button",
            () => menuButtonGroup.IsPresent() && menuButtonGroup.Alpha <= 0f,
            on => { if (menuButtonGroup.IsPresent()) menuButtonGroup.Alpha = on ? 0f : 1f; });
        SetShown(m_HideDebugMenuToggle, false);
        menu.EndLayoutGroup();

        m_Content = menu.BeginHorizontalLayoutGroup();
        menu.BeginVerticalLayoutGroup();
        menu.AddButton("Reload scene (Experimental)", ResetGame);
        menu.AddSpace();

        menu.BeginHorizontalLayoutGroup();
        int stageMax = FromParam(p => p.StageMax, 1);
        m_stageSlider = menu.AddIntSlider("StageId", () => FromParam(p => p.CurrentStage, 1), v => m_tempStageId = v, 1, stageMax);
        menu.AddButton("GO!", () =>
        {
            var param = GameParam.Instance;
            if (param.IsPresent()) param.ForceStage(m_tempStageId);
            ResetGame();
        });
        menu.EndLayoutGroup();

        menu.BeginHorizontalLayoutGroup();
        m_stageSlider = menu.AddIntSlider("GenerateLevel", () => FromParam(p => p.GenerateLevel, 1), v => m_generateLevel = v, 1, GENERATE_LEVEL_MAX);
        menu.AddButton("GO!", () =>
        {
            var param = GameParam.Instance;
            if (param.IsPresent()) param.GenerateLevel = m_generateLevel;
        });
        menu.EndLayoutGroup();

        menu.BeginHorizontalLayoutGroup();
        m_stageSlider = menu.AddIntSlider("HavingMoney", () => FromParam(p => p.HavingCoin, 0), v => m_havingCoin = v, 0, HAVING_COIN_MAX);
        menu.AddButton("GO!", SetCoins);
        menu.EndLayoutGroup();

        menu.BeginHorizontalLayoutGroup();
        menu.AddToggle("GenerateCountReset",
            () => FromParam(p => p.IsGenerateCountReset, false),
            on =>
            {
                var param = GameParam.Instance;
                if (param.IsPresent()) param.IsGenerateCountReset = on;
            });
        menu.EndLayoutGroup();

        menu.AddButton("LaneDataReset", ResetLaneData);
        menu.EndLayoutGroup();
        menu.EndLayoutGroup();

        SetShown(m_Content, false);
    }

    private void OnMenuButton()
    {
        var menu = DebugMenu.Instance;
        if (!menu.IsPresent()) return;
        bool open = menu.ToggleOpen();
        SetShown(m_HideDebugMenuSpace, !open);
        SetShown(m_HideDebugMenuToggle, open);
        SetShown(m_Content, open);
    }

    /// <summary>Clears the board and rebuilds the stage from the game parameters, behind the screen cover.</summary>
    private static void ResetGame()
    {
        var generator = CharacterGenerator.Instance;
        if (generator.IsPresent()) generator.DisableAllChara();
        var main = GameMain.Instance;
        if (main.IsPresent()) main.ChangeState(GameMain.GameState.Reset);
    }

    // The stage load takes the balance from the save, so the chosen count is stored there too.
    private void SetCoins()
    {
        PlayerProgress.Current?.SetCoins(m_havingCoin, save: true);
        ResetGame();
    }

    private static void ResetLaneData()
    {
        var main = GameMain.Instance;
        if (!main.IsPresent()) return;
        main.ResetGenerateData();
        main.ChangeState(GameMain.GameState.Reset);
    }

    private static T FromParam<T>(Func<GameParam, T> read, T fallback)
    {
        var param = GameParam.Instance;
        return param.IsPresent() ? read(param) : fallback;
    }

    private static void SetShown(Component? part, bool shown)
    {
        if (part.IsPresent()) part.GameObject.SetActive(shown);
    }
}
