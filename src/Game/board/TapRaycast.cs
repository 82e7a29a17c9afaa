using System.Numerics;
using MergeLanes.Engine;

/// <summary>Turns the held touch into a point on the board by a ray from the board camera.</summary>
public class TapRaycast : Behaviour
{
    private const float RAY_DISTANCE = 50f;

    internal Camera? m_mainCamera;
    private readonly int m_RaycastLayer = 10;
    private RaycastHit[] hitinfo = Array.Empty<RaycastHit>();

    protected override void Awake()
    {
        hitinfo = new RaycastHit[2];
    }

    /// <summary>The board point under the touch; fails without a touch, or unless exactly one tap collider is met.</summary>
    public bool Raycast(out Vector3 hitPos)
    {
        hitPos = Vector3.Zero;
        var main = GameMain.Instance;
        if (main is null || !m_mainCamera.IsPresent()) return false;
        var input = main.GetGameInput();
        if (!input.IsTap) return false;
        var ray = m_mainCamera.ScreenPointToRay(input.TapPos);
        int count = Physics.RaycastNonAlloc(ray, hitinfo, RAY_DISTANCE, 1 << m_RaycastLayer);
        if (count != 1) return false;
        hitPos = hitinfo[0].Point;
        return true;
    }
}
