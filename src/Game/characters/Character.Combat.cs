/*
 * Settles blows, deaths and their effects for a unit. Animation events start an exchange:
 * AnimEvent_Slash calls Damage on the target and then on the unit itself. A unit whose hit points
 * run out goes through Disable, which takes it off its lane, and ends in State.Dead, where the
 * state functions take over. Managers such as GameMain and EffectManager are looked up at each use
 * and skipped when absent, so combat runs without them.
 */
using System.Numerics;
using Common.AudioManagment;
using Common.EffectManagment;
using MergeLanes.Engine;

public partial class Character
{
    private static readonly Vector3 DEATH_FLY_VELOCITY = new(5f, 20f, -2f);
    private const float LOOK_AT_DEGREES_PER_SECOND = 180f;

    /// <summary>One exchange of blows: the target takes this unit's attack and this unit the target's, in that order.</summary>
    public void AnimEvent_Slash()
    {
        var target = BattleTarget;
        // Param is set by SetParam, so a unit that has not been placed cannot strike.
        if (!target.IsPresent() || m_param is null) return;
        // A clip still playing out (a cross-fade into the death pose) must not strike for the fallen, nor strike the fallen again.
        if (m_isDead || target.IsDead) return;
        var targetPos = target.Transform.Position;
        var main = GameMain.Instance;
        if (main.IsPresent()) main.GenerateGetMoneyUI(targetPos, m_param.GetMoney);
        switch (target.CharacterType)
        {
            case CharacterType.Enemy_1:
            case CharacterType.Enemy_2:
                PlayHitEffect(EffectParam.EffectType.AttackTo_1_2);
                PlaySE(SEParam.SEType.AttackTo_1_2);
                break;
            case CharacterType.Enemy_3:
            case CharacterType.Enemy_4:
                PlayHitEffect(EffectParam.EffectType.AttackTo_3_4);
                PlaySE(SEParam.SEType.AttackTo_3_4);
                break;
            default:
                PlaySE(SEParam.SEType.None);
                break;
        }
        // Read before the first blow, so a target killed by it still strikes back. With 10 hit
        // points and attack 5 against a target with 5 and 3, the target falls and this unit is
        // left with 7.
        int targetAttack = target.m_param?.Attack ?? 0;
        target.Damage(m_param.Attack);
        Damage(targetAttack);
        // A player unit is credited even if the return blow has just killed it.
        if (!m_isEnemy) AddCoins(m_param.Attack);
    }

    public void AnimEvent_Attack()
    {
        if (m_AttackEffectPos.IsPresent())
            PlayEffect(m_isEnemy ? EffectParam.EffectType.Crow : EffectParam.EffectType.Slash, m_AttackEffectPos.Position);
        if (!m_isEnemy && m_param is not null) AddCoins(m_param.Attack);
    }

    public void AnimEvent_Gun() { }

    public void AnimEvent_Cannon() { }

    public void AnimEvent_AllRange() { }

    /// <summary>The end of the death clip: a fallen player unit leaves the road; an enemy waits out its fall.</summary>
    public void AnimEvent_Death()
    {
        if (!m_isEnemy) GameObject.SetActive(false);
    }

    /// <summary>
    /// Reaching exactly 0 is fatal: 5 hit points less 5 damage ends the unit. There is no test for
    /// a unit already dead, so callers check IsDead first, as AnimEvent_Slash does.
    /// </summary>
    public void Damage(int damage)
    {
        m_currentHp -= damage;
        if (m_gage.IsPresent()) m_gage.Damage(Math.Max(damage, 0));
        if (m_currentHp > 0) return;
        // Set before Disable, so that code it calls already sees this unit as dead when choosing
        // targets.
        m_isDead = true;
        PlaySE(SEParam.SEType.Death);
        PlayEffect(EffectParam.EffectType.Death, Transform.Position);
        Disable(false);
        // Comes after Disable, so Dead stands whatever state the calls made there may have set.
        m_state = State.Dead;
        DestoryStatusUI();
        if (m_DeathMat is not null) ApplyDeathMaterial(m_DeathMat);
        SetColliderEnabled(false);
    }

    public void Disable(bool isMerge)
    {
        var cell = ParentCell;
        // Disable clears m_parentCell at its end, so a second call stops here and does not start
        // the lane's run again.
        if (!cell.IsPresent()) return;
        int lane = cell.m_cellX;
        var characterGenerator = CharacterGenerator.Instance;
        if (characterGenerator.IsPresent()) characterGenerator.Disable(this, isMerge);
        if (m_isEnemy)
        {
            if (m_rigidBody.IsPresent())
            {
                // Init freezes an enemy's body with FreezeAll; without lifting that first, the
                // force could not throw it off the road.
                m_rigidBody.Constraints = RigidbodyConstraints.None;
                float x = Rand.Range(0, 2) == 0 ? DEATH_FLY_VELOCITY.X : -DEATH_FLY_VELOCITY.X;
                m_rigidBody.AddForce(new Vector3(x, DEATH_FLY_VELOCITY.Y, DEATH_FLY_VELOCITY.Z), ForceMode.VelocityChange);
            }
        }
        else if (!isMerge)
        {
            // A merge is no loss in battle, so only a player unit leaving for another reason sets
            // its lane running.
            var main = GameMain.Instance;
            if (main.IsPresent()) main.StartPlayerCharaRun(lane);
        }
        m_parentCell = null;
    }

    private void ApplyDeathMaterial(Material material)
    {
        foreach (var mesh in m_ModelColorMeshes)
            if (mesh.IsPresent()) mesh.SharedMaterial = material;
        foreach (var mesh in m_WeaponModelMeshes)
        {
            if (!mesh.IsPresent()) continue;
            // At least one slot is written, even for a mesh that reports no materials; with three
            // materials, slots 0 to 2 are covered.
            int slots = Math.Max(mesh.SharedMaterials.Length, 1);
            for (int slot = 0; slot < slots; slot++) mesh.SetSharedMaterial(slot, material);
        }
    }

    private static void AddCoins(int amount) => PlayerProgress.Current?.Credit(amount);

    private void PlayHitEffect(EffectParam.EffectType type)
    {
        if (m_AttackEffectPos.IsPresent()) PlayEffect(type, m_AttackEffectPos.Position);
    }

    private static void PlayEffect(EffectParam.EffectType type, Vector3 position)
    {
        var effectManager = EffectManager.Instance;
        if (effectManager.IsPresent()) effectManager.PlayEffect(type, position, null, 0f);
    }

    private static void PlaySE(SEParam.SEType type)
    {
        var audio = AudioManager.Instance;
        if (audio.IsPresent()) audio.PlaySE(type);
    }

    private void StartBlinging(float duration)
    {
        m_blinkingDuration = duration;
        m_blinkingCount = 0f;
        m_isBlinking = true;
        if (m_blinking.IsPresent()) m_blinking.Enabled = true;
    }

    private void Blinging()
    {
        // m_blinkingCount is the elapsed share of the duration, tested before the frame's part is
        // added. With a duration of 0.5 and frames of 0.2 it goes 0.4, 0.8, 1.2, and the fourth
        // call ends the flash.
        if (m_blinkingCount > 1f)
        {
            m_blinkingCount = 1f;
            m_isBlinking = false;
            if (m_blinking.IsPresent()) m_blinking.Enabled = false;
        }
        m_blinkingCount += Time.DeltaTime / m_blinkingDuration;
    }

    private void LookAtTarget()
    {
        var target = BattleTarget;
        if (!target.IsPresent()) return;
        var direction = target.Transform.Position - Transform.Position;
        // Two units on the same point give no direction to look in, so the rotation is left as it
        // is.
        if (direction.LengthSquared() == 0f) return;
        var look = Rotation.LookRotation(direction);
        Transform.Rotation = Rotation.RotateTowards(Transform.Rotation, look, LOOK_AT_DEGREES_PER_SECOND * Time.DeltaTime);
    }
}
