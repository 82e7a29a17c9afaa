/*
 * Builds the debug menu's controls in code. Create fills a table, indexed by UIType, with
 * templates whose factories make a spacer, button, toggle, slider or layout group, and TopColumn
 * makes the column that the menu hangs its content on. Sized gives the fixed-size controls the
 * dimensions that the groups set up by Configure read, so the two must agree on who decides a
 * child's size. Label and Place do the shared text and anchoring work inside the controls.
 */
using System.Numerics;
using MergeLanes.Engine;
using MergeLanes.Engine.UI;

/// <summary>The debug menu's control templates (canvas units of the 1080×1920 reference), one per kind.</summary>
internal static class DebugMenuTemplates
{
    internal const int FONT_SIZE = 34;
    internal static readonly Vector2 ButtonSize = new(300f, 96f);
    internal static readonly Vector2 ToggleSize = new(520f, 96f);
    internal static readonly Vector2 SliderSize = new(660f, 150f);
    internal static readonly Vector2 SpaceSize = new(24f, 24f);
    internal static readonly Color ButtonColor = new(0.2f, 0.36f, 0.62f);
    internal static readonly Color PanelColor = new(0.12f, 0.14f, 0.2f, 0.85f);
    internal static readonly Color ToggleOffColor = new(0.45f, 0.47f, 0.52f);
    internal static readonly Color ToggleOnColor = new(0.3f, 0.78f, 0.36f);
    internal static readonly Color TrackColor = new(0.32f, 0.34f, 0.4f);
    internal static readonly Color FillColor = new(1f, 0.72f, 0.2f);
    internal static readonly Color FieldColor = new(0.96f, 0.96f, 0.94f);
    internal static readonly Color FieldFocusColor = new(1f, 0.85f, 0.3f);
    private const float SPACING = 14f;

    internal static DebugParam Create()
    {
        // The length assumes that GridLayoutGroup is the highest UIType value: a kind added after
        // it needs the length changed too, or its index falls outside the table.
        var datas = new DebugParam.UIData[(int)DebugParam.UIType.GridLayoutGroup + 1];
        datas[(int)DebugParam.UIType.None] = new DebugParam.UIData();
        datas[(int)DebugParam.UIType.Space] = new DebugParam.UIData(new ObjectTemplate("DebugSpace", Space));
        datas[(int)DebugParam.UIType.Button] = new DebugParam.UIData(new ObjectTemplate("DebugButton", Button));
        datas[(int)DebugParam.UIType.Toggle] = new DebugParam.UIData(new ObjectTemplate("DebugToggle", Toggle));
        // Both sliders share one builder: the type arguments pick the component and its value
        // type, and the content type decides whether the field takes whole or decimal numbers.
        datas[(int)DebugParam.UIType.IntSlider] = new DebugParam.UIData(new ObjectTemplate("DebugIntSlider", () => Slider<DebugIntSlider, int>(InputField.ContentType.IntegerNumber)));
        datas[(int)DebugParam.UIType.FloatSlider] = new DebugParam.UIData(new ObjectTemplate("DebugFloatSlider", () => Slider<DebugFloatSlider, float>(InputField.ContentType.DecimalNumber)));
        datas[(int)DebugParam.UIType.HorizontalLayoutGroup] = new DebugParam.UIData(new ObjectTemplate("DebugHorizontal", () => Group<HorizontalLayoutGroup>("Horizontal")));
        datas[(int)DebugParam.UIType.VerticalLayoutGroup] = new DebugParam.UIData(new ObjectTemplate("DebugVertical", () => Group<VerticalLayoutGroup>("Vertical")));
        datas[(int)DebugParam.UIType.GridLayoutGroup] = new DebugParam.UIData(new ObjectTemplate("DebugGrid", Grid));
        return new DebugParam { m_UIDatas = datas };
    }

    /// <summary>Where the menu starts: at the left, below the HUD's stage badge.</summary>
    internal static readonly Vector2 TopPosition = new(20f, -236f);

    /// <summary>A column near the top left corner that grows with what is added to it.</summary>
    internal static RectTransform TopColumn(Transform parent)
    {
        var top = RectTransform.Create("Top", parent);
        // Anchors and pivot sit at the top left corner, so the column starts 20 units in and 236
        // down and grows right and downward from there. Its size starts at zero and comes from the
        // fitter below.
        top.SetLayout(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(0f, 1f), Vector2.Zero, TopPosition);
        var column = top.GameObject.AddComponent<VerticalLayoutGroup>();
        Configure(column);
        var fitter = top.GameObject.AddComponent<ContentSizeFitter>();
        fitter.HorizontalFit = ContentSizeFitter.FitMode.PreferredSize;
        fitter.VerticalFit = ContentSizeFitter.FitMode.PreferredSize;
        return top;
    }

    /// <summary>
    /// Sets the size twice over: SizeDelta holds when the object stands alone, the LayoutElement
    /// when a layout group controls it. Minimum equals preferred, so a group short of room does not
    /// shrink the control.
    /// </summary>
    private static void Sized(GameObject obj, Vector2 size)
    {
        ((RectTransform)obj.Transform).SizeDelta = size;
        var element = obj.AddComponent<LayoutElement>();
        element.PreferredWidth = size.X;
        element.PreferredHeight = size.Y;
        element.MinWidth = size.X;
        element.MinHeight = size.Y;
    }

    /// <summary>
    /// The rect is created with no size, so each caller must place or stretch it afterwards.
    /// Overflow lets long text run past the rect's edge instead of wrapping.
    /// </summary>
    private static Text Label(Transform parent, string name, Color color, TextAnchor alignment)
    {
        var text = UiFactory.CreateText(parent, name, "", Vector2.Zero, FONT_SIZE, alignment);
        text.Color = color;
        text.FontStyle = FontStyle.Bold;
        text.HorizontalOverflow = HorizontalWrapMode.Overflow;
        return text;
    }

    /// <summary>
    /// Offsets are measured from the anchors: offsetMin to the lower left corner, offsetMax to the
    /// upper right, so a negative offsetMax pulls that corner inward.
    /// </summary>
    private static void Place(Component c, Vector2 anchorMin, Vector2 anchorMax, Vector2 offsetMin, Vector2 offsetMax)
    {
        var rt = (RectTransform)c.Transform;
        rt.AnchorMin = anchorMin;
        rt.AnchorMax = anchorMax;
        rt.OffsetMin = offsetMin;
        rt.OffsetMax = offsetMax;
    }

    private static GameObject Space()
    {
        var rt = RectTransform.Create("Space");
        Sized(rt.GameObject, SpaceSize);
        return rt.GameObject;
    }

    private static GameObject Button()
    {
        var button = UiFactory.CreateButton(null, "DebugButton", "", ButtonSize, ButtonColor, FONT_SIZE);
        Sized(button.GameObject, ButtonSize);
        // Relies on the factory naming the label's object Text; under another name Find would not
        // deliver it and building the template would fail here.
        var label = button.Transform.Find("Text")!.GameObject.GetComponent<Text>()!;
        label.Color = Color.White;
        label.FontStyle = FontStyle.Bold;
        var debug = button.GameObject.AddComponent<DebugButton>();
        debug.m_Button = button;
        debug.m_Text = label;
        return button.GameObject;
    }

    private static GameObject Toggle()
    {
        var panel = UiFactory.CreateImage(null, "DebugToggle", ToggleSize, PanelColor);
        Sized(panel.GameObject, ToggleSize);
        var toggle = panel.GameObject.AddComponent<Toggle>();
        // The whole panel is the click surface, which is why the box and check mark below take no
        // raycasts.
        toggle.TargetGraphic = panel;

        var box = UiFactory.CreateImage(panel.Transform, "Box", new Vector2(64f, 64f), ToggleOffColor);
        box.RaycastTarget = false;
        ((RectTransform)box.Transform).SetLayout(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(0f, 0.5f),
            new Vector2(64f, 64f), new Vector2(16f, 0f));
        var check = UiFactory.CreateImage(box.Transform, "Checkmark", new Vector2(30f, 30f), Color.White);
        check.RaycastTarget = false;
        toggle.Graphic = check;

        var label = Label(panel.Transform, "Label", Color.White, TextAnchor.MiddleLeft);
        // The box covers 16 to 80 from the left, so the label begins at 96, a gap of 16, and ends
        // 12 before the right edge: 412 of the panel's 520 units.
        Place(label, Vector2.Zero, Vector2.One, new Vector2(96f, 0f), new Vector2(-12f, 0f));

        var debug = panel.GameObject.AddComponent<DebugToggle>();
        debug.m_Toggle = toggle;
        debug.m_Image = box;
        debug.m_Text = label;
        debug.m_OffColor = ToggleOffColor;
        debug.m_OnColor = ToggleOnColor;
        return panel.GameObject;
    }

    /// <summary>A panel with "title: value" above a slider bar, and a field to type a value into beside it.</summary>
    private static GameObject Slider<T, TValue>(InputField.ContentType content) where T : DebugSliderBase<TValue>, new()
    {
        var panel = UiFactory.CreateImage(null, typeof(T).Name, SliderSize, PanelColor);
        // The background takes no pointer hits, leaving them to the bar and the field.
        panel.RaycastTarget = false;
        Sized(panel.GameObject, SliderSize);

        var label = Label(panel.Transform, "Label", Color.White, TextAnchor.MiddleLeft);
        // Measured down from the top edge: in the 150 high panel the label spans heights 88 to
        // 146, clear of the field, which ends at 80.
        Place(label, new Vector2(0f, 1f), Vector2.One, new Vector2(16f, -62f), new Vector2(-16f, -4f));

        var track = UiFactory.CreateImage(panel.Transform, "Slider", Vector2.Zero, TrackColor);
        // In the 660 wide panel the bar runs from 16 to 440 and the field from 464 to 644, which
        // leaves 24 between them. A wider panel stretches the bar, while the field keeps its width
        // of 180.
        Place(track, Vector2.Zero, new Vector2(1f, 0f), new Vector2(16f, 22f), new Vector2(-220f, 72f));
        var slider = OverlayParts.SliderBar(track, FillColor, 26f, 20f);

        var fieldImage = UiFactory.CreateImage(panel.Transform, "InputField", Vector2.Zero, FieldColor);
        Place(fieldImage, new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(-196f, 14f), new Vector2(-16f, 80f));
        var field = fieldImage.GameObject.AddComponent<InputField>();
        field.TargetGraphic = fieldImage;
        field.Content = content;
        field.CharacterLimit = 10;
        field.Colors = ColorBlock.Default with { Highlighted = FieldFocusColor };
        var fieldText = Label(fieldImage.Transform, "Text", new Color(0.1f, 0.1f, 0.12f), TextAnchor.MiddleCenter);
        ((RectTransform)fieldText.Transform).StretchToParent();
        field.TextComponent = fieldText;
        var placeholder = Label(fieldImage.Transform, "Placeholder", new Color(0.55f, 0.55f, 0.58f), TextAnchor.MiddleCenter);
        placeholder.FontStyle = FontStyle.Normal;
        placeholder.Value = "type…";
        ((RectTransform)placeholder.Transform).StretchToParent();
        field.Placeholder = placeholder;

        var debug = panel.GameObject.AddComponent<T>();
        debug.m_Text = label;
        debug.m_Slider = slider;
        debug.m_InputField = field;
        return panel.GameObject;
    }

    private static GameObject Group<T>(string name) where T : HorizontalOrVerticalLayoutGroup, new()
    {
        var rt = RectTransform.Create(name);
        Configure(rt.GameObject.AddComponent<T>());
        return rt.GameObject;
    }

    /// <summary>
    /// The group takes over its children's sizes but does not stretch them, so each gets the
    /// preferred size from its LayoutElement. Without child control those preferred sizes would
    /// have no effect.
    /// </summary>
    private static void Configure(HorizontalOrVerticalLayoutGroup group)
    {
        group.Spacing = SPACING;
        group.ChildControlWidth = true;
        group.ChildControlHeight = true;
        group.ChildForceExpandWidth = false;
        group.ChildForceExpandHeight = false;
        group.ChildAlignment = TextAnchor.MiddleLeft;
    }

    private static GameObject Grid()
    {
        var rt = RectTransform.Create("Grid");
        var grid = rt.GameObject.AddComponent<GridLayoutGroup>();
        // Cells have one fixed size, whatever a child's LayoutElement asks for: two columns of 300
        // with a gap of 14 make 614, and a 520 wide toggle would be squeezed to 300.
        grid.CellSize = ButtonSize;
        grid.Spacing = new Vector2(SPACING, SPACING);
        grid.Constraint = GridLayoutGroup.ConstraintMode.FixedColumnCount;
        grid.ConstraintCount = 2;
        return rt.GameObject;
    }
}
