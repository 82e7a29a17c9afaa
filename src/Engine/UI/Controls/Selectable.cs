namespace MergeLanes.Engine.UI;

/// <summary>Tints for a control's states, multiplied into its target graphic.</summary>
public readonly record struct ColorBlock(Color Normal, Color Highlighted, Color Pressed, Color Disabled)
{
    public static readonly ColorBlock Default = new(
        Color.White,
        new Color(0.96f, 0.96f, 0.96f),
        new Color(0.78f, 0.78f, 0.78f),
        new Color(0.78f, 0.78f, 0.78f, 0.5f));
}

/// <summary>
/// Base of the controls: interactable flag (and that of every canvas group above), a target
/// graphic tinted by state, pressed while a pointer that went down on it stays over it.
/// </summary>
public abstract class Selectable : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    private bool _interactable = true;

    public bool Interactable
    {
        get => _interactable;
        set { _interactable = value; ApplyTint(); }
    }

    public Graphic? TargetGraphic { get; set; }
    public ColorBlock Colors { get; set; } = ColorBlock.Default;

    public bool IsPressed { get; private set; }
    protected bool IsPointerInside { get; private set; }

    /// <summary>Interactable itself and under no group that forbids interaction.</summary>
    public bool IsInteractable() => _interactable && CanvasGroup.AllowsInteraction(Transform);

    protected internal override void Awake()
    {
        if (TargetGraphic is null) TargetGraphic = GetComponent<Graphic>();
    }

    protected internal override void OnEnable() => ApplyTint();

    protected internal override void OnDisable()
    {
        IsPressed = false;
        IsPointerInside = false;
        ApplyTint();
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (!IsInteractable()) return;
        IsPressed = true;
        ApplyTint();
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        IsPressed = false;
        ApplyTint();
    }

    public virtual void OnPointerEnter(PointerEventData eventData)
    {
        IsPointerInside = true;
        ApplyTint();
    }

    public virtual void OnPointerExit(PointerEventData eventData)
    {
        IsPointerInside = false;
        ApplyTint();
    }

    /// <summary>The control has the focus (a text field being edited): it shows <see cref="ColorBlock.Highlighted"/>.</summary>
    protected virtual bool IsHighlighted => false;

    /// <summary>Puts the state colour on the target graphic again, after a group above changed.</summary>
    internal void RefreshTint() => ApplyTint();

    /// <summary>Puts the state colour on the target graphic.</summary>
    protected void ApplyTint()
    {
        if (!TargetGraphic.IsPresent()) return;
        var c = Colors;
        TargetGraphic.TintColor = !IsInteractable() ? c.Disabled
            : IsPressed && IsPointerInside ? c.Pressed
            : IsHighlighted ? c.Highlighted
            : c.Normal;
    }
}
