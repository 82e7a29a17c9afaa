/*
 * Parks returned projectiles on a stack and hands them out again. Generate instantiates from
 * m_baseObj only when the stack is empty, and gives null without a template. m_stackCount counts
 * the parked ones and m_generateCount those handed out, so Generate and Disable must change them
 * together with the stack.
 */
using MergeLanes.Engine;

/// <summary>Projectiles of one kind out of play, reused last-returned first.</summary>
public class BulletPool : Behaviour
{
    internal ObjectTemplate<Bullet>? m_baseObj;
    private Stack<Bullet> m_disableStack = new();
    private int m_stackCount;
    private int m_generateCount;

    internal int StackCount => m_stackCount;
    internal int GenerateCount => m_generateCount;

    public void Init()
    {
        m_disableStack = new Stack<Bullet>();
        m_stackCount = 0;
        m_generateCount = 0;
    }

    public Bullet? Generate()
    {
        if (m_baseObj is null) return null;
        if (m_disableStack.Count == 0)
        {
            m_generateCount++;
            return InstantObj();
        }
        var bullet = m_disableStack.Pop();
        m_stackCount--;
        m_generateCount++;
        bullet.GameObject.SetActive(true);
        return bullet;
    }

    public void Disable(Bullet target)
    {
        m_generateCount--;
        m_disableStack.Push(target);
        m_stackCount++;
        target.GameObject.SetActive(false);
    }

    public void DestroyGenerateChara()
    {
        // The bound m_stackCount stays fixed while the stack shrinks, so the loop empties it;
        // projectiles in play are not touched.
        for (int i = 0; i < m_stackCount; i++) Objects.Destroy(m_disableStack.Pop().GameObject);
        m_disableStack = new Stack<Bullet>();
        m_stackCount = 0;
        m_generateCount = 0;
    }

    private Bullet InstantObj() => m_baseObj!.Instantiate(Transform);
}
