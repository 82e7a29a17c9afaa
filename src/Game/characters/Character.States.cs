/*
 * Runs a unit through a stage: placed, waiting, running down its lane, fighting, dead. Each state
 * function does one frame of work and returns the next state, or State.none to stay; _Update makes
 * the change. MoveStart and EnemyBattleStart are called from outside and set m_state directly. In
 * Move a unit either follows a living unit ahead or leads, and a leader alternates with Battle
 * until its lane has no enemy or box left and it stands on the goal.
 */
using System.Numerics;
using MergeLanes.Engine;

public partial class Character
{
    private const string IS_RUNNING = "IsRunning";
    private const string IS_BATTLE = "IsBattle";
    private const string IS_RIGHT_SLASH = "IsRightSlash";

    /// <summary>
    /// A null character makes this unit a leader from the start; otherwise it trails that unit by
    /// distance. A null battleTargetChara is allowed, since Move looks up the next enemy itself.
    /// </summary>
    public void MoveStart(Character? character, float distance, float moveSpeed, Character? battleTargetChara,
        Vector3 battleOffset, Vector3 attackStartOffset, Vector3 goalPos)
    {
        m_chaseTarget = character;
        m_ChaseDistance = distance;
        m_BattleTarget = battleTargetChara;
        m_BattleOffset = battleOffset;
        m_AttackStartOffset = attackStartOffset;
        m_MoveSpeed = moveSpeed;
        m_GoalPos = goalPos;
        SetAnimation(AnimController.AnimState.Move, true);
        SetAnimBool(IS_RUNNING, true);
        m_state = State.Move;
    }

    public void EnemyBattleStart()
    {
        // Without this check a fallen enemy would be put back into Battle, and Dead would stop
        // counting towards its removal.
        if (m_isDead) return;
        SetAnimation(AnimController.AnimState.Attack, true);
        m_state = State.Battle;
    }

    private State Init()
    {
        var param = m_param;
        if (m_gage.IsPresent()) m_gage.Init();
        m_attackDelay = param?.AttackDelay ?? 0f;
        HideStatusObjects();
        var main = GameMain.Instance;
        if (main.IsPresent())
        {
            // LevelUI is read only after this call, so that a label attached by it gets this
            // life's level.
            main.GenerateCharaLevelUI(this);
            var label = LevelUI;
            if (label.IsPresent())
            {
                label.LevelNum = param?.Level ?? 0;
                label.UpdateLevelText();
            }
        }
        SetAnimation(AnimController.AnimState.Idle, true);
        if (AnimController.IsPresent()) AnimController.SetAnimEvent();
        m_ChaseDistance = 0f;
        m_isBlinking = false;
        SetColliderEnabled(false);
        if (!m_isEnemy) return State.Wait;
        // Undoes the release made in Disable, so an enemy reused after being thrown stands still
        // again.
        if (m_rigidBody.IsPresent()) m_rigidBody.Constraints = RigidbodyConstraints.FreezeAll;
        // Both arrays must have an entry because ApplyDefaultMaterials reads index 0 of each; this
        // takes the death material off again.
        if (m_DefaultMats.Length > 0 && m_WeaponDefaultMats.Length > 0) ApplyDefaultMaterials();
        if (m_parentCell.IsPresent()) Transform.Position = m_parentCell.Transform.Position;
        return State.Wait;
    }

    private void ApplyDefaultMaterials()
    {
        foreach (var mesh in m_ModelColorMeshes)
            if (mesh.IsPresent()) mesh.SharedMaterial = m_DefaultMats[0];
        // Entry 1 is optional: with a single default material the white meshes keep what they
        // have, and the same holds for slot 1 of the weapons below.
        if (m_DefaultMats.Length > 1)
            foreach (var mesh in m_ModelWhiteMeshes)
                if (mesh.IsPresent()) mesh.SharedMaterial = m_DefaultMats[1];
        foreach (var mesh in m_WeaponModelMeshes)
        {
            if (!mesh.IsPresent()) continue;
            mesh.SetSharedMaterial(0, m_WeaponDefaultMats[0]);
            if (m_WeaponDefaultMats.Length > 1) mesh.SetSharedMaterial(1, m_WeaponDefaultMats[1]);
        }
    }

    private State Wait() => State.none;

    private State Success() => State.none;

    private State Move()
    {
        int lane = Lane;
        // A unit without a cell has no lane to search for targets, so it stays where it is.
        if (lane < 0) return State.none;
        var generator = CharacterGenerator.Instance;
        Vector3 destination;
        var chase = m_chaseTarget.OrNull();
        // Only a living unit is followed. Once it falls, this unit takes the branch below and
        // picks its own targets.
        if (chase.IsPresent() && !chase.IsDead)
        {
            var chasePos = chase.Transform.Position;
            // With the unit ahead at Z 10 and a distance of 2, the follower aims for Z 8.
            destination = new Vector3(chasePos.X, chasePos.Y, chasePos.Z - m_ChaseDistance);
        }
        else
        {
            if (!PresentTarget.IsPresent() && generator.IsPresent()) m_PresentTarget = generator.GetNextPresentBox(lane);
            var box = PresentTarget;
            // The offset shifts the striking line along Z: a box at 20 with an offset of -3 is hit
            // from 17 onwards.
            if (box.IsPresent() && Transform.Position.Z >= box.Transform.Position.Z + m_AttackStartOffset.Z)
                box.Hit();
            // A target that fell (with the leader before this unit, say) is as good as none: heading for its
            // flying body would pull the unit off its lane.
            var current = BattleTarget;
            if ((!current.IsPresent() || current.IsDead) && generator.IsPresent()) m_BattleTarget = generator.GetNextBattleTarget(lane);
            destination = Destination();
            var target = BattleTarget;
            if (target.IsPresent() && Transform.Position.Z >= target.Transform.Position.Z + m_AttackStartOffset.Z)
            {
                SetAnimBool(IS_RIGHT_SLASH, true);
                SetAnimBool(IS_BATTLE, true);
                // The search above can leave a dead target in place, for instance when there is no
                // generator; then no fight starts, another target is sought and the battle flags
                // are taken back.
                if (!target.IsDead)
                {
                    target.SetAnimation(AnimController.AnimState.Attack, true);
                    target.m_state = State.Battle;
                    // The enemy's place is recorded once, and Battle stands by this copy instead
                    // of following an enemy that moves.
                    BattleTargetPos = target.Transform.Position;
                    return State.Battle;
                }
                m_BattleTarget = generator.IsPresent() ? generator.GetNextBattleTarget(lane) : null;
                SetAnimBool(IS_RIGHT_SLASH, false);
                SetAnimBool(IS_BATTLE, false);
            }
        }
        MoveToward(destination);
        // Followers pass this test too, so a unit finishes only when it holds no target and has
        // reached its own goal point.
        if (!BattleTarget.IsPresent() && !PresentTarget.IsPresent() && Mathf.Approximately(Transform.Position, _GoalPos))
        {
            // Set directly while State.none is returned; _Update leaves m_state alone in that
            // case, so the unit stays in Wait.
            m_state = State.Wait;
            SetAnimationLane(AnimController.AnimState.Victory, lane);
            IsRungameEnd = true;
        }
        return State.none;
    }

    // Where the leader heads: its enemy, else its box, else the goal. A box opened this frame still counts
    // until it is destroyed at the end of the frame.
    private Vector3 Destination()
    {
        var target = BattleTarget;
        if (target.IsPresent()) return target.Transform.Position + m_BattleOffset;
        var box = PresentTarget;
        if (box.IsPresent()) return box.Transform.Position + m_BattleOffset;
        return _GoalPos;
    }

    private void MoveToward(Vector3 destination)
    {
        var position = Transform.Position;
        if (Mathf.Approximately(position, destination)) return;
        // The step is speed times frame time, so a speed of 4 over 0.02 seconds moves 0.08.
        Transform.Position = Mathf.MoveTowards(position, destination, m_MoveSpeed * Time.DeltaTime);
        m_isMove = true;
    }

    private State Battle()
    {
        // An enemy does nothing per frame here; it takes its damage when the player unit's slash
        // event fires.
        if (m_isEnemy) return State.none;
        int lane = Lane;
        var target = BattleTarget;
        if (!target.IsPresent() || target.IsDead)
        {
            SetAnimBool(IS_RIGHT_SLASH, false);
            SetAnimBool(IS_BATTLE, false);
            SetAnimationLane(AnimController.AnimState.Move, lane);
            SetAnimation(AnimController.AnimState.Move, true);
            // Re-arms the flag, so the next fight sends the lane into WaitPose again on arrival.
            m_IsRunning = true;
            var generator = CharacterGenerator.Instance;
            m_BattleTarget = lane >= 0 && generator.IsPresent() ? generator.GetNextBattleTarget(lane) : null;
            return State.Move;
        }
        var place = BattleTargetPos + m_BattleOffset;
        if (!Mathf.Approximately(Transform.Position, place))
        {
            // Move hands over at the striking line, which may lie short of the fighting place, so
            // the rest of the way is covered here.
            MoveToward(place);
        }
        else if (m_IsRunning)
        {
            // m_IsRunning lets this through once per fight; otherwise the pose would be sent again
            // every frame.
            SetAnimationLane(AnimController.AnimState.WaitPose, lane);
            m_IsRunning = false;
        }
        return State.none;
    }

    private static void SetAnimationLane(AnimController.AnimState animState, int lane)
    {
        var main = GameMain.Instance;
        if (main.IsPresent()) main.SetAnimationLaneCharas(animState, lane);
    }

    private State Dead()
    {
        if (!m_isEnemy) return State.none;
        // Tested before the frame time is added: with the default limit of 2 and frames of 0.5,
        // the fifth call reaches 2.5 and the sixth hides the enemy. Player units are hidden by
        // AnimEvent_Death instead.
        if (m_DeathDelta > m_DeathLimit)
        {
            GameObject.SetActive(false);
            return State.none;
        }
        m_DeathDelta += Time.DeltaTime;
        return State.none;
    }
}
