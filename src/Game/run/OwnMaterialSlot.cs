using MergeLanes.Engine;

/// <summary>
/// A renderer's own copy of its first material, taken on first use and given back when the owner goes,
/// so that a renderer that outlives the owner returns to the shared material it had.
/// </summary>
internal struct OwnMaterialSlot
{
    private MeshRenderer? m_renderer;
    private Material? m_shared;
    private Material? m_own;

    public Material? Get(MeshRenderer? renderer)
    {
        if (!renderer.IsPresent()) return null;
        if (!ReferenceEquals(renderer, m_renderer) || !ReferenceEquals(renderer.SharedMaterial, m_own) || m_own is null)
        {
            m_renderer = renderer;
            m_shared = renderer.SharedMaterial;
            m_own = renderer.Material;
        }
        return m_own;
    }

    public void Release()
    {
        var renderer = m_renderer.OrNull();
        if (renderer.IsPresent() && m_own is not null && m_shared is not null && ReferenceEquals(renderer.SharedMaterial, m_own)
            && !ReferenceEquals(m_shared, m_own))
            renderer.SharedMaterial = m_shared;
        m_renderer = null;
        m_shared = null;
        m_own = null;
    }
}
