using System.Numerics;
using MergeLanes.Engine;

/// <summary>
/// Tiles a renderer's own material so that its texture repeats every <see cref="m_loopLength"/> world units
/// whatever the object's scale, and lines up with neighbouring pieces through the world position.
/// </summary>
public class TillingMaterial : Behaviour
{
    public enum TillingParam
    {
        Horizontal = 0,
        Vertical = 1,
        Both = 2,
    }

    internal MeshRenderer? m_meshRenderer;
    internal TillingParam m_tillingParam;
    internal float m_loopLength = 1f;

    private OwnMaterialSlot m_ownMaterial;

    protected override void Awake() => Tilling();

    protected override void OnDestroy() => m_ownMaterial.Release();

    public void Tilling()
    {
        if (!(m_loopLength > 0f))
        {
            Log.Warning("TillingMaterial: m_loopLength must be above 0. object=" + GameObject.Name);
            return;
        }
        var material = m_ownMaterial.Get(m_meshRenderer);
        if (material is null) return;
        float l = m_loopLength;
        var s = Transform.LossyScale;
        var p = Transform.Position;
        // C#'s % keeps the dividend's sign, which is the remainder the offsets want.
        switch (m_tillingParam)
        {
            case TillingParam.Horizontal:
                material.TextureScale = new Vector2(s.X / l, 1f);
                material.TextureOffset = new Vector2(p.X % l / l, 0f);
                break;
            case TillingParam.Vertical:
                material.TextureScale = new Vector2(1f, s.Z / l);
                material.TextureOffset = new Vector2(0f, p.Z % l / l);
                break;
            case TillingParam.Both:
                material.TextureScale = new Vector2(s.X / l, s.Z / l);
                material.TextureOffset = new Vector2(p.X, p.Z);
                break;
        }
    }
}
