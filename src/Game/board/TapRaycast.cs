using System.Numerics;
using MergeLanes.Engine;
using MergeLanes.Engine.UI;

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

    /// <summary>
    /// Whether UI that takes touches (a button, a menu over the board) lies over a board point as the camera
    /// shows it: the cell cursor cannot pick up there, as a touch there would not reach the board.
    /// </summary>
    public bool IsCoveredByUi(Vector3 boardPoint)
    {
        var events = EventSystem.Current;
        if (events is null || !m_mainCamera.IsPresent()) return false;
        var s = m_mainCamera.WorldToScreenPoint(boardPoint);
        return events.IsPointerOverUI(new Vector2(s.X, s.Y));
    }

    /// <summary>The board point under the touch; fails without a touch, or unless exactly one tap collider is met.</summary>
    public bool Raycast(out Vector3 hitPos)
    {
        hitPos = Vector3.Zero;
        var main = GameMain.Instance;
        if (!main.IsPresent() || !m_mainCamera.IsPresent()) return false;
        var input = main.GetGameInput();
        if (!input.IsTap) return false;
        var ray = m_mainCamera.ScreenPointToRay(input.TapPos);
        int count = Physics.RaycastNonAlloc(ray, hitinfo, RAY_DISTANCE, 1 << m_RaycastLayer);
        if (count != 1) return false;
        hitPos = hitinfo[0].Point;
        return true;
    }
}
