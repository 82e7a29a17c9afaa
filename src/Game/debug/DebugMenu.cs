/*
 * Builds debug controls by copying templates under a movable current parent, which works like a
 * cursor in the layout tree. Begin calls create a group and step into it, Add calls place a
 * control there, and EndLayoutGroup steps back out, so begins and ends have to pair up. Toggles
 * and sliders are also put on a list, which ToggleOpen walks on opening so that they show what
 * their getters return at that moment.
 */
using Common.Singleton;
using MergeLanes.Engine;
using MergeLanes.Engine.UI;

/// <summary>
/// A menu that code builds at run time out of template controls: buttons, toggles, sliders, spacers
/// and layout groups. Controls are added in order under the current group; value controls re-read
/// their getters each time the menu opens. Only the background is hidden while closed; callers
/// show and hide their own content.
/// </summary>
public class DebugMenu : SingletonComponent<DebugMenu>
{
    internal DebugParam? m_DebugParam;
    internal CanvasGroup? m_BgCanvasGroup;
    internal Transform? m_TopTransform;
    private bool m_IsOpen;
    /// <summary>
    /// Where the next control goes; null until Awake points it at the top transform.
    /// </summary>
    private Transform? m_CurrParent;
    private readonly List<IDebugValueUpdatable> m_UpdatableValueUIs = new();

    public Action? OnOpenAction { get; set; }
    public Action? OnCloseAction { get; set; }

    public bool IsOpen => m_IsOpen;

    protected override void Awake()
    {
        base.Awake();
        m_CurrParent = m_TopTransform;
    }

    public bool ToggleOpen()
    {
        m_IsOpen = !m_IsOpen;
        if (m_BgCanvasGroup.IsPresent())
        {
            m_BgCanvasGroup.Alpha = m_IsOpen ? 1f : 0f;
            m_BgCanvasGroup.BlocksRaycasts = m_IsOpen;
        }
        if (m_IsOpen)
        {
            // Values are refreshed before the open callback runs, so that callback finds the
            // controls up to date.
            CheckUpdateValues();
            OnOpenAction?.Invoke();
        }
        else OnCloseAction?.Invoke();
        return m_IsOpen;
    }

    public LayoutElement? AddSpace() => CreateUI<LayoutElement>(DebugParam.UIType.Space);

    public DebugButton? AddButton(string title, Action? onClick)
    {
        var button = CreateUI<DebugButton>(DebugParam.UIType.Button);
        if (button.IsPresent()) button.Init(title, onClick);
        return button;
    }

    public DebugToggle? AddToggle(string title, Func<bool>? getter, Action<bool>? setter)
    {
        var toggle = CreateUI<DebugToggle>(DebugParam.UIType.Toggle);
        if (!toggle.IsPresent()) return null;
        toggle.Init(title, getter, setter);
        // Listed only after Init, which has already done a forced update; later refreshes come
        // from opening the menu.
        m_UpdatableValueUIs.Add(toggle);
        return toggle;
    }

    public DebugIntSlider? AddIntSlider(string title, Func<int>? getter, Action<int>? setter, int min, int max)
    {
        var slider = CreateUI<DebugIntSlider>(DebugParam.UIType.IntSlider);
        if (!slider.IsPresent()) return null;
        slider.Init(title, getter, setter, min, max);
        m_UpdatableValueUIs.Add(slider);
        return slider;
    }

    public DebugFloatSlider? AddFloatSlider(string title, Func<float>? getter, Action<float>? setter, float min, float max)
    {
        var slider = CreateUI<DebugFloatSlider>(DebugParam.UIType.FloatSlider);
        if (!slider.IsPresent()) return null;
        slider.Init(title, getter, setter, min, max);
        m_UpdatableValueUIs.Add(slider);
        return slider;
    }

    public HorizontalLayoutGroup? BeginHorizontalLayoutGroup() => BeginGroup<HorizontalLayoutGroup>(DebugParam.UIType.HorizontalLayoutGroup);

    public VerticalLayoutGroup? BeginVerticalLayoutGroup() => BeginGroup<VerticalLayoutGroup>(DebugParam.UIType.VerticalLayoutGroup);

    public GridLayoutGroup? BeginGridLayoutGroup() => BeginGroup<GridLayoutGroup>(DebugParam.UIType.GridLayoutGroup);

    /// <summary>
    /// Steps out to the parent of the current group, but never above the top. After two nested
    /// begins, two calls return to the top transform and a third only logs a warning.
    /// </summary>
    public void EndLayoutGroup()
    {
        if (!m_CurrParent.IsPresent() || ReferenceEquals(m_CurrParent, m_TopTransform) || !m_CurrParent.Parent.IsPresent())
        {
            Log.Warning("これ以上階層を上がれません.");
            return;
        }
        m_CurrParent = m_CurrParent.Parent;
    }

    private T? BeginGroup<T>(DebugParam.UIType type) where T : Component
    {
        var group = CreateUI<T>(type);
        // If no group could be made, the current parent stays, and later controls land in the
        // enclosing group.
        if (group is not null) m_CurrParent = group.Transform;
        return group;
    }

    /// <summary>
    /// T has to be a component that the template of this kind carries, as it is fetched from the
    /// copy.
    /// </summary>
    private T? CreateUI<T>(DebugParam.UIType type) where T : Component
    {
        // Null when the menu has no parameters, the kind has no entry or the entry has no
        // template; the callers check for that.
        var template = m_DebugParam?.GetUIData(type)?.Template;
        if (template is null) return null;
        // The copy keeps its own local placement inside the current group.
        return Objects.Instantiate(template, m_CurrParent).GetComponent<T>();
    }

    private void CheckUpdateValues()
    {
        // Not forced: a control whose getter agrees with it is left alone, and its setter is not
        // called.
        for (int i = 0; i < m_UpdatableValueUIs.Count; i++) m_UpdatableValueUIs[i].UpdateValue(false);
    }
}
