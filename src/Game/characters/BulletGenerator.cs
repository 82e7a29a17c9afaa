using Common.Singleton;
using MergeLanes.Engine;

/// <summary>One projectile pool per kind; emptied of every projectile in play at the end of a stage.</summary>
public class BulletGenerator : SingletonComponent<BulletGenerator>
{
    internal List<BulletPool> m_poolList = new();
    private List<Bullet?>? m_generatedBullet;
    private int m_generateBulletCount;

    internal int GenerateBulletCount => m_generateBulletCount;
    internal IReadOnlyList<Bullet?> GeneratedBullets => (IReadOnlyList<Bullet?>?)m_generatedBullet ?? Array.Empty<Bullet?>();

    public void Init()
    {
        if (m_generatedBullet is not null) return;
        m_generateBulletCount = 0;
        m_generatedBullet = new List<Bullet?>();
        foreach (var pool in m_poolList) pool.Init();
    }

    public Bullet? Generate(BulletType type)
    {
        m_generateBulletCount++;
        var bullet = m_poolList[(int)type].Generate();
        // A projectile handed out but never shot must still go back to the pool it came from.
        if (bullet.IsPresent()) bullet.SetPoolType(type);
        m_generatedBullet!.Add(bullet);
        return bullet;
    }

    public void Disable(Bullet? bullet)
    {
        m_generateBulletCount--;
        m_generatedBullet?.Remove(bullet);
        // A pool without a template handed out none; there is nothing to give back.
        if (bullet.IsPresent()) m_poolList[(int)bullet.Type].Disable(bullet);
    }

    public void DisableAll()
    {
        if (m_generatedBullet is null) return;
        int n = m_generatedBullet.Count;
        for (int i = 0; i < n; i++) Disable(m_generatedBullet[0]);
    }
}
