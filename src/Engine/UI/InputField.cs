using System.Text;
using Engine.Scenes;
using Engine.Services;

namespace Engine.UI;

/// <summary>
/// A one- or many-line text box edited from the keyboard while it is selected. Its <see cref="textComponent"/>
/// shows the text (asterisks for a password), its <see cref="placeholder"/> shows while the text is empty, and a
/// caret graphic placed just before the text component draws the caret and the selection behind the glyphs.
/// A press places the caret, a drag selects, a double click selects a word; the keys and typed text of each frame
/// arrive as the selected object's update. Positions are indices into <see cref="text"/> and never split a
/// surrogate pair; the character limit counts code points.
/// </summary>
public sealed partial class InputField : Selectable, IUpdateSelectedHandler, IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, ITextEntryHandler
{
    public enum ContentType
    {
        Standard,
        /// <summary>Digits with an optional leading minus.</summary>
        IntegerNumber,
        /// <summary>Digits with an optional leading minus and one decimal point.</summary>
        DecimalNumber,
        /// <summary>Any text, shown as one asterisk per character; it cannot be copied or cut.</summary>
        Password,
    }

    public enum LineType
    {
        /// <summary>Enter ends the edit; line feeds are refused.</summary>
        SingleLine,
        /// <summary>Enter starts a new line.</summary>
        MultiLineNewline,
    }

    private string _text = "";
    private Text? _textComponent;
    private Graphic? _placeholder;
    private InputFieldCaret? _caret;
    private int _characterLimit;
    private ContentType _contentType;
    private LineType _lineType;
    private int _anchor;
    private int _focus;
    private float _blinkStart;
    private float _scroll;
    private bool _caretShown;

    public UiEvent<string> onValueChanged { get; private set; } = new();

    /// <summary>Heard with the text when editing ends: on enter in a single-line field, or when the field loses the selection.</summary>
    public UiEvent<string> onEndEdit { get; private set; } = new();

    /// <summary>
    /// Heard with the text when Enter ends the edit of a single-line field, after <see cref="onEndEdit"/>: the field
    /// has let go of the selection by then, so a listener may select it again to go on typing, and what was typed
    /// after the Enter in the same frame then reaches it.
    /// </summary>
    public UiEvent<string> onSubmit { get; private set; } = new();

    /// <summary>Setting it keeps what the content type, line type and limit admit, and notifies a change.</summary>
    public string text
    {
        get => _text;
        set => SetText(value, notify: true);
    }

    public void SetTextWithoutNotify(string value) => SetText(value, notify: false);

    /// <summary>Shows the text; its rich text is switched off so typed tags show as written and positions match.</summary>
    public Text? textComponent
    {
        get => _textComponent;
        set
        {
            _textComponent = value;
            if (value is null) return;
            value.supportRichText = false;
            EnsureCaret(value);
            UpdateDisplay();
        }
    }

    /// <summary>Shown while the text is empty.</summary>
    public Graphic? placeholder
    {
        get => _placeholder;
        set
        {
            _placeholder = value;
            UpdateDisplay();
        }
    }

    /// <summary>Most code points the text holds; 0 for no limit. Lowering it cuts the text.</summary>
    public int characterLimit
    {
        get => _characterLimit;
        set
        {
            _characterLimit = value >= 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "A character limit cannot be negative.");
            SetText(_text, notify: true);
        }
    }

    /// <summary>Changing it keeps what the new type admits of the text.</summary>
    public ContentType contentType
    {
        get => _contentType;
        set
        {
            _contentType = value;
            SetText(_text, notify: true);
            UpdateDisplay();
        }
    }

    public LineType lineType
    {
        get => _lineType;
        set
        {
            _lineType = value;
            SetText(_text, notify: true);
        }
    }

    /// <summary>A single line scrolls sideways to keep the caret in sight; many lines wrap and do not scroll.</summary>
    public bool multiLine => _lineType != LineType.SingleLine;

    /// <summary>The text can be selected and copied but not changed.</summary>
    public bool readOnly { get; set; }

    public Color selectionColor { get; set; } = new(168 / 255f, 206 / 255f, 1, 192 / 255f);

    public Color caretColor { get; set; } = new(50 / 255f, 50 / 255f, 50 / 255f, 1);

    /// <summary>In rect units.</summary>
    public float caretWidth { get; set; } = 1;

    /// <summary>Blinks a second; 0 keeps the caret shown.</summary>
    public float caretBlinkRate { get; set; } = 0.85f;

    /// <summary>True while the field takes keys and typed text.</summary>
    public bool isFocused { get; private set; }

    /// <summary>Where the caret is; setting it clears the selection.</summary>
    public int caretPosition
    {
        get => _focus;
        set
        {
            _anchor = _focus = Snap(value);
            CaretMoved();
        }
    }

    /// <summary>The end of the selection that stays put while it is extended.</summary>
    public int selectionAnchorPosition
    {
        get => _anchor;
        set
        {
            _anchor = Snap(value);
            CaretMoved();
        }
    }

    /// <summary>The end of the selection the caret is at.</summary>
    public int selectionFocusPosition
    {
        get => _focus;
        set
        {
            _focus = Snap(value);
            CaretMoved();
        }
    }

    public string selectedText => _text[SelectionStart..SelectionEnd];

    /// <summary>The caret and selection graphic, made next to the text component.</summary>
    public Graphic? caretGraphic => _caret;

    public override void OnSelect(BaseEventData eventData)
    {
        base.OnSelect(eventData);
        isFocused = true;
        if (eventData is not PointerEventData) _anchor = _focus = _text.Length;
        CaretMoved();
    }

    public override void OnDeselect(BaseEventData eventData)
    {
        base.OnDeselect(eventData);
        EndEdit();
    }

    /// <summary>A press places the caret, or with shift held extends the selection to it.</summary>
    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (eventData.button != PointerEventData.InputButton.Left || !isFocused) return;
        var index = IndexAt(eventData.position);
        if (index < 0) return;
        _focus = index;
        if (!ShiftHeld) _anchor = index;
        CaretMoved();
    }

    /// <summary>The second click of a double click selects the word under the caret.</summary>
    public void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left || !isFocused || eventData.clickCount != 2) return;
        SelectWordAt(_focus);
    }

    /// <summary>Taking the drag keeps it here for selecting, rather than letting it bubble to a scroll view above.</summary>
    public void OnBeginDrag(PointerEventData eventData)
    {
    }

    /// <summary>Dragging moves the selection's focus to the pointer, the press staying its anchor.</summary>
    public void OnDrag(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left || !isFocused) return;
        var index = IndexAt(eventData.position);
        if (index < 0) return;
        _focus = index;
        CaretMoved();
    }

    public void OnEndDrag(PointerEventData eventData)
    {
    }

    /// <summary>Edits with the update's keys and typed text in the order they came.</summary>
    public void OnUpdateSelected(BaseEventData eventData)
    {
        if (!isFocused) return;
        eventData.Use();
        var events = KeyboardEventData.Of(eventData);
        while (true)
        {
            var before = _text;
            var submittedAt = Edit(events);
            if (before != _text)
            {
                UpdateDisplay();
                onValueChanged.Invoke(_text);
            }
            if (submittedAt < 0) return;
            Submit();
            // Only a listener that selected the field again takes what came after the Enter.
            if (!isFocused || EventSystem.currentSelectedGameObject != sceneObject) return;
            events = events[(submittedAt + 1)..];
        }
    }

    /// <summary>Blinks the caret while focused and keeps it in sight on a single line.</summary>
    protected internal override void Update()
    {
        base.Update();
        if (!isFocused) return;
        if (!multiLine) KeepCaretVisible();
        var shown = caretBlinkRate <= 0 || (Time.unscaledTime - _blinkStart) * caretBlinkRate % 1f < 0.5f;
        if (shown == _caretShown) return;
        _caretShown = shown;
        _caret?.SetVerticesDirty();
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        EndEdit();
    }

    protected internal override void CopyFrom(Component source)
    {
        base.CopyFrom(source);
        onValueChanged = new UiEvent<string>();
        onEndEdit = new UiEvent<string>();
        onSubmit = new UiEvent<string>();
        isFocused = _caretShown = false;
    }

    private int SelectionStart => Math.Min(_anchor, _focus);

    private int SelectionEnd => Math.Max(_anchor, _focus);

    private bool hasSelectedText => _anchor != _focus;

    private static bool ShiftHeld => Input.GetKey(KeyCode.LeftShift) || Input.GetKey(KeyCode.RightShift);

    /// <summary>Enter ended the edit: the field lets go of the selection, which ends the edit, then tells of the submit.</summary>
    private void Submit()
    {
        if (EventSystem.currentSelectedGameObject == sceneObject) EventSystem.SetSelectedGameObject(null);
        else EndEdit();
        onSubmit.Invoke(_text);
    }

    /// <summary>Ends the edit showing the text from its start.</summary>
    private void EndEdit()
    {
        if (!isFocused) return;
        isFocused = false;
        ScrollTo(0);
        _caret?.SetVerticesDirty();
        onEndEdit.Invoke(_text);
    }

    private void SetText(string? value, bool notify)
    {
        var next = Admit("", 0, value ?? "", out _);
        if (next == _text) return;
        _text = next;
        _anchor = Snap(_anchor);
        _focus = Snap(_focus);
        UpdateDisplay();
        if (notify) onValueChanged.Invoke(_text);
    }

    /// <summary>A position inside the text and not between the halves of a surrogate pair.</summary>
    private int Snap(int index)
    {
        index = Math.Clamp(index, 0, _text.Length);
        return index > 0 && index < _text.Length && char.IsLowSurrogate(_text[index]) && char.IsHighSurrogate(_text[index - 1]) ? index - 1 : index;
    }

    private void CaretMoved()
    {
        _blinkStart = Time.unscaledTime;
        _caretShown = true;
        _caret?.SetVerticesDirty();
    }

    private void UpdateDisplay()
    {
        if (_textComponent is not null)
            _textComponent.text = _contentType == ContentType.Password ? new string('*', CodePoints(_text)) : _text;
        if (_placeholder is not null) _placeholder.enabled = _text.Length == 0;
        _caret?.SetVerticesDirty();
    }

    /// <summary>Makes the caret graphic, or moves it to a new text component, just before the text so the glyphs draw over the selection.</summary>
    private void EnsureCaret(Text shown)
    {
        if (_caret is null || !Objects.IsAlive(_caret))
        {
            var obj = new SceneObject(sceneObject.name + " Caret");
            obj.AddComponent<RectTransform>();
            _caret = obj.AddComponent<InputFieldCaret>();
            _caret.owner = this;
            _caret.raycastTarget = false;
        }
        var caret = _caret.transform;
        caret.SetParent(shown.transform.parent, false);
        var textIndex = shown.transform.GetSiblingIndex();
        // Taken out first, a caret already before the text would land after it at the text's index.
        caret.SetSiblingIndex(caret.GetSiblingIndex() < textIndex ? textIndex - 1 : textIndex);
    }

    private static int CodePoints(ReadOnlySpan<char> text)
    {
        var count = 0;
        foreach (var _ in text.EnumerateRunes()) count++;
        return count;
    }

    /// <summary>The text with <paramref name="insert"/> put in at <paramref name="at"/>, each code point kept only if the field admits it there.</summary>
    private string Admit(string baseText, int at, string insert, out int end)
    {
        var result = new StringBuilder(baseText);
        var count = CodePoints(baseText);
        end = at;
        foreach (var rune in insert.EnumerateRunes())
        {
            if (_characterLimit > 0 && count >= _characterLimit) break;
            if (!Admits(rune, result, end)) continue;
            result.Insert(end, rune.ToString());
            end += rune.Utf16SequenceLength;
            count++;
        }
        return result.ToString();
    }

    private bool Admits(Rune rune, StringBuilder text, int at)
    {
        if (rune.Value == '\n') return multiLine && _contentType is ContentType.Standard;
        if (Rune.IsControl(rune)) return false;
        var digit = rune.Value is >= '0' and <= '9';
        var leadingMinus = rune.Value == '-' && at == 0 && (text.Length == 0 || text[0] != '-');
        return _contentType switch
        {
            ContentType.IntegerNumber => digit ? !StartsWithMinusAfter(text, at) : leadingMinus,
            ContentType.DecimalNumber => digit ? !StartsWithMinusAfter(text, at)
                : rune.Value == '.' ? !text.ToString().Contains('.') && !StartsWithMinusAfter(text, at)
                : leadingMinus,
            _ => true,
        };
    }

    /// <summary>True when inserting at the start would put a character before the minus sign.</summary>
    private static bool StartsWithMinusAfter(StringBuilder text, int at) => at == 0 && text.Length > 0 && text[0] == '-';
}
