using System.Numerics;
using MergeLanes.Engine;
using MergeLanes.Engine.UI;

/// <summary>
/// A "+N" coin pop-up flying from where coins were earned to the coin counter; it credits them on arrival
/// and leaves play: back to the HUD's free pop-ups when it came from there, destroyed otherwise.
/// </summary>
public class GetMoneyUI : Behaviour
{
    internal Vector2 m_rectOffset;
    internal Graphic? m_Graphic;
    private Vector3 m_StartPos;
    private Vector2 m_EndPos;
    private Vector2 m_StartPos_UI;
    private Camera? m_MainCamera;
    private Camera? m_UICamera;
    private Vector2 m_CurrentRectOffset;
    private RectTransform? m_CanvasRect;
    internal float m_Duration = 1.0f;
    private float m_ElapsedTime;
    private float m_Scale;
    private int m_AddValue;
    internal Text? m_Text;
    private bool m_IsInitialized;
    internal List<GetMoneyUI>? m_FreeList;

    public void Init(Camera? mainCamera, Camera? uiCamera, Vector3 startPos, Transform endPos, int value)
    {
        m_MainCamera = mainCamera;
        m_UICamera = uiCamera;
        m_CanvasRect = LevelUI.CanvasRectOf(m_Graphic);
        m_StartPos = startPos;
        var end = endPos.Position;
        m_EndPos = new Vector2(end.X, end.Y);
        m_CurrentRectOffset = Vector2.Zero;
        m_ElapsedTime = 0f;
        m_AddValue = value;
        if (m_Text.IsPresent()) m_Text.Value = PlusText(value);
        m_Scale = Transform.LocalScale.X;
        HudPlacement.PlaceOver(Transform, m_MainCamera, m_UICamera, m_CanvasRect, m_StartPos, m_CurrentRectOffset);
        var placed = Transform.Position;
        m_StartPos_UI = new Vector2(placed.X, placed.Y);
        m_IsInitialized = true;
    }

    // Pop-ups show few distinct values; each text is built once per thread (every test world runs on its own).
    private const int MAX_CACHED_TEXTS = 64;
    [ThreadStatic] private static Dictionary<int, string>? s_plusTexts;

    internal static string PlusText(int value)
    {
        var texts = s_plusTexts ??= new Dictionary<int, string>();
        if (texts.TryGetValue(value, out var text)) return text;
        if (texts.Count >= MAX_CACHED_TEXTS) texts.Clear();
        text = "+" + value.ToString(System.Globalization.CultureInfo.InvariantCulture);
        texts[value] = text;
        return text;
    }

    protected override void Update()
    {
        if (!m_IsInitialized) return;
        if (m_ElapsedTime >= m_Duration)
        {
            // Credited once: the pop-up leaves play in this frame.
            m_IsInitialized = false;
            PlayerProgress.Current?.AddMoney(m_AddValue);
            if (m_FreeList is null)
            {
                Objects.Destroy(GameObject);
                return;
            }
            GameObject.SetActive(false);
            m_FreeList.Add(this);
            return;
        }
        m_ElapsedTime += Time.DeltaTime;
        float t = m_Duration > 0f ? Math.Clamp(m_ElapsedTime / m_Duration, 0f, 1f) : 1f;
        var p = m_StartPos_UI + (m_EndPos - m_StartPos_UI) * t;
        Transform.Position = new Vector3(p.X, p.Y, 0f);
    }
}
