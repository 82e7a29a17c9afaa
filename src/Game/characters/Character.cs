/*
 * Holds a unit's data and the table-driven state machine behind it. Awake fills m_func with one
 * function per state, and Update calls _Update, which runs the current one and applies the state
 * it returns. SetParam gives the unit a cell and parameters and, through _Reset, sends it back to
 * State.Init, so one object can live several lives. Combat and state code change the same fields,
 * above all m_state, m_isDead, m_parentCell and m_BattleTarget.
 */
using System.Numerics;
using MergeLanes.Engine;
using MergeLanes.Engine.UI;

/// <summary>
/// A unit, player or enemy, from its placement until it dies, merges or the stage is reset. On creation it
/// builds its state table and hides its labels; every frame it advances a running flash and then its state.
/// </summary>
public partial class Character : Behaviour, ICharaAnimEvent
{
    public enum State
    {
        /// <summary>
        /// Returned by a state function to mean no change; it has no function of its own in m_func.
        /// </summary>
        none = 0,
        Init = 1,
        Wait = 2,
        Move = 3,
        Battle = 4,
        Dead = 5,
        Success = 6,
        /// <summary>
        /// Not a state but the size of m_func, so it must stay one above the highest state.
        /// </summary>
        MAX = 7,
    }

    public enum ModelType
    {
        Model = 0,
        OutLine = 1,
        Blinking = 2,
    }

    private State m_state = State.Init;
    /// <summary>
    /// Written after the state function has run, so a function that sets m_state itself leaves its
    /// new state here, not the old one.
    /// </summary>
    private State m_beforeState;
    /// <summary>
    /// Indexed by State and empty until Awake has run, so _Update must not be called before that.
    /// </summary>
    private Func<State>?[] m_func = Array.Empty<Func<State>?>();
    internal HPBar? m_gage;
    internal Material[] m_DefaultMats = Array.Empty<Material>();
    internal Material[] m_WeaponDefaultMats = Array.Empty<Material>();
    internal Material? m_DeathMat;
    internal MeshRenderer[] m_ModelColorMeshes = Array.Empty<MeshRenderer>();
    internal MeshRenderer[] m_ModelWhiteMeshes = Array.Empty<MeshRenderer>();
    internal MeshRenderer[] m_outLines = Array.Empty<MeshRenderer>();
    internal MeshRenderer[] m_WeaponModelMeshes = Array.Empty<MeshRenderer>();
    internal MeshRenderer[]? m_WeaponOutLines;
    internal MeshRenderer? m_blinking;
    private CharacterParam? m_param;
    internal Rigidbody? m_rigidBody;
    internal BoxCollider? m_collider;
    /// <summary>
    /// SetAnimation drives every controller in the array, while the animator bools go to the first
    /// one only.
    /// </summary>
    internal AnimController[] m_animController = Array.Empty<AnimController>();
    internal CountUILabel? m_levelTMP;
    private LevelUI? m_LevelUI;
    private StageCell? m_parentCell;
    internal Transform? m_BulletShotTrans;
    internal Transform? m_AttackEffectPos;
    /// <summary>
    /// Where the enemy stood when the fight began; written by Move and used by Battle to hold the
    /// unit's place.
    /// </summary>
    private Vector3 BattleTargetPos;
    private Character? m_BattleTarget;
    private Vector3 m_BattleOffset;
    private Vector3 m_AttackStartOffset;
    private PresentBox? m_PresentTarget;
    /// <summary>
    /// The unit ahead in the lane; null for a leader.
    /// </summary>
    private Character? m_chaseTarget;
    private float m_ChaseDistance;
    private float m_MoveSpeed;
    private bool m_isDead;
    private bool m_isEnemy;
    /// <summary>
    /// Not clamped, so it can go below 0 on the last blow.
    /// </summary>
    private int m_currentHp;
    private float m_attackDelay;
    /// <summary>
    /// Seconds an enemy has spent in State.Dead, compared with m_DeathLimit.
    /// </summary>
    private float m_DeathDelta;
    internal float m_DeathLimit = 2f;
    private float m_blinkingDuration;
    private float m_blinkingCount;
    private bool m_isBlinking;
    private bool m_isLevelUp;
    /// <summary>
    /// True until the unit has taken its place in a fight; Battle uses it to send the waiting pose
    /// once.
    /// </summary>
    private bool m_IsRunning = true;
    private int m_levelNum;
    internal Transform? m_LevelChasePos;
    /// <summary>
    /// Only Y and Z are used; _GoalPos takes X from the unit.
    /// </summary>
    private Vector3 m_GoalPos;
    private bool m_isMove;

    public State CurrentState => m_state;
    public CharacterParam? Param => m_param;

    /// <summary>The unit's own controller (the first of the model's controllers).</summary>
    public AnimController? AnimController => m_animController.Length > 0 ? m_animController[0].OrNull() : null;

    public LevelUI? LevelUI { get => m_LevelUI.OrNull(); set => m_LevelUI = value; }
    public StageCell? ParentCell => m_parentCell.OrNull();
    public Character? BattleTarget { get => m_BattleTarget.OrNull(); set => m_BattleTarget = value; }
    public Vector3 BattleOffset => m_BattleOffset;
    public Vector3 AttackStartOffset => m_AttackStartOffset;
    public PresentBox? PresentTarget { get => m_PresentTarget.OrNull(); set => m_PresentTarget = value; }
    public bool IsDead { get => m_isDead; set => m_isDead = value; }
    public bool IsEnemy { get => m_isEnemy; set => m_isEnemy = value; }
    public int LevelNum => m_levelNum;

    /// <summary>The point a level label follows: the unit itself for an enemy, the label node for a player unit.</summary>
    public Transform? LevelChasePos => m_isEnemy ? Transform : m_LevelChasePos.OrNull();

    public int GenerateId { get; set; }
    /// <summary>
    /// Turns true when Move finds the unit at its goal with no target left, and false again in
    /// _Reset.
    /// </summary>
    public bool IsRungameEnd { get; internal set; }

    /// <summary>The unit's kind, from its parameters; none before its first placement.</summary>
    public CharacterType CharacterType => m_param?.CharacterType ?? CharacterType.none;

    internal int CurrentHp => m_currentHp;
    internal float AttackDelay => m_attackDelay;
    internal bool IsLevelUp => m_isLevelUp;
    internal bool IsBlinking => m_isBlinking;
    internal State BeforeState => m_beforeState;
    internal Character? ChaseTarget => m_chaseTarget.OrNull();
    internal float ChaseDistance => m_ChaseDistance;
    internal float MoveSpeed => m_MoveSpeed;
    internal Vector3 GoalPos => m_GoalPos;
    internal bool IsMove => m_isMove;

    // Each unit runs straight along its own lane to the goal's depth.
    private Vector3 _GoalPos => new(Transform.Position.X, m_GoalPos.Y, m_GoalPos.Z);

    /// <summary>
    /// Gives -1 without a cell, for example after Disable; check for it before using the lane in a
    /// search.
    /// </summary>
    private int Lane => m_parentCell.IsPresent() ? m_parentCell.m_cellX : -1;

    protected override void Awake()
    {
        m_func = new Func<State>?[(int)State.MAX];
        m_func[(int)State.Init] = Init;
        m_func[(int)State.Wait] = Wait;
        m_func[(int)State.Move] = Move;
        m_func[(int)State.Battle] = Battle;
        m_func[(int)State.Dead] = Dead;
        m_func[(int)State.Success] = Success;
        m_isBlinking = false;
        m_isLevelUp = false;
        m_state = State.Init;
        IsRungameEnd = false;
        // Outlines start switched off, whatever the model has them set to.
        SetOutLine(false);
        HideStatusObjects();
    }

    protected override void Update()
    {
        // Cleared before the state runs, so IsMove tells whether the unit took a step in this
        // frame; MoveToward sets it.
        m_isMove = false;
        if (m_isBlinking) Blinging();
        _Update();
    }

    public void _Update()
    {
        var func = m_func[(int)m_state];
        var next = func is null ? State.none : func();
        m_beforeState = m_state;
        // State.none leaves m_state as the function left it, so a change made inside the function
        // survives. Any other result overrides such a change.
        if (next != State.none && next != m_state) m_state = next;
    }

    /// <summary>
    /// The new state first runs at the next _Update, and nothing checks whether the unit is dead.
    /// </summary>
    public void ChangeState(State state) => m_state = state;

    public void SetParam(StageCell cell, CharacterParam param, bool isEnemy, bool isLevelUp, int beforeLevel)
    {
        m_isEnemy = isEnemy;
        m_isLevelUp = isLevelUp;
        SetCell(cell);
        // Must follow SetCell, which calls RemoveCharacter on the old cell; if the unit is placed
        // on the same cell again, the other order would take it off once more.
        cell.SetCharacter(this);
        m_param = param;
        if (m_gage.IsPresent()) m_gage.SetParam(param.MaxHp, isEnemy);
        // Each placement starts at full hit points, a merged unit's included.
        m_currentHp = param.MaxHp;
        m_levelNum = param.Level;
        if (m_levelTMP.IsPresent()) m_levelTMP.SetValue(param.Level);
        // Comes last, since the Init state it arranges reads the level and attack delay from
        // m_param.
        _Reset();
    }

    /// <summary>
    /// Hit points are not refilled here; SetParam does that.
    /// </summary>
    public void _Reset()
    {
        m_isDead = false;
        // A pooled unit starts its next life clean: an earlier run's goal, fall timer or fighting pose must not carry over.
        IsRungameEnd = false;
        m_DeathDelta = 0f;
        m_IsRunning = true;
        SetColliderEnabled(false);
        m_state = State.Init;
    }

    public void SetCell(StageCell cell)
    {
        // A unit that died or merged has already dropped its cell in Disable, so there may be none
        // to leave.
        if (m_parentCell.IsPresent()) m_parentCell.RemoveCharacter();
        // Links the unit to the cell in one direction only; the cell learns of the unit through
        // SetCharacter, which SetParam calls.
        m_parentCell = cell;
        ResetPos();
    }

    public void ResetPos()
    {
        if (m_parentCell.IsPresent()) m_parentCell.StandOn(Transform);
    }

    public void SetOutLine(bool b)
    {
        foreach (var outline in m_outLines)
            if (outline.IsPresent()) outline.Enabled = b;
        // Unlike the other mesh arrays this one may be null, for a model without weapon outlines.
        if (m_WeaponOutLines is null) return;
        foreach (var outline in m_WeaponOutLines)
            if (outline.IsPresent()) outline.Enabled = b;
    }

    public void SetAnimation(AnimController.AnimState animState, bool isForce)
    {
        foreach (var controller in m_animController)
            if (controller.IsPresent()) controller.SetAnimation(animState, false, isForce, 0.1f, null, 0f, false, false);
    }

    public void DestoryStatusUI()
    {
        HideStatusObjects();
        var label = LevelUI;
        if (!label.IsPresent()) return;
        // Detaches the label so it stops referring to this unit; m_LevelUI itself is kept.
        label.TargetCharacter = null;
        label.GameObject.SetActive(false);
    }

    private void HideStatusObjects()
    {
        if (m_gage.IsPresent()) m_gage.GameObject.SetActive(false);
        if (m_levelTMP.IsPresent()) m_levelTMP.GameObject.SetActive(false);
    }

    private void SetColliderEnabled(bool enabled)
    {
        if (m_collider.IsPresent()) m_collider.Enabled = enabled;
    }

    /// <summary>Sets a bool of the unit's own state machine.</summary>
    private void SetAnimBool(string name, bool value)
    {
        var controller = AnimController;
        // Without a controller or animator the call does nothing, so states can set their flags
        // unconditionally.
        var animator = controller.IsPresent() ? controller.AnimCompanion : null;
        if (animator.IsPresent()) animator.SetBool(name, value);
    }
}
