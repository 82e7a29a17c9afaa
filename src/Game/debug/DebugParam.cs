using MergeLanes.Engine;

/// <summary>The debug menu's control templates, one per kind, indexed by the kind's value.</summary>
public class DebugParam
{
    public enum UIType
    {
        None = 0,
        Space = 1,
        Button = 2,
        Toggle = 3,
        IntSlider = 4,
        FloatSlider = 5,
        HorizontalLayoutGroup = 6,
        VerticalLayoutGroup = 7,
        GridLayoutGroup = 8,
    }

    /// <summary>The template of one kind of control.</summary>
    public class UIData
    {
        internal ObjectTemplate? m_Template;

        public UIData(ObjectTemplate? template = null) { m_Template = template; }

        public ObjectTemplate? Template => m_Template;
    }

    internal UIData[] m_UIDatas = Array.Empty<UIData>();

    public IReadOnlyList<UIData> UIDatas => m_UIDatas;

    /// <summary>The data of a kind; none, with an error, for a kind the array does not hold.</summary>
    public UIData? GetUIData(UIType key)
    {
        int index = (int)key;
        if (index < 0 || index >= m_UIDatas.Length)
        {
            Log.Error($"無効な番号です。UIType[{key}]");
            return null;
        }
        return m_UIDatas[index];
    }
}
