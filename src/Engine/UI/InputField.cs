using System.Text;

namespace Tumbletrail.Engine;

/// <summary>
/// A single-line text input. A press focuses it; while focused it takes the characters typed this frame
/// (<see cref="Input.InputString"/>, which carries what the OS composed, Chinese included), Backspace, Delete,
/// Left, Right, Home and End. Enter, Escape (which restores the text from before editing) or a press anywhere else
/// ends editing and runs <see cref="OnEndEdit"/> with the final text. While any field is focused
/// <see cref="Input.IsKeyboardBlocked"/> is true (also for the frame that ended editing), so scene shortcuts stay quiet.
/// </summary>
public class InputField : Selectable, IPointerClickHandler
{
    private const float RepeatDelay = 0.5f, RepeatInterval = 0.05f;

    private string _text = "";
    private string _textBeforeEdit = "";
    private int _caret;
    private int _characterLimit;
    private readonly StringBuilder _edit = new();
    private KeyCode _repeatKey;
    private float _repeatAt;
    private float _blinkStart;

    public UIEvent<string> OnValueChanged { get; } = new();
    public UIEvent<string> OnEndEdit { get; } = new();

    /// <summary>The label that shows the text (usually a child).</summary>
    public Text? TextComponent { get; set; }
    /// <summary>Shown while the text is empty.</summary>
    public Graphic? Placeholder { get; set; }

    public InputContentType ContentType { get; set; } = InputContentType.Standard;
    public bool ReadOnly { get; set; }
    public Color CaretColor { get; set; } = new(0.196f, 0.196f, 0.196f);
    /// <summary>Caret width in canvas units.</summary>
    public float CaretWidth { get; set; } = 2;

    /// <summary>Maximum length; 0 for none.</summary>
    public int CharacterLimit
    {
        get => _characterLimit;
        set
        {
            _characterLimit = Math.Max(0, value);
            if (_characterLimit > 0 && _text.Length > _characterLimit) Text = _text[.._characterLimit];
        }
    }

    public bool IsFocused { get; private set; }

    public int CaretPosition
    {
        get => _caret;
        set => _caret = Math.Clamp(value, 0, _text.Length);
    }

    /// <summary>The text; setting it from code runs <see cref="OnValueChanged"/> when it changes. Line breaks are dropped.</summary>
    public string Text
    {
        get => _text;
        set => SetText(value, true);
    }

    public void SetTextWithoutNotify(string value) => SetText(value, false);

    private void SetText(string? value, bool notify)
    {
        value ??= "";
        if (value.AsSpan().IndexOfAny('\r', '\n') >= 0) value = value.Replace("\r", "").Replace("\n", "");
        if (_characterLimit > 0 && value.Length > _characterLimit) value = value[.._characterLimit];
        if (value == _text) return;
        _text = value;
        _caret = Math.Clamp(_caret, 0, _text.Length);
        UpdateDisplay();
        if (notify) OnValueChanged.Invoke(_text);
    }

    private void UpdateDisplay()
    {
        if (TextComponent is { } t && t) t.Value = _text;
        if (Placeholder is { } p && p) p.Enabled = _text.Length == 0;
    }

    /// <summary>Gives the field the keyboard (as a press on it does).</summary>
    public void ActivateInputField()
    {
        if (IsFocused || !IsActiveAndEnabled || !IsInteractable()) return;
        UiSystem.Get().SetFocus(this);
        IsFocused = true;
        _textBeforeEdit = _text;
        _caret = _text.Length;
        _repeatKey = KeyCode.None;
        _blinkStart = Time.UnscaledTime;
    }

    /// <summary>Ends editing and runs <see cref="OnEndEdit"/> with the text.</summary>
    public void DeactivateInputField()
    {
        if (!IsFocused) return;
        IsFocused = false;
        UiSystem.Find()?.ClearFocus(this);
        OnEndEdit.Invoke(_text);
    }

    public override void OnPointerDown(PointerEventData e)
    {
        base.OnPointerDown(e);
        ActivateInputField();
    }

    public virtual void OnPointerClick(PointerEventData e) { }

    protected override void Awake()
    {
        base.Awake();
        TextComponent ??= GetComponentInChildren<Text>(true);
        UpdateDisplay();
    }

    protected override void OnDisable()
    {
        DeactivateInputField();
        base.OnDisable();
    }

    /// <summary>Applies this frame's typing (called by the UI system while focused).</summary>
    internal void ProcessKeyboard()
    {
        if (!IsFocused) return;
        if (Input.GetKeyDown(KeyCode.Return) || Input.GetKeyDown(KeyCode.KeypadEnter))
        {
            DeactivateInputField();
            return;
        }
        if (Input.GetKeyDown(KeyCode.Escape))
        {
            SetText(_textBeforeEdit, true);
            DeactivateInputField();
            return;
        }
        string typed = Input.InputString;
        if (!ReadOnly && typed.Length > 0)
        {
            _edit.Clear().Append(_text);
            int caret = _caret;
            foreach (char c in typed)
            {
                if (char.IsControl(c) || !Accepts(_edit, caret, c)) continue;
                if (_characterLimit > 0 && _edit.Length >= _characterLimit) break;
                _edit.Insert(caret++, c);
            }
            if (caret != _caret)
            {
                _caret = caret;
                SetText(_edit.ToString(), true);
                _blinkStart = Time.UnscaledTime;
            }
        }
        if (Pressed(KeyCode.Backspace) && _caret > 0 && !ReadOnly)
        {
            int end = _caret, start = end - 1;
            if (start > 0 && char.IsLowSurrogate(_text[start]) && char.IsHighSurrogate(_text[start - 1])) start--;
            _caret = start;
            SetText(_text.Remove(start, end - start), true);
        }
        if (Pressed(KeyCode.Delete) && _caret < _text.Length && !ReadOnly)
        {
            int n = char.IsHighSurrogate(_text[_caret]) && _caret + 1 < _text.Length ? 2 : 1;
            SetText(_text.Remove(_caret, n), true);
        }
        if (Pressed(KeyCode.LeftArrow) && _caret > 0) _caret -= _caret > 1 && char.IsLowSurrogate(_text[_caret - 1]) ? 2 : 1;
        if (Pressed(KeyCode.RightArrow) && _caret < _text.Length) _caret += _caret + 1 < _text.Length && char.IsHighSurrogate(_text[_caret]) ? 2 : 1;
        if (Input.GetKeyDown(KeyCode.Home)) _caret = 0;
        if (Input.GetKeyDown(KeyCode.End)) _caret = _text.Length;
    }

    // A key counts on its press and then repeats while held, as text boxes do.
    private bool Pressed(KeyCode k)
    {
        float now = Time.UnscaledTime;
        if (Input.GetKeyDown(k))
        {
            _repeatKey = k;
            _repeatAt = now + RepeatDelay;
            _blinkStart = now;
            return true;
        }
        if (_repeatKey == k && Input.GetKey(k) && now >= _repeatAt)
        {
            _repeatAt = now + RepeatInterval;
            _blinkStart = now;
            return true;
        }
        return false;
    }

    private bool Accepts(StringBuilder s, int at, char c)
    {
        switch (ContentType)
        {
            case InputContentType.IntegerNumber:
                return char.IsAsciiDigit(c) || (c == '-' && at == 0 && !Contains(s, '-'));
            case InputContentType.DecimalNumber:
                return char.IsAsciiDigit(c) || (c == '-' && at == 0 && !Contains(s, '-')) || (c == '.' && !Contains(s, '.'));
            default:
                return true;
        }
    }

    private static bool Contains(StringBuilder s, char c)
    {
        for (int i = 0; i < s.Length; i++)
            if (s[i] == c) return true;
        return false;
    }

    /// <summary>Draws the blinking caret inside the text label.</summary>
    internal void EmitCaret(UiDrawList list, float alpha, in UiClip clip)
    {
        if (!IsFocused || TextComponent is not { } t || !t || !t.IsActiveAndEnabled) return;
        if ((Time.UnscaledTime - _blinkStart) % 1f >= 0.5f) return;
        UiLayout layout = t.RectTransform.ComputeLayout();
        UiRect r = layout.Rect;
        float size = t.FontSize;
        ITextMeasurer m = Engine.Text.Measurer;
        float full = m.MeasureWidth(_text, size);
        float before = m.MeasureWidth(_text.AsSpan(0, Math.Min(_caret, _text.Length)), size);
        int col = (int)t.Alignment % 3, row = (int)t.Alignment / 3;
        float x0 = col switch { 0 => r.X, 1 => r.X + (r.Width - full) * 0.5f, _ => r.XMax - full };
        float h = size * 1.2f;
        float y0 = row switch { 0 => r.YMax - h, 1 => r.Y + (r.Height - h) * 0.5f, _ => r.Y };
        Color c = CaretColor;
        c = c with { A = c.A * alpha };
        if (c.A <= 0) return;
        list.Add(UiDrawKind.Rect, t, layout, new UiRect(x0 + before - CaretWidth * 0.5f, y0, CaretWidth, h), c, clip);
    }
}
