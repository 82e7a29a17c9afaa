/*
 * Runs edit sessions on a string. A tap or ActivateInputField selects the object in the event
 * system, OnSelect then sets the focus, and OnUpdateSelected reads typed characters, adding or
 * removing them at the end of the text. Typing and code both change the text through SetText,
 * which limits it, shows it and then notifies. DeactivateInputField is the only place where the
 * focus is cleared.
 */
namespace MergeLanes.Engine.UI;

/// <summary>
/// A one-line text input. A tap focuses it; typed characters edit its text; enter, escape
/// (which restores the text from before the edit) or a press elsewhere ends the edit and
/// raises <see cref="OnEndEdit"/> with the final text.
/// </summary>
public sealed class InputField : Selectable, IPointerClickHandler, ISelectHandler, IDeselectHandler, IUpdateSelectedHandler
{
    public enum ContentType
    {
        Standard,
        IntegerNumber,
        DecimalNumber,
    }

    private string _text = string.Empty;
    private string _textBeforeEdit = string.Empty;

    public UiEvent<string> OnValueChanged { get; } = new();
    public UiEvent<string> OnEndEdit { get; } = new();

    /// <summary>Shows the text.</summary>
    public Text? TextComponent { get; set; }

    /// <summary>Shown while the text is empty.</summary>
    public Graphic? Placeholder { get; set; }

    /// <summary>
    /// Checked for typed characters only; text set by code is cut to the limit but not filtered by
    /// type.
    /// </summary>
    public ContentType Content { get; set; } = ContentType.Standard;

    /// <summary>Most characters kept; 0 for no limit.</summary>
    public int CharacterLimit { get; set; }

    public bool IsFocused { get; private set; }

    protected override bool IsHighlighted => IsFocused;

    public string Text
    {
        get => _text;
        set => SetText(value, notify: true);
    }

    public void SetTextWithoutNotify(string? value) => SetText(value, notify: false);

    /// <summary>Focuses the field as a tap would.</summary>
    public void ActivateInputField()
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        var events = EngineRuntime.RequireCurrent().GetSystem<EventSystem>();
        // Selecting leads to Focus through OnSelect; when the object is already selected there is
        // nothing to select, so the focus is set directly.
        if (!ReferenceEquals(events.CurrentSelectedGameObject, GameObject)) events.SetSelectedGameObject(GameObject);
        else Focus();
    }

    /// <summary>Ends the edit (raising <see cref="OnEndEdit"/> if one was running).</summary>
    public void DeactivateInputField()
    {
        if (!IsFocused) return;
        // Cleared before the selection is dropped, so an OnDeselect caused by that returns at once
        // and OnEndEdit is raised once per edit.
        IsFocused = false;
        ApplyTint();
        var events = EngineRuntime.Current?.GetSystem<EventSystem>();
        if (events is not null && ReferenceEquals(events.CurrentSelectedGameObject, GameObject)) events.SetSelectedGameObject(null);
        OnEndEdit.Invoke(_text);
    }

    public void OnPointerClick(PointerEventData eventData) => ActivateInputField();

    public void OnSelect(BaseEventData eventData) => Focus();

    public void OnDeselect(BaseEventData eventData) => DeactivateInputField();

    public void OnUpdateSelected(BaseEventData eventData)
    {
        if (!IsFocused) return;
        var source = ScriptedTextInput.For(EngineRuntime.RequireCurrent());
        // The focus is tested before each read, so characters behind the one that ends the edit
        // stay in the source: of "ab", enter, "cd", the last two are not read here.
        while (IsFocused && source.TryRead(out char c))
        {
            switch (c)
            {
                case ScriptedTextInput.Enter or '\r':
                    DeactivateInputField();
                    break;
                case ScriptedTextInput.Escape:
                    // Restored while the edit still runs, so that OnEndEdit gets the old text.
                    SetText(_textBeforeEdit, notify: true);
                    DeactivateInputField();
                    break;
                case ScriptedTextInput.Backspace:
                    if (_text.Length > 0) SetText(_text[..^1], notify: true);
                    break;
                default:
                    if (Accepts(c)) SetText(_text + c, notify: true);
                    break;
            }
        }
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        ShowText();
    }

    protected internal override void OnDisable()
    {
        DeactivateInputField();
        base.OnDisable();
    }

    private void Focus()
    {
        // Another tap during an edit must not move the text that escape restores.
        if (IsFocused) return;
        IsFocused = true;
        _textBeforeEdit = _text;
        ApplyTint();
    }

    private bool Accepts(char c)
    {
        if (char.IsControl(c)) return false;
        if (CharacterLimit > 0 && _text.Length >= CharacterLimit) return false;
        // Characters are only appended, so a minus fits just in an empty text. A decimal field
        // takes "-1.5" but no second point; a lone "-" is accepted too, so the text need not parse
        // as a number.
        return Content switch
        {
            ContentType.IntegerNumber => char.IsAsciiDigit(c) || (c == '-' && _text.Length == 0),
            ContentType.DecimalNumber => char.IsAsciiDigit(c) || (c == '-' && _text.Length == 0) || (c == '.' && !_text.Contains('.')),
            _ => true,
        };
    }

    private void SetText(string? value, bool notify)
    {
        value ??= string.Empty;
        // Cut before comparing: with a limit of 3, setting "abcd" over "abc" changes nothing and
        // raises nothing.
        if (CharacterLimit > 0 && value.Length > CharacterLimit) value = value[..CharacterLimit];
        if (value == _text) return;
        _text = value;
        ShowText();
        if (notify) OnValueChanged.Invoke(value);
    }

    private void ShowText()
    {
        if (TextComponent.IsPresent()) TextComponent.Value = _text;
        if (Placeholder.IsPresent()) Placeholder.Enabled = _text.Length == 0;
    }
}
