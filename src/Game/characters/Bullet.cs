using System.Numerics;
using MergeLanes.Engine;

/// <summary>A projectile: its shot start and its state. No unit of the game fires yet, so nothing flies.</summary>
public class Bullet : Behaviour
{
    internal GameObject? m_bullet;
    private int m_attack;
    private Character? m_owner;
    private Vector3 m_startPos;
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
    }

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
        m_isEnd = false;
        if (m_bullet.IsPresent()) m_bullet.SetActive(true);
    }
}
