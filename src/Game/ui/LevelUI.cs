using System.Globalization;
using System.Numerics;
using MergeLanes.Engine;
using MergeLanes.Engine.UI;

/// <summary>A screen-space label that follows one unit and shows its level; free when it has no target.</summary>
public class LevelUI : Behaviour
{
    internal Text? m_Text;
    private Character? m_TargetCharacter;
    internal Graphic? m_Graphic;
    private Camera? m_MainCamera;
    private Camera? m_UICamera;
    internal Vector2 m_CurrentRectOffset;
    private bool m_IsInitialized;

    public int LevelNum { get; set; }
    public Text? Text { get; private set; }

    public Character? TargetCharacter
    {
        get => m_TargetCharacter.OrNull();
        set => m_TargetCharacter = value;
    }

    public void Init(Character target, Camera? uiCamera)
    {
        m_TargetCharacter = target;
        m_MainCamera = GameMain.Instance?.MainCamera;
        m_UICamera = uiCamera;
        Text = m_Text;
        m_IsInitialized = true;
    }

    public void UpdateLevelText()
    {
        if (m_Text.IsPresent()) m_Text.Value = LevelNum.ToString(CultureInfo.InvariantCulture);
    }

    internal bool IsInitialized => m_IsInitialized;
    internal Camera? UICamera => m_UICamera.OrNull();
    internal Camera? BoardCamera => m_MainCamera.OrNull();
}
