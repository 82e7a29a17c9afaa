/*
 * Holds the stage number, tutorial flag, coin and generation counters and camera type that other
 * code reads and writes through one singleton. The property setters store what they are given,
 * with no range check or change notice. Stage progression depends on StageMax being set first, as
 * it starts at 0.
 */
using Common.Singleton;

/// <summary>Run-time game parameters and the stage progression.</summary>
public class GameParam : SingletonComponent<GameParam>
{
    internal int m_currentStage = 1;
    internal int m_stageMax;
    internal bool m_showTutorial;
    internal int m_generateLevel = 1;
    internal int m_GenerateCount;
    internal bool m_IsGenerateCountReset;
    internal int m_HavingCoin;
    internal int m_FirstCoin;
    internal GameDefine.CameraType m_CameraType = GameDefine.CameraType.Front;
    private bool m_isStartLogSend;

    public int CurrentStage => m_currentStage;

    public int StageMax
    {
        get => m_stageMax;
        set => m_stageMax = value;
    }

    public bool ShowTutorial
    {
        get => m_showTutorial;
        set => m_showTutorial = value;
    }

    public int GenerateLevel
    {
        get => m_generateLevel;
        set => m_generateLevel = value;
    }

    public int GenerateCount
    {
        get => m_GenerateCount;
        set => m_GenerateCount = value;
    }

    public bool IsGenerateCountReset
    {
        get => m_IsGenerateCountReset;
        set => m_IsGenerateCountReset = value;
    }

    public int HavingCoin
    {
        get => m_HavingCoin;
        set => m_HavingCoin = value;
    }

    public int FirstCoin
    {
        get => m_FirstCoin;
        set => m_FirstCoin = value;
    }

    public GameDefine.CameraType CameraType
    {
        get => m_CameraType;
        set => m_CameraType = value;
    }

    public bool IsStartLogSend
    {
        get => m_isStartLogSend;
        set => m_isStartLogSend = value;
    }

    protected override void Awake()
    {
        base.Awake();
        // Set here rather than in a field initializer, so the tutorial flag is true once Awake has
        // run, whatever it held before.
        ShowTutorial = true;
    }

    /// <summary>
    /// Takes the id as it is; the caller keeps it within 1 to StageMax.
    /// </summary>
    public void ForceStage(int id) => m_currentStage = id;

    /// <summary>
    /// Steps to the next stage and wraps to 1 past the end: with StageMax 10, 9 gives 10 and 10
    /// gives 1. While StageMax is 0 it gives 1.
    /// </summary>
    public int NextStage()
    {
        int n = m_currentStage + 1;
        if (n > m_stageMax) n = 1;
        m_currentStage = n;
        return n;
    }

    public bool LastStage() => m_currentStage >= m_stageMax;
}
