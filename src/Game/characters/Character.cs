using System.Numerics;
using MergeLanes.Engine;

/// <summary>
/// A unit on the board. This holds what the generator, the lanes and the main state machine read;
/// the unit's own behaviour and combat build on it.
/// </summary>
public class Character : Behaviour
{
    internal CharacterType m_characterType = CharacterType.none;
    private StageCell? m_parentCell;
    private bool m_isDead;
    private bool m_isEnemy;

    public StageCell? ParentCell => m_parentCell.OrNull();

    public CharacterType CharacterType => m_characterType;

    public bool IsDead
    {
        get => m_isDead;
        set => m_isDead = value;
    }

    public bool IsEnemy
    {
        get => m_isEnemy;
        set => m_isEnemy = value;
    }

    public int GenerateId { get; set; }

    public bool IsRungameEnd { get; internal set; }

    /// <summary>Puts the unit into play on a cell; the cell records it.</summary>
    public void SetParam(StageCell cell, bool isEnemy)
    {
        m_isEnemy = isEnemy;
        m_isDead = false;
        IsRungameEnd = false;
        m_parentCell = cell;
        cell.SetCharacter(this);
        Transform.Position = new Vector3(cell.Transform.Position.X, 0f, cell.Transform.Position.Z);
        Transform.Rotation = cell.Transform.Rotation;
    }

    /// <summary>Leaves the cell behind when the generator takes the unit out of play.</summary>
    internal void ClearParentCell() => m_parentCell = null;

    public Character? BattleTarget { get; set; }
    public Vector3 BattleOffset { get; private set; }
    public Vector3 AttackStartOffset { get; private set; }
    internal Character? ChaseTarget { get; private set; }
    internal float ChaseDistance { get; private set; }
    internal float MoveSpeed { get; private set; }
    internal Vector3 GoalPos { get; private set; }

    /// <summary>Hands the unit its run: whom to follow, what to fight and where the goal is.</summary>
    public void MoveStart(Character? character, float distance, float moveSpeed, Character? battleTargetChara,
        Vector3 battleOffset, Vector3 attackStartOffset, Vector3 goalPos)
    {
        ChaseTarget = character;
        ChaseDistance = distance;
        MoveSpeed = moveSpeed;
        BattleTarget = battleTargetChara;
        BattleOffset = battleOffset;
        AttackStartOffset = attackStartOffset;
        GoalPos = goalPos;
    }

    /// <summary>Whether the selection outline is shown; the outline meshes follow it.</summary>
    internal bool IsOutLine { get; private set; }

    public void SetOutLine(bool b) => IsOutLine = b;

    public void DestoryStatusUI() { }
}
