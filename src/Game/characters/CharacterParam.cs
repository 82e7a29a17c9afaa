/// <summary>The shared, never-changed parameters of one unit kind, built from its table row.</summary>
public class CharacterParam
{
    private readonly CharacterType m_characterType;
    private int m_modelId;
    private int m_attack;
    private float m_attackDelay;
    private int m_maxHp;
    private int m_getMoney;
    private int m_level;
    private readonly CharacterType m_levelUpModel;

    public CharacterParam(CharaParamTable.Data data)
    {
        m_characterType = (CharacterType)data.CharacterType;
        m_modelId = data.ModelId;
        m_attack = data.Attack;
        m_attackDelay = data.AttackDelay;
        m_maxHp = data.HP;
        m_getMoney = data.GetMoney;
        m_level = data.Level;
        // The table stores the next kind as a float; the cast truncates toward zero (-1.0 stays -1).
        m_levelUpModel = (CharacterType)(int)data.LevelUpModel;
    }

    public CharacterType CharacterType => m_characterType;
    public CharacterType LevelUpModel => m_levelUpModel;

    public int ModelId { get => m_modelId; set => m_modelId = value; }
    public int Attack { get => m_attack; set => m_attack = value; }
    public float AttackDelay { get => m_attackDelay; set => m_attackDelay = value; }
    public int MaxHp { get => m_maxHp; set => m_maxHp = value; }
    public int GetMoney { get => m_getMoney; set => m_getMoney = value; }
    public int Level { get => m_level; set => m_level = value; }
}
