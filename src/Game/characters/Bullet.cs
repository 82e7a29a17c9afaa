/*
 * Keeps the data of one shot and plays what belongs to its two ends. ShotStart sets the projectile
 * at its starting point, stores owner, attack and speed, and shows the model; ShotEnd hides the
 * model, plays the hit effect and sound, and pays a player owner. The stored m_type links the
 * steps: it picks the effect and the hit sound, and BulletGenerator uses it to find the pool a
 * projectile returns to.
 */
using System.Numerics;
using Common.AudioManagment;
using Common.EffectManagment;
using MergeLanes.Engine;

/// <summary>
/// A projectile: its shot start and its end of flight (hit effect, hit sound, coins for the owner).
/// No unit of the game fires, so nothing moves a projectile and nothing ends a flight; the facility
/// is kept ready for ranged unit kinds.
/// </summary>
public class Bullet : Behaviour
{
    internal ParticleEmitter? m_fire;
    internal GameObject? m_bullet;
    private int m_attack;
    private Character? m_owner;
    private Vector3 m_startPos;
    internal AnimationCurve? m_yamanariCurve;
    internal bool m_isYamanari;
    private BulletType m_type;
    private float m_velo;
    private float m_count;
    private bool m_isShot;
    private bool m_isEnd;

    public BulletType Type => m_type;
    internal bool IsShot => m_isShot;
    internal bool IsEnd => m_isEnd;
    internal Character? Owner => m_owner;
    internal int Attack => m_attack;
    internal float Velo => m_velo;
    internal float Count => m_count;

    protected override void Awake()
    {
        m_isShot = false;
        m_velo = 0f;
        m_count = 0f;
        if (m_fire.IsPresent()) m_fire.Stop();
    }

    internal void SetPoolType(BulletType type) => m_type = type;

    /// <summary>
    /// The type should be the one the projectile was generated with, since BulletGenerator.Disable
    /// indexes its pool list by Type. The owner must not be null when startTrans is absent, because
    /// its Transform is then the starting point.
    /// </summary>
    public void ShotStart(BulletType type, Character owner, int attack, float velo, Transform? startTrans)
    {
        m_type = type;
        var start = startTrans.IsPresent() ? startTrans : owner.Transform;
        m_startPos = start.Position;
        m_owner = owner;
        Transform.Position = m_startPos;
        m_velo = velo;
        m_attack = attack;
        m_count = 0f;
        m_isShot = true;
        // A reused projectile still carries m_isEnd from its last flight, as Awake does not clear
        // it, so it is cleared here.
        m_isEnd = false;
        if (m_bullet.IsPresent()) m_bullet.SetActive(true);
    }

    /// <summary>The end of a flight. Internal rather than private so tests can end one: nothing in the game flies.</summary>
    internal void ShotEnd()
    {
        if (m_bullet.IsPresent()) m_bullet.SetActive(false);
        // The effect appears at the projectile's current position, so the projectile has to be at
        // the point of impact when this runs.
        GenerateEffect(m_type);
        // Coins go to the player's side alone: an enemy owner, an absent owner or one without
        // parameters earns nothing, while effect and sound play regardless.
        if (m_owner.IsPresent() && !m_owner.IsEnemy && m_owner.Param is { } param)
        {
            PlayerProgress.Current?.Credit(param.GetMoney);
        }
        m_isShot = false;
        m_isEnd = true;
        m_velo = 3f;
        m_count = 0f;
        PlayHitSE(m_type);
    }

    internal ParticleMain.ParticleType GetParticleType() => m_type switch
    {
        BulletType.Gun => ParticleMain.ParticleType.Gun_Hit,
        BulletType.Cannon => ParticleMain.ParticleType.Cannon_Hit,
        _ => ParticleMain.ParticleType.Ship_Explosion,
    };

    internal void PlayShotSE(BulletType type) => Play(type switch
    {
        BulletType.Gun => SoundPlayer.SoundType.Gun_Shot,
        BulletType.Cannon => SoundPlayer.SoundType.Cannon_Shot,
        _ => SoundPlayer.SoundType.FireBomb_Shot,
    });

    private void PlayHitSE(BulletType type) => Play(type switch
    {
        BulletType.Gun => SoundPlayer.SoundType.Gun_Hit,
        BulletType.Cannon => SoundPlayer.SoundType.Cannon_Hit,
        _ => SoundPlayer.SoundType.FireBomb_Hit,
    });

    private static void Play(SoundPlayer.SoundType sound)
    {
        var player = SoundPlayer.Instance;
        if (player.IsPresent()) player.Play(sound);
    }

    private void GenerateEffect(BulletType bulletType)
    {
        var effects = EffectManager.Instance;
        if (!effects.IsPresent()) return;
        effects.PlayEffect(bulletType switch
        {
            BulletType.Gun => EffectParam.EffectType.ShotGun,
            BulletType.Cannon => EffectParam.EffectType.Cannon,
            _ => EffectParam.EffectType.FireBomb,
        }, Transform.Position);
    }
}
