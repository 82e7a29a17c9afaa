using System.Numerics;
using MergeLanes.Engine;

/// <summary>A road piece: a strip with a left and a right edge, sized from one vector and re-tiled to its length.</summary>
public class Road : Behaviour
{
    internal Transform? m_left;
    internal Transform? m_right;
    internal Transform? m_main;
    internal MeshRenderer? m_meshRenderer;
    internal TillingMaterial? m_tillingMaterial;

    private OwnMaterialSlot m_ownMaterial;

    protected override void OnDestroy() => m_ownMaterial.Release();

    /// <summary>The length goes on the whole piece, the width on the strip alone, so the edges keep their own width.</summary>
    public void SetScale(Vector3 scale)
    {
        Transform.LocalScale = new Vector3(1f, 1f, scale.Z);
        if (m_main.IsPresent()) m_main.LocalScale = new Vector3(scale.X, 1f, 1f);
        if (m_right.IsPresent()) m_right.LocalPosition = new Vector3(scale.X * 0.5f, 0f, 0f);
        if (m_left.IsPresent()) m_left.LocalPosition = new Vector3(-scale.X * 0.5f, 0f, 0f);
        if (m_tillingMaterial.IsPresent()) m_tillingMaterial.Tilling();
    }

    public void SetColor(Color color)
    {
        var material = m_ownMaterial.Get(m_meshRenderer);
        if (material is not null) material.Color = color;
    }

    public void SetTexture(Texture2D tex)
    {
        var material = m_ownMaterial.Get(m_meshRenderer);
        if (material is not null) material.MainTexture = tex;
    }
}
