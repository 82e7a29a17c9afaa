/*
 * Drives the run phase as a small state machine: _Update calls the method stored in m_func for the
 * current state and takes its return value as the next state. Init puts the camera point at the
 * origin and hands over to Wait, which idles until ChangeState picks another state. Rungame then
 * looks for a unit to follow at intervals and slides the camera point toward it. Outside that
 * loop, StartPlayerCharaRun sends lanes off and SetAnimationLaneChara poses them, both reading the
 * lanes from CharacterGenerator and doing nothing without it.
 */
using System.Numerics;
using MergeLanes.Engine;

/// <summary>Starts the lanes' run, re-forms a lane, and moves the point the run camera follows.</summary>
public class RungameManager : Behaviour
{
    /// <summary>
    /// The values index m_func, so they must stay contiguous from 0 with MAX last, as MAX is the
    /// table's length. The slot for none stays null, which makes _Update do nothing; as a return
    /// value, none means no change.
    /// </summary>
    public enum State
    {
        none = 0,
        Init = 1,
        Wait = 2,
        Rungame = 3,
        MAX = 4,
    }

    private const float CAMERA_CHASE_SPEED = 5f;

    private State m_state;
    private State m_beforeState;
    private Func<State>?[] m_func = Array.Empty<Func<State>?>();
    private CharacterGenerator.LaneData[]? m_LaneDatas;
    internal float m_ChaseDistance = 2f;
    internal float m_MoveSpeed = 2f;
    internal Vector3 m_BattleOffset = new(0f, -1f, 0f);
    internal Vector3 m_AttackStartOffset = new(0f, -2f, 0f);
    internal Transform? m_CameraChaseObj;
    internal float m_UpdateCameraDuration = 0.25f;
    private float m_UpdateCameraDelta;
    private Character? m_TargetLookChara;
    internal bool m_IsTargetMostFront = true;
    internal Transform? m_GoalTrans;
    internal Vector3 m_GoalTargetOffset = new(0f, 0f, 4f);
    internal Vector3 m_GoalOffset = new(0f, 0f, 4f);
    internal int m_EnemyLevelDisplayNum = 1;

    public State CurrentState => m_state;
    public Transform? CameraChaseObj => m_CameraChaseObj;
    public Transform? GoalTrans => m_GoalTrans;
    public Vector3 GoalOffset => m_GoalOffset;

    protected override void Awake()
    {
        m_func = new Func<State>?[(int)State.MAX];
        m_func[(int)State.Init] = Init;
        m_func[(int)State.Wait] = Wait;
        m_func[(int)State.Rungame] = Rungame;
        m_state = State.Init;
    }

    protected override void Update() => _Update();

    public void _Update()
    {
        var func = m_func[(int)m_state];
        if (func is null) return;
        var next = func();
        m_beforeState = m_state;
        // A return of none leaves m_state alone, so a ChangeState made inside the state's own
        // method survives it.
        if (next != State.none && next != m_state) m_state = next;
    }

    /// <summary>
    /// Takes effect at the next _Update. The value must be below MAX, since it indexes m_func. A
    /// change made before the first _Update replaces Init, and the camera point is then not reset.
    /// </summary>
    public void ChangeState(State state) => m_state = state;

    private State Init()
    {
        if (m_CameraChaseObj.IsPresent()) m_CameraChaseObj.Position = Vector3.Zero;
        return State.Wait;
    }

    private State Wait() => State.none;

    private State Rungame()
    {
        // The timer adds up on the frames that do not search. With frames of 0.1 s and a duration
        // of 0.25 s, three frames bring it to 0.3 and the fourth searches.
        if (m_UpdateCameraDelta >= m_UpdateCameraDuration)
        {
            m_TargetLookChara = GetCameraTargetCharacter();
            // Leaving before the reset keeps the timer full, so the search repeats every frame
            // until a living unit turns up; meanwhile the camera point stands still.
            if (!m_TargetLookChara.IsPresent()) return State.none;
            m_UpdateCameraDelta = 0f;
            UpdateLevelUI(m_TargetLookChara);
        }
        else
        {
            m_UpdateCameraDelta += Time.DeltaTime;
        }
        if (m_TargetLookChara.IsPresent() && m_CameraChaseObj.IsPresent())
        {
            // Only the unit's Z is followed: X and Y aim at 0, so the point keeps to the centre
            // line even when the unit is in a side lane. At 5 units per second, a 0.02 s frame
            // moves it by at most 0.1.
            var target = new Vector3(0f, 0f, m_TargetLookChara.Transform.Position.Z);
            m_CameraChaseObj.Position = Mathf.MoveTowards(m_CameraChaseObj.Position, target, CAMERA_CHASE_SPEED * Time.DeltaTime);
        }
        return State.none;
    }

    public Character? GetCameraTargetCharacter()
    {
        var generator = CharacterGenerator.Instance;
        if (!generator.IsPresent()) return null;
        m_LaneDatas = generator.LaneDatas;
        Character? candidate = null;
        foreach (var lane in m_LaneDatas)
        {
            foreach (var unit in lane.PlayerCharaList)
            {
                if (!unit.IsPresent() || unit.IsDead) continue;
                if (!candidate.IsPresent())
                {
                    candidate = unit;
                    continue;
                }
                float cz = candidate.Transform.Position.Z, uz = unit.Transform.Position.Z;
                // Both comparisons include equality, so on a tie the unit met later wins: with Z
                // values 3, 5 and 5, a search for the front returns the second 5.
                if (m_IsTargetMostFront ? cz <= uz : uz <= cz) candidate = unit;
            }
        }
        return candidate;
    }

    /// <summary>
    /// Starts the lanes (all of them for −1): in each, the unit in the lowest occupied slot leads toward the
    /// lane's first living enemy and every other unit follows the unit in the nearest occupied slot before it.
    /// </summary>
    public void StartPlayerCharaRun(int lane)
    {
        var generator = CharacterGenerator.Instance;
        if (!generator.IsPresent()) return;
        m_LaneDatas = generator.LaneDatas;
        var goal = (m_GoalTrans.IsPresent() ? m_GoalTrans.Position : Vector3.Zero) + m_GoalTargetOffset;
        for (int d = 0; d < m_LaneDatas.Length; d++)
        {
            if (lane != -1 && d != lane) continue;
            var data = m_LaneDatas[d];
            // A lane with nothing left to fight that is re-formed keeps running on its own; at the start of
            // the run, though, its units have not moved yet and must be sent toward the goal like the others.
            if (lane != -1 && data.EnemyCharaList.Count == 0 && HasLivingUnit(data))
            {
                // The test above counts list entries, dead ones included: a lane whose list still
                // holds one dead enemy goes through StartLane instead, with a null battle target.
                var main = GameMain.Instance;
                if (main.IsPresent()) main.SetAnimationLaneCharas(AnimController.AnimState.Move, d);
                return;
            }
            bool started = StartLane(data, goal);
            // When a single lane was asked for and it has no living unit to start, its first
            // living enemy is put into the idle pose; a start of all lanes skips this.
            if (lane == -1 || started) continue;
            var enemy = FirstLivingEnemy(data);
            if (enemy.IsPresent()) enemy.SetAnimation(AnimController.AnimState.Idle, true);
        }
    }

    /// <summary>
    /// Returns true once at least one living unit was started. They all get the same battle target,
    /// which is null when no enemy lives.
    /// </summary>
    private bool StartLane(CharacterGenerator.LaneData data, Vector3 goal)
    {
        var slots = data.PlayerCharaList;
        var battleTarget = FirstLivingEnemy(data);
        bool started = false;
        for (int i = 0; i < slots.Length; i++)
        {
            var unit = slots[i];
            if (!unit.IsPresent() || unit.IsDead) continue;
            // The leader is the first started unit; the others follow whatever unit stands before them, dead or not.
            Character? follow = null;
            if (started)
            {
                // Walks back to the nearest occupied slot. With slots A, dead B, empty, C, unit A
                // leads with no one to follow and C is given B.
                for (int k = i - 1; k >= 0; k--)
                {
                    if (!slots[k].IsPresent()) continue;
                    follow = slots[k];
                    break;
                }
            }
            unit.MoveStart(follow, m_ChaseDistance, m_MoveSpeed, battleTarget, m_BattleOffset, m_AttackStartOffset, goal);
            started = true;
        }
        return started;
    }

    /// <summary>
    /// Shows the level labels of the living enemies on the rows from the tracked unit's battle target onward
    /// (<see cref="m_EnemyLevelDisplayNum"/> rows) and hides all others.
    /// </summary>
    public void UpdateLevelUI(Character? mostFrontChara)
    {
        if (!mostFrontChara.IsPresent()) return;
        var target = mostFrontChara.BattleTarget;
        // Without a battle target the labels keep their last state rather than being hidden.
        if (!target.IsPresent()) return;
        var generator = CharacterGenerator.Instance;
        if (!generator.IsPresent()) return;
        var targetCell = target.ParentCell;
        int row = targetCell.IsPresent() ? targetCell.Cell_Y : 0;
        foreach (var data in generator.LaneDatas)
        {
            foreach (var enemy in data.EnemyCharaList)
            {
                if (!enemy.IsPresent() || enemy.IsDead) continue;
                var label = enemy.LevelUI;
                if (!label.IsPresent()) continue;
                var cell = enemy.ParentCell;
                // With the target on row 2 and a display count of 2, rows 2 and 3 pass. If the
                // target has no cell, show is false for each enemy, so the fallback row of 0 has
                // no effect.
                bool show = targetCell.IsPresent() && cell.IsPresent() && row <= cell.Cell_Y && cell.Cell_Y <= row + m_EnemyLevelDisplayNum - 1;
                if (label.GameObject.ActiveSelf != show) label.GameObject.SetActive(show);
            }
        }
    }

    /// <summary>Gives a lane's units one pose; while the front unit fights, it idles and the units behind it wait.</summary>
    public void SetAnimationLaneChara(AnimController.AnimState animState, int laneIndex)
    {
        var generator = CharacterGenerator.Instance;
        if (!generator.IsPresent() || laneIndex < 0 || laneIndex >= generator.LaneDatas.Length) return;
        var slots = generator.LaneDatas[laneIndex].PlayerCharaList;
        Character? front = null;
        foreach (var unit in slots)
        {
            if (!unit.IsPresent()) continue;
            // The front is the first occupied slot, dead or alive, as no life check is made here.
            front ??= unit;
            bool isFront = ReferenceEquals(unit, front);
            var controller = unit.AnimController;
            var animator = controller.IsPresent() ? controller.AnimCompanion : null;
            switch (animState)
            {
                case AnimController.AnimState.Idle:
                case AnimController.AnimState.WaitPose:
                    if (!isFront && animator.IsPresent()) animator.SetBool("IsRunning", false);
                    break;
                case AnimController.AnimState.Move:
                    if (animator.IsPresent()) animator.SetBool("IsRunning", true);
                    break;
                case AnimController.AnimState.Victory:
                    if (animator.IsPresent()) animator.SetTrigger("Victory");
                    break;
                case AnimController.AnimState.Death:
                    if (animator.IsPresent()) animator.SetTrigger("Death");
                    break;
            }
            // For WaitPose the front unit is given Idle while the rest get WaitPose; any other
            // pose goes to all units unchanged.
            var state = animState == AnimController.AnimState.WaitPose && isFront ? AnimController.AnimState.Idle : animState;
            unit.SetAnimation(state, true);
        }
    }

    private static bool HasLivingUnit(CharacterGenerator.LaneData data)
    {
        foreach (var unit in data.PlayerCharaList)
            if (unit.IsPresent() && !unit.IsDead) return true;
        return false;
    }

    private static Character? FirstLivingEnemy(CharacterGenerator.LaneData data)
    {
        foreach (var enemy in data.EnemyCharaList)
            if (enemy.IsPresent() && !enemy.IsDead) return enemy;
        return null;
    }
}
