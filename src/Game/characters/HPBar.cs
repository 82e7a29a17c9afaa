/*
 * Keeps a health count and mirrors it in the width of a sprite: SetParam fills the bar, Damage
 * shortens it, and Update tilts it each frame once Init has found the camera.
 */
using System.Numerics;
using MergeLanes.Engine;

/// <summary>A unit's health gauge: a bar whose horizontal scale shows the health left, tilted toward the camera.</summary>
public class HPBar : Behaviour
{
    internal SpriteRenderer? m_gage;
    internal Color m_enemyColor = new(1f, 0.2f, 0.2f, 1f);
    private Camera? m_camera;
    private readonly float m_startScale = 2f;
    private int m_maxHP;
    private int m_currentHP;

    internal int MaxHP => m_maxHP;
    internal int CurrentHP => m_currentHP;

    public void Init() => m_camera = Camera.Main;

    public void SetParam(int maxHP, bool isEnemy)
    {
        m_maxHP = maxHP;
        m_currentHP = maxHP;
        if (!m_gage.IsPresent()) return;
        // Player units keep the colour the sprite already has.
        if (isEnemy) m_gage.Color = m_enemyColor;
        m_gage.Transform.LocalScale = new Vector3(m_startScale, 0.5f, 1f);
    }

    public void Damage(int damage)
    {
        m_currentHP = Math.Max(m_currentHP - damage, 0);
        if (!m_gage.IsPresent()) return;
        // With 50 of 200 left the ratio is 0.25 and the width 0.5; a maximum of 0 shows an empty
        // bar instead of dividing by zero.
        float ratio = m_maxHP != 0 ? (float)m_currentHP / m_maxHP : 0f;
        m_gage.Transform.LocalScale = new Vector3(m_startScale * ratio, 0.5f, 1f);
    }

    protected override void Update()
    {
        if (!m_camera.IsPresent()) return;
        var cameraPos = m_camera.Transform.Position;
        // Using its own X keeps the bar from turning sideways.
        Transform.LookAt(new Vector3(Transform.Position.X, cameraPos.Y, cameraPos.Z));
    }
}
