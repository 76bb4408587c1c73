/*
 * Holds one line of text and edits it from the keyboard while the field has focus. A click
 * activates the field; from then on each update gathers typed characters and editing keys in a
 * scratch buffer, commits the result through SetValue, and places a blinking caret over the text
 * component. SetValue is the common path for code and keyboard, so the length limit, the display
 * refresh and the change event are handled there. Focus is kept in step with the event system's
 * selection, and both focus methods set their flag first so that nested calls return early.
 */
using System.Globalization;
using System.Numerics;
using System.Text;

namespace engine.ui;

public enum InputContentType { Standard, IntegerNumber, DecimalNumber, Alphanumeric, Password }

/// <summary>
/// A one-line text entry. A click focuses it; typed characters come from <see cref="Input.TypedText"/>,
/// Backspace and Delete erase, Left, Right, Home and End move the caret, Enter submits and Escape ends editing.
/// </summary>
public sealed class InputField : Selectable, IPointerClickHandler, IDeselectHandler
{
    private string _value = "";
    private int _caret;
    private bool _focused;
    /// <summary>
    /// Seconds of unscaled time since focus began or the text was last edited from the keyboard;
    /// zero starts the visible half of the blink.
    /// </summary>
    private float _blink;
    private Image? _caretImage;
    /// <summary>
    /// Working copy of the value during HandleKeys. Accepts reads it too, so a character is checked
    /// against those inserted earlier in the same frame.
    /// </summary>
    private readonly StringBuilder _edit = new();

    public Text? TextComponent { get; set; }

    /// <summary>Shown while the field is empty.</summary>
    public Graphic? Placeholder { get; set; }

    public InputContentType ContentType { get; set; }

    /// <summary>Maximum characters; 0 for no limit.</summary>
    public int CharacterLimit { get; set; }

    public float CaretBlinkRate { get; set; } = 0.85f;
    public float CaretWidth { get; set; } = 3f;
    public Color CaretColor { get; set; } = Color.Black;

    public UiEvent<string> OnValueChanged { get; private set; } = new();
    public UiEvent<string> OnSubmit { get; private set; } = new();
    public UiEvent<string> OnEndEdit { get; private set; } = new();

    public bool IsFocused => _focused;

    public int CaretPosition
    {
        get => _caret;
        set => _caret = Math.Clamp(value, 0, _value.Length);
    }

    public string Value
    {
        get => _value;
        set => SetValue(value, notify: true);
    }

    public void SetValueWithoutNotify(string value) => SetValue(value, notify: false);

    /// <summary>
    /// Null becomes empty, and the cut comes before the comparison: with a limit of 5, "abcdefg"
    /// over "abcde" raises no event. The content type is not checked here, only for typed
    /// characters.
    /// </summary>
    private void SetValue(string? value, bool notify)
    {
        value ??= "";
        if (CharacterLimit > 0 && value.Length > CharacterLimit) value = value[..CharacterLimit];
        bool changed = value != _value;
        _value = value;
        _caret = Math.Clamp(_caret, 0, _value.Length);
        RefreshText();
        if (changed && notify) OnValueChanged.Invoke(value);
    }

    protected override void ResetRuntimeState()
    {
        base.ResetRuntimeState();
        OnValueChanged = OnValueChanged.Copy();
        OnSubmit = OnSubmit.Copy();
        OnEndEdit = OnEndEdit.Copy();
        _focused = false;
        // Dropping the reference makes UpdateCaret create a caret image for this instance.
        _caretImage = null;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        RefreshText();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        if (_focused) DeactivateInputField();
    }

    private void RefreshText()
    {
        if (TextComponent is not null)
        {
            TextComponent.RichText = false;
            // One asterisk per character keeps caret indexes equal in the value and the shown
            // text.
            TextComponent.Value = ContentType == InputContentType.Password ? new string('*', _value.Length) : _value;
        }
        if (Placeholder is not null) Placeholder.Enabled = _value.Length == 0;
    }

    public void ActivateInputField()
    {
        if (_focused || !IsInteractable()) return;
        _focused = true;
        _caret = _value.Length;
        _blink = 0f;
        if (UiSystem.Events.Selected != Object) UiSystem.Events.SetSelected(Object);
    }

    public void DeactivateInputField()
    {
        if (!_focused) return;
        // Cleared before the event and the deselection, since OnDeselect calls this method again
        // and OnEndEdit must be raised once per edit.
        _focused = false;
        if (_caretImage is not null) _caretImage.Enabled = false;
        OnEndEdit.Invoke(_value);
        if (UiSystem.Events.Selected == Object) UiSystem.Events.SetSelected(null);
    }

    public void OnPointerClick(PointerEventData e)
    {
        if (!IsPrimary(e) || !IsActiveAndEnabled || !IsInteractable()) return;
        ActivateInputField();
    }

    public void OnDeselect(PointerEventData? e) => DeactivateInputField();

    protected override void OnUpdate()
    {
        base.OnUpdate();
        if (!_focused) return;
        if (!IsInteractable()) { DeactivateInputField(); return; }
        HandleKeys();
        // Enter, Escape or an event handler may have ended the edit; going on would show the caret
        // again.
        if (!_focused) return;
        UpdateCaret();
    }

    private void HandleKeys()
    {
        var typed = Input.TypedText;
        _edit.Clear();
        _edit.Append(_value);
        int caret = _caret;
        foreach (var ch in typed)
        {
            if (char.IsControl(ch)) continue;
            if (CharacterLimit > 0 && _edit.Length >= CharacterLimit) break;
            if (!Accepts(ch, caret)) continue;
            _edit.Insert(caret++, ch);
        }
        // Repeats is called before the caret test so that its hold timer keeps running even when
        // there is nothing to erase.
        if (Repeats(Key.Backspace) && caret > 0) _edit.Remove(--caret, 1);
        if (Repeats(Key.Delete) && caret < _edit.Length) _edit.Remove(caret, 1);
        if (Repeats(Key.Left)) caret = Math.Max(0, caret - 1);
        if (Repeats(Key.Right)) caret = Math.Min(_edit.Length, caret + 1);
        if (Input.GetKeyDown(Key.Home)) caret = 0;
        if (Input.GetKeyDown(Key.End)) caret = _edit.Length;
        if (_edit.Length != _value.Length || typed.Length > 0 || caret != _caret)
        {
            // Set before SetValue so that change handlers see the new caret, then clamped again
            // below because a handler may have shortened the value.
            _caret = caret;
            var s = _edit.ToString();
            // The text itself is compared, since a character typed and erased in one frame leaves
            // it unchanged.
            if (s != _value) { SetValue(s, notify: true); _blink = 0f; }
            _caret = Math.Clamp(caret, 0, _value.Length);
        }
        if (Input.GetKeyDown(Key.Enter) || Input.GetKeyDown(Key.KeypadEnter))
        {
            OnSubmit.Invoke(_value);
            DeactivateInputField();
        }
        else if (Input.GetKeyDown(Key.Escape)) DeactivateInputField();
    }

    /// <summary>
    /// One key is tracked at a time, so pressing another repeating key takes over the repeat.
    /// </summary>
    private Key _heldKey;
    private float _heldFor, _nextRepeat;

    /// <summary>True when the key went down, then again at the repeat rate while it is held.</summary>
    private bool Repeats(Key key)
    {
        // In seconds: a held key acts at 0, 0.5, 0.55, 0.6 and so on, at most once per frame.
        const float delay = 0.5f, interval = 0.05f;
        if (Input.GetKeyDown(key)) { _heldKey = key; _heldFor = 0f; _nextRepeat = delay; return true; }
        if (_heldKey != key) return false;
        if (!Input.GetKey(key)) { _heldKey = Key.None; return false; }
        _heldFor += Time.UnscaledDeltaTime;
        if (_heldFor < _nextRepeat) return false;
        _nextRepeat += interval;
        return true;
    }

    /// <summary>
    /// The index is where the character would go: for an integer "12", a minus is accepted at 0 but
    /// refused at 2.
    /// </summary>
    private bool Accepts(char ch, int at) => ContentType switch
    {
        InputContentType.IntegerNumber => char.IsAsciiDigit(ch) || ch == '-' && at == 0 && !_edit.ToString().Contains('-'),
        InputContentType.DecimalNumber => char.IsAsciiDigit(ch) || ch == '-' && at == 0 || ch == '.' && !_edit.ToString().Contains('.'),
        InputContentType.Alphanumeric => char.IsLetterOrDigit(ch),
        _ => true,
    };

    private void UpdateCaret()
    {
        var text = TextComponent;
        if (text is null) return;
        // Created on first use as a child of the text object, and again if the image has been
        // destroyed.
        if (_caretImage is null || !_caretImage.IsAlive)
        {
            var obj = new SceneObject("Caret", text.Object);
            obj.AddComponent<RectTransform>();
            _caretImage = obj.AddComponent<Image>();
            _caretImage.RaycastTarget = false;
        }
        _blink += Time.UnscaledDeltaTime;
        // Visible for the first half of each period: a rate of 0.85 gives about 1.18 s, 0.59 s of
        // it on. Zero or less keeps the caret on and avoids the division.
        bool on = CaretBlinkRate <= 0f || _blink % (1f / CaretBlinkRate) < 0.5f / CaretBlinkRate;
        _caretImage.Enabled = on;
        _caretImage.Color = CaretColor;
        var size = text.RectTransform.Size;
        var metrics = text.Font.Metrics;
        float fs = text.ResolvedFontSize;
        var shown = text.PlainText;
        float full = metrics.Measure(shown, fs, text.CharacterSpacing).X;
        float before = metrics.Measure(shown.AsSpan(0, Math.Min(_caret, shown.Length)), fs, text.CharacterSpacing).X;
        // The alignment's share of the free width, plus the text before the caret: width 200, text
        // 80, factor 0.5 and 30 before give 60 + 30 = 90.
        float x = (size.X - full) * Anchors.Horizontal(text.Alignment) + before;
        float y = size.Y - ((size.Y - fs * text.LineSpacing) * Anchors.Vertical(text.Alignment) + fs * text.LineSpacing * 0.5f);
        var crt = _caretImage.RectTransform;
        crt.AnchorMin = crt.AnchorMax = Vector2.Zero;
        crt.Pivot = new Vector2(0.5f, 0.5f);
        crt.SizeDelta = new Vector2(CaretWidth, fs);
        crt.AnchoredPosition = new Vector2(x, y);
    }

    /// <summary>The value as an integer in the invariant culture, or the fallback.</summary>
    public int ParseInt(int fallback = 0) => int.TryParse(_value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : fallback;
}
